namespace Lockbox.Platform.Hosting;

/// <summary>Why a host's frame loop ended.</summary>
public enum HostEnd
{
    /// <summary>The host's frame limit was reached.</summary>
    FrameLimit,

    /// <summary>The player closed the window.</summary>
    WindowClosed,

    /// <summary>The game asked to quit (<see cref="Services.AppServices.Quit"/>).</summary>
    QuitRequested,

    /// <summary>The window (or its drawing context) could not be opened; no frame ran.</summary>
    OpenFailed,

    /// <summary>An exception escaped the host's own frame code (window or drawing set-up); the loop was closed.</summary>
    Faulted,
}
