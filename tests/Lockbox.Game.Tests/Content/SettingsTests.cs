/*
 * Works the settings by key and button presses, or by calling SettingsController directly, and
 * reads the outcome from bindings, preferences, app state and label text. Tests that span runs get
 * their store from WithPrefsFile: they shut one engine down, then open the same file for the next
 * host. Navigation counts steps, so adding or moving a row or menu item shifts the loops' targets;
 * the assertions on Selected show where a count went wrong.
 */
using Lockbox.Game.Player;
using Lockbox.Game.Shell;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The settings panel of the title screen and the pause menu, by keyboard and gamepad, across runs.</summary>
public class SettingsTests
{
    /// <summary>
    /// The path in the title scene; in the levels the same panel lies under "Game UI/", which those
    /// tests put in front.
    /// </summary>
    private const string Panel = "Settings/Panel";

    /// <summary>
    /// This method hides the enum of the same name in expressions, which is why the calls below
    /// spell out Lockbox.Platform.Input.Key. Steps around a rebinding pass a wait of 2 instead of
    /// 14.
    /// </summary>
    private static void Key(HeadlessHost host, Key key, int wait = 14) => GameContent.TapKey(host, key, wait);

    /// <summary>
    /// A missing selection becomes a text, so a failed comparison prints "(none)" beside the
    /// expected path.
    /// </summary>
    private static string Selected(HeadlessHost host) => host.Engine.UI.Selected?.Path ?? "(none)";

    /// <summary>From the title: Down to the settings button, Enter opens the panel on its first row.</summary>
    private static void OpenFromTitle(HeadlessHost host)
    {
        Key(host, Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Canvas/SettingsButton", Selected(host));
        Key(host, Lockbox.Platform.Input.Key.Enter);
        Assert.True(host.Find(Panel).ActiveInHierarchy);
        // Callers count their rows from here, with Full Screen as row 0.
        Assert.Equal($"{Panel}/Full Screen", Selected(host));
    }

    /// <summary>
    /// The test is handed a function that opens the store, not a store, because each run needs a
    /// fresh one reading the same file. The directory is new for each call and is removed even when
    /// an assertion throws.
    /// </summary>
    private static void WithPrefsFile(Action<Func<PreferencesStore>> test)
    {
        var dir = Directory.CreateTempSubdirectory("lockbox-settings-");
        try
        {
            string file = Path.Combine(dir.FullName, "prefs.json");
            test(() => PreferencesStore.Open(file, _ => { }));
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }   // a store's last flush may still be renaming its file
        }
    }

    /// <summary>
    /// Three runs share one file: the first rebinds "Opt" to R, the second finds R and restores the
    /// defaults, the third finds F again.
    /// </summary>
    [Fact]
    public void A_key_rebound_on_the_title_takes_effect_at_once_and_after_a_restart_and_defaults_come_back()
    {
        WithPrefsFile(open =>
        {
            var host = GameContent.Play("TitleScene", open());
            OpenFromTitle(host);
            // Rows: full screen, size, language, render scale, inversion, then each action's key and pad button; "Opt" is the second action.
            for (int i = 0; i < 7; i++) Key(host, Lockbox.Platform.Input.Key.Down, 14);
            // Inversion is row 4 and each action takes two rows after it, key then pad: the first
            // action has rows 5 and 6, so seven steps from row 0 land on the second action's key.
            Assert.Equal($"{Panel}/Opt Key", Selected(host));
            Key(host, Lockbox.Platform.Input.Key.Enter, 2);
            Assert.Equal(SettingsController.WaitingText, GameContent.Text(host, $"{Panel}/Hint"));
            // While the hint shows the waiting text, the next key pressed becomes the binding
            // instead of acting on the panel.
            Key(host, Lockbox.Platform.Input.Key.R, 2);
            Assert.Equal("R", GameContent.Text(host, $"{Panel}/Opt Key/Text"));
            Assert.Equal([Lockbox.Platform.Input.Key.R], host.Engine.Input.Bindings.Buttons["Opt"].Keys);
            // The table alone would not prove that input uses the new key, so R is really held and
            // the button read, then released before the panel is driven further.
            host.Engine.Input.Script.PressKey(Lockbox.Platform.Input.Key.R);
            host.Step();
            Assert.True(host.Engine.Input.GetButton("Opt"));
            host.Engine.Input.Script.ReleaseKey(Lockbox.Platform.Input.Key.R);
            host.Step(3);
            Assert.True(host.Find(Panel).ActiveInHierarchy);   // R was taken by the rebinding, not by the panel
            Key(host, Lockbox.Platform.Input.Key.Escape);
            Assert.False(host.Find(Panel).ActiveInHierarchy);
            Assert.Equal("Canvas/SettingsButton", Selected(host));
            // The Escape that closed the panel was the panel's: the title (whose Escape quits) is still there.
            Assert.False(host.Engine.App.QuitRequested);
            // Moving to the start button shows that the title answers the keys again once the
            // panel is closed.
            Key(host, Lockbox.Platform.Input.Key.Up);
            Assert.Equal("Canvas/StartButton", Selected(host));
            host.Engine.Shutdown();

            // A different scene is loaded, so the binding has to come from the stored preferences
            // and not from anything the title scene holds.
            var again = GameContent.Play("Observatory", open());
            Assert.Equal([Lockbox.Platform.Input.Key.R], again.Engine.Input.Bindings.Buttons["Opt"].Keys);
            again.Engine.Input.Script.PressKey(Lockbox.Platform.Input.Key.R);
            again.Step();
            Assert.True(again.Engine.Input.GetButton("Opt"));
            again.Engine.Input.Script.ReleaseKey(Lockbox.Platform.Input.Key.R);
            again.Step();

            again.Get<SettingsController>("Game UI/Settings").restoreDefaults();
            again.Engine.Shutdown();
            // The third run proves that the restored defaults were stored too, and did not only
            // change the bindings of the second run.
            var third = GameContent.Play("Study", open());
            Assert.Equal([Lockbox.Platform.Input.Key.F], third.Engine.Input.Bindings.Buttons["Opt"].Keys);
        });
    }

    [Fact]
    public void A_key_taken_from_another_action_gives_that_action_the_old_key()
    {
        var host = GameContent.Play("TitleScene");
        var settings = host.Get<SettingsController>("Settings");
        settings.open();
        host.Step(2);
        settings.rebindKey(settings.actions.IndexOf("Bags"));
        host.Step();
        // F belongs to "Opt" by default, so giving it to "Bags" forces a swap: "Opt" ends with
        // Tab, the key "Bags" gave up. Only the first key of "Bags" is checked, but the whole list
        // of "Opt".
        Key(host, Lockbox.Platform.Input.Key.F, 2);
        var buttons = host.Engine.Input.Bindings.Buttons;
        Assert.Equal(Lockbox.Platform.Input.Key.F, buttons["Bags"].Keys[0]);
        Assert.Equal([Lockbox.Platform.Input.Key.Tab], buttons["Opt"].Keys);
    }

    [Fact]
    public void The_pause_menu_opens_the_settings_and_a_gamepad_alone_rebinds_a_button_turns_on_full_screen_and_scales_the_view()
    {
        var pad = new Pad();
        var host = new HeadlessHost(GameContent.Catalog());
        // The pad is made the device before the scene loads, so the level starts with it in place.
        host.Engine.Device = pad;
        host.Load("Study").Step();
        // The default wait of 14 frames separates one navigation step from the next; the rebinding
        // steps below wait only 2.
        void Press(GamepadButton b, int wait = 14) { pad.Tap(host, b); host.Step(wait); }

        Press(GamepadButton.Start);
        for (int i = 0; i < 5; i++) Press(GamepadButton.DpadDown);   // past the study's 线索板 item
        Assert.Equal("Game UI/Menu/Settings", Selected(host));
        Press(GamepadButton.A);
        Assert.True(host.Find($"Game UI/{Panel}").ActiveInHierarchy);
        // The pause menu stays on beneath the panel, which is why it takes two presses of B at the
        // end to get back to the game.
        Assert.True(host.Get<GUIController>("Game UI").menuon);

        Press(GamepadButton.A);                    // full screen
        Assert.True(host.Engine.App.FullScreen);
        // The choice is both applied to the app and stored, as 1 under the full-screen key.
        Assert.Equal(1, host.Engine.Prefs.GetInt(Lockbox.Platform.Services.AppServices.FullScreenKey));
        Assert.Equal("开", GameContent.Text(host, $"Game UI/{Panel}/Full Screen/Text"));

        Press(GamepadButton.DpadDown);
        Press(GamepadButton.A);                    // window size
        // The size moves on although full screen was turned on just before.
        Assert.Equal((1600, 900), host.Engine.App.WindowSize);

        // Two steps go from row 1 to row 3, leaving the language as it was, so the texts compared
        // here stay the untranslated ones.
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.A);                    // past the language: the 3D view at three quarters of the window, stored
        Assert.Equal(0.75f, host.Engine.App.RenderScale);
        Assert.Equal(0.75f, host.Engine.Prefs.GetFloat(Lockbox.Platform.Services.AppServices.RenderScaleKey));
        Assert.Equal("3D 75%", GameContent.Text(host, $"Game UI/{Panel}/Render Scale/Text"));

        // Nine steps from row 3 reach row 12. Pad rows are 6, 8, 10 and 12, so this is the fourth
        // action's.
        for (int i = 0; i < 9; i++) Press(GamepadButton.DpadDown);
        Assert.Equal($"Game UI/{Panel}/ChangeRole Pad", Selected(host));
        Press(GamepadButton.A, 2);
        // The right stick's click is taken as the new button and replaces the action's whole list
        // of pad buttons.
        Press(GamepadButton.RightStick, 2);
        Assert.Equal([GamepadButton.RightStick], host.Engine.Input.Bindings.Buttons["ChangeRole"].GamepadButtons);

        // B closes the settings and leaves the menu open; B again closes the menu.
        Press(GamepadButton.B);
        Assert.False(host.Find($"Game UI/{Panel}").ActiveInHierarchy);
        Assert.True(host.Get<GUIController>("Game UI").menuon);
        Press(GamepadButton.B);
        Assert.False(host.Get<GUIController>("Game UI").menuon);
        // Closing the menu has to leave the time scale at 1, or the level would not run on at
        // normal speed.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_language_row_switches_every_text_at_once_and_the_choice_outlives_a_restart()
    {
        WithPrefsFile(open =>
        {
            var host = GameContent.Play("TitleScene", open());
            Assert.Equal("点击或按 E 开始游戏", host.Get<Label>("Canvas/StartButton/Hint").ShownText);
            OpenFromTitle(host);
            Key(host, Lockbox.Platform.Input.Key.Down);
            Key(host, Lockbox.Platform.Input.Key.Down);
            Assert.Equal($"{Panel}/Language", Selected(host));
            Key(host, Lockbox.Platform.Input.Key.Enter);
            // The scene is not reloaded: labels already on screen show the new language in the next frame.
            Assert.Equal("English", host.Get<Label>($"{Panel}/Language/Text").ShownText);
            Assert.Equal("Settings", host.Get<Label>($"{Panel}/Title").ShownText);
            // ShownText gives the translation while GameContent.Text still gives the Chinese text:
            // switching the language changes what is displayed, not the text the label holds.
            Assert.Equal("设置", GameContent.Text(host, $"{Panel}/Title"));
            Assert.Equal("Off", host.Get<Label>($"{Panel}/Full Screen/Text").ShownText);
            host.Engine.Shutdown();

            var again = GameContent.Play("TitleScene", open());
            Assert.Equal("en", again.Engine.Translator.Language);
            Assert.Equal("Click or press E to start", again.Get<Label>("Canvas/StartButton/Hint").ShownText);
            // From English one step leads back to Chinese. No frame is run before the next check,
            // so the label must follow the language as soon as the call returns.
            again.Get<SettingsController>("Settings").nextLanguage();
            Assert.Equal("点击或按 E 开始游戏", again.Get<Label>("Canvas/StartButton/Hint").ShownText);
            again.Engine.Shutdown();
        });
    }

    [Fact]
    public void The_look_inversion_turns_the_mouse_and_the_right_stick_round()
    {
        var host = GameContent.Play("Study");
        host.Get<SettingsController>("Game UI/Settings").toggleInvert();
        var axes = host.Engine.Input.Bindings.Axes;
        Assert.True(axes["Mouse Y"].Invert);
        Assert.True(axes["Mouse YT"].Invert);
        // The mouse moves by +10 and the axis must read -1 to four decimals: the size comes from
        // the axis's scaling, the sign from the inversion. The stick's axis is checked by its flag
        // only.
        host.Engine.Input.Script.MoveMouse(new System.Numerics.Vector2(0, 10));
        host.Step();
        Assert.Equal(-1f, host.Engine.Input.GetAxis("Mouse Y"), 4);
    }

    [Fact]
    public void The_window_size_row_offers_only_sizes_the_screen_fits_and_a_stored_size_too_large_is_cut_to_fit()
    {
        var host = GameContent.Play("Study");
        var app = host.Engine.App;
        var settings = host.Get<SettingsController>("Game UI/Settings");
        app.ScreenSize = (1600, 1000);
        var seen = new List<(int, int)>();
        // Four steps take the cycle right round: nothing wider than 1600 or taller than 1000 turns
        // up, and the fourth size equals the first.
        for (int i = 0; i < 4; i++)
        {
            settings.nextWindowSize();
            seen.Add(app.WindowSize);
        }
        Assert.Equal([(1600, 900), (960, 540), (1280, 720), (1600, 900)], seen);

        app.ScreenSize = (1366, 768);
        var cut = app.Fitted((1920, 1080));
        Assert.True(app.Fits(cut));
        // Whole pixels can miss 16:9 slightly, so the ratio is compared to two decimals: 1366 by
        // 768, for one, gives 1.779 against 1.778, and both round to 1.78.
        Assert.Equal(16.0 / 9, (double)cut.Width / cut.Height, 2);
        // A size that already fits comes back unchanged.
        Assert.Equal((960, 540), app.Fitted((960, 540)));
        // With no screen size known there is no limit to cut to, so even the large size is kept.
        app.ScreenSize = null;
        Assert.Equal((1920, 1080), app.Fitted((1920, 1080)));
    }

    [Fact]
    public void The_play_page_by_keyboard_alone_sets_look_speed_text_size_and_toggles_and_the_menu_steps_aside_meanwhile()
    {
        var host = GameContent.Play("Study");
        var prefs = host.Engine.Prefs;
        Key(host, Lockbox.Platform.Input.Key.Escape);
        for (int i = 0; i < 5; i++) Key(host, Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Game UI/Menu/Settings", Selected(host));
        Key(host, Lockbox.Platform.Input.Key.Enter);
        // The settings panel would lie over the menu's column: the column steps aside while it shows.
        Assert.False(host.Find("Game UI/Menu").ActiveSelf);

        // Two presses up from the first row reach "More", so the test need not count its way down
        // past the actions.
        Key(host, Lockbox.Platform.Input.Key.Up);
        Key(host, Lockbox.Platform.Input.Key.Up);
        Assert.Equal($"Game UI/{Panel}/More", Selected(host));
        Key(host, Lockbox.Platform.Input.Key.Enter);
        Assert.True(host.Find("Game UI/Settings/Play").ActiveInHierarchy);
        // The two pages take turns: showing Play hides the panel it was opened from.
        Assert.False(host.Find($"Game UI/{Panel}").ActiveInHierarchy);
        Assert.Equal("Game UI/Settings/Play/Mouse", Selected(host));
        Assert.Equal("100%", GameContent.Text(host, "Game UI/Settings/Play/Mouse/Value"));

        Key(host, Lockbox.Platform.Input.Key.Right);   // one press: one step of 10 %
        // The preference holds a percentage, while the player holds the base times that share,
        // here 1.1. Checking both shows that the change reaches the player already in the level,
        // without a reload.
        Assert.Equal(110f, prefs.GetFloat(PlayerSettings.MouseSensitivityKey));
        Assert.Equal("110%", GameContent.Text(host, "Game UI/Settings/Play/Mouse/Value"));
        Assert.Equal(PlayerSettings.MouseBase * 1.1f, host.Get<PlayerController>("Player").sensitivityMouseX, 4);

        for (int i = 0; i < 3; i++) Key(host, Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Game UI/Settings/Play/Text Size", Selected(host));
        Key(host, Lockbox.Platform.Input.Key.Right);
        // One step to the right is again 10 %, applied here as a factor: from 1 to 1.1.
        Assert.Equal(1.1f, host.Engine.UI.InterfaceScale, 4);

        for (int i = 0; i < 4; i++) Key(host, Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Game UI/Settings/Play/Charge", Selected(host));
        Key(host, Lockbox.Platform.Input.Key.Enter);
        Assert.True(PlayerSettings.On(prefs, PlayerSettings.ToggleChargeKey));
        Assert.Equal(SettingsController.ToggleText, GameContent.Text(host, "Game UI/Settings/Play/Charge/Text"));

        Key(host, Lockbox.Platform.Input.Key.Escape);
        Assert.False(host.Find("Game UI/Settings/Play").ActiveInHierarchy);
        Assert.True(host.Find("Game UI/Menu").ActiveSelf);
        // The menu's own slider shows the 110 set on the Play page, so the two controls must stay
        // in step on one value. The same Escape leaves the menu itself open.
        Assert.Equal(110f, host.Get<Slider>("Game UI/Menu/Sensitivity").value);
        Assert.True(host.Get<GUIController>("Game UI").menuon);
    }

    /// <summary>
    /// The three toggles are set one after another, with checks in between that the other devices
    /// are untouched. Mouse and pad inversion are flags on their own look axes, whereas touch
    /// inversion is a flag on the player.
    /// </summary>
    [Fact]
    public void Each_device_inverts_on_its_own()
    {
        var host = GameContent.Play("Study");
        var settings = host.Get<SettingsController>("Game UI/Settings");
        var player = host.Get<PlayerController>("Player");
        settings.toggleInvertPad();
        var axes = host.Engine.Input.Bindings.Axes;
        Assert.False(axes["Mouse Y"].Invert);
        Assert.True(axes["Mouse YT"].Invert);
        Assert.False(player.invertTouchY);
        settings.toggleInvertTouch();
        Assert.True(player.invertTouchY);
        settings.toggleInvertMouse();
        Assert.True(host.Engine.Input.Bindings.Axes["Mouse Y"].Invert);
    }

    [Fact]
    public void A_movement_key_taken_from_an_action_swaps_and_the_sticks_swap_and_both_last_across_runs_until_defaults()
    {
        WithPrefsFile(open =>
        {
            var host = GameContent.Play("Study", open());
            var settings = host.Get<SettingsController>("Game UI/Settings");
            settings.open();
            settings.showMove();
            host.Step(2);
            // The page was opened by direct calls, so the count starts at its first selected row;
            // two steps down reach the key for walking left.
            Key(host, Lockbox.Platform.Input.Key.Down);
            Key(host, Lockbox.Platform.Input.Key.Down);
            Assert.Equal("Game UI/Settings/Move/Left Key", Selected(host));   // walk left
            Key(host, Lockbox.Platform.Input.Key.Enter, 2);
            Assert.Equal(SettingsController.WaitingText, GameContent.Text(host, "Game UI/Settings/Move/Hint"));
            // The new key is the submit key itself: held down a frame, as a finger does, it is taken, not submitted.
            host.Engine.Input.Script.PressKey(Lockbox.Platform.Input.Key.E);
            host.Step();
            host.Engine.Input.Script.ReleaseKey(Lockbox.Platform.Input.Key.E);
            host.Step(2);
            var b = host.Engine.Input.Bindings;
            // Walking left is the negative side of "Horizontal", so the rebinding must land in
            // NegativeKeys, replacing A.
            Assert.Equal([Lockbox.Platform.Input.Key.E], b.Axes["Horizontal"].NegativeKeys);
            // "Click" had E first: it gets walking left's old key, and keeps its others.
            Assert.Equal([Lockbox.Platform.Input.Key.A, Lockbox.Platform.Input.Key.Enter, Lockbox.Platform.Input.Key.KeypadEnter], b.Buttons["Click"].Keys);
            Assert.Equal("E", GameContent.Text(host, "Game UI/Settings/Move/Left Key/Text"));

            settings.swapSticks();
            // The bindings are fetched again after each change that may replace them, so the
            // checks do not rest on an older object.
            b = host.Engine.Input.Bindings;
            // The swap exchanges whole sticks: movement reads the right one and looking the left,
            // each keeping its X or Y direction.
            Assert.Equal(GamepadAxis.RightX, b.Axes["Horizontal"].GamepadAxis);
            Assert.Equal(GamepadAxis.LeftY, b.Axes["Mouse YT"].GamepadAxis);
            Assert.Equal(SettingsController.RightMovesText, GameContent.Text(host, "Game UI/Settings/Move/Sticks/Text"));
            host.Engine.Shutdown();

            var again = GameContent.Play("Observatory", open());
            b = again.Engine.Input.Bindings;
            Assert.Equal([Lockbox.Platform.Input.Key.E], b.Axes["Horizontal"].NegativeKeys);
            // This run looks at "Vertical", the half of the movement pair that the first run left
            // unchecked.
            Assert.Equal(GamepadAxis.RightY, b.Axes["Vertical"].GamepadAxis);
            // One call has to undo both changes, the swapped keys and the swapped sticks; E must
            // again be the first key of "Click", not merely one of them.
            again.Get<SettingsController>("Game UI/Settings").restoreDefaults();
            b = again.Engine.Input.Bindings;
            Assert.Equal([Lockbox.Platform.Input.Key.A], b.Axes["Horizontal"].NegativeKeys);
            Assert.Equal(GamepadAxis.LeftX, b.Axes["Horizontal"].GamepadAxis);
            Assert.Equal(Lockbox.Platform.Input.Key.E, b.Buttons["Click"].Keys[0]);
        });
    }
}
