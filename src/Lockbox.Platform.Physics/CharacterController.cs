using System.Numerics;
using Jitter2.Collision.Shapes;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// An upright capsule moved by code with collisions: <see cref="Move"/> slides along walls and floors, climbs steps
/// up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/> degrees, and reports where it touched.
/// Other bodies see it as a kinematic collider (it enters triggers, blocks rays, pushes dynamic bodies).
/// </summary>
[Description("An upright capsule moved by code with collisions: Move slides along walls and floors, climbs steps up to stepOffset and slopes up to slopeLimit degrees, and reports where it touched. Other bodies see it as a kinematic collider (it enters triggers, blocks rays, pushes dynamic bodies).")]
public sealed class CharacterController : Collider
{
    /// <summary>Full height including both caps.</summary>
    [Description("Full height including both caps.")]
    public float height = 2f;
    [Description("Radius of the capsule.")]
    public float radius = 0.5f;
    /// <summary>Steepest slope, in degrees, that counts as ground and can be walked up.</summary>
    [Description("Steepest slope, in degrees, that counts as ground and can be walked up.")]
    public float slopeLimit = 45f;
    /// <summary>Highest ledge the controller steps onto while walking.</summary>
    [Description("Highest ledge the controller steps onto while walking.")]
    public float stepOffset = 0.3f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    [Description("Gap kept between the capsule and what it touches.")]
    public float skinWidth = 0.01f;

    /// <summary>Whether the last <see cref="Move"/> ended standing on ground.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>The motion of the last <see cref="Move"/> divided by the frame time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world space) with collide-and-slide; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion) => Engine.Physics.MoveCharacter(this, motion);

    internal override ShapeKey Key => new(new Vector3(radius, height, 0), center, 1, false);

    internal override string? Problem => CapsuleDims.Problem(radius, height);

    internal override Vector3 ScaledDims(Vector3 scale) => CapsuleDims.Scaled(radius, height, 1, scale);

    internal override bool Collapsed(Vector3 dims) => CapsuleDims.Collapsed(dims);

    internal override RigidBodyShape CreateInner(Vector3 dims) => CapsuleDims.Create(dims, this);

    internal override void ResizeInner(RigidBodyShape inner, Vector3 dims) => CapsuleDims.Resize((CapsuleShape)inner, dims);

    internal override bool ForcesKinematic => true;
}
