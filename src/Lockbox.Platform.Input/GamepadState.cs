namespace Lockbox.Platform.Input;

/// <summary>What one gamepad slot reports for a frame.</summary>
public sealed class GamepadState
{
    public static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    public string Name = "";
    public bool Connected;
    /// <summary>Held buttons, indexed by <see cref="GamepadButton"/>.</summary>
    public readonly bool[] Buttons = new bool[ButtonCount];
    /// <summary>Axis values, indexed by <see cref="GamepadAxis"/> (see there for ranges and directions).</summary>
    public readonly float[] Axes = new float[AxisCount];

    public bool this[GamepadButton button] => Buttons[(int)button];
    public float this[GamepadAxis axis] => Axes[(int)axis];

    /// <summary>Forgets the buttons, axes and connection; the name stays until a device writes another.</summary>
    public void Clear()
    {
        Connected = false;
        Array.Clear(Buttons);
        Array.Clear(Axes);
    }
}
