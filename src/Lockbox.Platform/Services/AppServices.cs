namespace Lockbox.Platform.Services;

// Interim services; the full versions replace them.
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

public sealed class AppServices
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public string Platform => "LinuxPlayer";
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool AutorotateToPortrait { get; set; }
    public bool AutorotateToPortraitUpsideDown { get; set; }
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
}

public sealed class Analytics
{
    public int InitializeCount { get; private set; }
    public void Initialize() => InitializeCount++;
}

public sealed class LinkOpener(Action<string> log)
{
    public Func<string, string, bool>? Launcher { get; set; }
    public bool Open(string url)
    {
        log($"open link refused for now: {url}");
        return false;
    }
}
