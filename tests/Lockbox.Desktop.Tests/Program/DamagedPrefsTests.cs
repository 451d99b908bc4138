using System.Diagnostics;
using System.Text;
using Lockbox.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Program;

/// <summary>
/// Whatever prefs.json holds, the program starts (headless, on the real content, through its own start path), moves
/// the damaged file aside untouched, says so in its log, and saves the new progress to a fresh file.
/// </summary>
public sealed class DamagedPrefsTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _profile = Path.Combine(Path.GetTempPath(), $"lockbox-damaged-{Guid.NewGuid():N}");

    private string PrefsPath => Path.Combine(_profile, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(_profile, recursive: true); } catch (IOException) { }
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    public static readonly TheoryData<string, byte[]> DamagedContents = new()
    {
        { "version as a text", Utf8("""{ "version": "1", "int": { "a": 1 } }""") },
        { "version true", Utf8("""{ "version": true }""") },
        { "version null", Utf8("""{ "version": null, "text": {} }""") },
        { "version an object", Utf8("""{ "version": { "major": 1 } }""") },
        { "version an array", Utf8("""{ "version": [1] }""") },
        { "lone surrogate in a text value", Utf8("""{ "version": 1, "text": { "k": "\ud800" } }""") },
        { "lone surrogate in a text key", Utf8("""{ "version": 1, "text": { "k\udfff": "v" } }""") },
        { "lone surrogate in an int key", Utf8("""{ "version": 1, "int": { "\ud800x": 1 } }""") },
        { "lone surrogate in a float text", Utf8("""{ "version": 1, "float": { "f": "\ud800" } }""") },
        { "lone surrogate in an unknown member", Utf8("""{ "version": 1, "later\ud800": { "x": "\udc00" } }""") },
        { "lone surrogate in a section name", Utf8("""{ "version": 1, "te\ud800xt": {} }""") },
        { "invalid utf-8 in a long text", [.. Utf8("""{ "version": 1, "text": { "k": " """ + new string('x', 5000)), 0xFF, .. Utf8("\" } }")] },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_never_stops_the_start_and_is_kept_byte_for_byte(string _, byte[] contents)
    {
        Directory.CreateDirectory(_profile);
        File.WriteAllBytes(PrefsPath, contents);

        string log = StartTwice();

        string aside = Assert.Single(Directory.GetFiles(_profile, "prefs.json.damaged-*"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Contains($"Preferences: '{PrefsPath}'", log);
        Assert.Contains($"moved to '{aside}'", log);
    }

    public static readonly TheoryData<string> SpecialFiles = new()
    {
        "named pipe", "link to /dev/zero", "link to /dev/urandom", "folder", "link to a folder", "dangling link",
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_special_file_in_place_of_prefs_json_is_moved_aside_as_it_is(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine($"skipped: {kind} is made with Linux devices and mkfifo");
            return;
        }
        Directory.CreateDirectory(_profile);
        switch (kind)
        {
            case "named pipe": Process.Start("mkfifo", PrefsPath).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(PrefsPath, "/dev/urandom"); break;
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");
                break;
            case "link to a folder": Directory.CreateSymbolicLink(PrefsPath, _profile); break;
            case "dangling link": File.CreateSymbolicLink(PrefsPath, Path.Combine(_profile, "nowhere")); break;
        }
        string? linkTarget = new FileInfo(PrefsPath).LinkTarget;

        string log = StartTwice();

        string aside = Assert.Single(Directory.GetFileSystemEntries(_profile, "prefs.json.damaged-*"));
        Assert.Contains($"moved to '{aside}'", log);
        // Moved, not copied or followed: the link still points where it did, the folder keeps its files.
        Assert.Equal(linkTarget, new FileInfo(aside).LinkTarget);
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        if (kind == "named pipe") Assert.Contains("named pipe", log);
    }

    [Fact]
    public void A_profile_that_cannot_be_written_is_reported_in_the_log_during_play_and_the_game_goes_on()
    {
        // The profile's folder path is taken by a plain file: the Study's first save fails.
        File.WriteAllText(_profile, "in the way");
        try
        {
            var (code, log) = Start();
            output.WriteLine(log);
            Assert.Equal(0, code);
            Assert.Contains($"Preferences: cannot write '{PrefsPath}'", log);
            Assert.Contains("not saved", log);
            Assert.Contains("summary: scene Study", log);
            Assert.Equal("in the way", File.ReadAllText(_profile));
        }
        finally
        {
            File.Delete(_profile);
        }
    }

    /// <summary>
    /// Starts the program on the Study (which saves progress) twice with the profile; returns the first run's log.
    /// The second start must find a sound file and say nothing about damage.
    /// </summary>
    private string StartTwice()
    {
        var (code, log) = Start();
        output.WriteLine(log);
        Assert.True(code == 0, log);
        Assert.Contains("summary: scene Study", log);
        Assert.True(File.Exists(PrefsPath) && new FileInfo(PrefsPath).LinkTarget is null, "the settings go to a fresh prefs.json");
        Assert.Contains("LastLevel", File.ReadAllText(Path.Combine(_profile, "prefs.slot1.json")));

        var (again, secondLog) = Start();
        Assert.Equal(0, again);
        Assert.DoesNotContain("Preferences:", secondLog);
        return log;
    }

    private (int Code, string Log) Start()
    {
        var writer = new StringWriter();
        // A start that hangs (a pipe read for ever) fails the test instead of stopping the run.
        var run = Task.Run(() => Desktop.Program.Run(
            ["--headless", "--scene", "Study", "--frames", "3", "--profile", _profile, "--content", Screenshot.Content],
            writer, writer));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the program did not start within a minute");
        return (run.Result, writer.ToString());
    }
}
