using System.Numerics;
using Lockbox.Desktop.Window;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Raylib_cs;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>Presses and releases raylib keys and buttons, and steers the player with WASD towards goals on the floor.</summary>
public sealed class WindowPilot : Component, IUpdate
{
    public Func<WindowPilot, IEnumerator<bool>>? Script;
    private IEnumerator<bool>? _run;

    public void Update()
    {
        _run ??= Script?.Invoke(this);
        if (_run is not null && !_run.MoveNext()) _run = null;
    }

    /// <summary>
    /// Runs the game in a hidden window from the title screen, giving each scene that loads a pilot with its script
    /// (a scene change destroys every object, the pilot's included). Returns the program's exit code.
    /// </summary>
    public static int Fly(HeadlessHost host, IReadOnlyDictionary<string, Func<WindowPilot, IEnumerator<bool>>> scripts, List<string> seen)
    {
        var e = host.Engine;
        e.Scenes.SceneLoaded += scene =>
        {
            seen.Add(scene);
            var pilot = e.CreateObject("Pilot").AddComponent<WindowPilot>();
            pilot.Script = scripts.TryGetValue(scene, out var script) ? script : null;
        };
        host.Load("TitleScene");
        return DesktopApp.Run(e, new WindowOptions
        {
            Title = "Lockbox test", Width = 960, Height = 540, Frames = 3000, Hidden = true, Sound = false,
            ScreenshotDirectory = Path.GetTempPath(),
        });
    }

    public static void Key(KeyboardKey key, bool down) => Send(down ? 2u : 1u, (int)key);
    public static void Mouse(MouseButton button, bool down) => Send(down ? 6u : 5u, (int)button);

    private static unsafe void Send(uint type, int param)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = param;
        Raylib.PlayAutomationEvent(e);
    }

    /// <summary>Frames that start the game from the title by keys: Enter on the start button, Enter on the first save slot.</summary>
    public static IEnumerable<bool> StartFromTheTitle()
    {
        for (int i = 0; i < 20; i++) yield return true;
        foreach (var f in Tap(KeyboardKey.Enter)) yield return f;
        for (int i = 0; i < 10; i++) yield return true;
        foreach (var f in Tap(KeyboardKey.Enter)) yield return f;
    }

    /// <summary>Frames that tap a key: down for a frame, then up.</summary>
    public static IEnumerable<bool> Tap(KeyboardKey key)
    {
        Key(key, true);
        yield return true;
        yield return true;
        Key(key, false);
        yield return true;
    }

    /// <summary>Frames that walk the player (facing +z) to (x, z) with W, A, S and D, easing into single-frame steps near it.</summary>
    public IEnumerable<bool> WalkTo(float x, float z)
    {
        var body = Engine.Find("Player")!;
        for (int frame = 0; frame < 600; frame++)
        {
            var p = body.Transform.Position;
            float dx = x - p.X, dz = z - p.Z;
            if (MathF.Abs(dx) < 0.15f && MathF.Abs(dz) < 0.15f) break;
            bool pulse = (frame & 1) == 0;
            Hold(KeyboardKey.D, dx > 0.15f && (dx > 0.6f || pulse));
            Hold(KeyboardKey.A, dx < -0.15f && (dx < -0.6f || pulse));
            Hold(KeyboardKey.W, dz > 0.15f && (dz > 0.6f || pulse));
            Hold(KeyboardKey.S, dz < -0.15f && (dz < -0.6f || pulse));
            yield return true;
        }
        foreach (var k in new[] { KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D }) Hold(k, false);
        yield return true;
    }

    /// <summary>
    /// Frames that turn the view onto <paramref name="point"/> with the look keys (J/L turn, I/K tilt), as a keyboard
    /// player puts the aiming dot on a thing; near it a key is held only every other frame, so the view settles.
    /// </summary>
    public IEnumerable<bool> AimAt(Vector3 point)
    {
        for (int frame = 0; frame < 400; frame++)
        {
            var eye = Engine.MainCamera!.Transform;
            var local = Vector3.Transform(point - eye.Position, Quaternion.Inverse(eye.Rotation));
            float yaw = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
            float pitch = MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * (180f / MathF.PI);
            if (MathF.Abs(yaw) < 1f && MathF.Abs(pitch) < 1f) break;
            bool pulse = (frame & 1) == 0;
            Hold(KeyboardKey.L, yaw > 1f && (yaw > 6f || pulse));
            Hold(KeyboardKey.J, yaw < -1f && (yaw < -6f || pulse));
            Hold(KeyboardKey.I, pitch > 1f && (pitch > 6f || pulse));
            Hold(KeyboardKey.K, pitch < -1f && (pitch < -6f || pulse));
            yield return true;
        }
        foreach (var k in new[] { KeyboardKey.J, KeyboardKey.L, KeyboardKey.I, KeyboardKey.K }) Hold(k, false);
        for (int i = 0; i < 10; i++) yield return true;
    }

    /// <summary>Frames that turn the view back to +z at eye height, the way <see cref="WalkTo"/> walks.</summary>
    public IEnumerable<bool> FaceForward() => AimAt(Engine.MainCamera!.Transform.Position + new Vector3(0, 0, 20));

    private static void Hold(KeyboardKey key, bool down) => Key(key, down);
}
