using System.Numerics;
using Lockbox.Game.Player;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Content;

/// <summary>The repository's own content/ folder, played through the scene catalog the game uses.</summary>
public static class GameContent
{
    public static readonly ContentRoot Root =
        ContentRoot.Locate() ?? throw new InvalidOperationException($"no content/project.json above {AppContext.BaseDirectory}");

    public static string Dir => Root.Directory;

    public static ContentSceneCatalog Catalog()
    {
        // The game's components live in an assembly the loader must know before reading kinds.
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        return new ContentSceneCatalog(Root);
    }

    public static IEnumerable<object[]> SceneNames()
    {
        foreach (var name in Catalog().Names.Order(StringComparer.Ordinal)) yield return [name];
    }

    /// <summary>A headless game with the scene loaded and one frame run (components started).</summary>
    public static HeadlessHost Play(string scene, PreferencesStore? prefs = null) =>
        new HeadlessHost(Catalog(), prefs).Load(scene).Step();

    public static Vector2 CentreOf(HeadlessHost host, string path) => UIRect.Layout(host.Find(path)).Center;

    /// <summary>A real click (pointer press and release) on the middle of an interface object.</summary>
    public static void ClickWidget(HeadlessHost host, string path) => host.ClickAt(CentreOf(host, path));

    public static string Text(HeadlessHost host, string path) => host.Get<Label>(path).text;

    /// <summary>A key pressed and let go, then <paramref name="wait"/> frames for the interface to answer (menus lock their navigation briefly).</summary>
    public static void TapKey(HeadlessHost host, Lockbox.Platform.Input.Key key, int wait = 14)
    {
        host.Engine.Input.Script.TapKey(key);
        host.Step(wait);
    }

    /// <summary>What the label shows: translated, and with the player's own controls named.</summary>
    public static string Shown(HeadlessHost host, string path) => host.Get<Label>(path).ShownText;

    /// <summary>
    /// Leaves a level the way a keyboard player does: Escape opens the pause menu, Up wraps to its last item ("return
    /// to the level list") and Enter presses it. False if the level list is not active within a second.
    /// </summary>
    public static bool LeaveByMenu(HeadlessHost host)
    {
        host.Engine.Input.Script.TapKey(Lockbox.Platform.Input.Key.Escape);
        host.Step(12);
        host.Engine.Input.Script.TapKey(Lockbox.Platform.Input.Key.Up);
        host.Step(12);
        host.Engine.Input.Script.TapKey(Lockbox.Platform.Input.Key.Enter);
        return StepUntilActive(host, "GameLevelsScene", 60);
    }

    /// <summary>Steps until the named scene is the active one; false if it has not become so within the frames.</summary>
    public static bool StepUntilActive(HeadlessHost host, string scene, int maxFrames = int.MaxValue, Action? eachFrame = null) =>
        host.StepUntil(() => host.Engine.Scenes.ActiveSceneName == scene, maxFrames, eachFrame: eachFrame);
}

/// <summary>
/// Plays the player of a loaded scene like a person would: walking with the movement axes, turning with the mouse
/// (right button held), and clicking what the camera shows through real picking. Given <see cref="Hands"/>, it walks
/// and looks through that device instead (keys, a gamepad's sticks, fingers on the screen).
/// </summary>
public sealed class Walker(HeadlessHost host, Hands? hands = null)
{
    public const float Dt = HeadlessHost.DefaultDelta;

    public HeadlessHost Host { get; } = host;
    public Hands? Hands { get; } = hands;
    public SceneObject Body => Host.Find("Player");
    public PlayerController Player => Body.GetComponent<PlayerController>()!;
    public Camera Camera => Host.Engine.MainCamera ?? throw new InvalidOperationException("no main camera");
    /// <summary>The body's place on the floor: (x, z).</summary>
    public Vector2 Position => new(Body.Transform.Position.X, Body.Transform.Position.Z);

    /// <summary>
    /// Walks towards (x, z) on the floor, steering by the movement input in the body's own frame and easing off near
    /// the goal; returns whether it arrived within <paramref name="tolerance"/> before <paramref name="seconds"/>.
    /// Keys only give whole steps, so with a keyboard the player first turns to face the goal and holds W.
    /// </summary>
    public bool WalkTo(float x, float z, float seconds = 8, float tolerance = 0.05f)
    {
        var script = Host.Engine.Input.Script;
        var goal = new Vector2(x, z);
        bool keys = Hands is KeyHands;
        if (keys) tolerance = MathF.Max(tolerance, 0.1f);
        int frames = (int)(seconds / Dt);
        float last = float.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            var to = goal - Position;
            float distance = to.Length();
            if (distance <= tolerance || (keys && distance > last)) break;
            last = distance;
            var local = Vector3.Transform(new Vector3(to.X, 0, to.Y), Quaternion.Inverse(Body.Transform.Rotation));
            // With keys the player faces the goal and holds W, turning again whenever it drifts off.
            float off = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
            if (keys && MathF.Abs(off) > 3f)
            {
                Hands!.Move(Vector2.Zero);
                Turn(off, 0);
                last = float.MaxValue;
                continue;
            }
            var axis = Vector2.Normalize(new Vector2(local.X, local.Z))
                       * MathF.Min(1f, distance / (Player.moveSpeed * Dt));
            if (Hands is { } h) h.Move(keys ? new Vector2(0, 1) : axis);
            else
            {
                script.SetAxis("Horizontal", axis.X);
                script.SetAxis("Vertical", axis.Y);
            }
            Host.Step();
        }
        if (Hands is { } hands) hands.Move(Vector2.Zero);
        else
        {
            script.SetAxis("Horizontal", 0);
            script.SetAxis("Vertical", 0);
        }
        Host.Step();
        return Vector2.Distance(Position, goal) <= tolerance;
    }

    /// <summary>Turns the view onto <paramref name="point"/>: the mouse with the right button held, or the device's own look.</summary>
    public void LookAt(Vector3 point)
    {
        // Turned over several frames the view lands a little off (yaw and pitch do not commute); a second, small
        // turn corrects it, as a player's would.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var dir = point - Camera.Transform.Position;
            float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
            float pitch = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * (180f / MathF.PI);
            float turnYaw = Angles.Wrap180(yaw - Body.Transform.EulerAngles.Y);
            float turnPitch = pitch - Angles.Wrap180(Camera.Transform.LocalEulerAngles.X);
            // Look keys turn in whole steps: within half a step is as close as they come, and already there needs no turn.
            bool keys = Hands is KeyboardOnly;
            float close = keys ? LookKeys.StepOf(Player) / 2f : 0.2f;
            if ((attempt > 0 || keys) && MathF.Abs(turnYaw) <= close && MathF.Abs(turnPitch) <= close) return;
            Turn(turnYaw, turnPitch);
            if (Hands is null && Player.lookSmoothing <= 0) return;
        }
    }

    private void Turn(float yaw, float pitch)
    {
        if (Hands is { } h) h.Turn(yaw, pitch);
        else
        {
            var script = Host.Engine.Input.Script;
            script.PressMouse(1);
            script.SetAxis("Mouse X", yaw / Player.sensitivityMouseX);
            script.SetAxis("Mouse Y", -pitch / Player.sensitivityMouseY);
            Host.Step();
            script.SetAxis("Mouse X", 0);
            script.SetAxis("Mouse Y", 0);
            script.ReleaseMouse(1);
            Host.Step();
        }
        // A smoothed look finishes its turn over the next frames.
        if (Player.lookSmoothing > 0) Host.Step((int)MathF.Ceiling(Player.lookSmoothing * 14f / Dt));
    }

    /// <summary>Where <paramref name="point"/> shows on screen now.</summary>
    public Vector2 OnScreen(Vector3 point)
    {
        var p = Camera.WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Turns to <paramref name="point"/> and clicks where it shows (a real pick through the camera); returns the object
    /// the pointer picked there.
    /// </summary>
    public SceneObject? PointAndClick(Vector3 point)
    {
        LookAt(point);
        var screen = OnScreen(point);
        var picked = Host.Engine.Physics.Pick(screen, out var hit) ? hit.Object : null;
        Host.ClickAt(screen);
        return picked;
    }
}
