/*
 * Answers per-frame questions about buttons, keys and the mouse from state that a script sets.
 * ScriptedInput collects the presses as they are made; BeginFrame copies them into InputState and
 * keeps the previous frame's sets, and the Down and Up getters compare the two. Axes and joystick
 * names skip that copy and are read straight from the script, so a change shows at once.
 * BeginFrame has to run once per frame, before the getters are read.
 */
using System.Numerics;

namespace Lockbox.Platform.Input;

// Interim input state; the full device bindings replace it.
public enum Key { None, Escape, Enter, Space, E, F1, F11, F12 }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

public sealed class RawInput { }

public interface IInputDevice { void Poll(RawInput raw); }

public sealed class InputBindings
{
    public static InputBindings Default { get; } = new();
    public static InputBindings Load(string json, Action<string> log) => Default;
}

public sealed class ScriptedInput
{
    /// <summary>
    /// Stays held until Release, across any number of frames. A press and release between two
    /// BeginFrame calls leaves no trace in InputState.
    /// </summary>
    internal readonly HashSet<string> Held = new();
    internal readonly Dictionary<string, float> Axes = new();
    internal readonly HashSet<Key> Keys = new();
    internal readonly HashSet<int> Mouse = new();
    internal Vector2 MousePos;
    internal string[] Joysticks = [];
    public void Press(string button) => Held.Add(button);
    public void Release(string button) => Held.Remove(button);
    public void SetAxis(string axis, float value) => Axes[axis] = value;
    public void ClearAxis(string axis) => Axes.Remove(axis);
    public void PressKey(Key k) => Keys.Add(k);
    public void ReleaseKey(Key k) => Keys.Remove(k);
    public void SetMouse(Vector2 pos) => MousePos = pos;
    public void PressMouse(int b) => Mouse.Add(b);
    public void ReleaseMouse(int b) => Mouse.Remove(b);
    /// <summary>
    /// Keeps the passed array itself, so later changes to its elements show in JoystickNames.
    /// </summary>
    public void SetJoysticks(params string[] names) => Joysticks = names;
}

public sealed class InputState
{
    private HashSet<string> _held = new(), _prevHeld = new();
    private HashSet<Key> _keys = new(), _prevKeys = new();
    private HashSet<int> _mouse = new(), _prevMouse = new();
    private Vector2 _prevMousePos;

    public InputState(InputBindings? bindings = null) { }

    public ScriptedInput Script { get; } = new();
    public bool GetButton(string name) => _held.Contains(name);
    /// <summary>
    /// True for one frame per press: pressed before frame 5 and kept held, it is true in frame 5
    /// and false in frame 6.
    /// </summary>
    public bool GetButtonDown(string name) => _held.Contains(name) && !_prevHeld.Contains(name);
    public bool GetButtonUp(string name) => !_held.Contains(name) && _prevHeld.Contains(name);
    /// <summary>
    /// An axis that was not set, or was cleared, reads 0.
    /// </summary>
    public float GetAxis(string name) => Script.Axes.TryGetValue(name, out var v) ? v : 0;
    public bool GetKey(Key k) => _keys.Contains(k);
    public bool GetKeyDown(Key k) => _keys.Contains(k) && !_prevKeys.Contains(k);
    public bool GetKeyUp(Key k) => !_keys.Contains(k) && _prevKeys.Contains(k);
    public bool GetMouseButton(int b) => _mouse.Contains(b);
    public bool GetMouseButtonDown(int b) => _mouse.Contains(b) && !_prevMouse.Contains(b);
    public bool GetMouseButtonUp(int b) => !_mouse.Contains(b) && _prevMouse.Contains(b);
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseScroll => 0;
    public int TouchCount => 0;
    public Touch GetTouch(int index) => default;
    public IReadOnlyList<string> JoystickNames => Script.Joysticks;

    /// <summary>
    /// Each swap turns the current set into the previous one and reuses the older set as storage,
    /// so no set is allocated per frame. Clear must follow the swap, or it would wipe last frame's
    /// state. A second call within a frame makes both sets equal and loses the Down and Up edges.
    /// </summary>
    public void BeginFrame(IInputDevice? device)
    {
        (_prevHeld, _held) = (_held, _prevHeld);
        _held.Clear();
        _held.UnionWith(Script.Held);
        (_prevKeys, _keys) = (_keys, _prevKeys);
        _keys.Clear();
        _keys.UnionWith(Script.Keys);
        (_prevMouse, _mouse) = (_mouse, _prevMouse);
        _mouse.Clear();
        _mouse.UnionWith(Script.Mouse);
        // Must come before the next line overwrites the old position. Moving from (10, 5) to (13,
        // 5) gives (3, 0); the first frame measures from (0, 0).
        MouseDelta = Script.MousePos - _prevMousePos;
        MousePosition = _prevMousePos = Script.MousePos;
    }
}
