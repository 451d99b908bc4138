/*
 * Tests what the preferences store keeps in memory and on disk: exact values, one kind per key,
 * tracking of changes, recovery from damaged files, and writes that fail. The usual path is to set
 * values, Flush, and open a second store on the same path to see what really reached the file.
 * Messages from stores opened with a log callback are gathered in _log, and damaged files are
 * found by their name pattern. Some tests use a store without a file.
 */
using System.Text;
using System.Text.Json;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Storage;

namespace Lockbox.Platform.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder and the log start empty
    /// every time.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lockbox-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// The folder must exist beforehand, because several tests put a prefs.json there before any
    /// store is opened.
    /// </summary>
    public PreferencesStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the file afresh, so a second call acts like a restart of the game. Messages from all
    /// of a test's calls add up in the same _log.
    /// </summary>
    private PreferencesStore Open() => PreferencesStore.Open(PrefsPath, _log.Add);

    /// <summary>
    /// Sorted because GetFiles promises no order.
    /// </summary>
    private string[] AsideFiles() => Directory.GetFiles(_dir, "prefs.json.damaged-*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Covers an empty key, an empty value, non-ASCII text, and characters that JSON must escape,
    /// such as quotes, line breaks and control characters.
    /// </summary>
    private static readonly (string Key, string Value)[] Texts =
    {
        ("plain", "open"),
        ("", "empty key"),
        ("empty", ""),
        ("钥匙", "抽屉已打开"),
        ("emoji 🔑", "😀 and \u00e9"),
        ("quotes\"and\\slash", "line\nbreak\ttab \"q\" \\ </script>"),
        ("control\u0001", "\u0000nul\u001f"),
    };

    private static readonly int[] Ints = { int.MinValue, -2, -1, 0, 1, 75, int.MaxValue };

    /// <summary>
    /// The hard cases for a text format: both zeros, the smallest subnormal and normal values, the
    /// extremes, and NaN and the infinities, which JSON numbers cannot express. 16777217 has no
    /// exact float and is already 16777216 here.
    /// </summary>
    private static readonly float[] Floats =
    {
        0f, -0f, 0.1f, -1.3f, 50f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1.17549435E-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Fact]
    public void All_kinds_survive_a_flush_and_reload_exactly()
    {
        var store = Open();
        foreach (var (k, v) in Texts) store.SetString(k, v);
        // Keys are numbered by position from 0, so i1 holds -2 and f3 holds -1.3. The checks on
        // the raw text below depend on that order.
        int n = 0;
        foreach (int v in Ints) store.SetInt("i" + n++, v);
        n = 0;
        foreach (float v in Floats) store.SetFloat("f" + n++, v);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        var back = Open();
        // The default differs from all the stored texts, so an empty value can be told from a lost
        // key. 12345 does the same for the numbers.
        foreach (var (k, v) in Texts) Assert.Equal(v, back.GetString(k, "missing"));
        n = 0;
        foreach (int v in Ints) Assert.Equal(v, back.GetInt("i" + n++, 12345));
        n = 0;
        foreach (float expected in Floats)
        {
            float actual = back.GetFloat("f" + n++, 12345f);
            // Comparing bits tells -0 from 0, which float equality would not. NaN is first turned
            // into one fixed pattern, since only being NaN has to survive.
            Assert.Equal(BitConverter.SingleToInt32Bits(float.IsNaN(expected) ? float.NaN : expected),
                         BitConverter.SingleToInt32Bits(float.IsNaN(actual) ? float.NaN : actual));
        }
        Assert.Empty(_log);
        Assert.Empty(AsideFiles());

        // Human-readable: one section per kind, non-ASCII text kept as it is.
        string json = File.ReadAllText(PrefsPath);
        Assert.Contains("\"version\": 1", json);
        Assert.Contains("\"钥匙\": \"抽屉已打开\"", json);
        Assert.Contains("\"i1\": -2", json);
        Assert.Contains("\"f3\": -1.3", json);
    }

    [Fact]
    public void Reading_as_another_kind_or_an_absent_key_gives_the_default()
    {
        var store = PreferencesStore.InMemory();
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(50f, store.GetFloat("k", 50f));

        // The text "12" is not converted to a number: reading it as an int gives the default of 0.
        store.SetString("k", "12");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(-1.3f, store.GetFloat("k", -1.3f));
        Assert.Equal("12", store.GetString("k"));
    }

    [Fact]
    public void A_write_of_another_kind_replaces_the_value_also_on_disk()
    {
        var store = Open();
        store.SetString("k", "text");
        // A key has one value of one kind. Setting the int drops the text, and setting the float
        // drops the int, so a single entry remains in memory and in the file.
        store.SetInt("k", 5);
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(5, store.GetInt("k"));
        store.SetFloat("k", 2.5f);
        Assert.Equal(0, store.GetInt("k"));
        store.Flush();

        var back = Open();
        Assert.Equal(2.5f, back.GetFloat("k"));
        Assert.Equal(0, back.GetInt("k"));
        Assert.Equal("none", back.GetString("k", "none"));
        Assert.Equal(1, back.Count);
    }

    [Fact]
    public void Delete_removes_the_key_from_memory_and_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Flush();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.Equal(9, store.GetInt("a", 9));
        // A deletion is a change like any other: until the next flush the file still holds the
        // key.
        Assert.True(store.IsDirty);
        store.Flush();

        var back = Open();
        Assert.False(back.HasKey("a"));
        Assert.Equal("x", back.GetString("b"));

        // Deleting an absent key changes nothing, so the store stays clean and needs no write.
        back.DeleteKey("never there");
        Assert.False(back.IsDirty);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        var store = Open();
        store.SetFloat("f", 0f);
        store.Flush();
        // With the file gone, a needless write would show itself by bringing the file back.
        File.Delete(PrefsPath);

        store.SetFloat("f", 0f);
        Assert.False(store.IsDirty);
        store.Flush();
        Assert.False(File.Exists(PrefsPath)); // nothing written for an unchanged value

        // 0 and -0 are equal as floats but count as different values here, so the change test
        // cannot be a plain ==.
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
        store.SetFloat("n", float.NaN);
        store.Flush();
        // NaN is never equal to itself under ==, which would make this repeat look like a change
        // and cause a write each time.
        store.SetFloat("n", float.NaN);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_neither_breaks_loading_nor_the_next_flush()
    {
        var store = Open();
        store.SetInt("progress", 3);
        store.Flush();
        // A half-written text under the temporary name, as a crash in the middle of a write would
        // leave it. Loading must ignore it, and the next flush must replace it.
        File.WriteAllText(PrefsPath + ".tmp", "{ \"version\": 1, \"int\": { \"progr");

        var back = Open();
        Assert.Equal(3, back.GetInt("progress"));
        back.SetInt("progress", 4);
        back.Flush();

        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(4, Open().GetInt("progress"));
        Assert.Empty(_log);
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void A_hand_edited_file_with_a_bom_comments_and_trailing_commas_loads()
    {
        string json = """
            // edited by hand
            { "version": 1,
              "text": { "Door": "open", },
              "int": { "First": 1 },
              "float": { "MouseSensitivity": 50, "Big": 1e3, "Odd": "-Infinity" },
              "futureSection": [1, 2],
            }
            """;
        // The three bytes in front are the UTF-8 byte order mark. The unknown futureSection, the
        // number 1e3 and the quoted -Infinity are accepted too, so nothing is logged.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(json)]);

        var store = Open();
        Assert.Equal("open", store.GetString("Door"));
        Assert.Equal(1, store.GetInt("First"));
        Assert.Equal(50f, store.GetFloat("MouseSensitivity"));
        Assert.Equal(1000f, store.GetFloat("Big"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("Odd"));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Pairs a name, which only labels the case, with the file's bytes. The cases go from
    /// unreadable text to valid JSON that breaks a rule of the format. For example, 4294967296 is 2
    /// to the 32nd and does not fit an int, and a key in two sections would have two kinds at once.
    /// </summary>
    public static readonly TheoryData<string, byte[]> DamagedFiles = new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{ \"version\": 1, \"int\": { \"First\": 1, \"Sec") },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x89, 0x50, 0x4E, 0x47] },
        { "invalid utf-8 in a text", [.. Encoding.UTF8.GetBytes("{\"version\":1,\"text\":{\"k\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}")] },
        { "array root", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no version", Encoding.UTF8.GetBytes("{ \"int\": { \"a\": 1 } }") },
        { "newer version", Encoding.UTF8.GetBytes("{ \"version\": 2, \"int\": { \"a\": 1 } }") },
        { "section not an object", Encoding.UTF8.GetBytes("{ \"version\": 1, \"text\": [\"a\"] }") },
        { "text holding a number", Encoding.UTF8.GetBytes("{ \"version\": 1, \"text\": { \"a\": 1 } }") },
        { "int out of range", Encoding.UTF8.GetBytes("{ \"version\": 1, \"int\": { \"a\": 4294967296 } }") },
        { "int with a fraction", Encoding.UTF8.GetBytes("{ \"version\": 1, \"int\": { \"a\": 1.5 } }") },
        { "float as an odd text", Encoding.UTF8.GetBytes("{ \"version\": 1, \"float\": { \"a\": \"fast\" } }") },
        { "key in two sections", Encoding.UTF8.GetBytes("{ \"version\": 1, \"int\": { \"a\": 1 }, \"text\": { \"a\": \"1\" } }") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_reported_and_the_store_starts_empty(string _, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);

        var store = Open();

        // One bad entry rejects the whole file: sound neighbours are not loaded either, as with
        // "key in two sections", where the count is 0.
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(AsideFiles());
        // The bytes must match exactly, so that the player's data can still be rescued by hand.
        Assert.Equal(contents, File.ReadAllBytes(aside));
        string line = Assert.Single(_log);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(aside, line);

        // The game goes on: new progress is written to a fresh file and the aside file is left alone.
        store.SetInt("First", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("First"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_damaged_file_never_overwrites_the_first_aside_file()
    {
        File.WriteAllText(PrefsPath, "first damage");
        // Called only for its effect of moving the damaged file aside, which frees the name for
        // the next one.
        Open();
        File.WriteAllText(PrefsPath, "second damage");
        Open();

        string[] aside = AsideFiles();
        Assert.Equal(2, aside.Length);
        // Sorted by content, so the test does not depend on how the aside files are numbered or
        // named.
        Assert.Equal(["first damage", "second damage"], aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_missing_directory_is_created_on_the_first_flush()
    {
        string path = Path.Combine(_dir, "a", "b", "prefs.json");
        var store = PreferencesStore.Open(path, _log.Add);
        store.SetString("k", "v");
        // Opening a store and setting a value create nothing on disk; only the flush makes the
        // missing folders.
        Assert.False(Directory.Exists(Path.Combine(_dir, "a")));

        store.Flush();

        Assert.Equal("v", PreferencesStore.Open(path, _log.Add).GetString("k"));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_failing_write_is_logged_once_keeps_the_values_and_never_throws()
    {
        // A folder that cannot be created (a plain file stands in its way) fails the same way for root and users.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        string path = Path.Combine(blocker, "prefs.json");
        var store = PreferencesStore.Open(path, _log.Add);

        store.SetInt("a", 1);
        store.Flush();
        // Flushing again without a change, and then with a new value, must not add a second
        // message while the same trouble lasts.
        store.Flush();
        store.SetInt("a", 2);
        store.Flush();

        Assert.Single(_log);
        Assert.Contains(path, _log[0]);
        Assert.Equal(2, store.GetInt("a"));
        // The store stays dirty after a failed write, so the values still count as unsaved.
        Assert.True(store.IsDirty);
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        // Once the way is clear the next change is written, and a later failure is reported again.
        File.Delete(blocker);
        store.SetInt("a", 3);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(3, PreferencesStore.Open(path, _log.Add).GetInt("a"));
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var store = PreferencesStore.InMemory();
        store.SetString("k", "v");
        store.Flush();
        // A null FilePath marks a store without a file; Flush then has nowhere to write and must
        // still return normally.
        Assert.Null(store.FilePath);
        Assert.Equal("v", store.GetString("k"));
    }

    [Fact]
    public void Reads_and_overwrites_of_existing_keys_allocate_nothing()
    {
        var store = PreferencesStore.InMemory();
        store.SetString("s", "a");
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        string other = "b";
        // Warm up every path once.
        Touch(store, other, 1);

        // The least of a few windows: the runtime's own one-off work on this thread can land in one of them.
        Assert.Equal(0, Allocations.Least(() =>
        {
            // Even rounds store "b" and odd ones "a", so all 1000 rounds overwrite with a
            // different value. The last one, 999, leaves "a", and a repeated window starts with a
            // change again.
            for (int n = 0; n < 1000; n++) Touch(store, other, n);
        }));

        static void Touch(PreferencesStore s, string text, int n)
        {
            _ = s.GetString("s");
            _ = s.GetInt("i");
            _ = s.GetFloat("f");
            _ = s.GetInt("absent", 3);
            _ = s.HasKey("s");
            s.SetString("s", (n & 1) == 0 ? text : "a");
            s.SetInt("i", n);
            s.SetFloat("f", n);
        }
    }

    [Fact]
    public void The_written_file_is_valid_json_with_sorted_keys()
    {
        var store = Open();
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetInt("C", 3);
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // The order is ordinal, by character code: capital C (67) comes before a (97) and b (98).
        // A culture-aware sort would give a, b, C.
        Assert.Equal(["C", "a", "b"], doc.RootElement.GetProperty("int").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Default_directory_follows_xdg_data_home_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The variable belongs to the whole process, so it is put back in the finally block even
        // if a check fails. If it was unset, the saved null removes it again.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Lockbox", PreferencesStore.DefaultDirectory());
            // A relative path is not accepted, so the directory falls back to .local/share under
            // the user's home.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Lockbox"), PreferencesStore.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
