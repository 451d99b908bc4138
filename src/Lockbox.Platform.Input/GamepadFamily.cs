namespace Lockbox.Platform.Input;

/// <summary>
/// The button layouts a gamepad's name tells apart, for naming its buttons as printed on it. The positions are the
/// same (<see cref="GamepadButton"/> is by place); only the marks differ.
/// </summary>
public enum GamepadFamily
{
    /// <summary>A, B, X, Y, LB, RB: also every pad whose name says nothing of its maker.</summary>
    Xbox,
    /// <summary>✕ ○ □ △, L1, R1.</summary>
    PlayStation,
    /// <summary>B A Y X from the bottom round, L, R, − and +.</summary>
    Nintendo,
}
