/*
 * Checks how SaveSlots divides one PreferencesStore between prefs.json, which keeps the shared
 * settings, and one file per slot, which keeps progress. Tests read and write through the store as
 * a game would, switch slots with Select, flush, and then look at the files or open everything
 * again to see what was kept. Open builds the pair in the needed order, store first and slots on
 * top, and both report into the shared _log list.
 */
using Lockbox.Platform.Content;
using Lockbox.Platform.Storage;

namespace Lockbox.Platform.Tests.Storage;

/// <summary>Settings in prefs.json, progress in the open slot's file; damage, migration and reset per slot.</summary>
public sealed class SaveSlotsTests : IDisposable
{
    /// <summary>
    /// Keys listed here stay in prefs.json whatever their kind: "language" is used as text and
    /// "Volume" as a float. Other keys set by the tests go to the open slot.
    /// </summary>
    private static readonly string[] Settings = ["language", "Volume"];
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lockbox-slots-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects messages over all calls of Open in one test, so a test that cares only about the
    /// second start has to clear it first.
    /// </summary>
    private readonly List<string> _log = new();

    public SaveSlotsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");
    private string SlotPath(int n) => SaveSlots.PathOf(PrefsPath, n);

    private (PreferencesStore Prefs, SaveSlots Slots) Open()
    {
        var prefs = PreferencesStore.Open(PrefsPath, _log.Add);
        var slots = SaveSlots.Open(prefs, Settings);
        // Opening the slots can itself start writes, such as moving old progress. Waiting here
        // lets the tests read files and flags straight away.
        prefs.WaitForWrites();
        return (prefs, slots);
    }

    [Fact]
    public void Each_slot_keeps_its_own_progress_of_every_kind_and_all_share_the_settings()
    {
        var (prefs, slots) = Open();
        prefs.SetString("language", "en");
        prefs.SetString("drawer", "open");
        prefs.SetInt("Level1", 75);
        prefs.SetFloat("crate:scale.x", 1.5f);
        // Switching swaps the progress seen through the same store: slot 1's keys disappear while
        // the setting stays.
        slots.Select(3);
        Assert.False(prefs.HasKey("drawer"));
        Assert.Equal(0, prefs.GetInt("Level1"));
        Assert.Equal("en", prefs.GetString("language"));
        prefs.SetInt("Level1", 10);
        // Set while slot 3 is open and read back under slot 1 below, which shows that it is not
        // tied to a slot.
        prefs.SetFloat("Volume", -2f);
        prefs.Flush();

        var (again, reopened) = Open();
        // The open slot is remembered across starts; nothing selects slot 3 again after reopening.
        Assert.Equal(3, reopened.Active);
        Assert.Equal((10, -2f, "en"), (again.GetInt("Level1"), again.GetFloat("Volume"), again.GetString("language")));
        reopened.Select(1);
        Assert.Equal(("open", 75, 1.5f, -2f), (again.GetString("drawer"), again.GetInt("Level1"), again.GetFloat("crate:scale.x"), again.GetFloat("Volume")));
        again.DeleteKey("drawer");
        again.Flush();
        Assert.DoesNotContain("drawer", File.ReadAllText(SlotPath(1)));
        Assert.DoesNotContain("Level1", File.ReadAllText(PrefsPath));
        Assert.Contains("Volume", File.ReadAllText(PrefsPath));
        Assert.True(reopened.IsEmpty(2));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_damaged_slot_is_moved_aside_and_shows_empty_while_the_others_are_untouched()
    {
        var (prefs, slots) = Open();
        for (int n = 1; n <= SaveSlots.Count; n++)
        {
            slots.Select(n);
            prefs.SetInt("Level", n);
        }
        // Slot 1 is left open, so the file damaged below belongs to a slot that is not in use.
        slots.Select(1);
        prefs.Flush();
        // Taken after the flush, so the files can later be compared byte for byte.
        var first = File.ReadAllBytes(SlotPath(1));
        var third = File.ReadAllBytes(SlotPath(3));
        // JSON cut off in the middle of a value, as a broken write would leave it.
        File.WriteAllText(SlotPath(2), "{ \"version\": 1, \"int\": { \"Level\": ");

        var (again, reopened) = Open();
        string aside = Assert.Single(Directory.GetFiles(_dir, "prefs.slot2.json.damaged-*"));
        Assert.Equal("{ \"version\": 1, \"int\": { \"Level\": ", File.ReadAllText(aside));
        Assert.Contains(_log, l => l.Contains($"'{SlotPath(2)}'", StringComparison.Ordinal) && l.EndsWith($"moved to '{aside}' and save slot 2 starts empty.", StringComparison.Ordinal));
        Assert.True(reopened.IsEmpty(2));
        Assert.Equal((1, 3), (reopened.Slot(1).GetInt("Level"), reopened.Slot(3).GetInt("Level")));
        Assert.Equal(1, again.GetInt("Level"));
        // A flush with no changes must leave the sound slots' files exactly as they were.
        again.Flush();
        Assert.Equal(first, File.ReadAllBytes(SlotPath(1)));
        Assert.Equal(third, File.ReadAllBytes(SlotPath(3)));
    }

    [Fact]
    public void Old_progress_stays_in_prefs_json_while_slot_1_cannot_be_written_and_moves_at_the_next_start()
    {
        // Progress and settings side by side in prefs.json with no slot file, so opening has to
        // move "drawer" and "Level1" to slot 1.
        File.WriteAllText(PrefsPath, """{ "version": 1, "text": { "language": "en", "drawer": "open" }, "int": { "Level1": 75 } }""");
        // A folder where slot 1's temporary file goes: its write fails.
        Directory.CreateDirectory(SlotPath(1) + ".tmp");
        // The file inside makes the folder non-empty, so a plain delete cannot clear it out of the
        // way.
        File.WriteAllText(Path.Combine(SlotPath(1) + ".tmp", "in the way"), "");

        var (prefs, _) = Open();
        Assert.Equal(("open", 75), (prefs.GetString("drawer"), prefs.GetInt("Level1")));
        Assert.True(prefs.CannotSave);
        // While slot 1 cannot be written, prefs.json holds the only copy on disk, so this flush
        // must not drop the progress from it.
        prefs.Flush();
        Assert.Contains("drawer", File.ReadAllText(PrefsPath));
        Assert.Contains(_log, l => l.StartsWith($"Preferences: cannot write '{SlotPath(1)}'", StringComparison.Ordinal));

        Directory.Delete(SlotPath(1) + ".tmp", recursive: true);
        _log.Clear();
        // With the obstacle gone, merely opening again finishes the move, and no key has to be set
        // for it.
        var (again, _) = Open();
        again.Flush();
        Assert.Equal(("open", 75, "en"), (again.GetString("drawer"), again.GetInt("Level1"), again.GetString("language")));
        Assert.DoesNotContain("drawer", File.ReadAllText(PrefsPath));
        Assert.Contains("drawer", File.ReadAllText(SlotPath(1)));
        Assert.Contains(_log, l => l.Contains("is save slot 1 now", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_empties_that_slot_on_disk_at_once_and_its_time_played_starts_again()
    {
        var (prefs, slots) = Open();
        slots.AddPlayTime(12.5);
        slots.AddPlayTime(0.75);
        // The running total counts fractions: 12.5 + 0.75 = 13.25, compared to three decimals.
        Assert.Equal(13.25, slots.PlayTime(1), 3);
        // Whole seconds reach the slot; the fraction waits for the next.
        Assert.Equal(12, prefs.GetInt(SaveSlots.PlayTimeKey));
        prefs.SetString("drawer", "open");
        slots.Select(2);
        // Leaving slot 1 stores the whole seconds reached so far: its key read 12 before the
        // switch and reads 13 now.
        Assert.Equal(13, slots.Slot(1).GetInt(SaveSlots.PlayTimeKey));
        Assert.Equal(0, slots.PlayTime(2));
        prefs.SetString("drawer", "shut");
        prefs.Flush();
        var second = File.ReadAllBytes(SlotPath(2));

        // Slot 1 is not the open slot here, and no Flush follows, so the reset itself has to write
        // the file.
        slots.Reset(1);
        Assert.True(slots.IsEmpty(1));
        Assert.DoesNotContain("drawer", File.ReadAllText(SlotPath(1)));
        Assert.Equal(second, File.ReadAllBytes(SlotPath(2)));
        Assert.Equal("shut", prefs.GetString("drawer"));

        // Resetting the open slot also clears the values seen through the store, which then gives
        // the empty default.
        slots.Reset(2);
        Assert.Equal("", prefs.GetString("drawer"));
        Assert.Equal(0, slots.PlayTime(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => slots.Select(4));
    }

    /// <summary>
    /// In the keys column null means that no list results at all, while "" means an empty list. A
    /// bad entry is reported and left out, and the good ones around it stay.
    /// </summary>
    [Theory]
    [InlineData("""{ "settings": ["language", "UID"] }""", "language UID", "")]
    [InlineData("""{}""", "", "")]
    [InlineData("""[]""", null, "\"saveSlots\"")]
    [InlineData("""{ "settings": "language" }""", "", "must be an array of preference keys")]
    [InlineData("""{ "settings": ["language", 3, ""] }""", "language", "a preference key must be a non-empty text")]
    [InlineData("""{ "settings": ["UID", "UID"] }""", "UID", "\"UID\" is listed twice")]
    [InlineData("""{ "setings": [] }""", "", "setings")]
    public void The_project_names_the_settings_kept_for_every_slot(string block, string? keys, string problem)
    {
        var problems = new List<string>();
        // With two dollar signs only {{block}} is filled in; the single braces are JSON.
        var project = ProjectSettings.Parse("project.json", $$"""{ "saveSlots": {{block}} }""", problems);
        Assert.Equal(keys, project.SlotSettings is { } k ? string.Join(" ", k) : null);
        if (problem.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith("project.json:", StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
        // Leaving saveSlots out gives null, unlike an empty saveSlots object, which gives an empty
        // list.
        Assert.Null(ProjectSettings.Parse("project.json", "{}", problems).SlotSettings);
    }
}
