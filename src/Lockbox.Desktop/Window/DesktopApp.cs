using Lockbox.Platform;
using Lockbox.Platform.Hosting;

namespace Lockbox.Desktop.Window;

/// <summary>Runs an engine in a raylib window (<see cref="WindowHost"/>) and turns how it ended into an exit code.</summary>
public static class DesktopApp
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Whether a window can be opened here (on Linux: an X display answers).</summary>
    public static bool HasDisplay() => NativeDisplay.Available(out _);

    /// <summary>
    /// Opens the window and runs frames until it is closed, the game quits or <see cref="WindowOptions.Frames"/> have
    /// been drawn, then saves what must outlive the program. Returns the process exit code: 0 on a normal end.
    /// </summary>
    public static int Run(Engine engine, WindowOptions options, TextWriter? errors = null)
    {
        var host = new WindowHost(engine, options);
        if (host.Run() == HostEnd.OpenFailed)
        {
            (errors ?? Console.Error).WriteLine(host.OpenProblem);
            return NoDisplayExitCode;
        }
        return host.ExitCode;
    }
}
