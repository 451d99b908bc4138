using System.Numerics;
using Jitter2.Dynamics;
using Lockbox.Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Lockbox.Platform.Physics;

/// <summary>One simulated body per scene object: the object's colliders are its shapes, its Rigidbody its settings.</summary>
internal sealed class PhysicsBody(SceneObject obj, int id)
{
    public readonly SceneObject Object = obj;
    public readonly int Id = id;
    public readonly List<Collider> Colliders = new();
    public Rigidbody? Rigidbody;
    public JRigidBody? J;
    public int Index = -1;
    public int SyncedVersion;
    public MotionType Motion = MotionType.Static;
    /// <summary>A static body moved by code, or added after the scene started; it then reports trigger contacts.</summary>
    public bool MovedByCode;

    // Rigidbody settings as last applied, so changes of the public fields are noticed.
    public float AppliedMass = float.NaN, AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN;
    public bool? AppliedGravity, AppliedFreeze;

    private int _handlerScanCount = -1;
    private bool _hasCollisionHandlers;

    public bool IsDynamic => Motion == MotionType.Dynamic && J is not null;
    public bool IsAwake => J is not null && J.IsActive;
    public Vector3 LinearVelocity => J is null ? Vector3.Zero : J.Velocity;
    public Vector3 AngularVelocity => J is null ? Vector3.Zero : J.AngularVelocity;

    /// <summary>Non-static bodies and moved static ones take part in trigger contacts.</summary>
    public bool ReportsContacts => Motion != MotionType.Static || MovedByCode;

    public void Wake()
    {
        if (J is not null && Motion != MotionType.Static) J.SetActivationState(true);
    }

    /// <summary>The first usable collider, which stands for the body in collision messages.</summary>
    public Collider? MainCollider
    {
        get
        {
            for (int i = 0; i < Colliders.Count; i++)
                if (Colliders[i].InWorld && !Colliders[i].AppliedTrigger) return Colliders[i];
            return Colliders.Count > 0 ? Colliders[0] : null;
        }
    }

    /// <summary>Whether some component of the object listens for solid contacts (rescanned when components change).</summary>
    public bool HasCollisionHandlers
    {
        get
        {
            var comps = Object.ComponentList;
            if (comps.Count != _handlerScanCount)
            {
                _handlerScanCount = comps.Count;
                _hasCollisionHandlers = false;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is ICollisionEnter or ICollisionStay or ICollisionExit) _hasCollisionHandlers = true;
            }
            return _hasCollisionHandlers;
        }
    }
}
