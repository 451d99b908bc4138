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
internal static unsafe partial class NativeDisplay
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    /// <summary>Waits before each further try to reach the display; about three seconds in all.</summary>
    private static readonly int[] BackoffMs = [50, 100, 200, 400, 800, 1600];

    private static readonly Lock Gate = new();

    // The process's own connection to the X server, never closed (see remarks).
    private static IntPtr _held;

    // Set once a trial context was made on the held connection: the driver does not change while the process runs.
    private static bool _contextMade;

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

    // GLX names for the context the window asks for: OpenGL 3.3, core profile, in a double-buffered RGBA window.
    private const int GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfile = 1;

    private static volatile bool _xError;

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xError = true;
        return 0;
    }

    /// <summary>
    /// Whether the display's driver gives the OpenGL 3.3 core context the window needs, tried on the held connection
    /// before raylib is asked: raylib, too, crashes the process when context creation fails.
    /// </summary>
    public static bool CanCreateContext(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        lock (Gate)
        {
            if (_contextMade) return true;
            if (_held == IntPtr.Zero && !Available(out reason)) return false;
            try { return _contextMade = TryContext(_held, out reason); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                reason = "OpenGL is not installed (Debian package libgl1)";
                return false;
            }
        }
    }

    private static bool TryContext(IntPtr display, out string reason)
    {
        if (glXQueryVersion(display, out int major, out int minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            reason = "the display has no GLX 1.3 (OpenGL for X)";
            return false;
        }
        int* fbAttributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), fbAttributes, out int count);
        if (configs == IntPtr.Zero || count == 0)
        {
            if (configs != IntPtr.Zero) XFree(configs);
            reason = "the graphics driver offers no double-buffered RGBA window";
            return false;
        }
        IntPtr create;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = glXGetProcAddressARB(name);
        if (create == IntPtr.Zero)
        {
            XFree(configs);
            reason = "the graphics driver cannot create versioned OpenGL contexts (GLX_ARB_create_context)";
            return false;
        }
        int* contextAttributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfile, 0 };
        // A refused context is reported as an X error, whose default handler would end the process.
        _xError = false;
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
        IntPtr context;
        try
        {
            var first = *(IntPtr*)configs;
            context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(display, first, IntPtr.Zero, 1, contextAttributes);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
            XFree(configs);
        }
        if (context != IntPtr.Zero) glXDestroyContext(display, context);
        if (context == IntPtr.Zero || _xError)
        {
            reason = "the graphics driver refused an OpenGL 3.3 core context";
            return false;
        }
        reason = "";
        return true;
    }
}
