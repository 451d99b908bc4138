using Lockbox.Game.Shell;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// The title's save slots on the real scenes: each slot keeps its own progress across restarts of the game, continues
/// where it was, is emptied only after a question, and is reached by the keyboard alone.
/// </summary>
public sealed class SaveSlotTests : IDisposable
{
    private const string Rows = "Slots/List";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lockbox-slots-" + Guid.NewGuid().ToString("N"));

    public SaveSlotTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>One run of the game on the profile folder, from the title.</summary>
    private (HeadlessHost Host, PreferencesStore Prefs) Start()
    {
        var prefs = PreferencesStore.Open(PrefsPath, _ => { });
        return (GameContent.Play("TitleScene", prefs), prefs);
    }

    private static void Tap(HeadlessHost host, Key key, int frames = 14)
    {
        host.Engine.Input.Script.TapKey(key);
        host.Step(frames);
    }

    /// <summary>Down until <paramref name="path"/> is selected, as a keyboard player does; the paths passed on the way.</summary>
    private static List<string> DownTo(HeadlessHost host, string path)
    {
        var passed = new List<string>();
        for (int i = 0; i < 12 && host.Engine.UI.Selected?.Path != path; i++)
        {
            Tap(host, Key.Down);
            passed.Add(host.Engine.UI.Selected?.Path ?? "nothing");
        }
        Assert.True(host.Engine.UI.Selected?.Path == path, $"{path} is never reached by Down: {string.Join(", ", passed)}");
        return passed;
    }

    /// <summary>On the title: Enter on the start button opens the slots.</summary>
    private static void OpenSlots(HeadlessHost host)
    {
        Assert.Equal("Canvas/StartButton", host.Engine.UI.Selected?.Path);
        Tap(host, Key.Enter);
        Assert.True(host.Find("Slots").ActiveInHierarchy, "the slots show");
    }

    /// <summary>The row's button reached by Down and pressed by Enter; then the scene it opens.</summary>
    private static void Press(HeadlessHost host, string button, string scene)
    {
        DownTo(host, button);
        Tap(host, Key.Enter, 2);
        Assert.True(GameContent.StepUntilActive(host, scene, maxFrames: 600), $"{button} opens {scene}");
        host.Step(2);
    }

    private static string Info(HeadlessHost host, int slot) => GameContent.Text(host, $"{Rows}/Slot {slot}/Choose/Info");

    private static void EnterFromTheList(HeadlessHost host, string row, string scene)
    {
        for (int i = 0; i < 8 && host.Engine.UI.Selected?.Parent?.Name != row; i++)
        {
            Tap(host, Key.Down, 1);
            host.Run(0.3f);
        }
        Tap(host, Key.Enter, 2);
        Assert.True(GameContent.StepUntilActive(host, scene, maxFrames: 600), $"into {scene}");
        host.Step(2);
    }

    [Fact]
    public void Two_slots_played_to_different_chapters_each_continue_where_they_were_after_a_restart()
    {
        // The first run: slot 1 through the study and the observatory, slot 2 through the study only.
        var (host, prefs) = Start();
        OpenSlots(host);
        Assert.Equal($"{Rows}/Slot 1/Choose", host.Engine.UI.Selected?.Path);
        Assert.Equal("空存档", Info(host, 1));
        Press(host, $"{Rows}/Slot 1/Choose", "GameLevelsScene");
        StudyWalkthroughTests.PlayTheStudyFromTheList(host, prefs, "keyboard alone");
        EnterFromTheList(host, "Observatory", "Observatory");
        Walkthroughs.Observatory(Scheme.For(Scheme.Keyboard, host));
        Assert.True(GameContent.LeaveByMenu(host), "back to the list");
        Tap(host, Key.Escape);
        Assert.True(GameContent.StepUntilActive(host, "TitleScene", maxFrames: 60), "back at the title");
        host.Step(2);

        OpenSlots(host);
        Assert.Equal($"{Rows}/Slot 1/Choose", host.Engine.UI.Selected?.Path);
        Press(host, $"{Rows}/Slot 2/Choose", "GameLevelsScene");
        Assert.Equal("存档 2", GameContent.Text(host, "Canvas/Slot"));
        Assert.Equal("未开始", GameContent.Text(host, "Canvas/Levels/Study/Open/Progress"));
        StudyWalkthroughTests.PlayTheStudyFromTheList(host, prefs, "keyboard alone");
        host.Engine.Shutdown();

        // The settings file holds no progress; each slot's file holds its own.
        Assert.DoesNotContain("Study_Complete", File.ReadAllText(PrefsPath));
        Assert.Contains("Laser_Complete", File.ReadAllText(Path.Combine(_dir, "prefs.slot1.json")));
        Assert.DoesNotContain("Laser_Complete", File.ReadAllText(Path.Combine(_dir, "prefs.slot2.json")));
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.slot3.json")) && File.ReadAllText(Path.Combine(_dir, "prefs.slot3.json")).Contains("Complete", StringComparison.Ordinal));

        // Restarted: the rows tell the chapters apart, and slot 1 continues in the observatory, finished.
        (host, prefs) = Start();
        OpenSlots(host);
        Assert.Matches(@"^观星台 · 完成 40% · 用时 \d+:\d\d$", Info(host, 1));
        Assert.Matches(@"^书房 · 完成 20% · 用时 \d+:\d\d$", Info(host, 2));
        Assert.Equal("空存档", Info(host, 3));
        Assert.False(host.Find($"{Rows}/Slot 3/Continue").ActiveSelf, "an empty slot has nothing to continue");
        var slots = host.Engine.Slots!;
        Assert.True(slots.PlayTime(1) > slots.PlayTime(2), "slot 1 was played longer");
        // The slot opened last is selected first.
        Assert.Equal($"{Rows}/Slot 2/Choose", host.Engine.UI.Selected?.Path);
        Press(host, $"{Rows}/Slot 1/Continue", "Observatory");
        Assert.Equal(1, prefs.GetInt("Laser_Complete"));
        host.Engine.Shutdown();

        // And slot 2 continues in the study, where the observatory is not done.
        (host, prefs) = Start();
        OpenSlots(host);
        Press(host, $"{Rows}/Slot 2/Continue", "Study");
        Assert.Equal(1, prefs.GetInt("Study_Complete"));
        Assert.Equal(0, prefs.GetInt("Laser_Complete"));
        Assert.Equal(2, host.Engine.Slots!.Active);
        host.Engine.Shutdown();
        Assert.Empty(host.Log);
    }

    /// <summary>A profile with progress in slots 1 and 2, written as the game writes it.</summary>
    private void TwoSlotsPlayed()
    {
        var prefs = PreferencesStore.Open(PrefsPath, _ => { });
        var host = GameContent.Play("TitleScene", prefs);
        var slots = host.Engine.Slots!;
        prefs.SetInt("Study_Complete", 1);
        prefs.SetString("LastLevel", "Study");
        slots.Select(2);
        prefs.SetInt("Study_Complete", 1);
        prefs.SetInt("Laser_Complete", 1);
        prefs.SetString("LastLevel", "Observatory");
        slots.Select(1);
        host.Engine.Shutdown();
    }

    [Fact]
    public void A_reset_asks_first_and_then_empties_only_its_slot()
    {
        TwoSlotsPlayed();
        var slot1 = File.ReadAllBytes(Path.Combine(_dir, "prefs.slot1.json"));
        var (host, prefs) = Start();
        var slots = host.Engine.Slots!;
        OpenSlots(host);
        Assert.StartsWith("观星台 · 完成 40%", Info(host, 2));

        // Asked, and answered no by Escape: nothing changes, and the selection is back on the reset.
        DownTo(host, $"{Rows}/Slot 2/Reset");
        Tap(host, Key.Enter);
        Assert.True(host.Find("Slots/Confirm").ActiveSelf, "the question shows");
        Assert.False(host.Find(Rows).ActiveSelf, "the rows hide behind it");
        Assert.Equal("清空存档 2？其中的进度将无法找回。", GameContent.Text(host, "Slots/Confirm/Text"));
        Assert.Equal("Slots/Confirm/Keep", host.Engine.UI.Selected?.Path);
        Tap(host, Key.Escape);
        Assert.Equal("TitleScene", host.Engine.Scenes.ActiveSceneName);
        Assert.True(host.Find(Rows).ActiveSelf && !host.Find("Slots/Confirm").ActiveSelf, "back at the rows");
        Assert.Equal($"{Rows}/Slot 2/Reset", host.Engine.UI.Selected?.Path);
        Assert.False(slots.IsEmpty(2));

        // Asked again and answered "keep" by its button: still nothing.
        Tap(host, Key.Enter);
        Tap(host, Key.Enter);
        Assert.False(slots.IsEmpty(2));

        // Asked again and answered yes: slot 2 is empty on disk too, slot 1 untouched.
        Tap(host, Key.Enter);
        Tap(host, Key.Up);
        Assert.Equal("Slots/Confirm/Clear", host.Engine.UI.Selected?.Path);
        Tap(host, Key.Enter);
        Assert.Equal("空存档", Info(host, 2));
        Assert.False(host.Find($"{Rows}/Slot 2/Reset").ActiveSelf || host.Find($"{Rows}/Slot 2/Continue").ActiveSelf,
            "an empty slot offers neither continue nor reset");
        Assert.Equal($"{Rows}/Slot 2/Choose", host.Engine.UI.Selected?.Path);
        Assert.StartsWith("书房 · 完成 20%", Info(host, 1));
        Assert.Equal(slot1, File.ReadAllBytes(Path.Combine(_dir, "prefs.slot1.json")));
        Assert.DoesNotContain("Complete", File.ReadAllText(Path.Combine(_dir, "prefs.slot2.json")));
        Assert.Equal(1, prefs.GetInt("Study_Complete"));
        Assert.Empty(host.Log);
    }

    [Fact]
    public void The_rows_are_walked_by_the_keyboard_alone_and_escape_closes_them_without_quitting()
    {
        TwoSlotsPlayed();
        var (host, _) = Start();
        OpenSlots(host);
        var passed = DownTo(host, $"{Rows}/Back");
        Assert.Equal(new[] { "Slot 1/Continue", "Slot 1/Reset", "Slot 2/Choose", "Slot 2/Continue", "Slot 2/Reset", "Slot 3/Choose", "Back" },
            passed.Select(p => p[(Rows.Length + 1)..]));
        // Around again from the last to the first.
        Tap(host, Key.Down);
        Assert.Equal($"{Rows}/Slot 1/Choose", host.Engine.UI.Selected?.Path);

        Tap(host, Key.Escape);
        Assert.False(host.Find("Slots").ActiveInHierarchy);
        Assert.False(host.Engine.App.QuitRequested, "Escape closed the slots, it did not quit");
        Assert.Equal("Canvas/StartButton", host.Engine.UI.Selected?.Path);
        Assert.True(host.Find("Canvas/SettingsButton").ActiveInHierarchy, "the title's buttons are back");
        // A second Escape is the title's own: it quits.
        Tap(host, Key.Escape);
        Assert.True(host.Engine.App.QuitRequested);
    }

    [Fact]
    public void Time_played_counts_while_a_level_runs_not_while_paused_nor_on_the_menus()
    {
        var prefs = PreferencesStore.InMemory();
        var host = GameContent.Play("TitleScene", prefs);
        var slots = host.Engine.Slots!;
        host.Run(3);
        Assert.Equal(0, slots.PlayTime(1));

        host.Load("Study").Step();
        host.Run(4);
        double played = slots.PlayTime(1);
        Assert.InRange(played, 3.9, 4.2);

        Tap(host, Key.Escape, 30);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.Run(5);
        Assert.InRange(slots.PlayTime(1) - played, 0, 0.2);

        // Stored in the slot in whole seconds as the level ends; the open slot's count goes on from there.
        host.Load("GameLevelsScene").Step();
        host.Run(3);
        Assert.Equal((int)slots.PlayTime(1), prefs.GetInt(SaveSlots.PlayTimeKey));
        Assert.InRange(slots.PlayTime(1) - played, 0, 0.3);
    }

    private static string Fixture(string name, [System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.Combine(Path.GetDirectoryName(file)!, "Fixtures", name);

    [Fact]
    public void A_prefs_json_from_before_the_slots_becomes_slot_1_once_losing_nothing_and_its_settings_keep_working()
    {
        File.Copy(Fixture("prefs-before-slots.json"), PrefsPath);
        var log = new List<string>();
        var prefs = PreferencesStore.Open(PrefsPath, log.Add);
        var host = GameContent.Play("TitleScene", prefs);

        // The settings still apply: the title speaks English, the look speed and the music are the player's.
        Assert.Equal("en", host.Engine.Translator.Language);
        Assert.Equal(150f, prefs.GetFloat("MouseSensitivity"));
        Assert.Equal(-6f, prefs.GetFloat("BGMSound"));
        // Every progress value of every kind is slot 1's now, and only slot 1's.
        var slots = host.Engine.Slots!;
        var slot1 = slots.Slot(1);
        Assert.Equal(("Observatory", "down", 1, 100, 1.25f), (slot1.GetString("LastLevel"), slot1.GetString("Study.Plates"),
            slot1.GetInt("Study_Complete"), slot1.GetInt("Study"), slot1.GetFloat("Lamp:scale.x")));
        Assert.Equal(1, slot1.GetInt("First"));
        Assert.True(slots.IsEmpty(2) && slots.IsEmpty(3));
        host.Step();
        Assert.Single(host.Log, l => l.Contains("is save slot 1 now", StringComparison.Ordinal));

        OpenSlots(host);
        Assert.Equal("Slot 1", host.Find($"{Rows}/Slot 1/Choose/Name").GetComponent<Lockbox.Platform.UI.Label>()!.ShownText);
        Assert.StartsWith("The Observatory · 20% done · ", host.Find($"{Rows}/Slot 1/Choose/Info").GetComponent<Lockbox.Platform.UI.Label>()!.ShownText);
        Assert.True(host.Find($"{Rows}/Slot 1/Continue").ActiveSelf);
        // By the mouse this time: a click on the slot.
        GameContent.ClickWidget(host, $"{Rows}/Slot 1/Choose");
        Assert.True(GameContent.StepUntilActive(host, "GameLevelsScene", maxFrames: 600), "the click opens the level list");
        host.Step(2);
        Assert.Equal("已完成", GameContent.Text(host, "Canvas/Levels/Study/Open/Progress"));
        Assert.Equal("进行中", GameContent.Text(host, "Canvas/Levels/Observatory/Open/Progress"));
        prefs.SetInt("Laser_Complete", 1);
        host.Engine.Shutdown();

        // On disk: the settings, the online identifier and the unknown member in prefs.json, the progress in prefs.slot1.json.
        var settings = File.ReadAllText(PrefsPath);
        foreach (var kept in new[] { "\"language\"", "MouseSensitivity", "BGMSound", "FullScreen", "\"UID\"", "\"later\"" })
            Assert.Contains(kept, settings);
        foreach (var moved in new[] { "LastLevel", "Study_Complete", "Study.Plates", "Lamp:scale.x", "\"First\"" })
        {
            Assert.DoesNotContain(moved, settings);
            Assert.Contains(moved, File.ReadAllText(Path.Combine(_dir, "prefs.slot1.json")));
        }

        // Once: the next start moves nothing again and keeps what slot 1 learnt since.
        log.Clear();
        var again = PreferencesStore.Open(PrefsPath, log.Add);
        var next = GameContent.Play("TitleScene", again);
        next.Step();
        Assert.DoesNotContain(next.Log, l => l.Contains("save slot 1", StringComparison.Ordinal));
        Assert.Equal(1, again.GetInt("Laser_Complete"));
        Assert.Equal("Observatory", again.GetString("LastLevel"));
    }

    [Fact]
    public void Every_setting_the_code_stores_is_kept_for_all_slots_and_the_progress_keys_are_not()
    {
        // The keys of the settings panel, the pause menu's sliders, the window, the bindings, the language and the
        // online identifier: every "...Key" constant of the classes that store settings.
        var holders = new[]
        {
            typeof(Lockbox.Game.Player.PlayerSettings), typeof(GUIController), typeof(Lockbox.Platform.Services.AppServices),
            typeof(Lockbox.Platform.Content.Translator), typeof(PlayerBindings), typeof(Lockbox.Game.Online.PlayerId),
        };
        var keys = holders.SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Key", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        Assert.Contains("InputBindings", keys);
        var settings = GameContent.Catalog().Project.SlotSettings!;
        Assert.Empty(keys.Except(settings));
        foreach (var progress in new[] { "LastLevel", "First", "Room.Study", SaveSlots.PlayTimeKey, "Study_Complete" })
            Assert.DoesNotContain(progress, settings);
    }
}
