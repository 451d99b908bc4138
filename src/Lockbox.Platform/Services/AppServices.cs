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

    /// <summary>Set by <see cref="Quit"/>; the host ends the frame loop after the frame in which it was set.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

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
