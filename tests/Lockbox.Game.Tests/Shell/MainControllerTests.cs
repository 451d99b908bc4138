/*
 * Checks the title menu behaviour of MainController in a headless host. A test builds a Rig, which
 * creates the buttons and the hint label and runs one frame, so the startup choices can be
 * asserted at once. It then scripts joysticks, touches, buttons or an axis, lets frames pass, and
 * reads the controller's index, keyrun and start fields, the hint text and the selected object.
 * Navigation cases need a joystick named like an Xbox pad, because without one Down and the axis
 * are ignored.
 */
using Lockbox.Game.Shell;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Shell;

public class MainControllerTests
{
    /// <summary>A title screen with <paramref name="buttons"/> buttons; the first carries the hint label below a frame.</summary>
    private sealed class Rig : SceneRig
    {
        public readonly MainController Main;
        private readonly Label? _hint;

        public Rig(int buttons = 3, params string[] joysticks)
            : base(GameHosts.New())
        {
            // Joystick names are scripted before the scene is built, so the controller's first
            // frame already sees them.
            Host.Engine.Input.Script.SetJoysticks(joysticks);
            (Main, _hint) = Build<(MainController, Label?)>(e =>
            {
                var main = e.CreateObject("Main").AddComponent<MainController>();
                for (int i = 0; i < buttons; i++)
                    main.buttons.Add(e.CreateObject("Button" + i).AddComponent<Button>());
                if (buttons == 0) return (main, null);
                var frame = e.CreateObject("Frame", main.buttons[0].SceneObject);
                var hint = e.CreateObject("Hint", frame).AddComponent<Label>();
                hint.text = "author";
                // This second label sits directly on the button, nearer than the hint inside the
                // frame, so a rig also shows which of the two labels gets written.
                e.CreateObject("Other", main.buttons[0].SceneObject).AddComponent<Label>();
                return (main, hint);
            });
            // One frame runs here so that the hint and the first selection are in place before a
            // test looks at them.
            Host.Step();
        }

        public Label Hint => _hint ?? throw new InvalidOperationException("a rig without buttons has no hint");
        public SceneObject? Selected => Host.Engine.UI.Selected;
        public SceneObject Button(int i) => Main.buttons[i].SceneObject;
        public void Joysticks(params string[] names) => Host.Engine.Input.Script.SetJoysticks(names);
    }

    /// <summary>
    /// The match ignores case and may sit anywhere in the name: "xbox one" and "Controller (XBOX
    /// 360 For Windows)" both count as a pad. The first row passes no joystick at all.
    /// </summary>
    [Theory]
    [InlineData(MainController.KeyHint)]
    [InlineData(MainController.KeyHint, "Wireless Gamepad", "Xbox Controller")]   // only the first joystick counts
    [InlineData(MainController.GamepadHint, "Controller (XBOX 360 For Windows)")]
    [InlineData(MainController.GamepadHint, "xbox one")]
    public void The_hint_depends_on_the_first_joystick(string expected, params string[] joysticks)
    {
        var rig = new Rig(2, joysticks);
        Assert.Equal(expected, rig.Hint.text);
        Assert.Same(rig.Button(0), rig.Selected);
    }

    [Fact]
    public void Without_a_pad_the_hint_names_the_key_until_a_finger_touches_then_asks_for_a_tap()
    {
        var rig = new Rig(2);
        Assert.Equal(MainController.KeyHint, rig.Hint.text);
        rig.Host.Engine.Input.Script.BeginTouch(1, new System.Numerics.Vector2(5, 5));
        rig.Host.Step();
        Assert.Equal(MainController.TapHint, rig.Hint.text);
    }

    /// <summary>
    /// With two buttons, index 1 plus one wraps to 0. That move clears keyrun, so the next two taps
    /// leave the index at 0; once 0.5 s have run, a tap moves it to 1.
    /// </summary>
    [Fact]
    public void Down_wraps_and_selects_then_locks_navigation_for_half_a_second()
    {
        var rig = new Rig(2, "Xbox");
        rig.Main.index = 1;
        rig.Host.Tap("Down");
        Assert.Equal(0, rig.Main.index);
        Assert.Same(rig.Button(0), rig.Selected);
        Assert.False(rig.Main.keyrun);

        rig.Host.Tap("Down").Tap("Down");
        Assert.Equal(0, rig.Main.index);
        rig.Host.Run(0.5f).Tap("Down");
        Assert.Equal(1, rig.Main.index);
        Assert.Same(rig.Button(1), rig.Selected);
    }

    [Fact]
    public void Up_wraps_below_the_first_button_to_the_last()
    {
        var rig = new Rig(3, "Xbox");
        rig.Host.Tap("Up");
        Assert.Equal(2, rig.Main.index);
        Assert.Same(rig.Button(2), rig.Selected);
    }

    [Fact]
    public void Down_and_Up_in_one_frame_keep_the_index_but_select_and_lock()
    {
        var rig = new Rig(3, "Xbox");
        rig.Main.index = 1;
        // Clearing the selection first proves that the frame selects button 1 anew although the
        // index ends where it began: 1 + 1 - 1 = 1.
        rig.Host.Engine.UI.SetSelected(null);
        rig.Host.Press("Down").Press("Up").Step().Release("Down").Release("Up").Step();
        Assert.Equal(1, rig.Main.index);
        Assert.Same(rig.Button(1), rig.Selected);
        Assert.False(rig.Main.keyrun);
    }

    [Theory]
    [InlineData(-0.99f, 0)]
    [InlineData(-1f, 1)]
    [InlineData(1f, 2)]
    public void Only_an_axis_at_exactly_1_or_minus_1_moves(float axis, int expected)
    {
        var rig = new Rig(3, "Xbox");
        // The run of 0.4 s is shorter than the half-second lock, so at most one move fits. From
        // index 0, -1 steps down to 1, while 1 steps up and wraps to 2.
        rig.Host.SetAxis("UpDown", axis).Run(0.4f);
        Assert.Equal(expected, rig.Main.index);
    }

    [Fact]
    public void A_held_stick_moves_at_most_once_every_half_second()
    {
        var rig = new Rig(5, "Xbox");
        // Moves fall at about 0, 0.5 and 1.0 s, which makes three within 1.2 s. Five buttons keep
        // index 3 clear of the wrap.
        rig.Host.SetAxis("UpDown", -1f).Run(1.2f);
        Assert.Equal(3, rig.Main.index);
    }

    [Fact]
    public void Without_a_gamepad_there_is_no_navigation()
    {
        var rig = new Rig(3);
        rig.Host.Tap("Down").SetAxis("UpDown", -1).Step();
        Assert.Equal(0, rig.Main.index);
        // keyrun staying true shows that the ignored input did not start the lock either.
        Assert.True(rig.Main.keyrun);
    }

    [Fact]
    public void After_Click_is_released_the_title_no_longer_changes()
    {
        var rig = new Rig(3);
        rig.Host.Tap("Click");
        Assert.True(rig.Main.start);
        // An Xbox pad plugged in now would otherwise bring the gamepad hint and enable Down, so
        // the unchanged hint and index show that start stops both.
        rig.Joysticks("Xbox");
        rig.Host.Tap("Down");
        Assert.Equal(MainController.KeyHint, rig.Hint.text);
        Assert.Equal(0, rig.Main.index);
    }

    [Fact]
    public void Without_buttons_it_does_nothing_not_even_the_Click_watch()
    {
        var rig = new Rig(0, "Xbox");
        rig.Host.Tap("Click");
        Assert.False(rig.Main.start);
        Assert.Null(rig.Selected);
    }

    [Fact]
    public void startGame_fires_clickAnyKey()
    {
        var rig = new Rig(1);
        var log = rig.Main.SceneObject.AddComponent<Recorder>();
        // The event is wired by target, method name and argument, so record receives "go". The
        // click then travels from Button0 through onClick to startGame, which fires clickAnyKey
        // once.
        rig.Main.clickAnyKey.Add(log, "record", "go");
        rig.Main.buttons[0].onClick.Add(rig.Main, "startGame");
        rig.Host.Click("Button0");
        Assert.Equal("go", log.ToString());
    }
}
