using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// Makes its object's colliders move under physics. A kinematic body is moved only by code (its transform) and pushes
/// dynamic bodies; a dynamic one falls, collides and writes its pose back to the transform after each step.
/// Forces act during the next physics step; moving the transform from code teleports the body.
/// </summary>
[Description("Makes its object's colliders move under physics. A kinematic body is moved only by code (its transform) and pushes dynamic bodies; a dynamic one falls, collides and writes its pose back to the transform after each step. Forces act during the next physics step; moving the transform from code teleports the body.")]
public sealed class Rigidbody : Component
{
    [Description("Mass in kilograms: heavier bodies push lighter ones.")]
    public float mass = 1f;
    /// <summary>Linear drag per second (0 = none).</summary>
    [Description("Linear drag per second (0 = none).")]
    public float drag;
    [Description("Turning drag per second.")]
    public float angularDrag = 0.05f;
    [Description("true: the body falls.")]
    public bool useGravity = true;
    [Description("true: physics does not move the body; it moves only with its object and pushes dynamic bodies.")]
    public bool isKinematic;
    /// <summary>Stops physics from turning the body.</summary>
    [Description("Stops physics from turning the body.")]
    public bool freezeRotation;

    internal PhysicsBody? Body;
    internal Vector3 PendingForce, PendingTorque, PendingVelocityChange, PendingAngularChange;
    internal Vector3? PendingVelocity, PendingAngularVelocity;
    internal bool RequestSleep;
    private Vector3 _velocity, _angularVelocity;

    /// <summary>World-space velocity in m/s (a set value takes effect in the next step).</summary>
    public Vector3 Velocity
    {
        get => PendingVelocity ?? (Body?.IsDynamic == true ? Body.LinearVelocity : _velocity);
        set { PendingVelocity = value; _velocity = value; PendingVelocityChange = Vector3.Zero; }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => PendingAngularVelocity ?? (Body?.IsDynamic == true ? Body.AngularVelocity : _angularVelocity);
        set { PendingAngularVelocity = value; _angularVelocity = value; PendingAngularChange = Vector3.Zero; }
    }

    /// <summary>True while the body rests and is skipped by the simulation.</summary>
    public bool IsSleeping => Body is { } b && b.IsDynamic && !b.IsAwake;

    /// <summary>Adds a force in world space (see <see cref="ForceMode"/>); it acts in the next physics step only.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * m; break;
            case ForceMode.Impulse: PendingVelocityChange += force / m; break;
            default: PendingVelocityChange += force; break;
        }
    }

    /// <summary>Adds a force given in the body's own frame (turned by its rotation now).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque in world space; Force and Acceleration act for one step, the others at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode is ForceMode.Force or ForceMode.Acceleration) PendingTorque += torque;
        else PendingAngularChange += torque;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Moves the body to a world position (a teleport; same as setting the transform).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    [Description("Wakes a resting body.")]
    public void WakeUp() => Body?.Wake();

    [Description("Lets the body rest until something touches it.")]
    public void Sleep() => RequestSleep = true;

    internal void ClearPending()
    {
        PendingForce = PendingTorque = PendingVelocityChange = PendingAngularChange = Vector3.Zero;
        PendingVelocity = PendingAngularVelocity = null;
        RequestSleep = false;
    }

    /// <summary>Keeps the last simulated velocities readable after the body leaves the simulation.</summary>
    internal void Remember(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }
}
