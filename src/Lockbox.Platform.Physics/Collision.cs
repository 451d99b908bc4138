using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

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
