using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// One device a player plays with, driven only the way a person drives it: keys and the mouse, a gamepad's sticks
/// and buttons, or fingers on the screen. Tests say what the player does (walk there, look at that, use it, go back)
/// and each device does it its own way.
/// </summary>
public abstract class Hands(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;
    protected ScriptedInput Script => Host.Engine.Input.Script;
    public abstract string Name { get; }

    /// <summary>Movement input in the body's own frame (x right, y forward), held until changed; zero lets go.</summary>
    public abstract void Move(Vector2 local);

    /// <summary>Turns the view by the given degrees (yaw right, pitch down) over a few frames.</summary>
    public abstract void Turn(float yaw, float pitch);

    /// <summary>Acts on the thing at a world point: with the dot (after looking at it) or by touching it where it shows.</summary>
    public abstract void Use(Vector3 point, Walker walker);

    /// <summary>Presses an interface button: the selected one by the device's confirm button, or, by touch, the one named.</summary>
    public abstract void Confirm(string buttonPath);

    /// <summary>The way back (Escape, gamepad B); by touch, a tap on the button named.</summary>
    public abstract void Back(string touchButtonPath);

    /// <summary>Turns what is held in an inspection by a little.</summary>
    public abstract void TurnHeld();

    /// <summary>Opens or closes the bag: its key or pad button, or, by touch, a tap on the bag button named.</summary>
    public abstract void Bag(string bagButtonPath);

    /// <summary>Views the next item of the open bag: a step down the list, or, by touch, a tap on the row named.</summary>
    public abstract void NextInBag(string rowPath);

    protected void Frames(int n) => Host.Step(n);

    public static Hands For(string device, HeadlessHost host) => device switch
    {
        "keyboard" => new KeyboardMouse(host),
        "keyboard alone" => new KeyboardOnly(host),
        "gamepad" => new Gamepad(host),
        "touch" => new Touchscreen(host),
        _ => throw new ArgumentException(device),
    };
}

/// <summary>The keys every keyboard player uses: WASD, E, Enter, Escape; how the view turns is left to each.</summary>
public abstract class KeyHands(HeadlessHost host) : Hands(host)
{
    private Key? _held;

    // Keys give whole steps only; walking turns to face the goal and holds the forward key (see Walker). The keys
    // are the player's bindings, so a walkthrough also plays with them rebound.
    public override void Move(Vector2 local)
    {
        Key? key = local.Y > 0.5f ? Bound.AxisKey(Host, "Vertical", +1) : local.Y < -0.5f ? Bound.AxisKey(Host, "Vertical", -1)
            : local.X > 0.5f ? Bound.AxisKey(Host, "Horizontal", +1) : local.X < -0.5f ? Bound.AxisKey(Host, "Horizontal", -1) : null;
        if (key == _held) return;
        if (_held is { } h) Script.ReleaseKey(h);
        if (key is { } k) Script.PressKey(k);
        _held = key;
    }

    public override void Use(Vector3 point, Walker walker)
    {
        walker.LookAt(point);
        Script.TapKey(Bound.ButtonKey(Host, "Click"));
        Frames(1);
    }

    private void Press(Key key)
    {
        Script.TapKey(key);
        Frames(1);
    }

    public override void Confirm(string buttonPath) => Press(Key.Enter);

    public override void Back(string touchButtonPath) => Press(Key.Escape);

    public override void Bag(string bagButtonPath) => Press(Bound.ButtonKey(Host, "Bags"));

    public override void NextInBag(string rowPath) => Press(Key.Down);

    public override void TurnHeld()
    {
        var right = Bound.AxisKey(Host, "Horizontal", +1);
        Script.PressKey(right);
        Frames(30);
        Script.ReleaseKey(right);
        Frames(1);
    }
}

public sealed class KeyboardMouse(HeadlessHost host) : KeyHands(host)
{
    public override string Name => "keyboard and mouse";

    public override void Turn(float yaw, float pitch)
    {
        // "Mouse X" is 0.1 a pixel, 5 degrees a unit: half a degree a pixel, while the right button is held.
        var player = new Walker(Host).Player;
        Script.PressMouse(1);
        Script.MoveMouse(new Vector2(yaw / (0.1f * player.sensitivityMouseX), -pitch / (0.1f * player.sensitivityMouseY)));
        Frames(1);
        Script.ReleaseMouse(1);
        Frames(1);
    }

    /// <summary>A left click on the dot turned onto the point, as a mouse player clicks a key of a keypad.</summary>
    public void Click(Vector3 point, Walker walker)
    {
        walker.LookAt(point);
        Host.ClickAt(Host.Engine.Pointer.DotPosition ?? walker.OnScreen(point));
    }
}

/// <summary>No mouse at all: the view turns by the look keys.</summary>
public sealed class KeyboardOnly(HeadlessHost host) : KeyHands(host)
{
    public override string Name => "keyboard alone";

    public override void Turn(float yaw, float pitch) => LookKeys.Turn(Host, yaw, pitch);
}

public sealed class Gamepad(HeadlessHost host) : Hands(host)
{
    public override string Name => "gamepad";

    /// <summary>The raw stick value that reads as <paramref name="e"/> past the dead zone of 0.2.</summary>
    private static float Raw(float e) => e == 0 ? 0 : MathF.Sign(e) * (0.2f + 0.8f * MathF.Min(1f, MathF.Abs(e)));

    public override void Move(Vector2 local)
    {
        Script.SetPadAxis(GamepadAxis.LeftX, Raw(local.X));
        Script.SetPadAxis(GamepadAxis.LeftY, Raw(local.Y));
    }

    public override void Turn(float yaw, float pitch)
    {
        // The right stick turns the player's stick speed over a frame at full tilt.
        float full = new Walker(Host).Player.stickTurnSpeed * Walker.Dt;
        while (MathF.Abs(yaw) > 1e-3f || MathF.Abs(pitch) > 1e-3f)
        {
            float y = Math.Clamp(yaw / full, -1, 1), p = Math.Clamp(-pitch / full, -1, 1);
            Script.SetPadAxis(GamepadAxis.RightX, Raw(y));
            Script.SetPadAxis(GamepadAxis.RightY, Raw(p));
            Frames(1);
            yaw -= y * full;
            pitch += p * full;
        }
        Script.SetPadAxis(GamepadAxis.RightX, 0);
        Script.SetPadAxis(GamepadAxis.RightY, 0);
        Frames(1);
    }

    private void Press(GamepadButton b)
    {
        Script.PressPad(b);
        Frames(1);
        Script.ReleasePad(b);
        Frames(1);
    }

    public override void Use(Vector3 point, Walker walker)
    {
        walker.LookAt(point);
        Press(GamepadButton.A);
    }

    public override void Confirm(string buttonPath) => Press(GamepadButton.A);

    public override void Back(string touchButtonPath) => Press(GamepadButton.B);

    public override void Bag(string bagButtonPath) => Press(GamepadButton.X);

    public override void NextInBag(string rowPath) => Press(GamepadButton.DpadDown);

    public override void TurnHeld()
    {
        Script.SetPadAxis(GamepadAxis.RightX, 1);
        Frames(30);
        Script.SetPadAxis(GamepadAxis.RightX, 0);
        Frames(1);
    }
}

public sealed class Touchscreen(HeadlessHost host) : Hands(host)
{
    public override string Name => "touch";
    private const int StickFinger = 1, LookFinger = 2, TapFinger = 3;
    private bool _onStick;
    private Vector2 _stick;

    public override void Move(Vector2 local)
    {
        if (local == Vector2.Zero)
        {
            if (_onStick) Script.EndTouch(StickFinger);
            _onStick = false;
            return;
        }
        if (!_onStick)
        {
            _stick = GameContent.CentreOf(Host, "Canvas/Stick");
            Script.BeginTouch(StickFinger, _stick);
            Frames(1);
            _onStick = true;
        }
        // The handle's travel is half the stick's side (80 px) at full deflection.
        Script.MoveTouch(StickFinger, _stick + Vector2.Normalize(local) * MathF.Min(1f, local.Length()) * 80f);
    }

    public override void Turn(float yaw, float pitch)
    {
        // A drag on the right half turns by the player's touch sensitivity in degrees a pixel (the menu sets it).
        float perPixel = new Walker(Host).Player.sensitivityTouchX;
        while (MathF.Abs(yaw) > 1e-3f || MathF.Abs(pitch) > 1e-3f)
        {
            float y = Math.Clamp(yaw, -40, 40), p = Math.Clamp(pitch, -40, 40);
            var from = new Vector2(960, 360);
            Script.BeginTouch(LookFinger, from);
            Frames(1);
            Script.MoveTouch(LookFinger, from + new Vector2(y / perPixel, -p / perPixel));
            Frames(1);
            Script.EndTouch(LookFinger);
            Frames(1);
            yaw -= y;
            pitch -= p;
        }
    }

    private void Tap(Vector2 at)
    {
        Script.BeginTouch(TapFinger, at);
        Frames(1);
        Script.EndTouch(TapFinger);
        Frames(1);
    }

    public override void Use(Vector3 point, Walker walker)
    {
        walker.LookAt(point);
        Tap(Host.Engine.Pointer.DotPosition ?? walker.OnScreen(point));
    }

    public override void Confirm(string buttonPath) => Tap(GameContent.CentreOf(Host, buttonPath));

    public override void Back(string touchButtonPath) => Tap(GameContent.CentreOf(Host, touchButtonPath));

    public override void Bag(string bagButtonPath) => Tap(GameContent.CentreOf(Host, bagButtonPath));

    public override void NextInBag(string rowPath) => Tap(GameContent.CentreOf(Host, rowPath));

    public override void TurnHeld()
    {
        Script.BeginTouch(LookFinger, new Vector2(600, 360));
        Frames(1);
        Script.MoveTouch(LookFinger, new Vector2(760, 360));
        Frames(1);
        Script.EndTouch(LookFinger);
        Frames(1);
    }
}
