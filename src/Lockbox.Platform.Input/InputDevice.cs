namespace Lockbox.Platform.Input;

/// <summary>The kinds of device a player plays with.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
    Touch,
}
