/*
 * Plays shipped levels headless and checks the pause menu with what it touches: game time, player
 * control, stored settings, the mixer, the bag, the clue board and the switch between characters.
 * A test loads a scene through WithPad or GameContent.Play, sends input, steps frames and then
 * reads the scene objects or the GUIController. Frame counts between inputs matter, because the
 * menu ignores input for a short while after each move and needs some frames to open or close. One
 * test also checks the store button of the level list.
 */
using Lockbox.Game.Player;
using Lockbox.Game.Shell;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The pause menu as placed in the shipped levels, driven by the keyboard or a gamepad alone.</summary>
public class PauseMenuTests
{
    private const string Menu = "Game UI/Menu";

    /// <summary>
    /// Builds the host by hand so that the pad is already the engine's device when the scene loads
    /// and runs its first frame. The same pad is returned for the test to press.
    /// </summary>
    private static (HeadlessHost Host, Pad Pad) WithPad(string scene, PreferencesStore? prefs = null)
    {
        var pad = new Pad();
        var host = new HeadlessHost(GameContent.Catalog(), prefs);
        host.Engine.Device = pad;
        host.Load(scene).Step();
        return (host, pad);
    }

    private static GUIController Gui(HeadlessHost host) => host.Get<GUIController>("Game UI");
    private static Slider SliderOf(HeadlessHost host, string item) => host.Get<Slider>($"{Menu}/{item}");

    /// <summary>Holds a dpad direction for a frame, lets go, and waits out the menu's input lock.</summary>
    private static void Dpad(HeadlessHost host, Pad pad, GamepadButton b)
    {
        // The button is down for exactly one frame, so one call moves the selection once. The
        // eight frames after the release let the input lock run out; without them the next call
        // could be swallowed.
        pad.State.Buttons[(int)b] = true;
        host.Step();
        pad.State.Buttons[(int)b] = false;
        host.Step(8);
    }

    [Theory]
    [InlineData("Study")]
    [InlineData("Observatory")]
    [InlineData("CaretakerLodge")]
    [InlineData("Attic")]
    [InlineData("RadioRoom")]
    public void Every_level_pauses_on_start_and_is_closed_by_the_gamepad_alone(string scene)
    {
        var (host, pad) = WithPad(scene);
        var gui = Gui(host);
        pad.Tap(host, GamepadButton.Start);
        Assert.True(gui.menuon);
        host.Step();   // the menu's animation stops game time in the frame after it opens
        Assert.True(host.Find(Menu).ActiveInHierarchy);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.All(gui.players, p => Assert.True(p.stop));
        Assert.Equal(host.Find($"{Menu}/Resume"), host.Engine.UI.Selected);
        Assert.Equal("↑↓ 选择 · ←→ 调节 · A 确定 · B 返回", GameContent.Shown(host, $"{Menu}/Keys"));
        // Opening the menu also needs its wait before the first dpad press is accepted.
        host.Step(8);

        // Down the list and back: the menu still answers although game time stands still.
        Dpad(host, pad, GamepadButton.DpadDown);
        Assert.Equal(host.Find($"{Menu}/Sensitivity"), host.Engine.UI.Selected);
        Dpad(host, pad, GamepadButton.DpadUp);
        Assert.Equal(host.Find($"{Menu}/Resume"), host.Engine.UI.Selected);

        pad.Tap(host, GamepadButton.B);
        // Closing takes some frames, so the time scale, the menu object and the players' stop
        // flags are read only after it has finished.
        host.Step(30);
        Assert.False(gui.menuon);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(host.Find(Menu).ActiveInHierarchy);
        Assert.All(gui.players, p => Assert.False(p.stop));
    }

    [Fact]
    public void The_menu_s_keys_line_names_no_keys_to_a_touch_player()
    {
        var host = GameContent.Play("Study");
        GameContent.ClickWidget(host, "Game UI/Menu Button");
        host.Step(30);
        Assert.Equal("↑↓ 选择 · ←→ 调节 · E 确定 · Esc 返回", GameContent.Shown(host, $"{Menu}/Keys"));
        var script = host.Engine.Input.Script;
        // The touch only has to make touch the latest input used. The line is read after the
        // finger has lifted, so the touch wording must stay once the touch ends.
        script.BeginTouch(1, new System.Numerics.Vector2(5, 5));
        host.Step();
        script.EndTouch(1);
        host.Step();
        Assert.Equal("点按选项 · 拖动滑块调节 · 点「继续游戏」回到关卡", GameContent.Text(host, $"{Menu}/Keys"));
    }

    [Fact]
    public void Resume_pressed_with_A_closes_the_menu()
    {
        var (host, pad) = WithPad("Study");
        pad.Tap(host, GamepadButton.Start);
        host.Step(30);
        // Resume is selected when the menu opens, so A needs no navigation before it.
        pad.Tap(host, GamepadButton.A);
        Assert.False(Gui(host).menuon);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void First_run_stores_the_sliders_values_back_and_feeds_the_mixer()
    {
        var prefs = PreferencesStore.InMemory();
        var host = GameContent.Play("Study", prefs);
        Assert.Equal(100f, SliderOf(host, "Sensitivity").value);   // percent of the base look speed
        Assert.Equal(0f, SliderOf(host, "Music").value);
        Assert.Equal(-1.3f, SliderOf(host, "Effect").value);
        // The fallback of -1 matches none of the expected values, so a key that was never written
        // would fail here.
        Assert.Equal(100f, prefs.GetFloat(GUIController.MouseSensitivityKey, -1));
        Assert.Equal(0f, prefs.GetFloat(GUIController.MusicKey, -1));
        Assert.Equal(-1.3f, prefs.GetFloat(GUIController.EffectKey, -1));
        Assert.True(host.Engine.Audio.GetFloat("Effect", out float effect));
        Assert.Equal(-1.3f, effect);
        // At 100 percent the look speed equals the base speed, which ties the slider's percentage
        // to the value the player controller uses.
        Assert.Equal(PlayerSettings.MouseBase, host.Get<PlayerController>("Player").sensitivityMouseX);
        host.Tap("Cancel").Step();
        // The label shows whole decibels: the stored -1.3 reads as "-1 dB", while the slider and
        // the mixer keep the fraction.
        Assert.Equal("-1 dB", GameContent.Text(host, $"{Menu}/Effect/Value"));
        Assert.Equal("100%", GameContent.Text(host, $"{Menu}/Sensitivity/Value"));
    }

    [Theory]
    // a stored look speed (the former 1..9 scale, whose first start stored 9, or damage) and what it becomes
    [InlineData(9f, 100f)]
    [InlineData(-3f, 100f)]
    [InlineData(float.NaN, 100f)]
    [InlineData(150f, 150f)]
    public void Stored_values_outside_a_sliders_range_are_clamped_and_stored_back(float stored, float sensitivity)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetFloat(GUIController.MouseSensitivityKey, stored);
        // Music lies below its slider's range in each case, so -90 must come back as -40 both in
        // the store and on the slider. Look speed follows another rule: 9, -3 and NaN all return
        // to 100, the first-run value, while 150 is kept.
        prefs.SetFloat(GUIController.MusicKey, -90);
        var host = GameContent.Play("Observatory", prefs);
        Assert.Equal(sensitivity, prefs.GetFloat(GUIController.MouseSensitivityKey));
        Assert.Equal(-40f, prefs.GetFloat(GUIController.MusicKey));
        Assert.Equal(-40f, SliderOf(host, "Music").value);
    }

    [Fact]
    public void A_slider_moved_with_the_dpad_in_the_menu_is_there_again_after_a_restart()
    {
        // A real file is needed here, since the value has to pass from one store to another
        // through the disk. The folder is removed in the finally block even when an assertion
        // fails.
        var dir = Directory.CreateTempSubdirectory("lockbox-menu-");
        try
        {
            string file = Path.Combine(dir.FullName, "prefs.json");
            var prefs = PreferencesStore.Open(file, _ => { });
            var (host, pad) = WithPad("Study", prefs);
            pad.Tap(host, GamepadButton.Start);
            host.Step(30);
            // From Resume the first press selects Sensitivity and the second Music.
            Dpad(host, pad, GamepadButton.DpadDown);
            Dpad(host, pad, GamepadButton.DpadDown);
            Assert.Equal(host.Find($"{Menu}/Music"), Gui(host).nowSelectItem);
            // Held for ten frames to show that a hold this short does not repeat: the slider goes
            // from 0 to -2 and no further.
            pad.State.Buttons[(int)GamepadButton.DpadLeft] = true;
            host.Step(10);
            pad.State.Buttons[(int)GamepadButton.DpadLeft] = false;
            host.Step();
            // One press is one step of 2 dB.
            Assert.Equal(-2f, SliderOf(host, "Music").value);
            Assert.Equal("-2 dB", GameContent.Text(host, $"{Menu}/Music/Value"));
            // The first run is shut down before the file is opened again, so the second run starts
            // from what was saved. It also loads another level, which shows the setting is shared
            // between levels.
            host.Engine.Shutdown();

            var again = GameContent.Play("CaretakerLodge", PreferencesStore.Open(file, _ => { }));
            Assert.Equal(-2f, SliderOf(again, "Music").value);
            Assert.True(again.Engine.Audio.GetFloat("Music", out float music));
            Assert.Equal(-2f, music);
            // The second run's writer must be done with the folder before it is removed.
            again.Engine.Shutdown();
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Cancel_does_nothing_while_the_talk_panel_shows()
    {
        var host = GameContent.Play("CaretakerLodge");
        // The lookup includes inactive objects so that it finds the panel while it is hidden.
        // Activating it directly gives the state of a conversation without playing one.
        host.Engine.FindFirst(o => o.Path == "Talk UI/Panel", includeInactive: true)!.SetActive(true);
        host.Tap("Cancel").Step(10);
        Assert.False(Gui(host).menuon);
    }

    [Fact]
    public void The_keyboard_returns_to_the_level_list_from_the_menu()
    {
        var host = GameContent.Play("Observatory");
        host.Engine.Input.Script.TapKey(Key.Escape);
        host.Step(30);
        Assert.True(Gui(host).menuon);
        // One press up from Resume reaches the Levels item.
        host.Tap("Up").Step(10);
        Assert.Equal(host.Find($"{Menu}/Levels"), host.Engine.UI.Selected);
        host.Engine.Input.Script.TapKey(Key.Enter);
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", 10));
        // The menu had stopped time, so leaving through it must restore the scale, or the level
        // list would start with game time standing still.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void ChangeRole_switches_between_the_two_characters_of_the_observatory()
    {
        var (host, pad) = WithPad("Observatory");
        var keeper = host.Find("Player");
        // The camera hangs under whichever character is being played, so its parent tells who is
        // in control.
        Assert.Equal(keeper, host.Engine.MainCamera!.SceneObject.Parent);
        pad.Tap(host, GamepadButton.Back);
        host.Step(20);
        var apprentice = host.Find("Apprentice");
        Assert.False(keeper.ActiveSelf);
        Assert.Equal(apprentice, host.Engine.MainCamera!.SceneObject.Parent);
        // The player switched with the pad, so the message names the pad's button.
        Assert.Equal("现在由学徒行动。按 View 换回守星人。", GameContent.Shown(host, "Canvas/Message"));

        // The apprentice walks; the keeper stays where he was.
        var before = apprentice.Transform.Position;
        host.SetAxis("Vertical", 1).Run(0.5f).SetAxis("Vertical", 0).Step();
        Assert.True(apprentice.Transform.Position.Z > before.Z + 0.5f);

        // The keyboard key makes the same switch as the pad's Back button, and a second switch
        // returns to the keeper.
        host.Engine.Input.Script.TapKey(Key.C);
        host.Step(20);
        Assert.True(keeper.ActiveSelf);
        Assert.False(apprentice.ActiveSelf);
    }

    [Fact]
    public void The_level_list_store_button_opens_the_download_link_without_the_store_app()
    {
        var host = GameContent.Play("GameLevelsScene");
        host.Engine.App.LinkHandlers = new NoHandlers();
        var opened = new List<string>();
        // The launcher records the address and reports success, so nothing is opened outside the
        // test. Comparing the whole list also proves that one click opens one link.
        host.Engine.Links.Launcher = (_, url) => { opened.Add(url); return true; };
        GameContent.ClickWidget(host, "Canvas/Store");
        host.Step();
        Assert.Equal([host.Get<TapController>("Canvas/Store").downloadURL], opened);
    }

    [Fact]
    public void The_lodge_bag_opens_steps_and_wraps_by_gamepad_and_its_options_answer_the_dpad()
    {
        var (host, pad) = WithPad("CaretakerLodge");
        var bag = host.Get<Lockbox.Game.Inventory.Bags>("Player/Bags");
        foreach (var item in new[] { "Room/Key", "Room/Table/Lamp" })
        {
            // An item the scene lacks is skipped; the count check below still demands at least one
            // item in the bag.
            if (host.Engine.Find(item) is not { } o) continue;
            // The item has to be made the ready one first, because intoBags takes no argument and
            // works on what was set before.
            bag.setReadyGoods(o);
            bag.intoBags();
            host.Step();
        }
        var content = host.Find("Bag UI/List/View/Viewport/Content");
        // The content holds one child that is not an item, so n children mean n - 1 items.
        int n = content.Children.Count;
        Assert.True(n >= 2, $"the bag holds items ({n - 1})");

        pad.Tap(host, GamepadButton.X);            // "Bags": the bag button's switch opens the list
        host.Step(20);
        Assert.True(host.Find("Bag UI/List").ActiveInHierarchy);
        var gui = Gui(host);
        var seen = new List<int>();
        for (int i = 0; i < n; i++)
        {
            Dpad(host, pad, GamepadButton.DpadDown);
            seen.Add(gui.bagindex);
        }
        // The index runs over the items from 1 and wraps back to 1, never resting on 0. With n = 3
        // the three presses give 1, 2, 1.
        Assert.Equal(Enumerable.Range(1, n - 1).Append(1), seen);
        Assert.True(host.Find("Bag UI/Options").ActiveInHierarchy, "the selected row shows its options");

        // Esc over the open bag closes it as the menu opens.
        pad.Tap(host, GamepadButton.Start);
        host.Step(2);
        Assert.True(gui.menuon);
        Assert.False(host.Find("Bag UI/List").ActiveInHierarchy);
        Assert.False(host.Find("Bag UI/Bag Button").ActiveInHierarchy);
        host.Step(10);
        pad.Tap(host, GamepadButton.B);
        host.Step(20);
        Assert.True(host.Find("Bag UI/Bag Button").ActiveInHierarchy);
    }

    [Fact]
    public void The_lodge_clue_board_opens_from_the_menu_and_is_used_and_closed_by_the_gamepad_alone()
    {
        var (host, pad) = WithPad("CaretakerLodge");
        var board = host.Find("Clue Board").GetComponent<Canvas>()!;
        pad.Tap(host, GamepadButton.Start);
        host.Step(10);
        // Four presses down from Resume reach Extra, two items past Music.
        for (int i = 0; i < 4; i++) Dpad(host, pad, GamepadButton.DpadDown);
        Assert.Equal(host.Find($"{Menu}/Extra"), host.Engine.UI.Selected);
        pad.Tap(host, GamepadButton.A);
        host.Step(10);
        // The board is shown and hidden through its canvas's Enabled flag, so that is what the
        // test reads, not whether the object is active.
        Assert.True(board.Enabled);
        Assert.False(Gui(host).menuon);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal("Lodge.Key", host.Engine.UI.Selected?.Name);

        // The dpad walks the board's own buttons only, round to its close button, which A presses.
        string? closeAt = null;
        // The limit of 20 presses makes the test fail instead of running forever when Close is
        // never reached. The loop ends as soon as Close is selected, so the A press after it lands
        // on that button.
        for (int i = 0; i < 20 && closeAt is null; i++)
        {
            Dpad(host, pad, GamepadButton.DpadDown);
            var at = host.Engine.UI.Selected;
            Assert.True(at is not null && at.IsDescendantOf(host.Find("Clue Board")), $"step {i} stays on the board");
            if (at!.Name == "Close") closeAt = at.Path;
        }
        Assert.NotNull(closeAt);
        pad.Tap(host, GamepadButton.A);
        host.Step(2);
        Assert.False(board.Enabled);
        // Closing the board must also clear the selection, so that no button of the hidden board
        // stays selected.
        Assert.Null(host.Engine.UI.Selected);
    }

    /// <summary>
    /// Reports that no app handles any link scheme, which leaves the store button only its download
    /// address to open.
    /// </summary>
    private sealed class NoHandlers : Lockbox.Platform.Services.ILinkHandlers
    {
        public bool HasHandler(string scheme) => false;
    }
}
