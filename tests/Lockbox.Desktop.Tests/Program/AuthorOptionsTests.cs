/*
 * Runs the program headless through ProgramTests.RunOn on a SmallContent folder and judges it by
 * exit code, output, errors and the files left behind. The small scene quits by a timer, and
 * several tests use that: a quit shows that the world ran, its absence that the world stood still.
 * xUnit makes a new instance for each test, so folder and profile are not shared between them.
 */
namespace Lockbox.Desktop.Tests.Program;

/// <summary>The program's options for authors: --trace-events and --watch, on a small content folder.</summary>
public sealed class AuthorOptionsTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, and the GUID keeps parallel runs apart.
    /// </summary>
    private readonly string _profile = Path.Combine(Path.GetTempPath(), $"lockbox-profile-{Guid.NewGuid():N}");
    private readonly SmallContent _small = new();

    public void Dispose()
    {
        _small.Dispose();
        // Tests that pass no --profile may leave no such folder, and deleting a missing one
        // throws.
        if (Directory.Exists(_profile)) Directory.Delete(_profile, recursive: true);
    }

    [Fact]
    public void Trace_events_writes_every_firing_with_its_source_list_and_target()
    {
        var trace = Path.Combine(_small.Dir, "trace.txt");
        var (code, output, _) = ProgramTests.RunOn(_small.Dir, "--headless", "--frames", "600", "--profile", _profile, "--trace-events", trace);
        Assert.True(code == 0, output);
        // Single also proves that the timer's quit is the one firing traced in the whole run.
        var line = Assert.Single(File.ReadAllLines(trace));
        Assert.EndsWith("Shell.TimerController.onTimeout → Shell:SceneController.quit()", line);
    }

    [Fact]
    public void Trace_events_to_a_place_that_cannot_be_written_is_refused_before_the_game_starts()
    {
        // The parent folders do not exist, so the file cannot be created. The exit code is 2 here,
        // while a bad scene or scene name gives 1.
        var (code, _, errors) = ProgramTests.RunOn(_small.Dir, "--headless", "--trace-events", Path.Combine(_small.Dir, "no", "such", "dir", "t.txt"));
        Assert.Equal(2, code);
        Assert.StartsWith("--trace-events: cannot write", errors);
    }

    [Fact]
    public void Watch_runs_the_game_and_says_what_it_watches()
    {
        var (code, output, _) = ProgramTests.RunOn(_small.Dir, "--headless", "--frames", "600", "--profile", _profile, "--watch");
        Assert.True(code == 0, output);
        Assert.Contains($"watching {_small.Dir}", output);
        Assert.Contains("quit: the game asked to quit", output);
    }

    [Fact]
    public void Edit_opens_a_scene_with_its_world_stopped_makes_a_new_one_and_refuses_a_name_that_cannot_be_one()
    {
        // The small content's scene quits by a timer; in the editor its world stands still, so the run ends by its frames.
        var (code, output, _) = ProgramTests.RunOn(_small.Dir, "--headless", "--frames", "600", "--profile", _profile, "--edit");
        Assert.True(code == 0, output);
        Assert.Contains("editing scenes/", output);
        // In the watch test the timer quits within the same 600 frames, so the missing line shows
        // that the world is stopped.
        Assert.DoesNotContain("quit: the game asked to quit", output);
        (code, output, _) = ProgramTests.RunOn(_small.Dir, "--headless", "--frames", "5", "--profile", _profile, "--edit", "Nowhere");
        Assert.True(code == 0, output);
        Assert.Contains("made scenes/Nowhere.scene.json, an empty scene", output);
        Assert.True(File.Exists(Path.Combine(_small.Dir, "scenes", "Nowhere.scene.json")));
        (code, _, var errors) = ProgramTests.RunOn(_small.Dir, "--headless", "--frames", "5", "--profile", _profile, "--edit", "../Outside");
        Assert.Equal(1, code);
        Assert.Contains("--edit: \"../Outside\" cannot name a scene", errors);
        // From scenes/, "../Outside" would land in the content folder itself, so that is where a
        // stray file would be.
        Assert.False(File.Exists(Path.Combine(_small.Dir, "Outside.scene.json")));
    }

    [Fact]
    public void Help_names_the_author_options_and_f3()
    {
        var (code, output, _) = ProgramTests.RunOn(_small.Dir, "--help");
        Assert.Equal(0, code);
        foreach (var s in new[] { "--watch", "--edit [SCENE]", "--trace-events FILE", "F3" }) Assert.Contains(s, output);
    }

    [Fact]
    public void Watching_a_first_scene_with_mistakes_runs_the_game_with_them_on_screen_instead_of_ending()
    {
        // Overwrites the scene the program starts with; its name is a number where a text belongs.
        _small.Write("scenes/Quits.scene.json", """{ "objects": [ { "name": 12 } ] }""");
        var (code, output, _) = ProgramTests.RunOn(_small.Dir, "--headless", "--frames", "5", "--profile", _profile, "--watch");
        Assert.True(code == 0, output);
        Assert.Contains("watch: scene \"Quits\" not reloaded", output);
        Assert.Matches(@"scenes/Quits\.scene\.json:1:\d+: ", output);
        // The run lasts its full 5 frames, so the mistake did not cut it short.
        Assert.Contains("5 frames", output);

        // Without --watch the same file ends the run, as before.
        (code, output, _) = ProgramTests.RunOn(_small.Dir, "--headless", "--frames", "5", "--profile", _profile);
        Assert.Equal(1, code);
    }
}
