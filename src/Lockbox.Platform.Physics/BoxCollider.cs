/*
 * Gives Collider its box form: a key of the settings, a validity check, the scaled size, and the
 * Jitter shape created or resized from that size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>A box collider; <see cref="size"/> is the full size in the object's own space.</summary>
[Description("A box collider; size is the full size in the object's own space.")]
public sealed class BoxCollider : Collider
{
    [Description("Full size of the box in the object's own space.")]
    public Vector3 size = Vector3.One;

    internal override ShapeKey Key => new(size, center, 0, isTrigger);

    /// <summary>
    /// Null means usable; a zero, negative or NaN side gives the text instead.
    /// </summary>
    internal override string? Problem =>
        size.X > 0 && size.Y > 0 && size.Z > 0 ? null : $"size ({size.X}, {size.Y}, {size.Z})";

    /// <summary>
    /// Absolute scale keeps a mirrored object's sides positive: size 2 at scale -3 gives 6.
    /// </summary>
    internal override Vector3 ScaledDims(Vector3 scale) => size * Vector3.Abs(scale);

    internal override RigidBodyShape CreateInner(Vector3 dims) => new ColliderBox(dims, this);

    internal override void ResizeInner(RigidBodyShape inner, Vector3 dims) => ((BoxShape)inner).Size = dims;
}
