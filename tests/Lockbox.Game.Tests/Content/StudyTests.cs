using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The first room as shipped, played headless through the player body, real picking and the aiming dot.</summary>
public class StudyTests
{
    private const string Greeting = "书房里藏着一只上锁的金盒。想办法把它打开。";
    private const string Rattle = "抽屉锁着……咔哒，咔哒。得找到钥匙。";

    /// <summary>The study with the given steps of its chain already made (key, value pairs in the store).</summary>
    private static (HeadlessHost Host, Walker Walker) Study(PreferencesStore? prefs = null, Hands? hands = null, params (string, string)[] made)
    {
        prefs ??= PreferencesStore.InMemory();
        foreach (var (k, v) in made) prefs.SetString(k, v);
        var host = GameContent.Play("Study", prefs);
        return (host, new Walker(host, hands));
    }

    private static string Message(HeadlessHost host) => GameContent.Text(host, "Canvas/Message");
    private static string Prompt(HeadlessHost host) => GameContent.Shown(host, "Canvas/Dot/Prompt");

    private const string BumpHint = "走过去撞不动它。对准箱子，点击或按 {key:Click} 推。";

    [Fact]
    public void Walking_into_a_crate_says_once_how_it_is_pushed_and_a_pushed_crate_says_nothing()
    {
        var (host, w) = Study();
        Assert.True(w.WalkTo(0, -3));
        w.WalkTo(-1.2f, -3f, seconds: 2);
        Assert.Equal(BumpHint, Message(host));

        // Said once for both crates: bumping the other one later is silent.
        host.Get<Label>("Canvas/Message").setText("");
        Assert.True(w.WalkTo(0, 1));
        w.WalkTo(-1.2f, 1f, seconds: 2);
        Assert.Equal("", Message(host));

        // A crate pushed before any bump never says it either.
        var (fresh, w2) = Study();
        Assert.True(w2.WalkTo(0, -3));
        Assert.True(w2.WalkTo(0.1f, -3f));
        w2.LookAt(fresh.Find("Room/Rail A/Crate").Transform.Position);
        fresh.Engine.Input.Script.TapKey(Key.E);
        fresh.Run(1.5f);
        fresh.Get<Label>("Canvas/Message").setText("");
        w2.WalkTo(-2.6f, -3f, seconds: 2);
        Assert.NotEqual(BumpHint, Message(fresh));
    }

    [Fact]
    public void The_plates_say_they_are_down_once_and_walking_over_them_after_says_nothing_again()
    {
        var (host, w) = Study();
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(0.1f, -3f));
        w.LookAt(host.Find("Room/Rail A/Crate").Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        host.Run(1.5f);
        Assert.True(w.WalkTo(0.1f, 1f));
        w.LookAt(host.Find("Room/Rail B/Crate").Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        Assert.True(host.StepUntil(() => Message(host) == "两块压板都压下去了。右边的柜子里传来咔哒一声。", 120));
        host.Run(2f);
        host.Get<Label>("Canvas/Message").setText("");
        // Up against the crates and over the plates between them.
        Assert.True(w.WalkTo(-1.6f, -0.5f));
        Assert.True(w.WalkTo(-1.6f, -2.4f));
        w.WalkTo(-2.2f, -1f, seconds: 2);
        host.Run(1f);
        Assert.True(w.Position.X < -1.9f, $"the player stopped at {w.Position}, short of the plates");
        Assert.Equal("", Message(host));

        // Nor on a later visit, with the crates found on the plates.
        Assert.True(host.Engine.Scenes.LoadScene("GameLevelsScene"));
        host.Step(2);
        Assert.True(host.Engine.Scenes.LoadScene("Study"));
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Assert.NotEqual("两块压板都压下去了。右边的柜子里传来咔哒一声。", Message(host));
        }
        Assert.Empty(host.Log);
    }

    [Fact]
    public void By_touch_the_open_bag_shows_no_prompt_for_the_room_behind_it_and_closed_the_dot_is_back()
    {
        var (host, w) = Study(made: ("Study.ClockKey", "taken"));
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(0.1f, -3f));
        w.LookAt(host.Find("Room/Rail A/Crate").Transform.Position);
        var script = host.Engine.Input.Script;
        void Tap(string path)
        {
            script.BeginTouch(1, GameContent.CentreOf(host, path));
            host.Step();
            script.EndTouch(1);
            host.Run(0.3f);
        }
        Tap("Bag UI/Bag Button");
        Tap("Bag UI/List/View/Viewport/Content/Row(Clone)");
        Assert.True(host.Find("Bag UI/Options").ActiveInHierarchy);
        Assert.False(host.Find("Canvas/Dot").ActiveInHierarchy, "the dot and its prompt stay over the open bag");
        Tap("Bag UI/Bag Button");
        Assert.True(host.Find("Canvas/Dot").ActiveInHierarchy);
        host.Step();
        Assert.Equal("点按  推箱子", Prompt(host));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Walking_in_greets_the_player_the_message_fades_and_walking_out_clears_it()
    {
        var (host, w) = Study();
        Assert.True(w.WalkTo(0, -6.5f));
        Assert.NotEqual(Greeting, Message(host));   // still in the corridor

        Assert.True(w.WalkTo(0, -3));
        Assert.Equal(Greeting, Message(host));
        var label = host.Get<Label>("Canvas/Message");
        float full = label.color.A;
        host.Run(2.5f);
        Assert.Equal(Greeting, Message(host));
        Assert.Equal(full, label.color.A);
        host.Run(1.2f);
        Assert.InRange(label.color.A, 0.05f, full - 0.1f);   // fading
        host.Run(1f);
        Assert.Equal("", Message(host));

        // Out and in again: greeted again, at full strength.
        Assert.True(w.WalkTo(0, -7));
        host.Run(1.1f);
        Assert.True(w.WalkTo(0, -3));
        Assert.Equal(Greeting, Message(host));
        Assert.Equal(full, label.color.A);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Messages_and_hints_sit_low_on_the_screen_where_no_wall_sign_shows()
    {
        var (host, _) = Study();
        foreach (var path in new[] { "Canvas/Message", "Canvas/Hint" })
        {
            var rect = UIRect.Layout(host.Find(path));
            Assert.True(rect.Y + rect.Height < 720 * 0.25f, $"{path} reaches up to {rect.Y + rect.Height}");
        }
    }

    [Fact]
    public void The_walls_the_furniture_and_the_floor_hold_the_player()
    {
        var (host, w) = Study();
        float startY = w.Body.Transform.Position.Y;

        // Straight at the corridor's side wall (inner face x = -1, capsule radius 0.35).
        Assert.False(w.WalkTo(-3, -8.5f, seconds: 1.5f));
        Assert.InRange(w.Position.X, -0.66f, -0.6f);

        // Through the door, then into the desk (front edge z = 3.2).
        Assert.True(w.WalkTo(0, -8.5f));
        Assert.True(w.WalkTo(0, -3));
        Assert.False(w.WalkTo(0, 4.5f, seconds: 3));
        Assert.InRange(w.Position.Y, 2.8f, 2.86f);   // z

        // Into the cabinet on the right (its front at x = 4.4).
        Assert.True(w.WalkTo(3, 1.2f));
        Assert.False(w.WalkTo(5, 1.2f, seconds: 1.5f));
        Assert.InRange(w.Position.X, 4.0f, 4.06f);

        Assert.True(host.Get<Lockbox.Platform.Physics.CharacterController>("Player").IsGrounded);
        Assert.InRange(w.Body.Transform.Position.Y, startY - 0.05f, startY + 0.01f);
    }

    // ---- movement: walking and running each set their own speed, whatever the device ----------------------------

    [Theory]
    [InlineData("keyboard", 0, 3f)]
    [InlineData("keyboard", 1, 6f)]
    [InlineData("keyboard", 2, 3f)]
    [InlineData("keyboard", 3, 6f)]
    [InlineData("gamepad", 0, 3f)]
    [InlineData("gamepad", 1, 6f)]
    [InlineData("touch", 0, 3f)]
    [InlineData("touch", 2, 3f)]
    public void Walking_and_running_go_at_their_own_speeds(string device, int runPresses, float metresPerSecond)
    {
        var host = GameContent.Play("Study");
        var hands = Hands.For(device, host);
        var w = new Walker(host, hands);
        // The run button, tapped or clicked.
        for (int i = 0; i < runPresses; i++)
            if (hands is Touchscreen) hands.Confirm("Canvas/Run");
            else GameContent.ClickWidget(host, "Canvas/Run");
        Assert.Equal(metresPerSecond, w.Player.moveSpeed);

        hands.Move(new Vector2(0, 1));
        host.Run(0.1f);   // under way
        float z0 = w.Position.Y;
        host.Run(1);
        hands.Move(Vector2.Zero);
        Assert.Equal(metresPerSecond, w.Position.Y - z0, 1);
    }

    // ---- looking ------------------------------------------------------------------------------------------------

    [Fact]
    public void Mouse_and_stick_look_glide_to_the_whole_turn_and_the_zoom_button_zooms()
    {
        var (host, w) = Study();
        var script = host.Engine.Input.Script;

        // Mouse movement turns the view only while the right button is held; the turn is spread over frames.
        script.MoveMouse(new Vector2(60, 0));
        host.Step();
        Assert.Equal(0, Angles.Wrap180(w.Body.Transform.EulerAngles.Y), 3);
        script.PressMouse(1);
        script.MoveMouse(new Vector2(200, 0));       // 200 px x 0.15 degrees at the first start's 100 % = 30 degrees
        host.Step();
        script.ReleaseMouse(1);
        float first = Angles.Wrap180(w.Body.Transform.EulerAngles.Y);
        Assert.InRange(first, 1, 20);
        host.Run(0.6f);
        Assert.Equal(30, Angles.Wrap180(w.Body.Transform.EulerAngles.Y), 1);

        // The gamepad's right stick, pushed down, tilts the camera down, as smoothly.
        script.PressPad(GamepadButton.A);
        script.ReleasePad(GamepadButton.A);
        script.SetPadAxis(GamepadAxis.RightY, -0.6f);   // 0.5 past the dead zone: 60 degrees a second
        host.Step(30);
        script.SetPadAxis(GamepadAxis.RightY, 0);
        host.Run(0.6f);
        Assert.Equal(60 * 30 * Walker.Dt, Angles.Wrap180(w.Camera.Transform.LocalEulerAngles.X), 1);

        // The zoom button eases the view to 34 degrees and back to 60.
        GameContent.ClickWidget(host, "Canvas/Zoom");
        host.Step(20);
        Assert.Equal(34, w.Camera.fieldOfView);
        GameContent.ClickWidget(host, "Canvas/Zoom");
        host.Step(20);
        Assert.Equal(60, w.Camera.fieldOfView);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_hint_names_the_device_in_use_and_the_stick_shows_only_while_touch_is_used()
    {
        var (host, w) = Study();
        var stick = host.Get<Image>("Canvas/Stick");
        bool Shown() => stick.color.A > 0;
        var script = host.Engine.Input.Script;
        Assert.StartsWith("WASD", GameContent.Shown(host, "Canvas/Hint"));
        Assert.False(Shown());

        script.SetPadAxis(GamepadAxis.LeftX, 0.8f);
        host.Step();
        script.SetPadAxis(GamepadAxis.LeftX, 0);
        Assert.StartsWith("左摇杆", GameContent.Shown(host, "Canvas/Hint"));
        Assert.False(Shown());

        // Finger 1 holds the stick and pushes it forward: the body walks along the corridor.
        var centre = GameContent.CentreOf(host, "Canvas/Stick");
        host.Run(0.5f);
        float x0 = w.Position.X, z0 = w.Position.Y;
        script.BeginTouch(1, centre);
        host.Step();
        Assert.True(Shown());
        Assert.StartsWith("左下摇杆", GameContent.Text(host, "Canvas/Hint"));
        script.MoveTouch(1, centre + new Vector2(0, 80));
        host.Run(0.5f);
        Assert.True(w.Position.Y > z0 + 1.2f, $"walked from z {z0} to {w.Position.Y}");
        Assert.Equal(x0, w.Position.X, 2);

        // Finger 2 drags to the right on the right half of the screen: the body turns right.
        script.BeginTouch(2, new Vector2(900, 360));
        host.Step();
        script.MoveTouch(2, new Vector2(1000, 360));
        host.Step();
        // At the first start's look speed a pixel turns 0.2 degrees on a 720 px high screen.
        Assert.Equal(20, Angles.Wrap180(w.Body.Transform.EulerAngles.Y), 1);   // 100 px x 0.2
        script.EndTouch(1);
        script.EndTouch(2);
        host.Step(2);

        // Back on the keyboard: the stick goes again.
        script.TapKey(Key.W);
        host.Step();
        Assert.False(Shown());
        Assert.StartsWith("WASD", GameContent.Shown(host, "Canvas/Hint"));
        Assert.Empty(host.Log);
    }

    // ---- one press acts on one thing -----------------------------------------------------------------------------

    /// <summary>Every click trigger that is answering a click now.</summary>
    private static List<string> Acting(HeadlessHost host)
    {
        var acting = new List<string>();
        var delay = new List<DelayClick>();
        host.Engine.FindObjectsOfType(delay);
        foreach (var d in delay) if (!d.click) acting.Add(d.SceneObject.Path);
        var bools = new List<BoolClick>();
        host.Engine.FindObjectsOfType(bools);
        foreach (var b in bools) if (b.delaying) acting.Add(b.SceneObject.Path);
        return acting;
    }

    private static readonly (string Key, string Value)[] Everything =
        [("Study.Plates", "down"), ("Study.Wheel", "fitted"), ("Study.ClosetKey", "taken"), ("Study.BoxMarks", "seen")];

    [Theory]
    [InlineData("keyboard", 0.1f, -3.0f, "Room/Rail A/Crate", "推箱子", false)]
    [InlineData("keyboard", 0.1f, 1.0f, "Room/Rail B/Crate", "推箱子", false)]
    [InlineData("keyboard", 0, 2.6f, "Room/Desk/Drawer/Box/Front", "拉抽屉")]
    [InlineData("keyboard", -3.9f, 2.8f, "Puzzles/Keypad/Panel/5", "按 5")]
    [InlineData("keyboard", -4.0f, -2.0f, "Puzzles/Dials/Dial 2", "转动转盘")]
    [InlineData("keyboard", 3.9f, 3.3f, "Puzzles/StopClock/Start", "按下")]
    [InlineData("keyboard", -3.2f, 3.5f, "Puzzles/WaterTank/Valve", "拧阀门")]
    [InlineData("keyboard", 3.9f, -1.8f, "Puzzles/Closet/Hinge/Leaf", "打开衣柜")]
    [InlineData("keyboard", 2.6f, 3.4f, "Decor/Ghost Frame/Picture", "细看画像")]
    [InlineData("keyboard", 1.2f, -4.1f, "Puzzles/LampSwitch/Switch", "使用")]
    [InlineData("keyboard", 3.7f, 1.2f, "Puzzles/Lockbox/Keys/Moon", "按下记号")]
    [InlineData("gamepad", -3.9f, 2.8f, "Puzzles/Keypad/Panel/9", "按 9")]
    [InlineData("gamepad", 0.1f, 1.0f, "Room/Rail B/Crate", "推箱子", false)]
    [InlineData("gamepad", 3.7f, 1.2f, "Puzzles/Lockbox/Keys/Sun", "按下记号")]
    public void Standing_at_a_puzzle_one_press_acts_on_that_puzzle_only(string device, float x, float z, string aim, string action,
        bool laterInTheChain = true)
    {
        // Puzzles that wait for earlier steps are met with those steps made (the crates come first).
        var prefs = PreferencesStore.InMemory();
        if (laterInTheChain) foreach (var (k, v) in Everything) prefs.SetString(k, v);
        var host = GameContent.Play("Study", prefs);
        var hands = Hands.For(device, host);
        var w = new Walker(host, hands);
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(x, z));
        host.Run(1);   // the plates' cabinet door swings out of the way

        var target = host.Find(aim);
        w.LookAt(target.Transform.Position);
        host.Step();
        Assert.True((device == "gamepad" ? "A" : "E") + "  " + action == Prompt(host),
            $"prompt \"{Prompt(host)}\", dot on {host.Engine.Pointer.DotHovered?.Path}, mouse on {host.Engine.Pointer.Hovered?.Path}");
        Assert.Empty(Acting(host));

        var handler = PointerSystem.Handler<IPointerClickHandler>(target)!;
        hands.Use(target.Transform.Position, w);
        Assert.Equal([handler.Path], Acting(host));
    }

    [Fact]
    public void The_mouse_leads_only_while_it_moves_over_a_still_view_and_after_a_look_the_dot_leads_again()
    {
        var (host, w) = Study();
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(1.5f, -3f));
        var crate = host.Find("Room/Rail A/Crate");
        var dot = host.Get<AimController>("Canvas/Dot");
        // The dot off the crate, the crate still in view; the mouse moved onto it, the view still.
        w.LookAt(new Vector3(-3f, -0.2f, -1.2f));
        host.Step();
        Assert.NotEqual(crate, dot.Target);
        var script = host.Engine.Input.Script;
        script.SetMouse(w.OnScreen(new Vector3(-3f, 0.3f, -3f)));
        host.Step();
        script.SetMouse(w.OnScreen(crate.Transform.Position));
        host.Step(2);
        Assert.True(crate == dot.Target, $"mouse on {host.Engine.Pointer.Hovered?.Path} (enabled {host.Engine.Pointer.MouseEnabled}) at {w.OnScreen(crate.Transform.Position)}, dot on {host.Engine.Pointer.DotHovered?.Path}");
        Assert.False(Prompt(host).StartsWith("E  ", StringComparison.Ordinal), Prompt(host));

        // A look with the right button held: the outline is the dot's again, wherever the pointer was left.
        w.LookAt(new Vector3(3f, 1.2f, 1f));
        host.Step(2);
        Assert.NotEqual(crate, dot.Target);
        Assert.False(crate.GetComponentInChildren<MeshRenderer>()!.Highlighted);

        // In reach, what the pointer is on is named for a click: E uses only what the dot is on.
        Assert.True(w.WalkTo(0.6f, -3f));
        w.LookAt(crate.Transform.Position + new Vector3(0.8f, 0.5f, 0.3f));
        host.Step();
        script.SetMouse(w.OnScreen(crate.Transform.Position));
        host.Step(2);
        Assert.Equal("点击  推箱子", Prompt(host));
        w.LookAt(crate.Transform.Position);
        host.Step(2);
        Assert.Equal("E  推箱子", Prompt(host));
    }

    [Fact]
    public void A_tap_on_a_crate_at_the_feet_pushes_it_while_the_dot_is_elsewhere()
    {
        var (host, w) = Study();
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(-0.1f, -3.7f));
        var crate = host.Find("Room/Rail A/Crate");
        // Looking down at the floor beside it: the crate shows low on the left, the dot on the bare floor.
        w.LookAt(crate.Transform.Position + new Vector3(1.0f, -0.3f, 0.2f));
        host.Step();
        Assert.Null(host.Get<AimController>("Canvas/Dot").Target);
        var at = w.OnScreen(crate.Transform.Position + new Vector3(0, 0.2f, 0));
        Assert.InRange(at.X, 0, 640);
        Assert.InRange(at.Y, 0, 720);
        var script = host.Engine.Input.Script;
        script.BeginTouch(3, at);
        host.Step();
        script.EndTouch(3);
        host.Step();
        Assert.NotEqual("太远了，走近一点", Prompt(host));
        Assert.False(host.Get<DelayClick>("Room/Rail A/Crate").click, "the crate the tap touched was pushed");
        Assert.Empty(host.Log);
    }

    [Fact]
    public void A_tap_on_something_out_of_reach_says_too_far()
    {
        var (host, w) = Study();
        Assert.True(w.WalkTo(0, -3));
        Assert.True(w.WalkTo(2f, -3f));
        var crate = host.Find("Room/Rail A/Crate");
        w.LookAt(new Vector3(-3f, 1.7f, -1f));
        var at = w.OnScreen(crate.Transform.Position);
        var script = host.Engine.Input.Script;
        script.BeginTouch(3, at);
        host.Step();
        script.EndTouch(3);
        host.Step();
        Assert.Equal("太远了，走近一点", Prompt(host));
        Assert.True(host.Get<DelayClick>("Room/Rail A/Crate").click, "nothing was pushed");
        host.Run(2f);
        Assert.NotEqual("太远了，走近一点", Prompt(host));
    }

    [Fact]
    public void What_the_dot_is_on_is_outlined_and_named_and_out_of_reach_it_says_too_far()
    {
        var (host, w) = Study();
        var front = host.Find("Room/Desk/Drawer/Box/Front");
        var renderer = front.GetComponent<MeshRenderer>()!;

        // From the middle of the room the drawer is too far: named so, and a press does nothing.
        Assert.True(w.WalkTo(0, -1));
        w.LookAt(front.Transform.Position);
        host.Step();
        Assert.Equal("太远了，走近一点", Prompt(host));
        Assert.True(renderer.Highlighted);
        host.Engine.Input.Script.TapKey(Key.E);
        host.Step();
        Assert.Empty(Acting(host));
        Assert.True(host.Get<DelayClick>("Room/Desk/Drawer").click);

        // Near it: the prompt names the button and the action, and the press rattles it.
        Assert.True(w.WalkTo(0, 2.6f));
        w.LookAt(front.Transform.Position);
        host.Step();
        Assert.Equal("E  拉抽屉", Prompt(host));
        Assert.True(renderer.Highlighted);
        Assert.True(host.Find("Room/Desk/Drawer/Box/Knob").GetComponent<MeshRenderer>()!.Highlighted);
        Assert.Equal(host.Get<AimController>("Canvas/Dot").activeColor, host.Get<Image>("Canvas/Dot").color);

        // Looking away: no outline, no prompt; back on it, the press rattles it.
        w.LookAt(new Vector3(4, 1.7f, 2.6f));
        host.Step();
        Assert.False(renderer.Highlighted);
        Assert.Equal("", Prompt(host));
        w.LookAt(front.Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        host.Step();
        Assert.Equal(Rattle, Message(host));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void Escape_while_reading_the_note_puts_it_back_first_and_leaving_loses_nothing()
    {
        var prefs = PreferencesStore.InMemory();
        var (host, w) = Study(prefs, null, ("Study.ClockKey", "taken"), ("Study.Drawer", "open"));
        Assert.True(w.WalkTo(0, 2.3f));   // the open drawer stands out to z 2.8
        w.LookAt(host.Find("Room/Desk/Drawer/Box/Note").Transform.Position);
        host.Engine.Input.Script.TapKey(Key.E);
        Assert.True(host.StepUntil(() => host.Find("Canvas/Note View").ActiveSelf, 60),
            $"dot on {host.Engine.Pointer.DotHovered?.Path}, note at {host.Find("Room/Desk/Drawer/Box/Note").Transform.Position} active {host.Find("Room/Desk/Drawer/Box/Note").ActiveInHierarchy}, camera {w.Camera.Transform.Position}");
        Assert.True(w.Player.stop);

        host.Engine.Input.Script.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(host.Find("Canvas/Note View").ActiveSelf);
        Assert.False(w.Player.stop);
        Assert.Equal("Study", host.Engine.Scenes.ActiveSceneName);

        Assert.False(host.Get<Lockbox.Game.Shell.GUIController>("Game UI").menuon);   // that press only put the note back
        host.Step(10);
        Assert.True(GameContent.LeaveByMenu(host), "back to the level list through the pause menu");
        host.Step();
        Assert.Equal("open", prefs.GetString("Study.Drawer", ""));
        Assert.Equal("进行中", GameContent.Text(host, "Canvas/Levels/Study/Open/Progress"));
    }
}
