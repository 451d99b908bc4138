using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// One way a player drives the game: keyboard and mouse, a gamepad alone, or touch alone. A level's walkthrough is
/// written once against these moves and played with each scheme.
/// </summary>
public abstract class Scheme(HeadlessHost host)
{
    public const string KeyboardMouse = "keyboard and mouse";
    public const string Gamepad = "gamepad";
    public const string Touch = "touch";
    public const string Keyboard = "keyboard alone";

    public static TheoryData<string> All => [KeyboardMouse, Gamepad, Touch, Keyboard];

    public static Scheme For(string name, HeadlessHost host) => name switch
    {
        KeyboardMouse => new KeyboardMouseScheme(host),
        Gamepad => new GamepadScheme(host),
        Touch => new TouchScheme(host),
        Keyboard => new KeyboardScheme(host),
        _ => throw new ArgumentException($"no input scheme \"{name}\""),
    };

    public HeadlessHost Host { get; } = host;
    protected Walker W => new(Host);

    /// <summary>Walks to (x, z) on the floor; whether it arrived.</summary>
    public abstract bool WalkTo(float x, float z, float seconds = 5);

    /// <summary>Turns the view onto <paramref name="point"/>; whether the view's centre is on it.</summary>
    public abstract bool AimAt(Vector3 point);

    /// <summary>Uses the thing at <paramref name="point"/> in view (within reach): a click, E, A or a tap.</summary>
    public abstract void Use(Vector3 point);

    /// <summary>Holds the "use" for <paramref name="frames"/> frames, as a charge needs.</summary>
    public abstract void Hold(int frames);

    /// <summary>
    /// Drags the thing at <paramref name="from"/> (in view) to the screen point <paramref name="to"/> and lets go:
    /// with the mouse or a finger.
    /// </summary>
    public abstract void Drag(Vector3 from, Vector2 to);

    /// <summary>Answers the interface widget at <paramref name="path"/> (a talk line, a button): a click, A or a tap.</summary>
    public abstract void Confirm(string path);

    /// <summary>The turn (yaw, pitch) in degrees that puts the view's centre on <paramref name="point"/>.</summary>
    protected (float Yaw, float Pitch) TurnTo(Vector3 point)
    {
        var w = W;
        var dir = point - w.Camera.Transform.Position;
        float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        float pitch = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * (180f / MathF.PI);
        return (Angles.Wrap180(yaw - w.Body.Transform.EulerAngles.Y), pitch - Angles.Wrap180(w.Camera.Transform.LocalEulerAngles.X));
    }

    /// <summary>Where the aiming dot is on the screen: a click or tap there uses what the player aimed at.</summary>
    protected Vector2 Dot => Host.Engine.Pointer.DotPosition ?? throw new InvalidOperationException("the level has no aiming dot");

    protected bool OnTarget(Vector3 point)
    {
        var c = W.Camera.Transform;
        return Vector3.Dot(Vector3.Normalize(point - c.Position), c.Forward) > 0.9999f;
    }

    /// <summary>The movement (-1..1 sideways, forward) in the body's frame that steers towards (x, z), easing off near it.</summary>
    protected Vector2? Steer(float x, float z, float tolerance = 0.05f)
    {
        var w = W;
        var to = new Vector2(x, z) - w.Position;
        if (to.Length() <= tolerance) return null;
        var local = Vector3.Transform(new Vector3(to.X, 0, to.Y), Quaternion.Inverse(w.Body.Transform.Rotation));
        return Vector2.Normalize(new Vector2(local.X, local.Z)) * MathF.Min(1f, to.Length() / (w.Player.moveSpeed * Walker.Dt));
    }

    /// <summary>
    /// Selects the widget at <paramref name="path"/> by stepping down from a selected sibling (a list of answers),
    /// then submits it.
    /// </summary>
    protected void ConfirmBy(string path, Action stepDown, Action submit)
    {
        var target = Host.Find(path);
        for (int i = 0; i < 8 && Host.Engine.UI.Selected is { } selected && selected != target && selected.Parent == target.Parent; i++)
        {
            stepDown();
            Host.Run(0.3f);   // past the navigation's repeat delay
        }
        submit();
    }

    /// <summary>
    /// A drag without a pointer device: the use button held on the thing under the dot, the point axes pushed
    /// towards <paramref name="to"/> (a reading of at most 1 per axis, <paramref name="pixelsPerFrame"/> at 1) until
    /// the dragged thing shows there, then let go. The dot's press begins the drag and the thing's own virtual
    /// pointer carries it on.
    /// </summary>
    protected void PointDrag(Vector3 from, Vector2 to, float pixelsPerFrame, Action<Vector2> push, Action<bool> hold)
    {
        hold(true);
        Host.Step();
        var followers = new List<FollowController>();
        var at = W.OnScreen(from);
        for (int i = 0; i < 900; i++)
        {
            followers.Clear();
            Host.Engine.FindObjectsOfType(followers);
            var moving = followers.Find(f => f.following);
            if (moving is not null) at = W.OnScreen(moving.Transform.Position);
            var left = to - at;
            if (moving is not null && left.Length() < pixelsPerFrame) break;
            var reading = left / pixelsPerFrame;
            // Until the drag begins, a full push in its direction carries the dot's press past the drag threshold.
            if (reading.Length() > 1f || moving is null) reading = Vector2.Normalize(left);
            push(reading);
            Host.Step();
        }
        push(Vector2.Zero);
        hold(false);
        Host.Step();
    }

    protected bool Near(float x, float z, float tolerance) => Vector2.Distance(W.Position, new Vector2(x, z)) <= tolerance;

    public override string ToString() => GetType().Name;
}

/// <summary>Movement axes (WASD), the mouse with the right button held to look, E (the "Click" button) to use.</summary>
public sealed class KeyboardMouseScheme(HeadlessHost host) : Scheme(host)
{
    public override bool WalkTo(float x, float z, float seconds = 5) => W.WalkTo(x, z, seconds);

    public override bool AimAt(Vector3 point)
    {
        // A second, finer turn after a large one, as a player does; then the view settles.
        W.LookAt(point);
        W.LookAt(point);
        Host.Run(0.5f);
        return OnTarget(point);
    }

    /// <summary>A left click on the dot, once the view is turned onto the point.</summary>
    public override void Use(Vector3 point)
    {
        if (!OnTarget(point)) AimAt(point);
        Host.ClickAt(Dot);
    }

    public override void Confirm(string path) => GameContent.ClickWidget(Host, path);

    public override void Drag(Vector3 from, Vector2 to)
    {
        var script = Host.Engine.Input.Script;
        var start = W.OnScreen(from);
        script.SetMouse(start);
        script.PressMouse(0);
        Host.Step();
        for (int i = 1; i <= 20; i++) { script.SetMouse(Vector2.Lerp(start, to, i / 20f)); Host.Step(); }
        script.ReleaseMouse(0);
        Host.Step();
    }

    public override void Hold(int frames)
    {
        Host.Press("Click");
        Host.Step(frames);
        Host.Release("Click");
        Host.Step();
    }
}

/// <summary>A gamepad alone: the left stick walks, the right stick turns (10 degrees a frame at full push), A uses.</summary>
public sealed class GamepadScheme : Scheme
{
    private readonly Pad _pad = new();

    public GamepadScheme(HeadlessHost host) : base(host) => host.Engine.Device = _pad;

    /// <summary>The raw push that reads <paramref name="reading"/> (-1..1) past the stick's dead zone.</summary>
    private static float Push(float reading) =>
        reading == 0 ? 0 : MathF.Sign(reading) * (0.2f + 0.8f * MathF.Min(1f, MathF.Abs(reading)));

    private void Set(GamepadAxis axis, float value) => _pad.State.Axes[(int)axis] = value;

    public void Press(GamepadButton button, int frames = 1)
    {
        _pad.State.Buttons[(int)button] = true;
        Host.Step(frames);
        _pad.State.Buttons[(int)button] = false;
        Host.Step();
    }

    public override bool WalkTo(float x, float z, float seconds = 5)
    {
        for (int i = 0; i < (int)(seconds / Walker.Dt) && Steer(x, z) is { } dir; i++)
        {
            Set(GamepadAxis.LeftX, Push(dir.X));
            Set(GamepadAxis.LeftY, Push(dir.Y));
            Host.Step();
        }
        Set(GamepadAxis.LeftX, 0);
        Set(GamepadAxis.LeftY, 0);
        Host.Step();
        return Near(x, z, 0.08f);
    }

    public override bool AimAt(Vector3 point)
    {
        for (int i = 0; i < 120; i++)
        {
            var (yaw, pitch) = TurnTo(point);
            if (MathF.Abs(yaw) < 0.05f && MathF.Abs(pitch) < 0.05f) break;
            Set(GamepadAxis.RightX, Push(yaw / 10f));
            Set(GamepadAxis.RightY, Push(-pitch / 10f));
            Host.Step();
        }
        Set(GamepadAxis.RightX, 0);
        Set(GamepadAxis.RightY, 0);
        Host.Run(0.5f);
        return OnTarget(point);
    }

    public override void Use(Vector3 point) => Press(GamepadButton.A);

    /// <summary>A: on the widget itself when the dpad reaches it from a sibling that is selected (a list of answers).</summary>
    public override void Confirm(string path) =>
        ConfirmBy(path, () => Press(GamepadButton.DpadDown), () => Press(GamepadButton.A));

    /// <summary>A held on the thing under the dot, the right stick pushed towards <paramref name="to"/>, A let go.</summary>
    public override void Drag(Vector3 from, Vector2 to) => PointDrag(from, to, FollowController.PadPointerSpeed * Walker.Dt,
        reading => { Set(GamepadAxis.RightX, Push(reading.X)); Set(GamepadAxis.RightY, Push(reading.Y)); },
        held => _pad.State.Buttons[(int)GamepadButton.A] = held);

    public override void Hold(int frames) => Press(GamepadButton.A, frames);
}

/// <summary>
/// Touch alone: one finger pushes the on-screen stick ("Canvas/Stick"), another drags on the right half to look, a
/// tap uses what it lands on and a finger held on a charging target holds the charge.
/// </summary>
public sealed class TouchScheme(HeadlessHost host) : Scheme(host)
{
    private const int StickFinger = 1, LookFinger = 2, TapFinger = 3;
    private ScriptedInput Script => Host.Engine.Input.Script;

    public override bool WalkTo(float x, float z, float seconds = 5)
    {
        var stick = UIRect.Layout(Host.Find("Canvas/Stick"));
        float radius = MathF.Min(stick.Width, stick.Height) / 2f;
        Script.BeginTouch(StickFinger, stick.Center);
        Host.Step();
        for (int i = 0; i < (int)(seconds / Walker.Dt) && Steer(x, z) is { } dir; i++)
        {
            Script.MoveTouch(StickFinger, stick.Center + dir * radius);
            Host.Step();
        }
        Script.MoveTouch(StickFinger, stick.Center);
        Host.Step();
        Script.EndTouch(StickFinger);
        Host.Step();
        return Near(x, z, 0.08f);
    }

    public override bool AimAt(Vector3 point)
    {
        var sensitivity = W.Player.sensitivityTouchX;
        var start = new Vector2(0.75f * Host.Engine.Screen.Width, 0.5f * Host.Engine.Screen.Height);
        var at = start;
        Script.BeginTouch(LookFinger, at);
        Host.Step();
        for (int i = 0; i < 240; i++)
        {
            var (yaw, pitch) = TurnTo(point);
            if (MathF.Abs(yaw) < 0.05f && MathF.Abs(pitch) < 0.05f) break;
            // At most 60 px a frame; the finger is lifted and put down again before it runs off its half.
            var move = Vector2.Clamp(new Vector2(yaw, -pitch) / sensitivity, new Vector2(-60), new Vector2(60));
            var next = at + move;
            if (next.X < 0.55f * Host.Engine.Screen.Width || next.X > Host.Engine.Screen.Width - 10 || next.Y < 10 || next.Y > Host.Engine.Screen.Height - 10)
            {
                Script.EndTouch(LookFinger);
                Host.Step();
                at = start;
                Script.BeginTouch(LookFinger, at);
                Host.Step();
                continue;
            }
            at = next;
            Script.MoveTouch(LookFinger, at);
            Host.Step();
        }
        Script.EndTouch(LookFinger);
        Host.Run(0.5f);
        return OnTarget(point);
    }

    /// <summary>A tap on the dot, once the view is turned onto the point.</summary>
    public override void Use(Vector3 point)
    {
        if (!OnTarget(point)) AimAt(point);
        Tap(Dot);
    }

    public override void Confirm(string path) => Tap(GameContent.CentreOf(Host, path));

    public override void Drag(Vector3 from, Vector2 to)
    {
        var start = W.OnScreen(from);
        Script.BeginTouch(TapFinger, start);
        Host.Step();
        for (int i = 1; i <= 20; i++) { Script.MoveTouch(TapFinger, Vector2.Lerp(start, to, i / 20f)); Host.Step(); }
        Script.EndTouch(TapFinger);
        Host.Step();
    }

    private void Tap(Vector2 screen)
    {
        Script.BeginTouch(TapFinger, screen);
        Host.Step();
        Script.EndTouch(TapFinger);
        Host.Step();
    }

    /// <summary>A finger held on what the view was turned onto (where the dot shows it), then lifted.</summary>
    public override void Hold(int frames)
    {
        Script.BeginTouch(TapFinger, Dot);
        Host.Step(frames);
        Script.EndTouch(TapFinger);
        Host.Step();
    }
}

/// <summary>
/// The keyboard alone, no mouse: WASD walks (facing the goal first), the look keys turn, E uses and drags with the
/// look keys, the arrow keys and Enter answer the interface.
/// </summary>
public sealed class KeyboardScheme(HeadlessHost host) : Scheme(host)
{
    private ScriptedInput Script => Host.Engine.Input.Script;

    public override bool WalkTo(float x, float z, float seconds = 5) => new Walker(Host, new KeyboardOnly(Host)).WalkTo(x, z, seconds);

    public override bool AimAt(Vector3 point)
    {
        // Keys turn in whole steps: the view ends within half a step of the point.
        for (int i = 0; i < 40; i++)
        {
            var (yaw, pitch) = TurnTo(point);
            if (!LookKeys.Turn(Host, yaw, pitch, maxFrames: 15)) break;
        }
        Host.Run(0.5f);
        var c = W.Camera.Transform;
        float cos = Vector3.Dot(Vector3.Normalize(point - c.Position), c.Forward);
        return cos > MathF.Cos(LookKeys.StepOf(W.Player) * (MathF.PI / 180f));
    }

    private void Tap(Key key, int frames = 1)
    {
        Script.PressKey(key);
        Host.Step(frames);
        Script.ReleaseKey(key);
        Host.Step();
    }

    public override void Use(Vector3 point) => Tap(Bound.ButtonKey(Host, "Click"));

    public override void Hold(int frames) => Tap(Bound.ButtonKey(Host, "Click"), frames);

    public override void Confirm(string path) => ConfirmBy(path, () => Tap(Key.Down), () => Tap(Key.Enter));

    public override void Drag(Vector3 from, Vector2 to) =>
        PointDrag(from, to, FollowController.PadPointerSpeed * LookKeys.Scale(Host) * Walker.Dt, reading =>
        {
            LookKeys.Hold(Host, reading.X > 0.5f ? LookKeys.Right(Host) : reading.X < -0.5f ? LookKeys.Left(Host) : null,
                reading.Y > 0.5f ? LookKeys.Up(Host) : reading.Y < -0.5f ? LookKeys.Down(Host) : null);
        }, held => { if (held) Script.PressKey(Bound.ButtonKey(Host, "Click")); else Script.ReleaseKey(Bound.ButtonKey(Host, "Click")); });
}

/// <summary>
/// Looking by the keys bound to the stick's look axes (J/L turn, I/K tilt unless rebound): a tap turns one fixed step,
/// a key held on turns continuously, as a player turns far and then taps onto the thing.
/// </summary>
public static class LookKeys
{
    public static Key Left(HeadlessHost host) => Bound.AxisKey(host, "Mouse XT", -1);
    public static Key Right(HeadlessHost host) => Bound.AxisKey(host, "Mouse XT", +1);
    public static Key Up(HeadlessHost host) => Bound.AxisKey(host, "Mouse YT", +1);
    public static Key Down(HeadlessHost host) => Bound.AxisKey(host, "Mouse YT", -1);

    /// <summary>What a held look key reads on its axis.</summary>
    public static float Scale(HeadlessHost host) => host.Engine.Input.Bindings.Axes["Mouse XT"].KeyScale;

    /// <summary>Degrees one tap of a look key turns.</summary>
    public static float StepOf(PlayerController player) => player.lookKeyStep * player.stickTurnSpeed / PlayerSettings.StickBase;

    /// <summary>Holds the given look keys (none: lets go of them all) until changed.</summary>
    public static void Hold(HeadlessHost host, Key? yaw, Key? pitch)
    {
        var script = host.Engine.Input.Script;
        foreach (var k in new[] { Left(host), Right(host), Up(host), Down(host) })
            if (k == yaw || k == pitch) script.PressKey(k); else script.ReleaseKey(k);
    }

    /// <summary>
    /// Turns by about <paramref name="yaw"/> degrees right and <paramref name="pitch"/> down: a far turn by holding
    /// the key, then taps to within half a step; whether there was anything to turn. At most
    /// <paramref name="maxFrames"/> frames of holding and taps each.
    /// </summary>
    public static bool Turn(HeadlessHost host, float yaw, float pitch, int maxFrames = 600)
    {
        var w = new Walker(host);
        float step = StepOf(w.Player);
        if (MathF.Abs(yaw) <= step / 2 && MathF.Abs(pitch) <= step / 2) return false;
        Axis(host, yaw, step, Right(host), Left(host), () => w.Body.Transform.EulerAngles.Y, maxFrames);
        Axis(host, pitch, step, Down(host), Up(host), () => w.Camera.Transform.LocalEulerAngles.X, maxFrames);
        return true;
    }

    private static void Axis(HeadlessHost host, float angle, float step, Key more, Key less, Func<float> read, int maxFrames)
    {
        var player = new Walker(host).Player;
        var script = host.Engine.Input.Script;
        float start = read();
        float Left() => angle - Angles.Wrap180(read() - start);
        float perFrame = player.stickTurnSpeed * Scale(host) * Walker.Dt;
        if (MathF.Abs(angle) > 8 * step)
        {
            var key = angle > 0 ? more : less;
            script.PressKey(key);
            for (int i = 0; i < maxFrames && MathF.Abs(Left()) > perFrame + step && MathF.Sign(Left()) == MathF.Sign(angle); i++) host.Step();
            script.ReleaseKey(key);
            host.Step();
        }
        for (int i = 0; i < maxFrames && MathF.Abs(Left()) > step / 2; i++)
        {
            script.TapKey(Left() > 0 ? more : less);
            host.Step();
        }
    }
}
