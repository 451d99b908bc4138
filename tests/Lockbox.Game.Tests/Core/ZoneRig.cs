/*
 * Supplies zone tests with a headless scene and short calls for moving visitors through the
 * volume. The constructor builds the scene, applies the caller's setup and runs one frame; after
 * that a test makes visitors, moves them and reads Text. Each move runs one frame, so the physics
 * step has seen the new position before the call returns. Most calls return the rig so that they
 * can be chained.
 */
using System.Numerics;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Core;

/// <summary>
/// A 2 x 2 x 2 trigger volume "Zone" centred at (0, 1, 0) carrying the component under test, a recorder, and
/// small sphere visitors that are moved in and out by code. Frames last 0.02 s: one physics step each.
/// </summary>
public sealed class ZoneRig<T> where T : Component, new()
{
    /// <summary>
    /// Passed to the host by both Step and Run, so frame and physics step stay one to one.
    /// </summary>
    public const float Dt = 0.02f;
    public static readonly Vector3 Inside = new(0, 1, 0);
    /// <summary>
    /// The zone ends at x = 1 and a visitor's radius is 0.25, which leaves a gap of 8.75 units.
    /// </summary>
    public static readonly Vector3 Outside = new(10, 1, 0);

    public readonly HeadlessHost Host = new();
    public readonly T Part;
    public readonly Recorder Log;
    public readonly SceneObject Zone;

    public ZoneRig(Action<T, ZoneRig<T>>? setup = null)
    {
        // Read-only fields cannot be assigned inside a lambda, so the build returns its objects
        // and the constructor stores them.
        var (part, log, zone) = Host.Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var zone = e.CreateObject("Zone");
            zone.Transform.Position = Inside;
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 2);
            box.isTrigger = true;
            var part = zone.AddComponent<T>();
            return (part, log, zone);
        });
        (Part, Log, Zone) = (part, log, zone);
        // Runs after the build and before the first step, so the fields and lists set here are
        // ready for the component's first frame.
        setup?.Invoke(Part, this);
        Step();
    }

    public EventList Records(string name) => new EventList().Add(Log, "record", name);

    /// <summary>A visitor waiting outside the zone.</summary>
    public SceneObject Visitor(string name, string tag = "Untagged")
    {
        // No frame runs here, so physics first meets the visitor on the next step.
        var v = Host.Build(e =>
        {
            var v = e.CreateObject(name);
            v.Tag = tag;
            v.Transform.Position = Outside;
            v.AddComponent<SphereCollider>().radius = 0.25f;
            return v;
        });
        return v;
    }

    public ZoneRig<T> Enter(SceneObject v) => MoveTo(v, Inside);
    public ZoneRig<T> Leave(SceneObject v) => MoveTo(v, Outside);

    /// <summary>
    /// The visitor jumps straight to the position and touches nothing on the way.
    /// </summary>
    public ZoneRig<T> MoveTo(SceneObject v, Vector3 position)
    {
        v.Transform.Position = position;
        return Step();
    }

    public ZoneRig<T> Step(int frames = 1)
    {
        Host.Step(frames, Dt);
        return this;
    }

    public ZoneRig<T> Run(float seconds)
    {
        Host.Run(seconds, Dt);
        return this;
    }

    public string Text => Log.ToString();
}
