namespace Lockbox.Platform.Input;

/// <summary>
/// Gamepad axes; the values index <see cref="GamepadState.Axes"/>. Sticks read -1..1 with +X right and +Y up
/// (pushed away from the player); triggers read 0 (released) to 1 (fully pulled).
/// </summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
