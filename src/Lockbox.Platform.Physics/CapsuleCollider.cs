/*
 * Gives Collider its capsule form and holds the sizing arithmetic that CharacterController uses as
 * well. Scaled packs the world radius, the cylinder length without caps and an axis flag into one
 * vector. Collapsed, Create and Resize read that vector, so its layout must stay the same in all
 * of them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// A capsule collider: <see cref="height"/> is the full length including both caps, laid along the local axis
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height below twice the radius gives a sphere.
/// </summary>
[Description("A capsule collider: height is the full length including both caps, laid along the local axis direction (0 = X, 1 = Y, 2 = Z). A height below twice the radius gives a sphere.")]
public sealed class CapsuleCollider : Collider
{
    [Description("Radius of the capsule.")]
    public float radius = 0.5f;
    [Description("Full length including both caps.")]
    public float height = 2f;
    [Description("The axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.")]
    public int direction = 1;

    /// <summary>
    /// Radius and height share the vector and direction has its own slot, so a change to one of
    /// them gives a different key.
    /// </summary>
    internal override ShapeKey Key => new(new Vector3(radius, height, 0), center, direction, isTrigger);

    internal override string? Problem => CapsuleDims.Problem(radius, height);

    internal override Vector3 ScaledDims(Vector3 scale) => CapsuleDims.Scaled(radius, height, direction, scale);

    internal override bool Collapsed(Vector3 dims) => CapsuleDims.Collapsed(dims);

    internal override RigidBodyShape CreateInner(Vector3 dims) => CapsuleDims.Create(dims, this);

    internal override void ResizeInner(RigidBodyShape inner, Vector3 dims) => CapsuleDims.Resize((CapsuleShape)inner, dims);

    /// <summary>
    /// Jitter's capsule lies along Y, so a quarter turn about Z lays it along X and one about X
    /// lays it along Z. The ends are alike, so the sign of the turn does not matter.
    /// </summary>
    internal override JMatrix Orientation => direction switch
    {
        0 => JMatrix.CreateRotationZ(MathF.PI / 2),
        2 => JMatrix.CreateRotationX(MathF.PI / 2),
        _ => JMatrix.Identity,
    };
}

/// <summary>Capsule sizing shared by capsule colliders and character controllers: dims = (radius, cylinder length, 1).</summary>
internal static class CapsuleDims
{
    public static string? Problem(float radius, float height) =>
        radius > 0 && height >= 0 ? null : $"radius {radius}, height {height}";

    public static Vector3 Scaled(float radius, float height, int direction, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The cross-section stays round, so the larger of the two sideways scales sets the radius.
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = radius * across;
        // Radius 0.5, height 2, direction 1 and scale (1, 2, 3) give r = 1.5 and length 4 - 3 = 1.
        // When the caps use up the height, length stops at 0, a sphere.
        float length = MathF.Max(0, height * along - 2 * r);
        return new Vector3(r, length, along > 0 ? 1 : 0);
    }

    /// <summary>
    /// Length 0 is a valid sphere, so it cannot reveal an axis scaled to zero; the flag in Z does
    /// that.
    /// </summary>
    public static bool Collapsed(Vector3 dims) => dims.X <= 1e-6f || dims.Z <= 0;

    public static RigidBodyShape Create(Vector3 dims, Collider owner) => new ColliderCapsule(dims.X, dims.Y, owner);

    public static void Resize(CapsuleShape c, Vector3 dims)
    {
        c.Radius = dims.X;
        c.Length = dims.Y;
    }
}
