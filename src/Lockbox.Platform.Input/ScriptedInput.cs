using System.Numerics;

namespace Lockbox.Platform.Input;

/// <summary>
/// Input given by a test or a tool instead of a device. Everything takes effect at the next
/// <see cref="InputState.BeginFrame"/>; presses and releases made between two frames all count, so a press and a
/// release before the same frame make the button go down and come up in that frame. Scripted presses add to
/// what the devices report; a scripted axis value replaces what the devices give for that axis until cleared.
/// </summary>
public sealed class ScriptedInput
{
    private readonly Dictionary<string, int> _buttonIndex;
    private readonly Dictionary<string, int> _axisIndex;

    internal readonly Source Buttons;
    internal readonly Source Keys;
    internal readonly Source Mouse;
    internal readonly bool[] AxisSet;
    internal readonly float[] AxisValue;

    internal Vector2? MousePosition;
    internal Vector2 MouseMove;
    internal float Scroll;
    internal string[]? Joysticks;
    internal int JoysticksVersion;
    internal readonly List<Finger> Fingers = new(10);
    internal readonly System.Text.StringBuilder Typing = new();

    /// <summary>A scripted gamepad in the first slot: connected from its first use until <see cref="Reset"/>.</summary>
    internal readonly GamepadState Pad = new() { Name = "Scripted Xbox Controller" };

    internal ScriptedInput(Dictionary<string, int> buttonIndex, Dictionary<string, int> axisIndex)
    {
        _buttonIndex = buttonIndex;
        _axisIndex = axisIndex;
        Buttons = new Source(buttonIndex.Count);
        Keys = new Source(RawInput.KeyCount);
        Mouse = new Source(RawInput.MouseButtonCount);
        AxisSet = new bool[axisIndex.Count];
        AxisValue = new float[axisIndex.Count];
    }

    public void Press(string button) => Buttons.Press(ButtonIndex(button));
    public void Release(string button) => Buttons.Release(ButtonIndex(button));

    /// <summary>Press and release before the next frame: the button goes down and comes up in that frame.</summary>
    public void Tap(string button)
    {
        Press(button);
        Release(button);
    }

    public void SetAxis(string axis, float value)
    {
        int i = AxisIndex(axis);
        AxisSet[i] = true;
        AxisValue[i] = value;
    }

    public void ClearAxis(string axis) => AxisSet[AxisIndex(axis)] = false;

    public void PressKey(Key key) => Keys.Press(KeyIndex(key));
    public void ReleaseKey(Key key) => Keys.Release(KeyIndex(key));

    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Puts the pointer at <paramref name="position"/> (pixels, origin bottom left); the travel becomes the frame's mouse delta.</summary>
    /// <summary>Characters typed before the next frame, as a keyboard's input method would give them (any script).</summary>
    public void Type(string text) => Typing.Append(text);

    public void SetMouse(Vector2 position)
    {
        MousePosition = position;
        MouseMove = Vector2.Zero;
    }

    /// <summary>Moves the pointer by <paramref name="delta"/> pixels (+Y up).</summary>
    public void MoveMouse(Vector2 delta) => MouseMove += delta;

    public void ScrollMouse(float notches) => Scroll += notches;

    public void PressMouse(int button) => Mouse.Press(MouseIndex(button));
    public void ReleaseMouse(int button) => Mouse.Release(MouseIndex(button));

    /// <summary>Holds a button of the scripted gamepad until <see cref="ReleasePad"/>; gamepads report held states only.</summary>
    public void PressPad(GamepadButton button)
    {
        Pad.Connected = true;
        Pad.Buttons[(int)button] = true;
    }

    public void ReleasePad(GamepadButton button) => Pad.Buttons[(int)button] = false;

    /// <summary>Sets an axis of the scripted gamepad (sticks -1..1, +Y up) until changed.</summary>
    public void SetPadAxis(GamepadAxis axis, float value)
    {
        Pad.Connected = true;
        Pad.Axes[(int)axis] = value;
    }

    /// <summary>Puts the scripted gamepad into the first slot of this frame's raw input, above what a device gave.</summary>
    internal void ApplyPad(RawInput raw)
    {
        if (!Pad.Connected) return;
        var slot = raw.Gamepads[0];
        if (!slot.Connected) slot.Name = Pad.Name;
        slot.Connected = true;
        for (int i = 0; i < Pad.Buttons.Length; i++) slot.Buttons[i] |= Pad.Buttons[i];
        for (int i = 0; i < Pad.Axes.Length; i++)
            if (Pad.Axes[i] != 0f) slot.Axes[i] = Pad.Axes[i];
    }

    /// <summary>Reports these joystick names instead of the connected gamepads' (none given: no joystick at all).</summary>
    public void SetJoysticks(params string[] names)
    {
        Joysticks = (string[])names.Clone();
        JoysticksVersion++;
    }

    /// <summary>Goes back to the names of the connected gamepads.</summary>
    public void ClearJoysticks()
    {
        Joysticks = null;
        JoysticksVersion++;
    }

    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (FindFinger(fingerId) >= 0) throw new ArgumentException($"Finger {fingerId} is already on the screen.", nameof(fingerId));
        Fingers.Add(new Finger { Id = fingerId, Position = position });
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        int i = FingerIndex(fingerId);
        var f = Fingers[i];
        f.Position = position;
        Fingers[i] = f;
    }

    /// <summary>Lifts the finger; one that began before the same frame is still seen for that frame, then ends.</summary>
    public void EndTouch(int fingerId) => SetFingerEnd(fingerId, TouchPhase.Ended);

    public void CancelTouch(int fingerId) => SetFingerEnd(fingerId, TouchPhase.Canceled);

    /// <summary>Releases every scripted button, key and mouse button, clears axes, fingers and joystick names.</summary>
    public void Reset()
    {
        Buttons.ReleaseAll();
        Keys.ReleaseAll();
        Mouse.ReleaseAll();
        Array.Clear(AxisSet);
        for (int i = 0; i < Fingers.Count; i++)
        {
            var f = Fingers[i];
            f.End = TouchPhase.Ended;
            Fingers[i] = f;
        }
        if (Joysticks is not null) ClearJoysticks();
        Pad.Clear();
    }

    private void SetFingerEnd(int fingerId, TouchPhase how)
    {
        int i = FingerIndex(fingerId);
        var f = Fingers[i];
        f.End = how;
        Fingers[i] = f;
    }

    private int FindFinger(int fingerId)
    {
        for (int i = 0; i < Fingers.Count; i++)
            if (Fingers[i].Id == fingerId && Fingers[i].End is null) return i;
        return -1;
    }

    private int FingerIndex(int fingerId)
    {
        int i = FindFinger(fingerId);
        if (i < 0) throw new ArgumentException($"Finger {fingerId} is not on the screen.", nameof(fingerId));
        return i;
    }

    /// <summary>Adds the scripted fingers to this frame's raw touches and retires the fingers that have been seen ending.</summary>
    internal void ApplyTouches(List<Touch> raw)
    {
        int kept = 0;
        for (int i = 0; i < Fingers.Count; i++)
        {
            var f = Fingers[i];
            // A finger that began and ended before one frame is shown once, so the frame sees its touch begin.
            if (f.End is { } end && f.Seen)
            {
                // A finger moved and lifted before one frame lifts where it went, so its last travel counts.
                if (end == TouchPhase.Canceled || f.Position != f.SeenAt)
                    raw.Add(new Touch { FingerId = f.Id, Position = f.Position, Phase = end });
                continue;
            }
            raw.Add(new Touch { FingerId = f.Id, Position = f.Position, Phase = TouchPhase.Stationary });
            f.Seen = true;
            f.SeenAt = f.Position;
            Fingers[kept++] = f;
        }
        Fingers.RemoveRange(kept, Fingers.Count - kept);
    }

    private int ButtonIndex(string name) =>
        _buttonIndex.TryGetValue(name, out int i) ? i : throw new ArgumentException($"Unknown button \"{name}\".", nameof(name));

    private int AxisIndex(string name) =>
        _axisIndex.TryGetValue(name, out int i) ? i : throw new ArgumentException($"Unknown axis \"{name}\".", nameof(name));

    private static int KeyIndex(Key key) =>
        key > Key.None && (int)key < RawInput.KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key));

    private static int MouseIndex(int button) =>
        button >= 0 && button < RawInput.MouseButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button));

    internal struct Finger
    {
        public int Id;
        public Vector2 Position;
        public TouchPhase? End;
        public bool Seen;
        public Vector2 SeenAt;
    }

    /// <summary>Scripted held states with the presses and releases made since the last frame.</summary>
    internal sealed class Source
    {
        public readonly bool[] Held;
        public readonly bool[] Pressed;
        public readonly bool[] Released;

        public Source(int count)
        {
            Held = new bool[count];
            Pressed = new bool[count];
            Released = new bool[count];
        }

        public void Press(int i)
        {
            if (Held[i]) return;
            Held[i] = true;
            Pressed[i] = true;
        }

        public void Release(int i)
        {
            if (!Held[i]) return;
            Held[i] = false;
            Released[i] = true;
        }

        public void ReleaseAll()
        {
            for (int i = 0; i < Held.Length; i++) Release(i);
        }

        public void ClearEdges()
        {
            Array.Clear(Pressed);
            Array.Clear(Released);
        }
    }
}
