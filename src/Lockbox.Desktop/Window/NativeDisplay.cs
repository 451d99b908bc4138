using System.Runtime.InteropServices;

namespace Lockbox.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, checked before raylib tries: raylib crashes the process when its own
/// display connection fails (it goes on into GL set-up without a context).
/// </summary>
/// <remarks>
/// An X server without <c>-noreset</c> (xvfb-run's Xvfb among them) resets itself whenever its last client leaves,
/// and refuses connections until the reset is done, which takes longer on a busy machine. A check that opened a
/// connection and closed it again left the server alone, so the window library's own connection a moment later could
/// land in that reset and fail. The first connection that answers is therefore kept open for the life of the process:
/// with it the server never runs out of clients between the check and the window, nor between one window and the next.
/// </remarks>
internal static partial class NativeDisplay
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    /// <summary>Waits before each further try to reach the display; about three seconds in all.</summary>
    private static readonly int[] BackoffMs = [50, 100, 200, 400, 800, 1600];

    private static readonly object Gate = new();

    // The process's own connection to the X server, never closed (see remarks).
    private static IntPtr _held;

    /// <summary>
    /// Whether a display answers; tries again with a growing pause while it refuses (a server still starting or
    /// resetting), telling <paramref name="retrying"/> each time.
    /// </summary>
    public static bool Available(out string reason, Action<string>? retrying = null)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (DISPLAY is not set)"
                : "only a Wayland display is set; the window needs X (XWayland sets DISPLAY)";
            return false;
        }
        lock (Gate)
        {
            if (_held != IntPtr.Zero) return true;
            try
            {
                for (int attempt = 0; ; attempt++)
                {
                    _held = XOpenDisplay(IntPtr.Zero);
                    if (_held != IntPtr.Zero) return true;
                    if (attempt == BackoffMs.Length) break;
                    retrying?.Invoke($"display \"{name}\" refused a connection; trying again in {BackoffMs[attempt]} ms");
                    Thread.Sleep(BackoffMs[attempt]);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                reason = "libX11 is not installed (Debian package libx11-6)";
                return false;
            }
            reason = $"cannot open display \"{name}\" (it refused {BackoffMs.Length + 1} connections over {BackoffMs.Sum() / 1000.0:0.#} s)";
            return false;
        }
    }
}
