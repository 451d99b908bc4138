/*
 * Drives a headless game and reads back what the player would see, checking two accessibility
 * settings. The subtitle test walks to a locked drawer in the loaded Study scene, rattles it,
 * turns subtitles off through the pause menu and rattles it again. The colour test loads no scene:
 * it builds one prefab and flips the preference directly. Each test makes its own host, so no
 * setting carries over from one to the other.
 */
using Lockbox.Game.Player;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>Sounds that carry meaning show a subtitle, and colour cues carry a shape, each as the player's settings say.</summary>
public class SubtitleAndColorCueTests
{
    private const string Subtitle = "Game UI/Subtitle";

    /// <summary>
    /// Inside this class the bare name Key in an expression means this method, so callers write the
    /// enum's full name. The default wait steps 14 frames after a tap; the drawer presses pass 2 to
    /// read the line while it is still up.
    /// </summary>
    private static void Key(HeadlessHost host, Key key, int wait = 14) => GameContent.TapKey(host, key, wait);

    [Fact]
    public void A_meaningful_sound_is_subtitled_by_default_in_the_player_s_language_until_subtitles_are_turned_off()
    {
        var host = new HeadlessHost(GameContent.Catalog(), PreferencesStore.InMemory(), new EngineOptions { Language = "en" })
            .Load("Study").Step();
        var w = new Walker(host);
        Assert.True(w.WalkTo(0, 2.6f));
        var drawer = host.Find("Room/Desk/Drawer/Box/Front").Transform.Position;
        w.LookAt(drawer);
        Assert.Equal("", GameContent.Shown(host, Subtitle));

        // The drawer is locked: its rattle is told in the subtitle line, then the line clears.
        Key(host, Lockbox.Platform.Input.Key.E, 2);
        // Text gives the Chinese source line and Shown the line in the host's language, here "en",
        // so the pair checks both the caption and its translation.
        Assert.Equal("（咔咔——锁着，打不开）", GameContent.Text(host, Subtitle));
        Assert.Equal("[rattle — it's locked]", GameContent.Shown(host, Subtitle));
        Assert.True(host.Find("Game UI/Subtitle Band").ActiveSelf, "a band keeps it readable");
        host.Run(3.5f);
        Assert.Equal("", GameContent.Text(host, Subtitle));
        Assert.False(host.Find("Game UI/Subtitle Band").ActiveSelf);

        // Off on the play page of the settings, by keyboard alone: the same rattle says nothing.
        Key(host, Lockbox.Platform.Input.Key.Escape);
        // The counts of presses follow the order of the menu rows, so adding or moving a row
        // shifts them. The selected path is checked only after the last move.
        for (int i = 0; i < 5; i++) Key(host, Lockbox.Platform.Input.Key.Down);
        Key(host, Lockbox.Platform.Input.Key.Enter);
        Key(host, Lockbox.Platform.Input.Key.Up);
        Key(host, Lockbox.Platform.Input.Key.Up);
        Key(host, Lockbox.Platform.Input.Key.Enter);
        for (int i = 0; i < 10; i++) Key(host, Lockbox.Platform.Input.Key.Down);
        Assert.Equal("Game UI/Settings/Play/Subtitles", host.Engine.UI.Selected?.Path);
        Assert.Equal("On", GameContent.Shown(host, "Game UI/Settings/Play/Subtitles/Text"));
        Key(host, Lockbox.Platform.Input.Key.Enter);
        Assert.Equal("Off", GameContent.Shown(host, "Game UI/Settings/Play/Subtitles/Text"));
        Assert.False(PlayerSettings.On(host.Engine.Prefs, PlayerSettings.SubtitlesKey));
        Key(host, Lockbox.Platform.Input.Key.Escape);
        Key(host, Lockbox.Platform.Input.Key.Escape);
        Assert.False(host.Get<Lockbox.Game.Shell.GUIController>("Game UI").menuon);
        host.Step(30);

        w.LookAt(drawer);
        // Counted before the second rattle, so that an empty subtitle can't pass merely because
        // the press missed the drawer.
        int played = host.Engine.Audio.Captions;
        Key(host, Lockbox.Platform.Input.Key.E, 2);
        Assert.Equal(played + 1, host.Engine.Audio.Captions);   // the rattle did play
        Assert.Equal("", GameContent.Text(host, Subtitle));
    }

    [Fact]
    public void The_colour_swatches_carry_shapes_only_while_the_colour_blind_option_is_on()
    {
        var catalog = GameContent.Catalog();
        var host = new HeadlessHost(catalog);
        catalog.CheckPrefab("Sprayer").Build(host.Engine);
        host.Step();
        string[] marks = ["Marks/Red", "Marks/Green", "Marks/Blue", "Marks/Target"];
        Assert.All(marks, m => Assert.False(host.Find($"Sprayer/{m}").ActiveSelf));

        // Set while the prefab is already live: one step must be enough for the marks to follow
        // the preference.
        host.Engine.Prefs.SetInt(PlayerSettings.ColorCuesKey, 1);
        host.Step();
        Assert.All(marks, m => Assert.True(host.Find($"Sprayer/{m}").ActiveSelf));
        // The blue swatch and the target's blue ring share their shape, the other swatches do not.
        Assert.Equal(host.Get<TextMesh>("Sprayer/Marks/Target").text, host.Get<TextMesh>("Sprayer/Marks/Blue").text);
        // As blue equals the target, these two checks also set red and green apart from blue; red
        // and green are not compared with each other.
        Assert.NotEqual(host.Get<TextMesh>("Sprayer/Marks/Target").text, host.Get<TextMesh>("Sprayer/Marks/Red").text);
        Assert.NotEqual(host.Get<TextMesh>("Sprayer/Marks/Target").text, host.Get<TextMesh>("Sprayer/Marks/Green").text);

        host.Engine.Prefs.SetInt(PlayerSettings.ColorCuesKey, 0);
        host.Step();
        Assert.All(marks, m => Assert.False(host.Find($"Sprayer/{m}").ActiveSelf));
    }
}
