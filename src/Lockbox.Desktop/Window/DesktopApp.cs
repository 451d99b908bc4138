using Lockbox.Platform;
using Lockbox.Platform.Hosting;

namespace Lockbox.Desktop.Window;

/// <summary>Runs an engine in a raylib window (<see cref="WindowHost"/>) and turns how it ended into an exit code.</summary>
public static class DesktopApp
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>
    /// Null when a window can be opened here (on Linux: an X display answers, waiting a little while it refuses, and
    /// its driver gives an OpenGL 3.3 core context); otherwise the message that says why not.
    /// </summary>
    public static string? WindowProblem(Action<string>? log = null)
    {
        if (NativeDisplay.Available(out var reason, log) && NativeDisplay.CanCreateContext(out reason)) return null;
        return $"Lockbox cannot open its window: {reason}. Run it on a desktop, under xvfb-run, or with --headless.";
    }

    /// <summary>
    /// Opens the window and runs frames until it is closed, the game quits or <see cref="WindowOptions.Frames"/> have
    /// been drawn, then saves what must outlive the program. Returns the process exit code: 0 on a normal end.
    /// </summary>
    public static int Run(Engine engine, WindowOptions options, TextWriter? errors = null, Platform.Authoring.HotReload? watch = null)
    {
        var host = new WindowHost(engine, options) { Watch = watch };
        if (host.Run() == HostEnd.OpenFailed)
        {
            (errors ?? Console.Error).WriteLine(host.OpenProblem);
            return NoDisplayExitCode;
        }
        return host.ExitCode;
    }
}
