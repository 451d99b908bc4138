namespace Lockbox.Platform.Input;

/// <summary>Gamepad buttons by their place on an Xbox-style pad; the values index <see cref="GamepadState.Buttons"/>.</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
