using System.Numerics;

namespace Lockbox.Platform.Input;

/// <summary>
/// What the devices report for one frame: plain held states and positions. Edges (went down, released), named
/// buttons and axes and touch phases are worked out by <see cref="InputState"/>.
/// </summary>
public sealed class RawInput
{
    public const int MouseButtonCount = 3;
    public const int GamepadCount = 4;
    public static readonly int KeyCount = KeyCountOf();

    /// <summary>Held keys, indexed by <see cref="Key"/>.</summary>
    public readonly bool[] Keys = new bool[KeyCount];

    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public readonly bool[] MouseButtons = new bool[MouseButtonCount];

    /// <summary>Pointer position in pixels, origin at the bottom left of the window. Kept across <see cref="Clear"/>.</summary>
    public Vector2 MousePosition;

    /// <summary>Pointer travel since the last frame in pixels (+Y up). Devices report 0 on frames where it is unreliable.</summary>
    public Vector2 MouseDelta;

    /// <summary>Wheel travel in this frame, in notches; positive away from the player.</summary>
    public float MouseWheel;

    public readonly GamepadState[] Gamepads = CreateGamepads();

    /// <summary>
    /// Fingers on the screen now: a device fills <see cref="Touch.FingerId"/> and <see cref="Touch.Position"/> and
    /// may set <see cref="Touch.Phase"/> to <see cref="TouchPhase.Canceled"/> for a touch the system took away;
    /// the other phases and the travel are derived. A finger that is no longer listed has ended.
    /// </summary>
    public readonly List<Touch> Touches = new(10);

    public bool this[Key key] => Keys[(int)key];

    /// <summary>Characters typed this frame, as the system's keyboard layout and input method gave them (UTF-16).</summary>
    public readonly char[] Typed = new char[TypedCapacity];

    /// <summary>How many of <see cref="Typed"/> this frame holds.</summary>
    public int TypedCount;

    /// <summary>More characters in one frame than a person types are dropped (a paste goes through another way).</summary>
    public const int TypedCapacity = 64;

    /// <summary>Adds one typed character, given as a Unicode code point; control characters and invalid points are left out.</summary>
    public void AddTyped(int codepoint)
    {
        if (!System.Text.Rune.TryCreate(codepoint, out var rune) || System.Text.Rune.IsControl(rune)) return;
        if (TypedCount + rune.Utf16SequenceLength > TypedCapacity) return;
        TypedCount += rune.EncodeToUtf16(Typed.AsSpan(TypedCount));
    }

    /// <summary>Clears everything a device reports per frame; the mouse position and gamepad names stay.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        foreach (var pad in Gamepads) pad.Clear();
        Touches.Clear();
        TypedCount = 0;
    }

    private static GamepadState[] CreateGamepads()
    {
        var pads = new GamepadState[GamepadCount];
        for (int i = 0; i < pads.Length; i++) pads[i] = new GamepadState();
        return pads;
    }

    private static int KeyCountOf()
    {
        int max = 0;
        foreach (Key k in Enum.GetValues<Key>()) max = Math.Max(max, (int)k);
        return max + 1;
    }
}
