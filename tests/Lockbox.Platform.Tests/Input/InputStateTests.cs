/*
 * Pins down how InputState turns raw device state and scripted input into buttons, axes, mouse
 * travel, touches and joystick names. A test changes the fields of FakeDevice or queues events on
 * Script, then calls BeginFrame, which polls the device and works out what changed since the frame
 * before. Readings stay fixed until the next BeginFrame, so the order of change, frame and
 * assertion matters throughout. Passing null to BeginFrame runs a frame on scripted input alone.
 */
using Lockbox.Platform.Hosting;
using System.Numerics;
using Lockbox.Platform.Input;

namespace Lockbox.Platform.Tests.Input;

/// <summary>A device whose state a test sets between frames.</summary>
internal sealed class FakeDevice : IInputDevice
{
    public readonly HashSet<Key> Keys = new();
    /// <summary>
    /// Sized like the raw array it is copied into, so the copy in Poll fits exactly.
    /// </summary>
    public readonly bool[] Mouse = new bool[RawInput.MouseButtonCount];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public readonly GamepadState Pad = new() { Name = "Xbox Controller" };
    public readonly List<Touch> Touches = new();

    /// <summary>
    /// Held keys are only ever set to true and touches only appended, so a release is seen only if
    /// the caller hands over a raw state cleared of the previous frame.
    /// </summary>
    public void Poll(RawInput raw)
    {
        foreach (var k in Keys) raw.Keys[(int)k] = true;
        Array.Copy(Mouse, raw.MouseButtons, Mouse.Length);
        raw.MousePosition = MousePosition;
        raw.MouseDelta = MouseDelta;
        // The pad is written to slot 1 and leaves slot 0 alone, so these tests also show that a
        // pad outside the first slot is read. Name, buttons and axes are copied even while
        // Connected is false; ignoring them is up to InputState.
        var pad = raw.Gamepads[1];
        pad.Name = Pad.Name;
        pad.Connected = Pad.Connected;
        Array.Copy(Pad.Buttons, pad.Buttons, pad.Buttons.Length);
        Array.Copy(Pad.Axes, pad.Axes, pad.Axes.Length);
        raw.Touches.AddRange(Touches);
    }
}

public sealed class InputStateTests
{
    private readonly InputState _input = new(ShippedBindings.Default);
    private readonly FakeDevice _device = new();

    /// <summary>
    /// Starts a new frame and reads one button in it. Each call moves time on, so two calls in a
    /// row describe two frames: a press held through both gives (true, true, false) and then (true,
    /// false, false).
    /// </summary>
    private (bool Held, bool Down, bool Up) Frame(string button)
    {
        _input.BeginFrame(_device);
        return (_input.GetButton(button), _input.GetButtonDown(button), _input.GetButtonUp(button));
    }

    [Fact]
    public void A_scripted_press_goes_down_is_held_and_comes_up_across_frames()
    {
        _input.Script.Press("Click");
        Assert.False(_input.GetButton("Click")); // nothing changes before the next frame
        Assert.Equal((true, true, false), Frame("Click"));
        Assert.Equal((true, false, false), Frame("Click"));
        _input.Script.Release("Click");
        Assert.Equal((false, false, true), Frame("Click"));
        Assert.Equal((false, false, false), Frame("Click"));
    }

    [Fact]
    public void A_press_and_release_before_one_frame_count_as_down_and_up_in_that_frame()
    {
        _input.Script.Tap("Cancel");
        // Down and up are both true though the button is not held at the end of the frame, so code
        // that polls GetButton alone would miss a quick tap.
        Assert.Equal((false, true, true), Frame("Cancel"));
        Assert.Equal((false, false, false), Frame("Cancel"));

        // Also through a bound key, for the key itself and for the buttons on it.
        _input.Script.TapKey(Key.E);
        Assert.Equal((false, true, true), Frame("Click"));
        // Reads the same frame as the line before, since no BeginFrame lies between them.
        Assert.True(_input.GetKeyDown(Key.E) && _input.GetKeyUp(Key.E) && !_input.GetKey(Key.E));
    }

    [Fact]
    public void Device_keys_and_gamepad_buttons_drive_named_buttons_and_overlapping_sources_hold_them()
    {
        _device.Keys.Add(Key.E);
        Assert.Equal((true, true, false), Frame("Click"));
        // A second key on a button that is already held must not cause a second down edge, and the
        // up edge has to wait until the last of the keys is released.
        _device.Keys.Add(Key.Enter);
        Assert.Equal((true, false, false), Frame("Click"));
        _device.Keys.Remove(Key.E);
        Assert.Equal((true, false, false), Frame("Click")); // Enter still holds it
        _device.Keys.Remove(Key.Enter);
        Assert.Equal((false, false, true), Frame("Click"));

        _device.Pad.Buttons[(int)GamepadButton.A] = true;
        Assert.Equal((false, false, false), Frame("Click")); // pad not connected
        // The pad's button was already pressed before it connected, so the connection itself
        // produces the down edge.
        _device.Pad.Connected = true;
        Assert.Equal((true, true, false), Frame("Click"));
        _device.Pad.Buttons[(int)GamepadButton.A] = false;
        Assert.Equal((false, false, true), Frame("Click"));
    }

    [Fact]
    public void Keys_and_mouse_buttons_have_their_own_edges()
    {
        _device.Keys.Add(Key.Escape);
        _device.Mouse[1] = true;
        _input.BeginFrame(_device);
        Assert.True(_input.GetKeyDown(Key.Escape) && _input.GetKey(Key.Escape));
        Assert.True(_input.GetMouseButtonDown(1) && _input.GetMouseButton(1));
        Assert.False(_input.GetMouseButton(0));
        Assert.False(_input.GetButton("Click")); // no mouse button is on a named button

        _device.Keys.Clear();
        _device.Mouse[1] = false;
        _input.BeginFrame(_device);
        Assert.True(_input.GetKeyUp(Key.Escape) && _input.GetMouseButtonUp(1));
        // A key value that the enum does not define has to read as idle and not throw.
        Assert.False(_input.GetMouseButton(7) || _input.GetKey((Key)9999));
    }

    /// <summary>
    /// Opposite keys cancel: A gives -1 and D gives 1, together 0. The expected values are compared
    /// without a tolerance, so keys must not pick up rounding from the stick handling.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S, Key.D }, 1f, -1f)]
    [InlineData(new[] { Key.Left, Key.Up }, 0f, 0f)] // arrows steer the interface, not the walk
    public void Movement_axes_from_keys_read_exactly_minus_one_zero_or_one(Key[] held, float horizontal, float vertical)
    {
        foreach (var k in held) _device.Keys.Add(k);
        _input.BeginFrame(_device);
        Assert.Equal(horizontal, _input.GetAxis("Horizontal"));
        Assert.Equal(vertical, _input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(new[] { Key.L }, 0.75f, 0f)]
    [InlineData(new[] { Key.J, Key.I }, -0.75f, 0.75f)]
    [InlineData(new[] { Key.K, Key.I }, 0f, 0f)]
    public void Look_keys_read_three_quarters_of_a_full_stick_push(Key[] held, float x, float y)
    {
        foreach (var k in held) _device.Keys.Add(k);
        _input.BeginFrame(_device);
        Assert.Equal(x, _input.GetAxis("Mouse XT"), 6);
        Assert.Equal(y, _input.GetAxis("Mouse YT"), 6);
    }

    [Fact]
    public void An_axis_s_own_keys_read_apart_from_its_stick_and_their_press_counts_in_its_frame()
    {
        _device.Pad.Connected = true;
        _device.Pad.Axes[(int)GamepadAxis.RightX] = 1f;
        _input.BeginFrame(_device);
        // With the stick at full push the axis reads 1, but both key readings stay at 0 because
        // they leave the stick out.
        Assert.Equal((1f, 0f, 0f), (_input.GetAxis("Mouse XT"), _input.GetAxisKeys("Mouse XT"), _input.GetAxisKeysDown("Mouse XT")));
        _device.Keys.Add(Key.J);
        _input.BeginFrame(_device);
        // The key readings give the bare direction, -1, not the -0.75 that the key scale would
        // make of it.
        Assert.Equal((-1f, -1f), (_input.GetAxisKeys("Mouse XT"), _input.GetAxisKeysDown("Mouse XT")));
        // J is still held in this frame, so the held reading stays while the press reading drops
        // back to 0.
        _input.BeginFrame(_device);
        Assert.Equal((-1f, 0f), (_input.GetAxisKeys("Mouse XT"), _input.GetAxisKeysDown("Mouse XT")));
        // A tap between two frames is held in neither, yet went down; a scripted axis hides the keys.
        _device.Keys.Clear();
        _input.Script.TapKey(Key.L);
        _input.BeginFrame(_device);
        Assert.Equal((0f, 1f), (_input.GetAxisKeys("Mouse XT"), _input.GetAxisKeysDown("Mouse XT")));
        // L goes down in this frame and would give 1 in both key readings; the scripted value
        // makes them 0.
        _device.Keys.Add(Key.L);
        _input.Script.SetAxis("Mouse XT", 0.3f);
        _input.BeginFrame(_device);
        Assert.Equal((0.3f, 0f, 0f), (_input.GetAxis("Mouse XT"), _input.GetAxisKeys("Mouse XT"), _input.GetAxisKeysDown("Mouse XT")));
        Assert.Equal(0f, _input.GetAxisKeys("No Such Axis"));
    }

    /// <summary>
    /// Outside a dead zone of 0.2 the rest of the travel is stretched to the full range: 0.6
    /// becomes (0.6 - 0.2) / (1 - 0.2) = 0.5, with the sign kept. Exactly 0.2 still counts as
    /// inside, 1.3 is cut to 1, and NaN reads as 0 so that it cannot spread into later sums.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_have_a_dead_zone_and_reach_exactly_one_at_full_push(float stick, float expected)
    {
        _device.Pad.Connected = true;
        _device.Pad.Axes[(int)GamepadAxis.LeftX] = stick;
        _device.Pad.Axes[(int)GamepadAxis.RightY] = stick;
        _input.BeginFrame(_device);
        Assert.Equal(expected, _input.GetAxis("Horizontal"), 6);
        Assert.Equal(expected, _input.GetAxis("Mouse YT"), 6);
        // The checks above round to six decimals and would accept 0.9999999.
        if (MathF.Abs(expected) == 1f) Assert.True(_input.GetAxis("Horizontal") == expected); // exactly, not nearly
    }

    [Fact]
    public void The_source_farthest_from_zero_gives_the_axis()
    {
        _device.Pad.Connected = true;
        _device.Pad.Axes[(int)GamepadAxis.LeftX] = 0.6f;
        _input.BeginFrame(_device);
        Assert.Equal(0.5f, _input.GetAxis("Horizontal"), 6);
        // The stick still gives 0.5 while A gives -1. The larger magnitude wins outright; adding
        // the two would give -0.5.
        _device.Keys.Add(Key.A);
        _input.BeginFrame(_device);
        Assert.Equal(-1f, _input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(GamepadButton.DpadLeft, "LeftRight", -1f)]
    [InlineData(GamepadButton.DpadRight, "LeftRight", 1f)]
    [InlineData(GamepadButton.DpadUp, "UpDown", 1f)]
    [InlineData(GamepadButton.DpadDown, "UpDown", -1f)]
    public void The_dpad_gives_exactly_one_on_the_navigation_axes(GamepadButton button, string axis, float expected)
    {
        _device.Pad.Connected = true;
        _device.Pad.Buttons[(int)button] = true;
        _input.BeginFrame(_device);
        Assert.True(_input.GetAxis(axis) == expected);
        // The pad's directions feed the navigation axes only, so the buttons named "Up" and "Down"
        // must stay idle.
        Assert.False(_input.GetButton("Up") || _input.GetButton("Down"));
    }

    [Fact]
    public void Mouse_travel_gives_the_delta_and_the_look_axes_for_one_frame()
    {
        // This first position gives the next one something to be measured from; the delta below is
        // (130 - 100, 40 - 50) = (30, -10).
        _input.Script.SetMouse(new Vector2(100, 50));
        _input.BeginFrame(null);
        _input.Script.SetMouse(new Vector2(130, 40));
        _input.BeginFrame(null);
        Assert.Equal(new Vector2(130, 40), _input.MousePosition);
        Assert.Equal(new Vector2(30, -10), _input.MouseDelta);
        // The look axes take the delta times 0.1, so 30 becomes 3 and -10 becomes -1. Travel is
        // not cut to the range of a stick.
        Assert.Equal(3f, _input.GetAxis("Mouse X"), 5);
        Assert.Equal(-1f, _input.GetAxis("Mouse Y"), 5);

        // With no new movement the delta falls back to zero, while the position stays where it
        // was.
        _input.BeginFrame(null);
        Assert.Equal(Vector2.Zero, _input.MouseDelta);
        Assert.Equal(0f, _input.GetAxis("Mouse X"));
        Assert.Equal(new Vector2(130, 40), _input.MousePosition);

        _device.MousePosition = new Vector2(10, 20);
        // A device reports its own travel, which is used as it stands: (-4, 2), although the
        // position has jumped by (-120, -20) since the last frame.
        _device.MouseDelta = new Vector2(-4, 2);
        _input.BeginFrame(_device);
        Assert.Equal(new Vector2(10, 20), _input.MousePosition);
        Assert.Equal(-0.4f, _input.GetAxis("Mouse X"), 5);
        Assert.Equal(0.2f, _input.GetAxis("Mouse Y"), 5);
    }

    [Fact]
    public void A_scripted_axis_replaces_the_devices_until_cleared()
    {
        _device.Keys.Add(Key.D);
        // D alone would give 1, which is farther from zero than -0.25, so a scripted value
        // replaces the devices and does not compete with them.
        _input.Script.SetAxis("Horizontal", -0.25f);
        _input.BeginFrame(_device);
        Assert.Equal(-0.25f, _input.GetAxis("Horizontal"));
        _input.BeginFrame(_device);
        Assert.Equal(-0.25f, _input.GetAxis("Horizontal"));
        _input.Script.ClearAxis("Horizontal");
        _input.BeginFrame(_device);
        Assert.Equal(1f, _input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Touches_go_through_began_moved_stationary_and_ended()
    {
        var s = _input.Script;
        s.BeginTouch(3, new Vector2(10, 10));
        _input.BeginFrame(null);
        Assert.Equal(1, _input.TouchCount);
        AssertTouch(_input.GetTouch(0), 3, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero);

        // The delta is measured from the last frame's position: (15 - 10, 8 - 10) = (5, -2).
        s.MoveTouch(3, new Vector2(15, 8));
        _input.BeginFrame(null);
        AssertTouch(_input.GetTouch(0), 3, TouchPhase.Moved, new Vector2(15, 8), new Vector2(5, -2));

        _input.BeginFrame(null);
        AssertTouch(_input.GetTouch(0), 3, TouchPhase.Stationary, new Vector2(15, 8), Vector2.Zero);

        // A lifted finger stays in the list for one more frame, at its last position and with the
        // phase Ended, and is gone in the frame after.
        s.EndTouch(3);
        _input.BeginFrame(null);
        AssertTouch(_input.GetTouch(0), 3, TouchPhase.Ended, new Vector2(15, 8), Vector2.Zero);

        _input.BeginFrame(null);
        Assert.Equal(0, _input.TouchCount);
        // An index past the end gives a default Touch and does not throw.
        Assert.Equal(default, _input.GetTouch(0));
    }

    [Fact]
    public void A_tap_within_one_frame_is_seen_beginning_then_ending_and_a_cancel_ends_once()
    {
        var s = _input.Script;
        s.BeginTouch(1, new Vector2(5, 5));
        // Begin and end both arrive before the frame, yet the end is held back for one frame, so
        // code that reads phases sees the touch begin before it ends.
        s.EndTouch(1);
        s.BeginTouch(2, new Vector2(50, 5));
        _input.BeginFrame(null);
        Assert.Equal(2, _input.TouchCount);
        Assert.Equal(TouchPhase.Began, _input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, _input.GetTouch(1).Phase);

        s.CancelTouch(2);
        _input.BeginFrame(null);
        Assert.Equal(2, _input.TouchCount);
        // Finger 2 now stands at index 0 and finger 1 at index 1, the reverse of their starting
        // order. An index therefore does not identify a finger from one frame to the next;
        // FingerId does.
        Assert.Equal((2, TouchPhase.Canceled), (_input.GetTouch(0).FingerId, _input.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Ended), (_input.GetTouch(1).FingerId, _input.GetTouch(1).Phase));

        _input.BeginFrame(null);
        Assert.Equal(0, _input.TouchCount);
    }

    /// <summary>
    /// The device gives only a finger and its position. The phase comes from comparing two frames:
    /// a new finger has Began, a changed position is Moved with the difference as its delta, here
    /// (4 - 1, 1 - 1) = (3, 0), and a finger that has vanished is Ended.
    /// </summary>
    [Fact]
    public void Device_touches_get_their_phases_from_frame_to_frame()
    {
        _device.Touches.Add(new Touch { FingerId = 0, Position = new Vector2(1, 1) });
        _input.BeginFrame(_device);
        Assert.Equal(TouchPhase.Began, _input.GetTouch(0).Phase);
        _device.Touches[0] = new Touch { FingerId = 0, Position = new Vector2(4, 1) };
        _input.BeginFrame(_device);
        Assert.Equal((TouchPhase.Moved, new Vector2(3, 0)), (_input.GetTouch(0).Phase, _input.GetTouch(0).DeltaPosition));
        _device.Touches.Clear();
        _input.BeginFrame(_device);
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);
    }

    private static void AssertTouch(Touch t, int id, TouchPhase phase, Vector2 position, Vector2 delta)
    {
        Assert.Equal(id, t.FingerId);
        Assert.Equal(phase, t.Phase);
        Assert.Equal(position, t.Position);
        Assert.Equal(delta, t.DeltaPosition);
    }

    [Fact]
    public void Joystick_names_follow_the_connected_pads_or_the_script()
    {
        _input.BeginFrame(_device);
        Assert.Empty(_input.JoystickNames);
        // The later checks count from this value, so the test does not depend on the number the
        // version starts at.
        int version = _input.JoystickNamesVersion;

        _device.Pad.Connected = true;
        _input.BeginFrame(_device);
        Assert.Equal(["Xbox Controller"], _input.JoystickNames);
        Assert.Equal(version + 1, _input.JoystickNamesVersion);
        // An unchanged list keeps its version, so a caller can compare the number to learn whether
        // the names have to be read again.
        _input.BeginFrame(_device);
        Assert.Equal(version + 1, _input.JoystickNamesVersion);

        // The pad is still connected here, so the scripted names replace the real ones and are not
        // added to them.
        _input.Script.SetJoysticks("Generic Pad", "Other");
        _input.BeginFrame(_device);
        Assert.Equal(["Generic Pad", "Other"], _input.JoystickNames);

        _input.Script.ClearJoysticks();
        _device.Pad.Connected = false;
        _input.BeginFrame(_device);
        Assert.Empty(_input.JoystickNames);
    }

    [Fact]
    public void Unknown_names_read_idle_and_are_logged_once_while_scripting_them_is_an_error()
    {
        var log = new List<string>();
        var input = new InputState(log: log.Add);
        input.BeginFrame(null);
        Assert.False(input.GetButtonDown("Jump"));
        Assert.False(input.GetButton("Jump"));
        Assert.Equal(0f, input.GetAxis("click")); // names are case-sensitive
        // Three reads asked for two unknown names, so "Jump" is reported once although it was read
        // twice.
        Assert.Equal(2, log.Count);
        Assert.Contains("\"Jump\"", log[0]);

        Assert.Throws<ArgumentException>(() => input.Script.Press("Jump"));
        Assert.Throws<ArgumentException>(() => input.Script.SetAxis("Mouse Z", 1f));
        // No touch with finger 9 has begun, so there is nothing to move.
        Assert.Throws<ArgumentException>(() => input.Script.MoveTouch(9, Vector2.Zero));
    }

    [Fact]
    public void A_frame_allocates_nothing_after_warm_up()
    {
        var input = new InputState(ShippedBindings.Default);
        // Names are copied to arrays before anything is measured, so that walking through them
        // costs no allocation inside the counted steps.
        var buttons = input.Bindings.Buttons.Keys.ToArray();
        var axes = input.Bindings.Axes.Keys.ToArray();
        _device.Pad.Connected = true;
        _device.Touches.Add(new Touch { FingerId = 0, Position = new Vector2(1, 1) });
        // Three steps cover both the pressed and the released half of Step, which lets collections
        // reach their working size and one-time set-up finish before the count.
        for (int n = 0; n < 3; n++) Step(n);

        Assert.Equal(0, Allocations.Least(() => { for (int n = 0; n < 200; n++) Step(n); }));

        void Step(int n)
        {
            // Even steps press and odd steps release, so down and up edges keep occurring and the
            // measured frames are not idle ones.
            bool on = (n & 1) == 0;
            if (on) _device.Keys.Add(Key.E); else _device.Keys.Remove(Key.E);
            _device.Pad.Axes[(int)GamepadAxis.LeftY] = on ? 1f : 0.3f;
            _device.Pad.Buttons[(int)GamepadButton.DpadUp] = on;
            _device.MouseDelta = new Vector2(n, -n);
            _device.Touches[0] = new Touch { FingerId = 0, Position = new Vector2(n, 1) };
            input.Script.Tap("Bags");
            input.Script.SetMouse(new Vector2(n, n));
            input.BeginFrame(_device);
            // Indexed loops: foreach over an interface would allocate an enumerator in the test itself.
            for (int i = 0; i < buttons.Length; i++)
            {
                string b = buttons[i];
                // The single bar evaluates all three calls; a double bar would skip the rest after
                // the first true and leave them unmeasured.
                _ = input.GetButton(b) | input.GetButtonDown(b) | input.GetButtonUp(b);
            }
            for (int i = 0; i < axes.Length; i++) _ = input.GetAxis(axes[i]);
            for (int t = 0; t < input.TouchCount; t++) _ = input.GetTouch(t);
            _ = input.JoystickNames.Count > 0 ? input.JoystickNames[0] : "";
        }
    }
}
