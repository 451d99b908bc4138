namespace Lockbox.Platform.Input;

public enum MouseAxis
{
    /// <summary>Horizontal pointer travel, +X right.</summary>
    X,
    /// <summary>Vertical pointer travel, +Y up.</summary>
    Y,
    /// <summary>Wheel notches, positive away from the player.</summary>
    Wheel,
}
