using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Colliders on an object with a <see cref="Rigidbody"/> move with it; others
/// are static (they may still be moved by code). A trigger blocks nothing and reports enter, stay and leave instead.
/// A collider whose size is zero or negative is logged once and takes no part in physics until fixed.
/// </summary>
public abstract class Collider : Component
{
    [Description("true: nothing bumps into it; objects pass through and set off trigger components (DelayTriger, MutilTriger).")]
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's own space.</summary>
    [Description("Centre of the shape in the object's own space.")]
    public Vector3 center;

    private static int _nextId;
    internal readonly int Id = Interlocked.Increment(ref _nextId);

    internal PhysicsBody? Body;
    /// <summary>The shape in the world: the sized primitive itself, or a wrapper that offsets or turns it.</summary>
    internal RigidBodyShape? Shape;
    internal RigidBodyShape? Inner;
    private ColliderShape? _wrapper;
    /// <summary>The shape is attached to the body (valid size and not collapsed by a zero scale).</summary>
    internal bool InWorld;
    internal bool AppliedTrigger;
    internal ShapeKey AppliedKey;
    internal Vector3 AppliedScale = new(float.NaN);
    internal bool ReportedBadSize;

    /// <summary>Whether the collider takes part in physics now (enabled, active, valid size).</summary>
    public bool IsUsable => InWorld && IsActiveAndEnabled;

    /// <summary>The rigid body that moves this collider, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>The world-space box around the shape (at the object's pose now); empty at the object's position when unusable.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (Shape is null || !InWorld) return new Bounds(t.Position, Vector3.Zero);
            JQuaternion rot = t.Rotation;
            JVector pos = t.Position;
            Shape.CalculateBoundingBox(in rot, in pos, out var bb);
            return Bounds.FromMinMax(bb.Min, bb.Max);
        }
    }

    /// <summary>The author's settings as one comparable value, so changes at run time are noticed.</summary>
    internal abstract ShapeKey Key { get; }

    /// <summary>Why the settings are unusable, or null when they are fine.</summary>
    internal abstract string? Problem { get; }

    /// <summary>Shape dimensions after the object's scale; any dimension at or below zero collapses the shape.</summary>
    internal abstract Vector3 ScaledDims(Vector3 scale);

    /// <summary>A zero scale flattens a shape: it then takes no part until the scale grows again (not an error).</summary>
    internal virtual bool Collapsed(Vector3 dims) => dims.X <= 1e-6f || dims.Y <= 1e-6f || dims.Z <= 1e-6f;

    internal abstract RigidBodyShape CreateInner(Vector3 dims);

    /// <summary>Sizes the primitive and picks the shape to attach: a wrapper only when there is an offset or a turn.</summary>
    internal RigidBodyShape BuildShape(Vector3 dims, Vector3 offset)
    {
        if (Inner is null) Inner = CreateInner(dims);
        else ResizeInner(Inner, dims);
        var orientation = Orientation;
        if (offset == Vector3.Zero && orientation.Equals(JMatrix.Identity)) return Shape = Inner;
        _wrapper ??= new ColliderShape(Inner, this);
        _wrapper.Translation = offset;
        _wrapper.Transformation = orientation;
        return Shape = _wrapper;
    }
    internal abstract void ResizeInner(RigidBodyShape inner, Vector3 dims);

    /// <summary>Local axis the shape is laid along (capsules); identity otherwise.</summary>
    internal virtual JMatrix Orientation => JMatrix.Identity;

    internal virtual bool ForcesKinematic => false;
}

/// <summary>The author-set values that decide a collider's shape.</summary>
internal readonly record struct ShapeKey(Vector3 Dims, Vector3 Center, int Direction, bool Trigger);

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A primitive placed off the object's origin or turned (a centre, a capsule along X or Z).</summary>
internal sealed class ColliderShape(RigidBodyShape inner, Collider collider) : TransformedShape(inner, JVector.Zero), IColliderShape
{
    public Collider Collider { get; } = collider;
}

// Primitives that know their collider, so the common case (no offset) keeps Jitter's exact ray and overlap tests.
internal sealed class ColliderBox(Vector3 size, Collider collider) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphere(float radius, Collider collider) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsule(float radius, float length, Collider collider) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}
