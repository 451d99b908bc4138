using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Inventory;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// Every interactive thing of every level, aimed at with the dot from where a player would stand before it: it is
/// outlined and the prompt names the button and its action; from beyond its reach the prompt says it is too far.
/// </summary>
public class AimFeedbackTests
{
    private const string TooFar = "太远了，走近一点";

    /// <summary>The study with every step but the lockbox's made: what opened on the way (the keypad's drawer, the closet) is in play.</summary>
    private const string StudyLate = "Study, every step but the last made";

    public static TheoryData<string> Levels => ["Study", StudyLate, "Observatory", "CaretakerLodge", "RadioRoom", "Attic", "TutorialRoom"];

    private static PreferencesStore StudyMade()
    {
        var prefs = PreferencesStore.InMemory();
        foreach (var (k, v) in new[] { ("Study.Plates", "down"), ("Study.Clock", "stopped"), ("Study.ClockKey", "taken"), ("Study.Drawer", "open"),
                     ("Study.Keypad", "open"), ("Study.Dials", "solved"), ("Study.Wheel", "fitted"), ("Study.Tank", "drained"), ("Study.Closet", "open"), ("Study.BoxMarks", "seen") })
            prefs.SetString(k, v);
        return prefs;
    }

    /// <summary>Things a player meets later, shut away at the start (the lockbox's keys, and what keeps them dead, inside the closed cabinet).</summary>
    private static readonly string[] NotYetSeen = ["Puzzles/Lockbox/Keys/", "Puzzles/Lockbox/Stuck"];

    /// <summary>Where a player stands before a thing that is not faced from the level's start (the switch by the door, on the room's side).</summary>
    private static readonly Dictionary<string, Vector2> Stands = new() { ["Puzzles/LampSwitch/Switch"] = new(1.2f, -3.9f) };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_thing_seen_from_before_it_is_outlined_and_named_and_beyond_its_reach_too_far(string scene)
    {
        var host = scene == StudyLate ? GameContent.Play("Study", StudyMade()) : GameContent.Play(scene);
        host.Step(2);
        if (scene == StudyLate) host.Run(2);   // the drawers and doors opened on the way have swung open
        var w = new Walker(host);
        var start = w.Body.Transform.Position;
        var problems = new List<string>();
        var things = new List<(SceneObject Object, float Reach)>();
        var all = new List<Component>();
        host.Engine.FindObjectsOfType(all);
        foreach (var c in all)
        {
            if (c is not IInteractable { CanUse: true } || Solid(c.SceneObject) is null) continue;
            if (Array.Exists(NotYetSeen, p => c.SceneObject.Path.StartsWith(p, StringComparison.Ordinal))) continue;
            float reach = c switch
            {
                DelayClick d => d.operateDistance,
                BoolClick b => b.operateDistance,
                GoodClick g => g.operateDistance,
                GoodsController g => g.operateDistance,
                _ => float.NaN,
            };
            things.Add((c.SceneObject, reach));
        }
        Assert.NotEmpty(things);

        foreach (var (thing, reach) in things)
        {
            var bounds = Solid(thing)!.Value;
            var from = Stands.TryGetValue(thing.Path, out var stand) ? new Vector3(stand.X, start.Y, stand.Y) : start;
            var near = Stand(bounds, from, 1.0f);
            Teleport(w, near, start.Y);
            var aim = AimPoint(bounds, w.Camera.Transform.Position);
            w.LookAt(aim);
            w.LookAt(aim);
            host.Step(2);
            var dot = host.Get<AimController>("Canvas/Dot");
            string prompt = GameContent.Shown(host, "Canvas/Dot/Prompt");
            if (dot.Target != thing) { problems.Add($"{thing.Path}: from {near} (body at {w.Body.Transform.Position}, camera {w.Camera.Transform.Position} looking {w.Camera.Transform.Forward} at {aim}) the dot is on {host.Engine.Pointer.DotHovered?.Path ?? "nothing"}"); continue; }
            var renderers = new List<Renderer>();
            thing.GetComponentsInChildren(renderers);
            if (renderers.Count > 0 && !renderers.Exists(r => r.Highlighted)) problems.Add($"{thing.Path}: not outlined");
            if (!prompt.StartsWith("E  ", StringComparison.Ordinal)) problems.Add($"{thing.Path}: from {near} the prompt says \"{prompt}\"");
            // Something that is taken says so, unless the scene names its action itself.
            bool taken = thing.GetComponent<Goods>() is not null || thing.GetComponent<GoodsController>() is not null;
            if (taken && thing.GetComponent<InteractPrompt>() is null && prompt != "E  拿起") problems.Add($"{thing.Path}: taken, but the prompt says \"{prompt}\"");

            if (float.IsNaN(reach)) continue;
            var far = Stand(bounds, from, reach + 0.6f);
            Teleport(w, far, start.Y);
            aim = AimPoint(bounds, w.Camera.Transform.Position);
            w.LookAt(aim);
            w.LookAt(aim);
            host.Step(2);
            prompt = GameContent.Shown(host, "Canvas/Dot/Prompt");
            if (dot.Target == thing && prompt != TooFar) problems.Add($"{thing.Path}: from {far}, beyond its reach of {reach}, the prompt says \"{prompt}\"");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    // things that fill much of the view from a couple of metres though they sit well below the eye; the distance out
    // on the floor from the thing a player stands at
    [InlineData("Puzzles/Lockbox/Keys/Moon", 1.8f)]
    [InlineData("Puzzles/WaterTank/Key", 1.8f)]
    [InlineData("Decor/Puzzle Box/Box", 1.8f)]
    [InlineData("Puzzles/Keypad/Panel/5", 2.3f)]
    public void Low_things_are_in_reach_from_as_far_out_on_the_floor_as_their_reach(string path, float floor)
    {
        var host = GameContent.Play("Study", StudyMade());
        host.Step(3);
        var w = new Walker(host);
        var thing = host.Find(path);
        var bounds = Solid(thing)!.Value;
        var at = Stand(bounds, Vector3.Zero, floor);
        Teleport(w, at, w.Body.Transform.Position.Y);
        var aim = AimPoint(bounds, w.Camera.Transform.Position);
        w.LookAt(aim);
        w.LookAt(aim);
        host.Step(2);
        Assert.Same(thing, host.Get<AimController>("Canvas/Dot").Target);
        Assert.StartsWith("E  ", GameContent.Shown(host, "Canvas/Dot/Prompt"), StringComparison.Ordinal);
    }

    private const string Stop = "Puzzles/StopClock/Stop";

    /// <summary>The study with its plates down, the player before the stop clock facing it, the dot on its 开始.</summary>
    private static (HeadlessHost Host, Walker Walker, AimController Dot) AtTheClock(bool reducedMotion = false)
    {
        var prefs = PreferencesStore.InMemory();
        prefs.SetString("Study.Plates", "down");
        if (reducedMotion) prefs.SetInt(PlayerSettings.ReducedMotionKey, 1);
        var host = GameContent.Play("Study", prefs);
        var w = new Walker(host, new KeyboardOnly(host));
        w.Body.Transform.Position = new Vector3(3.9f, w.Body.Transform.Position.Y, 3.3f);
        host.Step(3);
        w.LookAt(host.Find("Puzzles/StopClock/Start").Transform.Position);
        host.Step(2);
        // 停止 takes a press only while the clock runs.
        host.Engine.Input.Script.TapKey(Bound.ButtonKey(host, "Click"));
        host.Run(0.3f);
        Assert.Equal("计时中……", host.Get<TextMesh>("Puzzles/StopClock/Sign").text);
        return (host, w, host.Get<AimController>("Canvas/Dot"));
    }

    /// <summary>Turns the view from <paramref name="point"/> by a few degrees, as a player's last tap lands beside it.</summary>
    private static void Beside(Walker w, Vector3 point, float yaw, float pitch = 0)
    {
        w.LookAt(point);
        var body = w.Body.Transform;
        body.EulerAngles = body.EulerAngles with { Y = body.EulerAngles.Y + yaw };
        var eye = w.Camera.Transform;
        eye.LocalEulerAngles = eye.LocalEulerAngles with { X = eye.LocalEulerAngles.X + pitch };
        w.Host.Step();
    }

    [Theory]
    // degrees right and down of the middle of the 停止 button (12 by 7 cm, 1.1 m off: 6.2 by 3.6 degrees), how the
    // player last moved, whether the dot settles on it (within 3 degrees of its edge, by keys or a pad only)
    [InlineData(4.5f, 0f, "keys", true)]
    [InlineData(-4.5f, 0f, "keys", true)]
    [InlineData(0f, 3.5f, "keys", true)]
    [InlineData(7.5f, 0f, "keys", false)]
    [InlineData(4.5f, 0f, "mouse", false)]
    [InlineData(4.5f, 0f, "touch", false)]
    public void Aimed_by_keys_just_beside_a_small_button_the_dot_settles_on_it(float yaw, float pitch, string moved, bool settles)
    {
        var (host, w, dot) = AtTheClock();
        var script = host.Engine.Input.Script;
        var home = host.Engine.Pointer.DotPosition!.Value;
        var stop = host.Find(Stop);
        Beside(w, stop.Transform.Position, yaw, pitch);
        if (moved == "mouse") script.MoveMouse(new Vector2(3, 0));
        if (moved == "touch") script.BeginTouch(7, new Vector2(5, 5));
        host.Step(12);
        Assert.True(settles == (dot.Target == stop), $"the dot is on {host.Engine.Pointer.DotHovered?.Path}, its target {dot.Target?.Path}, at {host.Engine.Pointer.DotPosition}, the button at {w.OnScreen(stop.Transform.Position)}");
        var at = host.Engine.Pointer.DotPosition!.Value;
        if (!settles)
        {
            Assert.Equal(home, at);
            return;
        }
        var button = w.OnScreen(stop.Transform.Position);
        Assert.True(Vector2.Distance(at, button) < 2f, $"the dot rests at {at}, the button shows at {button}");
        Assert.StartsWith("E  ", GameContent.Shown(host, "Canvas/Dot/Prompt"), StringComparison.Ordinal);
        // Turned away onto nothing usable, the dot goes home.
        Beside(w, stop.Transform.Position, 3 * yaw, 3 * pitch);
        host.Step(12);
        Assert.Equal(home, host.Engine.Pointer.DotPosition!.Value);
    }

    [Fact]
    public void With_reduced_motion_the_dot_settles_at_once_and_without_it_glides_over_a_few_frames()
    {
        foreach (bool reduced in new[] { true, false })
        {
            var (host, w, _) = AtTheClock(reduced);
            var home = host.Engine.Pointer.DotPosition!.Value;
            Beside(w, host.Find(Stop).Transform.Position, 4.5f);
            host.Step();
            var button = w.OnScreen(host.Find(Stop).Transform.Position);
            var first = host.Engine.Pointer.DotPosition!.Value;
            Assert.True(reduced ? Vector2.Distance(first, button) < 2f : Vector2.Distance(first, home) < Vector2.Distance(button, home) * 0.6f,
                $"reduced motion {reduced}: a frame after the turn the dot is at {first} (home {home}, button {button})");
        }
    }

    [Fact]
    public void By_look_key_taps_alone_the_player_stops_the_clock_in_its_fifth_second()
    {
        var (host, w, _) = AtTheClock();
        var script = host.Engine.Input.Script;
        // From 开始 to 停止 by taps of the look key only: each a fixed step, none gliding on.
        var right = LookKeys.Right(host);
        float before = w.Body.Transform.EulerAngles.Y;
        int taps = 0;
        while (host.Get<AimController>("Canvas/Dot").Target != host.Find(Stop) && taps < 30)
        {
            script.TapKey(right);
            host.Step(4);
            taps++;
        }
        float turned = Angles.Wrap180(w.Body.Transform.EulerAngles.Y - before);
        Assert.Equal(taps * LookKeys.StepOf(w.Player), turned, 2);
        Assert.True(taps < 30, $"after {taps} taps the dot is on {host.Engine.Pointer.DotHovered?.Path}");
        Assert.True(host.StepUntil(() => host.Get<TextMesh>("Puzzles/StopClock/Clock").text == "05", 600));
        script.TapKey(Bound.ButtonKey(host, "Click"));
        host.StepUntil(() => host.Engine.Prefs.GetString("Study.Clock", "") == "stopped", 120);
        Assert.True("stopped" == host.Engine.Prefs.GetString("Study.Clock", ""), $"after {taps} taps: the clock at {host.Get<TextMesh>("Puzzles/StopClock/Clock").text}, its sign {host.Get<TextMesh>("Puzzles/StopClock/Sign").text}, the dot on {host.Engine.Pointer.DotHovered?.Path}");
    }

    /// <summary>The box round the solid colliders of a thing and its parts.</summary>
    private static Bounds? Solid(SceneObject o)
    {
        var cols = new List<Collider>();
        o.GetComponentsInChildren(cols);
        Bounds? box = null;
        foreach (var c in cols)
        {
            if (c.isTrigger || !c.IsUsable || c is CharacterController) continue;
            var b = c.Bounds;
            box = box is { } a ? Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
        }
        return box;
    }

    /// <summary>Where a player aims: the middle of the thing's side that faces them, at the height of its middle.</summary>
    private static Vector3 AimPoint(Bounds box, Vector3 eye)
    {
        // A flat thing (a letter on the floor) is aimed at from above, at its middle.
        if (box.Size.Y < 0.1f && box.Size.Y < 0.5f * MathF.Min(box.Size.X, box.Size.Z)) return box.Center with { Y = box.Max.Y };
        var flat = Stand(box, eye, -0.03f);
        return new Vector3(flat.X, box.Center.Y, flat.Y);
    }

    /// <summary>A place on the floor <paramref name="distance"/> out from the thing's box, on the side of the player's start.</summary>
    private static Vector2 Stand(Bounds box, Vector3 start, float distance)
    {
        var flat = new Vector2(start.X - box.Center.X, start.Z - box.Center.Z);
        var dir = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : new Vector2(0, -1);
        // From the box's edge along that direction.
        float tx = dir.X != 0 ? box.Extents.X / MathF.Abs(dir.X) : float.MaxValue;
        float tz = dir.Y != 0 ? box.Extents.Z / MathF.Abs(dir.Y) : float.MaxValue;
        float edge = MathF.Min(tx, tz);
        return new Vector2(box.Center.X, box.Center.Z) + dir * (edge + distance);
    }

    private static void Teleport(Walker w, Vector2 at, float y)
    {
        w.Body.Transform.Position = new Vector3(at.X, y, at.Y);
        w.Host.Step(3);
    }
}
