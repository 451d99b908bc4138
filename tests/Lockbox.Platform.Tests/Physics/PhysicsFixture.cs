/*
 * Shared scaffolding for the physics tests: builders for boxes, floors and rigid bodies, hosts
 * that run a scene without a window, and a component that records contact messages. A test builds
 * its scene inside Host, then advances it with Steps and inspects the objects or a ContactLog.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Physics;

/// <summary>Notes the physics messages its object receives.</summary>
public class ContactLog : Component, ITriggerEnter, ITriggerStay, ITriggerExit, ICollisionEnter, ICollisionExit
{
    /// <summary>
    /// Kept in order of arrival, so a test can check the sequence as well as the content.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Only counted, since a stay can repeat frame after frame and would swamp the list.
    /// </summary>
    public int Stays;
    /// <summary>
    /// Overwritten by each new collision and left at its default until the first one.
    /// </summary>
    public Collision LastCollision;

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    public void OnTriggerStay(Collider other) => Stays++;
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    public void OnCollisionEnter(Collision collision) { Events.Add("hit " + collision.SceneObject.Name); LastCollision = collision; }
    public void OnCollisionExit(Collision collision) => Events.Add("unhit " + collision.SceneObject.Name);
}

/// <summary>Small scene builders; one fixed step per frame (frames of 0.02 s).</summary>
internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    /// <summary>
    /// For scenes whose objects need not be handed back; a lambda that returns a value binds to the
    /// generic overload instead.
    /// </summary>
    public static HeadlessHost Host(Action<Engine> build) => new HeadlessHost().Build(build);

    /// <summary>A host with the scene <paramref name="build"/> made, and what it returned.</summary>
    public static (HeadlessHost Host, T Made) Host<T>(Func<Engine, T> build)
    {
        var host = new HeadlessHost();
        return (host, host.Build(build));
    }

    /// <summary>
    /// Passes Dt for each frame, so code that scales its motion by Dt, as walking tests do, stays
    /// in step with the simulation.
    /// </summary>
    public static HeadlessHost Steps(this HeadlessHost host, int steps) => host.Step(steps, Dt);

    /// <summary>
    /// The position is the box's centre: a height of 1 placed at y = -0.5 has its top at 0. No
    /// Rigidbody is added; pass the result to Dynamic for that.
    /// </summary>
    public static SceneObject Box(Engine e, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return o;
    }

    /// <summary>A 20 x 1 x 20 floor whose top is at y = 0.</summary>
    public static SceneObject Floor(Engine e, float halfWidth = 10) =>
        Box(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(halfWidth * 2, 1, halfWidth * 2));

    public static Rigidbody Dynamic(SceneObject o, float mass = 1)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}
