/*
 * Checks how the game's window starts and ends, mostly by running the program as a child process
 * and judging its exit code and its output. Start launches a command with changed environment
 * variables, waits up to a minute and returns the code with both output streams joined. The tests
 * share a temporary profile folder and a small content folder, which xUnit makes anew for each
 * test case and Dispose removes. Tests that need a screen are skipped through their attributes,
 * and BusyCores supplies the processor load for one of them.
 */
using System.Diagnostics;
using Lockbox.Desktop.Tests.Program;
using Lockbox.Desktop.Window;
using Lockbox.Platform.Hosting;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>A window test that starts the program on fresh virtual screens: skipped, with the reason, without xvfb-run.</summary>
public sealed class FreshScreenFactAttribute : FactAttribute
{
    public FreshScreenFactAttribute()
    {
        // The display check comes first, so its reason is the one reported when both conditions
        // fail.
        if (Screenshot.SkipReason is { } why) Skip = why;
        else if (!WindowStartTests.OnPath("xvfb-run")) Skip = "xvfb-run is not installed (Debian package xvfb)";
    }
}

/// <summary>How the program's window starts and ends, run as the player runs it: a process of its own.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests : IDisposable
{
    private readonly string _profile = Directory.CreateTempSubdirectory("lockbox-start-").FullName;
    private readonly SmallContent _content = new();

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_profile, recursive: true);
    }

    [Fact]
    public void The_window_and_the_test_host_run_the_one_frame_loop()
    {
        Assert.IsAssignableFrom<GameHost>(new WindowHost(EngineFactory.Create(), new WindowOptions()));
        Assert.IsAssignableFrom<GameHost>(new HeadlessHost());
    }

    [WindowFact]
    public void The_window_closes_when_the_game_quits()
    {
        var (code, output, errors) = ProgramTests.RunOn(_content.Dir, "--frames", "600", "--profile", _profile);
        Assert.True(code == 0, output + errors);
        // The exit code alone would not tell a quit from a run that used up its 600 frames, so the
        // message is checked too.
        Assert.Contains("quit: the game asked to quit after", output);
    }

    /// <summary>
    /// Each start gets a new virtual screen (xvfb-run -a) while every core but one is busy: the screen's reset after
    /// the display check once made raylib's own connection fail there, and the process crash.
    /// </summary>
    [FreshScreenFact]
    public void Starts_on_fresh_screens_under_full_load_all_draw_their_frames()
    {
        using var load = new BusyCores(Environment.ProcessorCount - 1);
        for (int i = 0; i < 4; i++)
        {
            // The index gives each start its own file (start-0.png to start-3.png), so a picture
            // left by an earlier start cannot satisfy the check below.
            var shot = Path.Combine(_profile, $"start-{i}.png");
            var (code, output) = Start([], "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", Program,
                                       "--content", _content.Dir, "--scene", "Quits", "--screenshot", shot, "--frames", "3",
                                       "--profile", _profile);
            Assert.True(code == 0, $"start {i}: exit {code}\n{output}");
            Assert.True(File.Exists(shot), $"start {i}: no screenshot\n{output}");
        }
    }

    [WindowTheory]
    [InlineData("DISPLAY", ":54321", "cannot open display \":54321\"")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "2.1", "the graphics driver refused an OpenGL 3.3 core context")]
    public void A_start_without_a_display_or_a_context_ends_with_a_message_not_a_signal(string variable, string value, string message)
    {
        var (code, output) = Start([(variable, value)], "dotnet", Program, "--content", _content.Dir, "--frames", "3",
                                   "--profile", _profile);
        Assert.True(code == 3, $"exit {code}\n{output}");
        Assert.Contains($"Lockbox cannot open its window: {message}", output);
    }

    private static string Program => Path.Combine(AppContext.BaseDirectory, "Lockbox.dll");

    /// <summary>
    /// Empty PATH entries are skipped, because combining one with the name would look in the
    /// current directory.
    /// </summary>
    internal static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    private static (int Code, string Output) Start((string Name, string Value)[] environment, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so "-screen 0 1280x720x24" reaches
        // xvfb-run whole despite its spaces.
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment) info.Environment[name] = value;
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs; otherwise a full pipe could block the
        // child and the wait would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The whole tree is killed because xvfb-run starts the program as its child. The -1
            // matches neither expected code (0 or 3), so the caller's assertion fails and shows
            // this text.
            p.Kill(entireProcessTree: true);
            return (-1, "did not end within 60 s");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>Threads that spin until disposed, to keep cores busy.</summary>
    private sealed class BusyCores : IDisposable
    {
        /// <summary>
        /// Volatile makes the spinning threads see the change; without it the read could be hoisted
        /// out of the loop and Join would never return.
        /// </summary>
        private volatile bool _stop;
        private readonly List<Thread> _threads = new();

        public BusyCores(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var t = new Thread(() => { while (!_stop) { } }) { IsBackground = true, Name = "busy core" };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }
}
