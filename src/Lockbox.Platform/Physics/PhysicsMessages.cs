using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

// Messages from the physics step. They go to every component of both objects that implements the interface,
// enabled or not (a component that must ignore them while disabled checks its own flag), after each fixed step.

/// <summary>Another collider started to overlap a trigger (sent to both objects).</summary>
public interface ITriggerEnter { void OnTriggerEnter(Collider other); }

/// <summary>Another collider still overlaps a trigger; sent every physics step, sleeping bodies included.</summary>
public interface ITriggerStay { void OnTriggerStay(Collider other); }

/// <summary>
/// Another collider stopped overlapping a trigger: it moved out, or one side was disabled, deactivated or destroyed
/// (then sent once, in the next physics step, to whichever side still exists and is active).
/// </summary>
public interface ITriggerExit { void OnTriggerExit(Collider other); }

/// <summary>Two solid bodies started touching.</summary>
public interface ICollisionEnter { void OnCollisionEnter(Collision collision); }

/// <summary>Two solid bodies still touch.</summary>
public interface ICollisionStay { void OnCollisionStay(Collision collision); }

/// <summary>Two solid bodies stopped touching.</summary>
public interface ICollisionExit { void OnCollisionExit(Collision collision); }

/// <summary>A solid contact as seen from one of the two objects: everything is about the other one.</summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A contact point in world space (zero on leave).</summary>
    public Vector3 Point { get; }
    /// <summary>Contact normal pointing from the other object towards this one (zero on leave).</summary>
    public Vector3 Normal { get; }
    /// <summary>This object's velocity minus the other's.</summary>
    public Vector3 RelativeVelocity { get; }
}
