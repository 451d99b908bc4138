namespace Lockbox.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen in this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is on the screen and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger left the screen; reported for one frame.</summary>
    Ended,
    /// <summary>The system took the touch away (for example a gesture of its own); reported for one frame.</summary>
    Canceled,
}
