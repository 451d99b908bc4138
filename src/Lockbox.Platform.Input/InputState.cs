using System.Collections.ObjectModel;
using System.Numerics;

namespace Lockbox.Platform.Input;

/// <summary>
/// The input that components read during a frame: named buttons and axes, keys, mouse, touches and joystick names.
/// <see cref="BeginFrame"/> polls the device once at the start of each frame and works out what went down and came up
/// since the last frame; everything read during the frame is then steady. Nothing here allocates per frame.
/// </summary>
/// <remarks>
/// A button or key "goes down" in a frame when it was up at the end of the last frame and some source pressed it
/// since; it "comes up" when it is up now and was held at the last frame or some source released it since. So a
/// press and release between two frames (a scripted tap) is both down and up in one frame, while a release and
/// press of a held button in one interval is seen as continuous holding.
/// </remarks>
public sealed class InputState
{
    private readonly Action<string>? _log;
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private HashSet<(string, string)>? _reportedNames;

    private readonly ButtonSlot[] _buttons;
    private readonly AxisSlot[] _axes;
    private readonly Edges _padButtons = new(GamepadState.ButtonCount);
    private readonly bool[] _padHeld = new bool[GamepadState.ButtonCount];
    private readonly Edges _keys = new(RawInput.KeyCount);
    private readonly Edges _mouse = new(RawInput.MouseButtonCount);
    private readonly Edges _buttonEdges;

    private readonly RawInput _raw = new();
    private List<Touch> _touches = new(10);
    private List<Touch> _nextTouches = new(10);
    private readonly List<string> _joystickNames = new(RawInput.GamepadCount);
    private readonly ReadOnlyCollection<string> _joystickNamesView;
    private int _scriptJoysticksVersion;

    public InputState(InputBindings? bindings = null, Action<string>? log = null)
    {
        Bindings = bindings ?? InputBindings.Empty;
        Defaults = Bindings;
        _log = log;

        _buttons = new ButtonSlot[Bindings.Buttons.Count];
        int n = 0;
        foreach (var (name, binding) in Bindings.Buttons)
        {
            _buttonIndex[name] = n;
            _buttons[n++] = new ButtonSlot(binding);
        }
        _axes = new AxisSlot[Bindings.Axes.Count];
        n = 0;
        foreach (var (name, binding) in Bindings.Axes)
        {
            _axisIndex[name] = n;
            _axes[n++] = new AxisSlot(binding);
        }
        _buttonEdges = new Edges(_buttons.Length);
        _joystickNamesView = _joystickNames.AsReadOnly();
        Script = new ScriptedInput(_buttonIndex, _axisIndex);
    }

    public InputBindings Bindings { get; private set; }

    /// <summary>The bindings before the player changed any (what "restore defaults" goes back to).</summary>
    public InputBindings Defaults { get; set; }

    /// <summary>When false, the mouse does not act as a pointer (e.g. while it looks around); the pointer system's switch.</summary>
    internal bool MousePoints { get; set; } = true;

    /// <summary>
    /// Binds the same named buttons and axes to other devices from the next frame on (a player's rebinding). Names
    /// the new bindings lack keep their devices; names this state does not know are left out.
    /// </summary>
    public void Rebind(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        foreach (var (name, i) in _buttonIndex)
            if (bindings.Buttons.TryGetValue(name, out var b)) _buttons[i] = new ButtonSlot(b);
        foreach (var (name, i) in _axisIndex)
            if (bindings.Axes.TryGetValue(name, out var a)) _axes[i] = new AxisSlot(a);
        Bindings = bindings;
    }

    /// <summary>A gamepad button went down this frame on any connected pad (rebinding waits for one).</summary>
    public bool GetGamepadButtonDown(GamepadButton b) => (uint)b < (uint)GamepadState.ButtonCount && _padButtons.Down[(int)b];

    /// <summary>Scripted input for tests and tools, applied at the next <see cref="BeginFrame"/>.</summary>
    public ScriptedInput Script { get; }

    /// <summary>Number of frames begun so far.</summary>
    public long FrameCount { get; private set; }

    public bool GetButton(string name) => ButtonSlotIndex(name) is var i and >= 0 && _buttonEdges.Held[i];
    public bool GetButtonDown(string name) => ButtonSlotIndex(name) is var i and >= 0 && _buttonEdges.Down[i];
    public bool GetButtonUp(string name) => ButtonSlotIndex(name) is var i and >= 0 && _buttonEdges.Up[i];

    /// <summary>The axis value of this frame; an unknown name reads 0 (and is logged once).</summary>
    public float GetAxis(string name)
    {
        if (_axisIndex.TryGetValue(name, out int i)) return _axes[i].Value;
        if (name.Length > 0) ReportUnknown("axis", name);
        return 0f;
    }

    /// <summary>
    /// The axis's own keys alone this frame: -1, 0 or 1, before its key scale (0 while a script sets the axis). A
    /// reader tells by it a key held from a stick pushed, as a key that turns in steps must.
    /// </summary>
    public float GetAxisKeys(string name) =>
        _axisIndex.TryGetValue(name, out int i) && !Script.AxisSet[i] ? KeyPair(_axes[i].NegativeKeys, _axes[i].PositiveKeys) : 0f;

    /// <summary>
    /// The direction of the axis's keys that went down this frame: -1 or 1 (0 when none did, or both sides did). A key
    /// pressed and let go between two frames counts, though it is held in neither.
    /// </summary>
    public float GetAxisKeysDown(string name)
    {
        if (!_axisIndex.TryGetValue(name, out int i) || Script.AxisSet[i]) return 0f;
        var slot = _axes[i];
        float v = 0f;
        foreach (int k in slot.NegativeKeys) if (_keys.Down[k]) { v -= 1f; break; }
        foreach (int k in slot.PositiveKeys) if (_keys.Down[k]) { v += 1f; break; }
        return v;
    }

    public bool GetKey(Key k) => _keys.Held[KeySlot(k)];
    public bool GetKeyDown(Key k) => _keys.Down[KeySlot(k)];
    public bool GetKeyUp(Key k) => _keys.Up[KeySlot(k)];

    public bool GetMouseButton(int b) => (uint)b < RawInput.MouseButtonCount && _mouse.Held[b];
    public bool GetMouseButtonDown(int b) => (uint)b < RawInput.MouseButtonCount && _mouse.Down[b];
    public bool GetMouseButtonUp(int b) => (uint)b < RawInput.MouseButtonCount && _mouse.Up[b];

    /// <summary>Pointer position in pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer travel since the last frame in pixels, +Y up.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches in this frame, positive away from the player.</summary>
    public float MouseScroll { get; private set; }

    public int TouchCount => _touches.Count;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1); outside that a default touch.</summary>
    public Touch GetTouch(int index) => (uint)index < (uint)_touches.Count ? _touches[index] : default;

    /// <summary>Names of the connected joysticks in slot order (or the scripted names).</summary>
    public IReadOnlyList<string> JoystickNames => _joystickNamesView;

    /// <summary>Goes up by one whenever <see cref="JoystickNames"/> changes, so readers can cache what they derive.</summary>
    public int JoystickNamesVersion { get; private set; }

    /// <summary>Takes this frame's input from <paramref name="device"/> (none: scripted input only) and the script.</summary>
    public void BeginFrame(IInputDevice? device)
    {
        FrameCount++;
        var raw = _raw;
        raw.Clear();
        device?.Poll(raw);
        var script = Script;
        script.ApplyPad(raw);
        TakeTyped(raw, script);

        _keys.Update(raw.Keys, script.Keys);
        _mouse.Update(raw.MouseButtons, script.Mouse);
        UpdatePointer(device is not null, raw, script);
        UpdatePadButtons(raw);
        UpdateButtons(raw, script.Buttons);
        UpdateAxes(raw, script);
        script.ApplyTouches(raw.Touches);
        UpdateTouches(raw.Touches);
        UpdateJoystickNames(raw, script);
        UpdateDevice(raw);

        script.Keys.ClearEdges();
        script.Mouse.ClearEdges();
        script.Buttons.ClearEdges();
    }

    private readonly char[] _typed = new char[RawInput.TypedCapacity];
    private int _typedCount;

    /// <summary>The characters typed this frame, whatever the keyboard layout or input method (Chinese included).</summary>
    public ReadOnlySpan<char> TypedChars => _typed.AsSpan(0, _typedCount);

    private void TakeTyped(RawInput raw, ScriptedInput script)
    {
        for (int i = 0; i < script.Typing.Length;)
        {
            int cp = char.IsSurrogatePair(script.Typing[i], i + 1 < script.Typing.Length ? script.Typing[i + 1] : '\0')
                ? char.ConvertToUtf32(script.Typing[i], script.Typing[i + 1]) : script.Typing[i];
            raw.AddTyped(cp);
            i += cp > 0xFFFF ? 2 : 1;
        }
        script.Typing.Clear();
        raw.Typed.AsSpan(0, raw.TypedCount).CopyTo(_typed);
        _typedCount = raw.TypedCount;
    }

    /// <summary>The kind of device the player used last: what hints name and which on-screen controls show.</summary>
    public InputDevice Device { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>
    /// Takes <paramref name="device"/> as the one in use until another is used: a window that plays touch by the mouse
    /// starts so, and its first scene shows the touch hints and controls before the first touch.
    /// </summary>
    public void Assume(InputDevice device) => Device = device;

    /// <summary>A stick must leave the centre by this much to count as the gamepad being used.</summary>
    private const float PadUseThreshold = 0.35f;

    private void UpdateDevice(RawInput raw)
    {
        if (_touches.Count > 0) { Device = InputDevice.Touch; return; }
        foreach (var pad in raw.Gamepads)
        {
            if (!pad.Connected) continue;
            foreach (bool b in pad.Buttons) if (b) { Device = InputDevice.Gamepad; return; }
            for (int i = 0; i < pad.Axes.Length; i++)
            {
                // Triggers are left out: some pads report them resting at one end.
                if ((GamepadAxis)i is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) continue;
                if (MathF.Abs(pad.Axes[i]) > PadUseThreshold) { Device = InputDevice.Gamepad; return; }
            }
        }
        if (MouseDelta != Vector2.Zero || MouseScroll != 0f) { Device = InputDevice.KeyboardMouse; return; }
        // Down counts too: a key pressed and let go between two frames is held in neither.
        for (int i = 0; i < _keys.Held.Length; i++)
            if (_keys.Held[i] || _keys.Down[i]) { Device = InputDevice.KeyboardMouse; return; }
        for (int i = 0; i < _mouse.Held.Length; i++)
            if (_mouse.Held[i] || _mouse.Down[i]) { Device = InputDevice.KeyboardMouse; return; }
    }

    private void UpdatePointer(bool hasDevice, RawInput raw, ScriptedInput script)
    {
        Vector2 old = MousePosition;
        Vector2 position = hasDevice ? raw.MousePosition : old;
        Vector2 delta = hasDevice ? raw.MouseDelta : Vector2.Zero;
        if (script.MousePosition is { } set)
        {
            position = set;
            delta = set - old;
            script.MousePosition = null;
        }
        position += script.MouseMove;
        delta += script.MouseMove;
        script.MouseMove = Vector2.Zero;

        MousePosition = position;
        MouseDelta = delta;
        MouseScroll = raw.MouseWheel + script.Scroll;
        script.Scroll = 0f;
    }

    private void UpdatePadButtons(RawInput raw)
    {
        Array.Clear(_padHeld);
        foreach (var pad in raw.Gamepads)
        {
            if (!pad.Connected) continue;
            for (int b = 0; b < _padHeld.Length; b++) _padHeld[b] |= pad.Buttons[b];
        }
        for (int b = 0; b < _padHeld.Length; b++) _padButtons.Set(b, _padHeld[b], false, false);
    }

    private void UpdateButtons(RawInput raw, ScriptedInput.Source script)
    {
        var e = _buttonEdges;
        for (int i = 0; i < _buttons.Length; i++)
        {
            var slot = _buttons[i];
            bool held = script.Held[i], pressed = script.Pressed[i], released = script.Released[i];
            foreach (int k in slot.Keys)
            {
                held |= _keys.Held[k];
                pressed |= _keys.Down[k];
                released |= _keys.Up[k];
            }
            foreach (int m in slot.Mouse)
            {
                held |= _mouse.Held[m];
                pressed |= _mouse.Down[m];
                released |= _mouse.Up[m];
            }
            foreach (var pad in raw.Gamepads)
            {
                if (!pad.Connected) continue;
                foreach (int b in slot.Pad) held |= pad.Buttons[b];
            }
            e.Set(i, held, pressed, released);
        }
    }

    private void UpdateAxes(RawInput raw, ScriptedInput script)
    {
        for (int i = 0; i < _axes.Length; i++)
        {
            var slot = _axes[i];
            if (script.AxisSet[i])
            {
                slot.Value = script.AxisValue[i];
                continue;
            }
            float best = KeyPair(slot.NegativeKeys, slot.PositiveKeys) * slot.Binding.KeyScale;
            foreach (var pad in raw.Gamepads)
            {
                if (!pad.Connected) continue;
                best = Farther(best, PadPair(pad, slot.NegativePad, slot.PositivePad));
                if (slot.Stick >= 0) best = Farther(best, Stick(pad.Axes[slot.Stick], slot.Binding.Invert, slot.Binding.DeadZone));
            }
            if (slot.Binding.MouseAxis is { } mouse)
            {
                float travel = mouse switch
                {
                    MouseAxis.X => MouseDelta.X,
                    MouseAxis.Y => MouseDelta.Y,
                    _ => MouseScroll,
                };
                // Inverting an axis turns the mouse's travel round as well (the look inversion of the settings).
                best = Farther(best, travel * slot.Binding.MouseScale * (slot.Binding.Invert ? -1f : 1f));
            }
            slot.Value = best;
        }
    }

    private float KeyPair(int[] negative, int[] positive)
    {
        float v = 0f;
        foreach (int k in negative) if (_keys.Held[k]) { v -= 1f; break; }
        foreach (int k in positive) if (_keys.Held[k]) { v += 1f; break; }
        return v;
    }

    private static float PadPair(GamepadState pad, int[] negative, int[] positive)
    {
        float v = 0f;
        foreach (int b in negative) if (pad.Buttons[b]) { v -= 1f; break; }
        foreach (int b in positive) if (pad.Buttons[b]) { v += 1f; break; }
        return v;
    }

    /// <summary>0 inside the dead zone; outside it rescaled to reach exactly ±1 at full travel.</summary>
    internal static float Stick(float value, bool invert, float deadZone)
    {
        if (float.IsNaN(value)) return 0f;
        if (invert) value = -value;
        float magnitude = MathF.Min(MathF.Abs(value), 1f);
        if (magnitude <= deadZone) return 0f;
        float scaled = MathF.Min((magnitude - deadZone) / (1f - deadZone), 1f);
        return value < 0f ? -scaled : scaled;
    }

    private static float Farther(float current, float candidate) =>
        MathF.Abs(candidate) > MathF.Abs(current) ? candidate : current;

    private void UpdateTouches(List<Touch> raw)
    {
        var previous = _touches;
        var next = _nextTouches;
        next.Clear();
        for (int i = 0; i < raw.Count; i++)
        {
            var t = raw[i];
            int p = IndexOfLiveTouch(previous, t.FingerId);
            Vector2 delta = p >= 0 ? t.Position - previous[p].Position : Vector2.Zero;
            // A device may list a finger in the frame it lifts, where it lifted: its last travel is still reported.
            TouchPhase phase = t.Phase is TouchPhase.Canceled or TouchPhase.Ended ? t.Phase
                : p < 0 ? TouchPhase.Began
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            next.Add(new Touch { FingerId = t.FingerId, Position = t.Position, DeltaPosition = delta, Phase = phase });
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var t = previous[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled || IndexOf(raw, t.FingerId) >= 0) continue;
            next.Add(new Touch { FingerId = t.FingerId, Position = t.Position, Phase = TouchPhase.Ended });
        }
        _touches = next;
        _nextTouches = previous;
    }

    private static int IndexOfLiveTouch(List<Touch> touches, int fingerId)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId && touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }

    private static int IndexOf(List<Touch> touches, int fingerId)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == fingerId) return i;
        return -1;
    }

    private void UpdateJoystickNames(RawInput raw, ScriptedInput script)
    {
        bool changed = false;
        int count = 0;
        if (script.Joysticks is { } names)
        {
            changed = script.JoysticksVersion != _scriptJoysticksVersion;
            if (changed)
            {
                _joystickNames.Clear();
                _joystickNames.AddRange(names);
            }
        }
        else
        {
            changed = script.JoysticksVersion != _scriptJoysticksVersion;
            foreach (var pad in raw.Gamepads)
            {
                if (!pad.Connected) continue;
                if (count < _joystickNames.Count)
                {
                    if (!string.Equals(_joystickNames[count], pad.Name, StringComparison.Ordinal))
                    {
                        _joystickNames[count] = pad.Name;
                        changed = true;
                    }
                }
                else
                {
                    _joystickNames.Add(pad.Name);
                    changed = true;
                }
                count++;
            }
            if (_joystickNames.Count > count)
            {
                _joystickNames.RemoveRange(count, _joystickNames.Count - count);
                changed = true;
            }
        }
        _scriptJoysticksVersion = script.JoysticksVersion;
        if (changed) JoystickNamesVersion++;
    }

    // Thousands of components poll the same few names each frame, nearly always the same string instance (a
    // literal), so the last name found answers without hashing.
    private string? _lastButton;
    private int _lastButtonSlot;

    private int ButtonSlotIndex(string name)
    {
        if (ReferenceEquals(name, _lastButton)) return _lastButtonSlot;
        if (_buttonIndex.TryGetValue(name, out int i))
        {
            _lastButtonSlot = i;
            _lastButton = name;
            return i;
        }
        // An empty name is a setting left unset (an interface name), not a misspelling.
        if (name.Length > 0) ReportUnknown("button", name);
        return -1;
    }

    private static int KeySlot(Key k) => (uint)k < (uint)RawInput.KeyCount ? (int)k : 0;

    private void ReportUnknown(string what, string name)
    {
        // Keyed without joining the kind and name, so a name asked for every frame costs nothing after its report.
        _reportedNames ??= new HashSet<(string, string)>();
        if (_reportedNames.Add((what, name))) _log?.Invoke($"Input: unknown {what} \"{name}\" is not bound and reads as idle.");
    }

    /// <summary>Held, went-down and came-up flags for a set of buttons, with last frame's held state.</summary>
    private sealed class Edges
    {
        public readonly bool[] Held;
        public readonly bool[] Down;
        public readonly bool[] Up;

        public Edges(int count)
        {
            Held = new bool[count];
            Down = new bool[count];
            Up = new bool[count];
        }

        public void Set(int i, bool held, bool pressed, bool released)
        {
            bool was = Held[i];
            Held[i] = held;
            Down[i] = !was && (held || pressed);
            Up[i] = !held && (was || released);
        }

        public void Update(bool[] device, ScriptedInput.Source script)
        {
            for (int i = 0; i < Held.Length; i++)
                Set(i, device[i] || script.Held[i], script.Pressed[i], script.Released[i]);
        }
    }

    private sealed class ButtonSlot
    {
        public readonly int[] Keys;
        public readonly int[] Mouse;
        public readonly int[] Pad;

        public ButtonSlot(ButtonBinding b)
        {
            Keys = Indices(b.Keys);
            Pad = Indices(b.GamepadButtons);
            Mouse = MouseIndices(b.MouseButtons);
        }
    }

    private sealed class AxisSlot
    {
        public readonly AxisBinding Binding;
        public readonly int[] NegativeKeys;
        public readonly int[] PositiveKeys;
        public readonly int[] NegativePad;
        public readonly int[] PositivePad;
        public readonly int Stick;
        public float Value;

        public AxisSlot(AxisBinding b)
        {
            Binding = b;
            NegativeKeys = Indices(b.NegativeKeys);
            PositiveKeys = Indices(b.PositiveKeys);
            NegativePad = Indices(b.NegativeGamepadButtons);
            PositivePad = Indices(b.PositiveGamepadButtons);
            Stick = b.GamepadAxis is { } axis ? (int)axis : -1;
        }
    }

    private static int[] Indices(IReadOnlyList<Key> keys)
    {
        var list = new List<int>(keys.Count);
        foreach (var k in keys) if (k > Key.None && (int)k < RawInput.KeyCount) list.Add((int)k);
        return list.ToArray();
    }

    private static int[] Indices(IReadOnlyList<GamepadButton> buttons)
    {
        var list = new List<int>(buttons.Count);
        foreach (var b in buttons) if ((int)b >= 0 && (int)b < GamepadState.ButtonCount) list.Add((int)b);
        return list.ToArray();
    }

    private static int[] MouseIndices(IReadOnlyList<int> buttons)
    {
        var list = new List<int>(buttons.Count);
        foreach (int b in buttons) if (b >= 0 && b < RawInput.MouseButtonCount) list.Add(b);
        return list.ToArray();
    }
}
