/*
 * Opens menus, settings, subtitles, hint bars and save slots in loaded scenes, and checks both
 * their layout and their pixels. Scene builds a host for a scene and language, a test then sends
 * input or calls a controller, steps the host so that the change is laid out, and Take draws the
 * result. AssertFits works on layout rectangles and so finds a row running off the screen, while
 * CountDifferent shows that something was drawn at all. Some pictures are only kept for a person
 * to look at.
 */
using Lockbox.Game.Shell;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The pause menu and the settings panel drawn in a window, opened with the keys a player presses.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuScreenshotTests(ITestOutputHelper output)
{
    private static HeadlessHost Observatory(string language = "zh") => Scene("Observatory", language);

    /// <summary>
    /// The game's component types are registered before loading, and one step is run so that
    /// callers get a scene that has already had a frame.
    /// </summary>
    private static HeadlessHost Scene(string scene, string language)
    {
        ComponentTypes.Register(typeof(GUIController).Assembly);
        return new HeadlessHost(new ContentSceneCatalog(Screenshot.Root), options: new Lockbox.Platform.EngineOptions { Language = language })
            .Load(scene).Step();
    }

    private Shot Take(HeadlessHost host, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), $"lockbox-{name}.png");
        var shot = Screenshot.Take(host.Engine, frames: 4, width: 1280, height: 720, keepAs: keep);
        output.WriteLine($"picture kept at {keep}");
        return shot;
    }

    [WindowFact]
    public void The_pause_menu_slides_in_on_the_left_over_the_paused_room()
    {
        var host = Observatory();
        // Thirty steps give the menu time to slide in before it is checked; a time scale of 0 then
        // shows that the room is paused.
        host.Tap("Cancel").Step(30);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.Tap("Down").Step(10);
        var shot = Take(host, "pause-menu");
        // The panel is dark and holds bright text; the room on the right is drawn as before.
        Assert.True(shot.CountDifferent(0.02f, 0.1f, 0.26f, 0.9f, shot.At(0.27f, 0.02f)) > 200, "the menu's items are drawn");
    }

    [WindowTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_settings_panel_lists_the_window_and_the_bindings(string language)
    {
        var host = Observatory(language);
        host.Tap("Cancel").Step(30);
        // The panel is opened through its controller, so this test does not depend on the order of
        // the pause menu's items.
        host.Get<SettingsController>("Game UI/Settings").open();
        host.Step(3);
        var shot = Take(host, $"settings-{language}");
        Assert.True(shot.CountDifferent(0.2f, 0.1f, 0.8f, 0.9f, shot.At(0.5f, 0.02f)) > 500, "the rows are drawn");
    }

    [WindowTheory]
    [InlineData(100f, "zh")]
    [InlineData(150f, "zh")]
    [InlineData(100f, "en")]
    [InlineData(150f, "en")]
    public void Both_settings_pages_fit_the_window_at_the_smallest_and_the_largest_text_size(float textSize, string language)
    {
        var host = Observatory(language);
        host.Tap("Cancel").Step(30);
        var settings = host.Get<SettingsController>("Game UI/Settings");
        settings.open();
        settings.showPlay();
        host.Step(3);
        // The text size slider, as the play page sets it.
        host.Get<Lockbox.Platform.UI.Slider>("Game UI/Settings/Play/Text Size").value = textSize;
        // The scale must follow the slider at once, before any step: 150 gives 1.5, compared to
        // three decimals. The steps after it let the page be laid out at the new size before it is
        // measured.
        Assert.Equal(textSize / 100f, host.Engine.UI.InterfaceScale, 3);
        host.Step(3);
        AssertFits(host, "Game UI/Settings/Play");
        var play = Take(host, $"settings-play-{textSize:0}-{language}");
        Assert.True(play.CountDifferent(0.2f, 0.1f, 0.8f, 0.9f, play.At(0.5f, 0.02f)) > 500, "the rows are drawn");
        settings.showKeys();
        host.Step(3);
        AssertFits(host, "Game UI/Settings/Panel");
        var keys = Take(host, $"settings-keys-{textSize:0}-{language}");
        settings.showMove();
        host.Step(3);
        AssertFits(host, "Game UI/Settings/Move");
        // The move page is checked by its layout only; its picture is kept but no pixels are
        // counted.
        Take(host, $"settings-move-{textSize:0}-{language}");
        Assert.True(keys.CountDifferent(0.2f, 0.1f, 0.8f, 0.9f, keys.At(0.5f, 0.02f)) > 500, "the rows are drawn");
    }

    [WindowTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_subtitle_line_is_drawn_above_the_message_line_in_the_player_s_language(string language)
    {
        var host = Scene("Study", language);
        host.Step(10);
        // Taken from the same host before the sound plays, so bright pixels that belong to the
        // room are counted in both pictures and do not pass for a subtitle.
        var before = Take(host, $"subtitle-none-{language}");
        host.Get<Lockbox.Platform.Audio.AudioSource>("Bag UI/Sounds/Locked").Play();
        host.Step(2);
        var after = Take(host, $"subtitle-{language}");
        // White subtitle text in the band 150 px above the bottom, where the dim corridor showed none.
        Assert.True(White(after) > White(before) + 60, $"the subtitle is drawn ({White(before)} white pixels before, {White(after)} after)");

        static int White(Shot shot)
        {
            int n = 0;
            // Rows 553 to 587 of 720 lie about 132 to 167 pixels above the bottom, around the 150
            // of the subtitle line. With 1000 columns that makes 35,000 pixels looked at.
            for (int y = 553; y < 588; y++)
                for (int x = 140; x < 1140; x++)
                    if (Shot.Brightness(shot[x, y]) > 230) n++;
            return n;
        }
    }

    /// <summary>Every level's hint bar names the player's keys in English: open the pictures to see that it fits one line.</summary>
    [WindowTheory]
    [InlineData("Study")]
    [InlineData("Observatory")]
    [InlineData("CaretakerLodge")]
    [InlineData("RadioRoom")]
    [InlineData("Attic")]
    [InlineData("TutorialRoom")]
    public void Every_level_s_hint_bar_is_drawn_in_English_with_the_player_s_keys(string scene)
    {
        var host = Scene(scene, "en");
        host.Step(10);
        var hint = host.Get<Lockbox.Platform.UI.Label>("Canvas/Hint");
        // An opening brace left in the shown text would point to a key placeholder that was not
        // filled in.
        Assert.DoesNotContain("{", hint.ShownText, StringComparison.Ordinal);
        Assert.StartsWith("WASD move · right-drag or IJKL to look", hint.ShownText, StringComparison.Ordinal);
        var shot = Take(host, $"hint-{scene}-en");
        var r = Lockbox.Platform.UI.UIRect.Layout(hint.SceneObject);
        // The layout counts y up from the bottom in pixels, the picture down from the top in
        // fractions, so the edges swap. A rectangle with Y 20 and height 40 runs from 1 - 60/720 =
        // 0.917 to 1 - 20/720 = 0.972. The divisors must match the window size used in Take.
        Assert.True(shot.CountDifferent(r.X / 1280f, 1 - (r.Y + r.Height) / 720f, (r.X + r.Width) / 1280f, 1 - r.Y / 720f, shot.At(0.5f, 1 - r.Y / 720f)) > 200, "the hint is drawn");
    }

    /// <summary>The page and every row on it lie inside the screen.</summary>
    private static void AssertFits(HeadlessHost host, string page)
    {
        var screen = host.Engine.Screen;
        var root = host.Find(page);
        // Only the page and its direct children are measured. Anything deeper needs a call of its
        // own, as the save slots test does for Slot 1.
        foreach (var o in new[] { root }.Concat(root.Children))
        {
            var r = Lockbox.Platform.UI.UIRect.Layout(o);
            // Half a pixel of slack allows for rounding: on a screen 1280 wide a right edge at
            // 1280.4 passes and one at 1281 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= screen.Width + 0.5f && r.Y + r.Height <= screen.Height + 0.5f,
                $"{o.Path} at {r} runs off the {screen.Width} x {screen.Height} screen");
        }
    }

    [WindowTheory]
    [InlineData("zh", 100f)]
    [InlineData("en", 100f)]
    [InlineData("en", 150f)]
    public void The_save_slots_show_each_slot_s_chapter_completion_and_time_and_the_reset_s_question(string language, float textSize)
    {
        var host = Scene("TitleScene", language);
        host.Engine.UI.InterfaceScale = textSize / 100f;
        var slots = host.Engine.Slots!;
        var prefs = host.Engine.Prefs;
        prefs.SetInt("Study_Complete", 1);
        prefs.SetInt("Laser_Complete", 1);
        prefs.SetString("LastLevel", "Observatory");
        slots.AddPlayTime(3725);
        // Values written before this call belong to the slot that was current at the start, those
        // after it to slot 2. The same prefs object is used on both sides, so the test relies on
        // it following the selected slot.
        slots.Select(2);
        prefs.SetString("LastLevel", "Study");
        prefs.SetInt("Study", 45);
        slots.AddPlayTime(754);
        var controller = host.Get<SlotsController>("Shell");
        controller.open();
        host.Step(3);
        AssertFits(host, "Slots/Frame");
        AssertFits(host, "Slots/List");
        AssertFits(host, "Slots/List/Slot 1");
        var shot = Take(host, $"slots-{language}-{textSize:0}");
        Assert.True(shot.CountDifferent(0.2f, 0.35f, 0.8f, 0.85f, shot.At(0.02f, 0.5f)) > 2000, "the rows are drawn");

        // Asked only after the list's own picture is taken, since the question would otherwise
        // appear in it.
        controller.askReset(1);
        host.Step(3);
        AssertFits(host, "Slots/Confirm");
        var question = Take(host, $"slots-reset-{language}-{textSize:0}");
        Assert.True(question.CountDifferent(0.25f, 0.45f, 0.75f, 0.75f, question.At(0.02f, 0.5f)) > 1000, "the question is drawn");
    }

    /// <summary>The title, the level list, the pause menu and a room's hint bar in English: open the pictures to see that the text fits.</summary>
    [WindowFact]
    public void In_English_the_title_the_level_list_the_pause_menu_and_the_hint_bar_are_drawn()
    {
        var title = Scene("TitleScene", "en");
        var shot = Take(title, "title-en");
        Assert.True(shot.CountDifferent(0.3f, 0.2f, 0.7f, 0.8f, shot.At(0.02f, 0.02f)) > 500, "the title's texts are drawn");

        var levels = Take(Scene("GameLevelsScene", "en"), "levels-en");
        Assert.True(levels.CountDifferent(0.1f, 0.1f, 0.9f, 0.9f, levels.At(0.02f, 0.5f)) > 500, "the chapters are listed");

        var study = Scene("Study", "en");
        study.Step(10);
        // Kept before the pause menu opens, to show the room with its hint bar; no pixels are
        // checked here.
        Take(study, "study-en");
        study.Tap("Cancel").Step(30);
        study.Tap("Down").Step(10);
        var menu = Take(study, "pause-menu-en");
        Assert.True(menu.CountDifferent(0.02f, 0.1f, 0.26f, 0.9f, menu.At(0.27f, 0.02f)) > 200, "the menu's items are drawn");
    }
}
