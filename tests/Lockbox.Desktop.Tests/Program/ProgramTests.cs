/*
 * Runs the program's entry method inside the test process with string writers in place of the
 * console, then judges it by exit code, printed text and the files left in the profile. Most tests
 * go through Run, which uses the repository's content; those that need a scene of their own build
 * a SmallContent and call RunOn. The tests expect 0 for success, 1 when the content, scene or
 * schema output fails, and 2 when the options themselves are refused. Each test instance has its
 * own profile path, removed in Dispose.
 */
using Lockbox.Desktop.Tests.Window;

namespace Lockbox.Desktop.Tests.Program;

/// <summary>The program's command line, run in-process on the repository's real content.</summary>
public class ProgramTests : IDisposable
{
    /// <summary>
    /// Only a unique name is made here, not the folder, so a test that needs the folder before the
    /// program runs must create it.
    /// </summary>
    private readonly string _profile = Path.Combine(Path.GetTempPath(), $"lockbox-profile-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Some tests, such as the one for --help, may leave no profile folder, and deleting a
        // missing folder would throw.
        if (Directory.Exists(_profile)) Directory.Delete(_profile, recursive: true);
    }

    private (int Code, string Out, string Err) Run(params string[] args) => RunOn(Screenshot.Content, args);

    /// <summary>
    /// Also called by SchemaCoverageTests. The content folder is appended after the caller's
    /// arguments, so callers must not pass --content themselves, and an option that lacks its value
    /// would be followed by --content.
    /// </summary>
    internal static (int Code, string Out, string Err) RunOn(string content, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Desktop.Program.Run([.. args, "--content", content], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_headless_run_ends_when_the_game_quits()
    {
        using var small = new SmallContent();
        // 600 is only an upper limit. The scene's timer ticks twice at 0.05 s, so it asks to quit
        // after about 0.1 s, or six frames at 60 a second, and the text "600 frames" must not
        // appear.
        var (code, output, _) = RunOn(small.Dir, "--headless", "--frames", "600", "--profile", _profile);
        Assert.True(code == 0, output);
        Assert.Contains("quit: the game asked to quit after", output);
        Assert.DoesNotContain("600 frames", output);
    }

    [Fact]
    public void Check_and_play_read_animator_controllers_from_the_content_folder_given()
    {
        // The controller names a state it lacks: both the check and the game must find the file to say so.
        using var small = new SmallContent(SmallContent.Lamp.Replace("\"default\": \"Off\"", "\"default\": \"Dim\""));
        var (code, output, _) = RunOn(small.Dir, "--check");
        // The same faulty controller fails a check with 1 but does not stop play, which ends with
        // 0 and only reports the problem.
        Assert.Equal(1, code);
        // The output is split so that StartsWith tests the beginning of a line: the path must lead
        // the message, relative to the content folder.
        Assert.Contains(output.Split('\n'), l => l.StartsWith("animators/SmallLamp.json: ", StringComparison.Ordinal) && l.Contains("\"Dim\""));

        (code, output, _) = RunOn(small.Dir, "--headless", "--frames", "3", "--profile", _profile);
        Assert.True(code == 0, output);
        // Play names the file by its full path inside the temporary folder, which proves the
        // controller was read from there and not from the repository's content.
        Assert.Contains($"animator file {Path.Combine(small.Dir, "animators", "SmallLamp.json")}: 1 problem(s)", output);
        Assert.DoesNotContain("not found", output);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--scene", "--headless", "--frames", "--check", "--profile", "--schema", "--screenshot", "--fullscreen", "--touch", "--service" })
            Assert.Contains(option, output);
    }

    [Theory]
    [InlineData("--frames", "none")]
    [InlineData("--frames", "0")]
    [InlineData("--bogus", "")]
    [InlineData("--service", "ftp://127.0.0.1/")]
    [InlineData("--service", "somewhere")]
    public void Bad_options_are_refused_with_a_reason(string option, string value)
    {
        // An empty value means the option is passed alone, as in the --bogus case, rather than
        // followed by an empty argument.
        var (code, _, errors) = Run(value.Length > 0 ? [option, value] : [option]);
        // A refused command line gives 2, distinct from the 1 of a run or check that fails, and
        // the reason goes to the error writer.
        Assert.Equal(2, code);
        Assert.NotEmpty(errors.Trim());
    }

    [Fact]
    public void The_shipped_content_checks_clean()
    {
        var (code, output, _) = Run("--check");
        Assert.True(code == 0, output);
        Assert.Contains("content OK", output);
    }

    [Fact]
    public void A_headless_run_prints_the_scene_the_log_and_a_summary_and_keeps_progress_in_the_profile()
    {
        var (code, output, _) = Run("--headless", "--scene", "Study", "--frames", "30", "--profile", _profile);
        Assert.Equal(0, code);
        Assert.Contains("scene: Study", output);
        Assert.Contains("summary: scene Study", output);
        Assert.Contains("30 frames", output);
        // The study remembers itself as the level last played, in the open save slot; the settings file has no progress.
        Assert.Contains("LastLevel", File.ReadAllText(Path.Combine(_profile, "prefs.slot1.json")));
        // The two reads together fix where progress belongs: in the file of the open slot, and not
        // in the settings shared beside it.
        Assert.DoesNotContain("LastLevel", File.ReadAllText(Path.Combine(_profile, "prefs.json")));
    }

    [Fact]
    public void A_run_starts_the_embedded_table_service_over_SQLite_in_the_profile_and_stops_it_at_the_end()
    {
        var (code, output, _) = Run("--headless", "--scene", "RadioRoom", "--frames", "30", "--profile", _profile);
        Assert.Equal(0, code);
        // The port is matched as \d+ because the test does not fix it.
        Assert.Matches(@"table service on http://127\.0\.0\.1:\d+/ over sqlite, \d+ document\(s\)", output);
        // EndsWith makes the stop message the last thing printed, so anything written after the
        // service has stopped fails the test.
        Assert.EndsWith("table service stopped", output.TrimEnd());
        Assert.True(File.Exists(Path.Combine(_profile, "tables.db")));
    }

    [Fact]
    public void A_service_given_on_the_command_line_replaces_the_embedded_one()
    {
        // The run must still end with 0 although nothing is set up here to answer at the given
        // address.
        var (code, output, _) = Run("--headless", "--scene", "RadioRoom", "--frames", "10", "--profile", _profile, "--service", "http://127.0.0.1:1");
        Assert.Equal(0, code);
        Assert.DoesNotContain("table service", output);
        // With no embedded service there must be no database either, so the missing file backs up
        // the missing log line.
        Assert.False(File.Exists(Path.Combine(_profile, "tables.db")));
    }

    [Theory]
    [InlineData("../scenes/Study")]
    [InlineData("NoSuchScene")]
    public void A_scene_that_is_not_in_the_build_loads_nothing_and_says_why(string scene)
    {
        var (code, output, _) = Run("--headless", "--scene", scene, "--profile", _profile);
        // The first case tries to climb out of the scenes folder by a relative path and the second
        // is a plain unknown name; both must end the same way.
        Assert.Equal(1, code);
        Assert.Contains("load scene:", output);
    }

    [Fact]
    public void The_schema_lists_the_game_components()
    {
        var file = Path.Combine(_profile, "scene.schema.json");
        // The program is not expected to create the target's folder, as the missing-folder case
        // below shows, so it is made here first.
        Directory.CreateDirectory(_profile);
        var (code, _, _) = Run("--schema", file);
        Assert.Equal(0, code);
        var schema = File.ReadAllText(file);
        Assert.Contains("\"DelayClick\"", schema);
        Assert.Contains("\"delayCount\"", schema);
    }

    [Theory]
    [InlineData("missing-folder/scene.schema.json")]   // a folder that does not exist
    [InlineData("")]                                   // the profile folder itself: a folder, not a file
    public void A_schema_that_cannot_be_written_is_refused_with_a_reason(string name)
    {
        Directory.CreateDirectory(_profile);
        var (code, output, errors) = Run("--schema", Path.Combine(_profile, name));
        Assert.Equal(1, code);
        Assert.Contains("Cannot write the schema to", errors);
        // A failed write must not also claim success on the normal output.
        Assert.DoesNotContain("schema written", output);
    }
}
