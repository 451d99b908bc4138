/*
 * Gives a collider its sphere form: ScaledDims folds the radius and the object's scale into one
 * scaled radius in X, which CreateInner and ResizeInner read back.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>A sphere collider; the radius grows with the largest axis of the object's scale.</summary>
[Description("A sphere collider; the radius grows with the largest axis of the object's scale.")]
public sealed class SphereCollider : Collider
{
    [Description("Radius of the sphere.")]
    public float radius = 0.5f;

    internal override ShapeKey Key => new(new Vector3(radius, 0, 0), center, 0, isTrigger);

    /// <summary>
    /// A NaN radius fails this comparison too, so it is reported just like zero or a negative one.
    /// </summary>
    internal override string? Problem => radius > 0 ? null : $"radius {radius}";

    internal override Vector3 ScaledDims(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5.
        return new Vector3(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1, 1);
    }

    internal override RigidBodyShape CreateInner(Vector3 dims) => new ColliderSphere(dims.X, this);

    internal override void ResizeInner(RigidBodyShape inner, Vector3 dims) => ((SphereShape)inner).Radius = dims.X;
}
