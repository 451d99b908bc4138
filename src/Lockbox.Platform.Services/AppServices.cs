namespace Lockbox.Platform.Services;

/// <summary>
/// Application-wide settings and requests: quitting, the running platform, the target frame rate and the screen
/// orientation rules. On the desktop the orientation settings are only recorded; nothing rotates a window.
/// </summary>
public sealed class AppServices
{
    private readonly Func<string, bool>? _isPackageInstalled;

    /// <param name="platform">Overrides the detected platform name (tests, tools).</param>
    /// <param name="isPackageInstalled">Answers whether a store app is installed; the desktop has none.</param>
    public AppServices(string? platform = null, Func<string, bool>? isPackageInstalled = null)
    {
        Platform = platform ?? DetectPlatform();
        _isPackageInstalled = isPackageInstalled;
    }

    /// <summary>"LinuxPlayer", "WindowsPlayer", "OSXPlayer", or the name given to the constructor.</summary>
    public string Platform { get; }

    /// <summary>
    /// Set by <see cref="Quit"/>; the host ends the frame loop after the frame in which it was set. A stop signal may
    /// set it from another thread, so it is read fresh each frame.
    /// </summary>
    public bool QuitRequested => Volatile.Read(ref _quitRequested);

    private bool _quitRequested;

    public void Quit() => Volatile.Write(ref _quitRequested, true);

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Preference keys of the window's settings: 1 for full screen, and the window's size in pixels.</summary>
    public const string FullScreenKey = "FullScreen", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";

    /// <summary>Whether the window should fill the screen; the window host follows it (and reports F11 back here).</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set { if (_fullScreen != value) { _fullScreen = value; DisplayVersion++; } }
    }

    /// <summary>The window's size when not full screen.</summary>
    public (int Width, int Height) WindowSize
    {
        get => _windowSize;
        set
        {
            var v = (Math.Max(1, value.Width), Math.Max(1, value.Height));
            if (_windowSize != v) { _windowSize = v; DisplayVersion++; }
        }
    }

    /// <summary>
    /// The size of the screen the window is on, in pixels, as the window host last saw it; null where there is no
    /// screen (headless) or it is not known. Window sizes are offered only when they fit it.
    /// </summary>
    public (int Width, int Height)? ScreenSize { get; set; }

    /// <summary>Room kept free on the screen for the window's title bar and the system's panels.</summary>
    public const int ScreenMargin = 64;

    /// <summary>Whether a window of this size fits the screen with its title bar (always, with no screen known).</summary>
    public bool Fits((int Width, int Height) size) =>
        ScreenSize is not { } s || (size.Width <= s.Width && size.Height <= s.Height - ScreenMargin);

    /// <summary><paramref name="size"/> cut down to what the screen fits, at the same shape.</summary>
    public (int Width, int Height) Fitted((int Width, int Height) size)
    {
        if (Fits(size) || ScreenSize is not { } s) return size;
        double scale = Math.Min((double)s.Width / size.Width, (double)Math.Max(1, s.Height - ScreenMargin) / size.Height);
        return (Math.Max(1, (int)(size.Width * scale)), Math.Max(1, (int)(size.Height * scale)));
    }

    /// <summary>Preference key of the 3D view's resolution as a fraction of the window's (see <see cref="RenderScale"/>).</summary>
    public const string RenderScaleKey = "RenderScale";

    /// <summary>The render scales a player can choose, largest first.</summary>
    public static readonly float[] RenderScales = [1f, 0.75f, 0.5f];

    /// <summary>
    /// The 3D view is drawn at this fraction of the window's resolution and scaled up with a filter; the interface is
    /// always drawn at full resolution. Between 0.25 and 1.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    private float _renderScale = 1f;

    /// <summary>Goes up whenever <see cref="FullScreen"/> or <see cref="WindowSize"/> changes, so a host knows to apply them.</summary>
    public int DisplayVersion { get; private set; }

    private bool _fullScreen;
    private (int Width, int Height) _windowSize = (1280, 720);

    /// <summary>Which programs the desktop has for link schemes; tests give their own answers.</summary>
    public ILinkHandlers LinkHandlers { get; set; } = DesktopLinkHandlers.Instance;

    /// <summary>Whether the app with this package name is installed on the device; false on the desktop.</summary>
    public bool IsPackageInstalled(string packageName) => _isPackageInstalled?.Invoke(packageName) ?? false;

    private static string DetectPlatform()
    {
        if (OperatingSystem.IsWindows()) return "WindowsPlayer";
        if (OperatingSystem.IsMacOS()) return "OSXPlayer";
        return "LinuxPlayer";
    }
}
