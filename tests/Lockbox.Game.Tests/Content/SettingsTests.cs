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
    private const string Panel = "Settings/Panel";

    private static void Key(HeadlessHost host, Key key, int wait = 14)
    {
        host.Engine.Input.Script.TapKey(key);
        host.Step(wait);
    }

    private static string Selected(HeadlessHost host) => host.Engine.UI.Selected?.Path ?? "(none)";

    /// <summary>From the title: Down to the settings button, Enter opens the panel on its first row.</summary>
    private static void OpenFromTitle(HeadlessHost host)
    {
        Key(host, Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Canvas/SettingsButton", Selected(host));
        Key(host, Lockbox.Platform.Input.Key.Enter);
        Assert.True(host.Find(Panel).ActiveInHierarchy);
        Assert.Equal($"{Panel}/Full Screen", Selected(host));
    }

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

    [Fact]
    public void A_key_rebound_on_the_title_takes_effect_at_once_and_after_a_restart_and_defaults_come_back()
    {
        WithPrefsFile(open =>
        {
            var host = GameContent.Play("TitleScene", open());
            OpenFromTitle(host);
            // Rows: full screen, size, language, render scale, inversion, then each action's key and pad button; "Opt" is the second action.
            for (int i = 0; i < 7; i++) Key(host, Lockbox.Platform.Input.Key.Down, 14);
            Assert.Equal($"{Panel}/Opt Key", Selected(host));
            Key(host, Lockbox.Platform.Input.Key.Enter, 2);
            Assert.Equal(SettingsController.WaitingText, GameContent.Text(host, $"{Panel}/Hint"));
            Key(host, Lockbox.Platform.Input.Key.R, 2);
            Assert.Equal("R", GameContent.Text(host, $"{Panel}/Opt Key/Text"));
            Assert.Equal([Lockbox.Platform.Input.Key.R], host.Engine.Input.Bindings.Buttons["Opt"].Keys);
            host.Engine.Input.Script.PressKey(Lockbox.Platform.Input.Key.R);
            host.Step();
            Assert.True(host.Engine.Input.GetButton("Opt"));
            host.Engine.Input.Script.ReleaseKey(Lockbox.Platform.Input.Key.R);
            host.Step(3);
            Assert.True(host.Find(Panel).ActiveInHierarchy);   // R was taken by the rebinding, not by the panel
            Key(host, Lockbox.Platform.Input.Key.Escape);
            Assert.False(host.Find(Panel).ActiveInHierarchy);
            Assert.Equal("Canvas/SettingsButton", Selected(host));
            host.Engine.Shutdown();

            var again = GameContent.Play("Observatory", open());
            Assert.Equal([Lockbox.Platform.Input.Key.R], again.Engine.Input.Bindings.Buttons["Opt"].Keys);
            again.Engine.Input.Script.PressKey(Lockbox.Platform.Input.Key.R);
            again.Step();
            Assert.True(again.Engine.Input.GetButton("Opt"));
            again.Engine.Input.Script.ReleaseKey(Lockbox.Platform.Input.Key.R);
            again.Step();

            again.Get<SettingsController>("Game UI/Settings").restoreDefaults();
            again.Engine.Shutdown();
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
        host.Engine.Device = pad;
        host.Load("Study").Step();
        void Press(GamepadButton b, int wait = 14) { pad.Tap(host, b); host.Step(wait); }

        Press(GamepadButton.Start);
        for (int i = 0; i < 5; i++) Press(GamepadButton.DpadDown);   // past the study's 线索板 item
        Assert.Equal("Game UI/Menu/Settings", Selected(host));
        Press(GamepadButton.A);
        Assert.True(host.Find($"Game UI/{Panel}").ActiveInHierarchy);
        Assert.True(host.Get<GUIController>("Game UI").menuon);

        Press(GamepadButton.A);                    // full screen
        Assert.True(host.Engine.App.FullScreen);
        Assert.Equal(1, host.Engine.Prefs.GetInt(Lockbox.Platform.Services.AppServices.FullScreenKey));
        Assert.Equal("开", GameContent.Text(host, $"Game UI/{Panel}/Full Screen/Text"));

        Press(GamepadButton.DpadDown);
        Press(GamepadButton.A);                    // window size
        Assert.Equal((1600, 900), host.Engine.App.WindowSize);

        Press(GamepadButton.DpadDown);
        Press(GamepadButton.DpadDown);
        Press(GamepadButton.A);                    // past the language: the 3D view at three quarters of the window, stored
        Assert.Equal(0.75f, host.Engine.App.RenderScale);
        Assert.Equal(0.75f, host.Engine.Prefs.GetFloat(Lockbox.Platform.Services.AppServices.RenderScaleKey));
        Assert.Equal("3D 75%", GameContent.Text(host, $"Game UI/{Panel}/Render Scale/Text"));

        for (int i = 0; i < 9; i++) Press(GamepadButton.DpadDown);
        Assert.Equal($"Game UI/{Panel}/ChangeRole Pad", Selected(host));
        Press(GamepadButton.A, 2);
        Press(GamepadButton.RightStick, 2);
        Assert.Equal([GamepadButton.RightStick], host.Engine.Input.Bindings.Buttons["ChangeRole"].GamepadButtons);

        // B closes the settings and leaves the menu open; B again closes the menu.
        Press(GamepadButton.B);
        Assert.False(host.Find($"Game UI/{Panel}").ActiveInHierarchy);
        Assert.True(host.Get<GUIController>("Game UI").menuon);
        Press(GamepadButton.B);
        Assert.False(host.Get<GUIController>("Game UI").menuon);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_language_row_switches_every_text_at_once_and_the_choice_outlives_a_restart()
    {
        WithPrefsFile(open =>
        {
            var host = GameContent.Play("TitleScene", open());
            Assert.Equal("点击开始游戏", host.Get<Label>("Canvas/StartButton/Hint").ShownText);
            OpenFromTitle(host);
            Key(host, Lockbox.Platform.Input.Key.Down);
            Key(host, Lockbox.Platform.Input.Key.Down);
            Assert.Equal($"{Panel}/Language", Selected(host));
            Key(host, Lockbox.Platform.Input.Key.Enter);
            // The scene is not reloaded: labels already on screen show the new language in the next frame.
            Assert.Equal("English", host.Get<Label>($"{Panel}/Language/Text").ShownText);
            Assert.Equal("Settings", host.Get<Label>($"{Panel}/Title").ShownText);
            Assert.Equal("设置", GameContent.Text(host, $"{Panel}/Title"));
            Assert.Equal("Off", host.Get<Label>($"{Panel}/Full Screen/Text").ShownText);
            host.Engine.Shutdown();

            var again = GameContent.Play("TitleScene", open());
            Assert.Equal("en", again.Engine.Translator.Language);
            Assert.Equal("Click to start", again.Get<Label>("Canvas/StartButton/Hint").ShownText);
            again.Get<SettingsController>("Settings").nextLanguage();
            Assert.Equal("点击开始游戏", again.Get<Label>("Canvas/StartButton/Hint").ShownText);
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
        host.Engine.Input.Script.MoveMouse(new System.Numerics.Vector2(0, 10));
        host.Step();
        Assert.Equal(-1f, host.Engine.Input.GetAxis("Mouse Y"), 4);
    }
}
