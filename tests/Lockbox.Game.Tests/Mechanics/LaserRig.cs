using System.Numerics;
using Lockbox.Game.Mechanics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Mechanics;

/// <summary>
/// A beam "Holder/Arm/Beam" at the origin along +z (5 long at scale 1, so 0.5 a frame), and targets, walls and
/// passers-by placed on its line as box volumes 1 x 1 x 0.4. Frames last 0.02 s: one physics step each.
/// </summary>
public sealed class LaserRig
{
    public const float Dt = 0.02f;
    public const float BeamLength = 5f;

    public readonly HeadlessHost Host = GameHosts.New();
    public readonly Recorder Log;
    public readonly SceneObject Holder;
    public readonly Laser Beam;

    public LaserRig()
    {
        (Log, Holder, Beam) = Build(e =>
        {
            var log = e.CreateObject("Log").AddComponent<Recorder>();
            var holder = e.CreateObject("Holder");
            var arm = e.CreateObject("Arm", holder);
            var beam = e.CreateObject("Beam", arm);
            beam.Tag = LaserClick.BeamTag;
            beam.Transform.LocalScale = new Vector3(1, 1, 0);
            var box = beam.AddComponent<BoxCollider>();
            (box.isTrigger, box.size, box.center) = (true, new Vector3(0.1f, 0.1f, BeamLength), new Vector3(0, 0, BeamLength / 2));
            return (log, holder, beam.AddComponent<Laser>());
        });
    }

    private T Build<T>(Func<Lockbox.Platform.Engine, T> make)
    {
        T made = default!;
        Host.Build(e => made = make(e));
        return made;
    }

    /// <summary>The beam's length in metres.</summary>
    public float Length => Beam.Transform.LocalScale.Z * BeamLength;

    /// <summary>A solid or trigger box across the beam at distance <paramref name="z"/>.</summary>
    public SceneObject Box(string name, float z, string tag = "Untagged", bool trigger = true) => Build(e =>
    {
        var o = e.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0, 0, z);
        var box = o.AddComponent<BoxCollider>();
        (box.isTrigger, box.size) = (trigger, new Vector3(1, 1, 0.4f));
        return o;
    });

    /// <summary>A target at distance <paramref name="z"/> whose lists record "NAME.start", "NAME.end", "NAME.cancel", "NAME.a" ...</summary>
    public LaserClick Target(string name, float z, int priority, string tag = "Untagged", Action<LaserClick>? setup = null)
    {
        var o = Box(name, z, tag);
        var t = o.AddComponent<LaserClick>();
        t.priority = priority;
        Wire(t.delayStart, name + ".start");
        Wire(t.delayEnd, name + ".end");
        Wire(t.cancelEvent, name + ".cancel");
        Wire(t.laserAEnter, name + ".inA");
        Wire(t.laserBEnter, name + ".inB");
        Wire(t.laserAOut, name + ".outA");
        Wire(t.laserBOut, name + ".outB");
        Wire(t.checkA, name + ".a");
        Wire(t.checkB, name + ".b");
        setup?.Invoke(t);
        return t;
    }

    private void Wire(Lockbox.Platform.Events.EventList list, string name) => list.Add(Log, "record", name);

    public LaserRig Step(int frames = 1)
    {
        Host.Step(frames, Dt);
        return this;
    }

    public LaserRig Run(float seconds)
    {
        Host.Run(seconds, Dt);
        return this;
    }

    /// <summary>The records since the last call, and a fresh start.</summary>
    public string Take()
    {
        var text = Log.ToString();
        Log.clear();
        return text;
    }
}
