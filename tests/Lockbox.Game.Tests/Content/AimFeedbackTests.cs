using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Game.Inventory;
using Lockbox.Game.Player;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Content;

/// <summary>
/// Every interactive thing of every level, aimed at with the dot from where a player would stand before it: it is
/// outlined and the prompt names the button and its action; from beyond its reach the prompt says it is too far.
/// </summary>
public class AimFeedbackTests
{
    private const string TooFar = "太远了，走近一点";

    public static TheoryData<string> Levels => ["Study", "Observatory", "CaretakerLodge", "RadioRoom", "Attic", "TutorialRoom"];

    /// <summary>Things a player meets later, shut away at the start (the lockbox's keys inside the closed cabinet).</summary>
    private static readonly string[] NotYetSeen = ["Puzzles/Lockbox/Keys/"];

    /// <summary>Where a player stands before a thing that is not faced from the level's start (the switch by the door, on the room's side).</summary>
    private static readonly Dictionary<string, Vector2> Stands = new() { ["Puzzles/LampSwitch/Switch"] = new(1.2f, -3.9f) };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_thing_seen_from_before_it_is_outlined_and_named_and_beyond_its_reach_too_far(string scene)
    {
        var host = GameContent.Play(scene);
        host.Step(2);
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
            prompt = GameContent.Text(host, "Canvas/Dot/Prompt");
            if (dot.Target == thing && prompt != TooFar) problems.Add($"{thing.Path}: from {far}, beyond its reach of {reach}, the prompt says \"{prompt}\"");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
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
