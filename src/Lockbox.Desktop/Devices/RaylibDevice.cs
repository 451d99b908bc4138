using System.Numerics;
using Lockbox.Platform.Input;
using Raylib_cs;
using Key = Lockbox.Platform.Input.Key;
using GamepadButton = Lockbox.Platform.Input.GamepadButton;
using GamepadAxis = Lockbox.Platform.Input.GamepadAxis;

namespace Lockbox.Desktop.Devices;

/// <summary>
/// Keyboard, mouse, up to four gamepads and touch points from raylib, polled once per frame. The mouse delta reads
/// 0 on the first frame and on the frame after the cursor is shown or hidden (raylib's is wrong there). With
/// <c>touch</c> the mouse acts as one finger: a held left button is finger 0, and no mouse buttons are reported.
/// A key or mouse button pressed and let go between two polls (a quick tap during a long frame) is down for one
/// frame, so it is not lost: keys from raylib's queue of presses, mouse buttons from <see cref="RawClicks"/>.
/// </summary>
public sealed class RaylibDevice(bool touch = false) : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly (GamepadButton Ours, Raylib_cs.GamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly bool[] _padWasConnected = new bool[RawInput.GamepadCount];
    private bool _started;
    private bool _cursorHidden;
    private bool _fingerDown;   // in touch mode, the left button held at the last poll
    private RawClicks? _clicks;
    private bool _clicksOpened;

    public bool Touch { get; } = touch;

    public void Poll(RawInput raw)
    {
        foreach (var (key, rl) in Keys) raw.Keys[(int)key] = Raylib.IsKeyDown(rl);
        // A key pressed and let go again since the last poll is down for this one frame (raylib queues presses).
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
            foreach (var (key, rl) in Keys)
                if ((int)rl == pressed) raw.Keys[(int)key] = true;
        if (!_clicksOpened)
        {
            _clicksOpened = true;
            _clicks = RawClicks.Open();
        }
        _clicks?.Read();
        bool overWindow = Raylib.IsCursorOnScreen();
        // Characters as the system gives them: any keyboard layout, and what an input method composes.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) raw.AddTyped(cp);

        float h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        raw.MousePosition = new Vector2(m.X, h - m.Y);
        bool hidden = Raylib.IsCursorHidden();
        var d = Raylib.GetMouseDelta();
        raw.MouseDelta = _started && hidden == _cursorHidden ? new Vector2(d.X, -d.Y) : Vector2.Zero;
        _cursorHidden = hidden;
        _started = true;
        raw.MouseWheel = Raylib.GetMouseWheelMove();

        int touches = Raylib.GetTouchPointCount();
        if (Touch)
        {
            raw.MouseDelta = Vector2.Zero;
            bool down = Button(0, MouseButton.Left, overWindow);
            if (down)
                raw.Touches.Add(new Lockbox.Platform.Input.Touch { FingerId = 0, Position = raw.MousePosition });
            // The finger lifts where the pointer is now, so the travel since the last frame is not lost.
            else if (_fingerDown)
                raw.Touches.Add(new Lockbox.Platform.Input.Touch { FingerId = 0, Position = raw.MousePosition, Phase = Lockbox.Platform.Input.TouchPhase.Ended });
            _fingerDown = down;
        }
        else
        {
            raw.MouseButtons[0] = Button(0, MouseButton.Left, overWindow);
            raw.MouseButtons[1] = Button(1, MouseButton.Right, overWindow);
            raw.MouseButtons[2] = Button(2, MouseButton.Middle, overWindow);
            // On a desktop raylib mirrors the mouse as touch 0; only real touch screens report points.
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                raw.Touches.Add(new Lockbox.Platform.Input.Touch { FingerId = Raylib.GetTouchPointId(i), Position = new Vector2(p.X, h - p.Y) });
            }
        }

        for (int pad = 0; pad < RawInput.GamepadCount; pad++) PollPad(pad, raw.Gamepads[pad]);
    }

    /// <summary>A mouse button down now, or pressed and let go since the last poll (down for this one frame).</summary>
    private bool Button(int index, MouseButton button, bool overWindow)
    {
        bool down = Raylib.IsMouseButtonDown(button);
        return _clicks?.Missed(index, down, overWindow) == true || down;
    }

    private void PollPad(int pad, GamepadState s)
    {
        bool connected = Raylib.IsGamepadAvailable(pad);
        if (connected && !_padWasConnected[pad]) s.Name = Raylib.GetGamepadName_(pad) ?? "";
        _padWasConnected[pad] = connected;
        if (!connected) return;
        s.Connected = true;
        foreach (var (ours, rl) in Buttons) s.Buttons[(int)ours] = Raylib.IsGamepadButtonDown(pad, rl);
        // raylib's sticks read +Y down; ours read +Y pushed away from the player.
        s.Axes[(int)GamepadAxis.LeftX] = StickFilter.Stick(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
        s.Axes[(int)GamepadAxis.LeftY] = -StickFilter.Stick(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
        s.Axes[(int)GamepadAxis.RightX] = StickFilter.Stick(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
        s.Axes[(int)GamepadAxis.RightY] = -StickFilter.Stick(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
        s.Axes[(int)GamepadAxis.LeftTrigger] = StickFilter.Trigger(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger));
        s.Axes[(int)GamepadAxis.RightTrigger] = StickFilter.Trigger(Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger));
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Grave, KeyboardKey.Grave),
            (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadDecimal, KeyboardKey.KpDecimal),
        ]);
        return map.ToArray();
    }
}
