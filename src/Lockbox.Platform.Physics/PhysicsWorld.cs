using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>
/// The physics world of the running scene, on Jitter2. Each fixed step: bodies take up transforms moved by code,
/// the world steps (single-threaded unless <see cref="Multithreaded"/>), dynamic bodies write their pose back, then
/// trigger and collision messages go out. Also ray casts, overlap queries and pointer picking.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly Engine _engine;
    private readonly Jitter2.World _world;
    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Cloth> _cloths = new();
    private readonly ContactTracker _contacts;
    private int _nextBodyId;
    // Bodies that join after the scene's first step (spawned, re-enabled, dropped) count as placed by code.
    private bool _stepped;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _filter = new PairFilter(this);
        _world = new Jitter2.World { BroadPhaseFilter = _filter };
        _contacts = new ContactTracker();
    }

    /// <summary>Steps on worker threads; off by default so runs repeat exactly.</summary>
    public bool Multithreaded { get; set; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Objects that take part in physics now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Contacts (touching pairs of bodies) the world may hold per body, and over that, for any world.</summary>
    public const int ContactsPerBody = 8, ContactBudgetFloor = 256;

    /// <summary>
    /// The most contacts the world keeps at once. Bodies piled into one another (thousands placed at one point) would
    /// otherwise touch pairwise, n(n-1)/2 contacts to solve in one step; over the budget, pairs not yet in contact
    /// wait (they pass through one another for that step) while the pairs in contact push the pile apart, so a
    /// pile-up costs a bounded step and comes apart over several.
    /// </summary>
    public int ContactBudget => ContactsPerBody * _bodies.Count + ContactBudgetFloor;

    /// <summary>Contacts the world holds after the last step.</summary>
    public int ContactCount => _world.RawData.Contacts.Length;

    private readonly PairFilter _filter;

    /// <summary>Trigger overlaps held after the last step.</summary>
    public int TriggerPairCount => _contacts.TriggerPairCount;

    // ---- the step ------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        _stepped = true;
        try
        {
            for (int i = 0; i < _bodies.Count; i++) SyncBody(_bodies[i], dt);
            // An empty world has nothing to simulate; its step still costs several microseconds.
            if (_bodies.Count > 0)
            {
                _filter.BeginStep(ContactBudget - ContactCount);
                _world.Step(dt, Multithreaded);
            }
            for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i]);
            _contacts.Update(_world.DynamicTree, _triggers, _bodies);
            for (int i = 0; i < _cloths.Count; i++) _cloths[i].Step(dt, Gravity);
        }
        catch (Exception e) { _engine.ReportFault("physics step", e); }
        _contacts.Deliver();
    }

    /// <summary>Brings a body in line with its object: settings, shape sizes, a transform moved by code, pending forces.</summary>
    private void SyncBody(PhysicsBody b, float dt)
    {
        var j = b.J;
        if (j is null) return;
        var t = b.Object.Transform;
        var rb = b.Rigidbody;
        if (rb is not null) ApplyRigidbodySettings(b, rb);

        bool moved = t.Version != b.SyncedVersion;
        Vector3 scale = default;
        bool scaleKnown = false;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (moved && !scaleKnown) { scale = t.LossyScale; scaleKnown = true; }
            if (c.Key != c.AppliedKey || (moved && scale != c.AppliedScale)) ApplyShape(c);
        }
        if (moved)
        {
            j.Position = t.Position;
            j.Orientation = t.Rotation;
            b.SyncedVersion = t.Version;
            if (b.Motion == MotionType.Static) b.MovedByCode = true;
        }

        if (rb is null) return;
        if (b.Motion == MotionType.Dynamic)
        {
            bool wake = false;
            if (rb.PendingVelocity is { } v) { j.Velocity = v; wake = true; }
            if (rb.PendingAngularVelocity is { } w) { j.AngularVelocity = w; wake = true; }
            var dv = rb.PendingVelocityChange + rb.PendingForce * (dt / MathF.Max(rb.mass, 1e-6f));
            if (dv != Vector3.Zero) { j.Velocity = (Vector3)j.Velocity + dv; wake = true; }
            if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularChange != Vector3.Zero)
            {
                JVector torque = rb.PendingTorque * dt + rb.PendingAngularChange;
                var dw = JVector.Transform(torque, j.Data.InverseInertiaWorld);
                j.AngularVelocity = (Vector3)j.AngularVelocity + (Vector3)dw;
                wake = true;
            }
            if (wake) j.SetActivationState(true);
            else if (rb.RequestSleep) j.SetActivationState(false);
        }
        rb.ClearPending();
    }

    private static void WriteBack(PhysicsBody b)
    {
        if (b.Motion != MotionType.Dynamic || b.J is not { IsActive: true } j) return;
        var t = b.Object.Transform;
        t.Position = j.Position;
        if (b.Rigidbody is not { freezeRotation: true }) t.Rotation = j.Orientation;
        b.SyncedVersion = t.Version;
    }

    // ---- bodies --------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Body is not null) return;
        var b = BodyOf(c.SceneObject);
        b.Colliders.Add(c);
        c.Body = b;
        ApplyShape(c);
        RefreshMotion(b);
    }

    internal void Unregister(Collider c)
    {
        var b = c.Body;
        if (b is null) return;
        _contacts.Forget(c);
        Detach(c);
        b.Colliders.Remove(c);
        c.Body = null;
        if (b.MainCollider is null || b.MainCollider.AppliedTrigger) _contacts.Forget(b);
        if (b.Colliders.Count == 0 && b.Rigidbody is null) RemoveBody(b);
        else RefreshMotion(b);
    }

    /// <summary>The cloths stepped after each world step, in the order they were enabled.</summary>
    public IReadOnlyList<Cloth> Cloths => _cloths;

    /// <summary>A solid collider that never moves under physics: no rigid body, no character controller, not a trigger.</summary>
    public static bool IsStaticSolid(Collider c) =>
        c.Body is { Motion: MotionType.Static, Rigidbody: null } && c.InWorld && !c.AppliedTrigger;

    /// <summary>The box around every static solid collider; false when there is none.</summary>
    public bool StaticBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var cs = _bodies[i].Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                if (!IsStaticSolid(cs[k])) continue;
                var b = cs[k].Bounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
                any = true;
            }
        }
        return any;
    }

    internal void Register(Cloth c)
    {
        if (!_cloths.Contains(c)) _cloths.Add(c);
    }

    internal void Unregister(Cloth c) => _cloths.Remove(c);

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var b = BodyOf(rb.SceneObject);
        if (b.Rigidbody is not null) return;   // a second one on the same object does nothing
        b.Rigidbody = rb;
        rb.Body = b;
        b.AppliedMass = float.NaN;
        RefreshMotion(b);
    }

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null) return;
        rb.Remember(b.LinearVelocity, b.AngularVelocity);
        b.Rigidbody = null;
        rb.Body = null;
        if (b.Colliders.Count == 0) RemoveBody(b);
        else RefreshMotion(b);
    }

    private PhysicsBody BodyOf(SceneObject o)
    {
        if (_byObject.TryGetValue(o, out var b)) return b;
        b = new PhysicsBody(o, ++_nextBodyId) { Index = _bodies.Count, MovedByCode = _stepped };
        _byObject[o] = b;
        _bodies.Add(b);
        var j = _world.CreateRigidBody();
        j.Tag = b;
        j.MotionType = MotionType.Static;
        j.Position = o.Transform.Position;
        j.Orientation = o.Transform.Rotation;
        b.J = j;
        b.SyncedVersion = o.Transform.Version;
        return b;
    }

    private void RemoveBody(PhysicsBody b)
    {
        _contacts.Forget(b);
        if (b.J is { } j)
        {
            j.Tag = null;
            _world.Remove(j);
            b.J = null;
        }
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Index = b.Index;
        _bodies.RemoveAt(last);
        b.Index = -1;
        _byObject.Remove(b.Object);
    }

    /// <summary>Dynamic with an enabled non-kinematic Rigidbody, kinematic with a kinematic one or a character controller, else static.</summary>
    private static void RefreshMotion(PhysicsBody b)
    {
        var j = b.J!;
        var rb = b.Rigidbody;
        var want = rb is not null ? (rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic) : MotionType.Static;
        if (rb is null)
            for (int i = 0; i < b.Colliders.Count; i++)
                if (b.Colliders[i].ForcesKinematic) want = MotionType.Kinematic;
        if (j.MotionType != want)
        {
            if (j.MotionType == MotionType.Dynamic)
            {
                rb?.Remember(j.Velocity, j.AngularVelocity);
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            j.MotionType = want;
            if (want == MotionType.Dynamic)
            {
                b.AppliedMass = float.NaN;
                j.SetActivationState(true);
            }
        }
        b.Motion = want;
        if (rb is not null) ApplyRigidbodySettings(b, rb);
    }

    private static void ApplyRigidbodySettings(PhysicsBody b, Rigidbody rb)
    {
        var j = b.J!;
        var want = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.Motion != want) { RefreshMotion(b); return; }
        if (rb.useGravity != b.AppliedGravity)
        {
            b.AppliedGravity = rb.useGravity;
            j.AffectedByGravity = rb.useGravity;
            j.SetActivationState(true);
        }
        if (rb.drag != b.AppliedDrag || rb.angularDrag != b.AppliedAngularDrag)
        {
            b.AppliedDrag = rb.drag;
            b.AppliedAngularDrag = rb.angularDrag;
            float dt = Timing.GameTime.FixedDeltaTime;
            j.Damping = (Math.Clamp(rb.drag * dt, 0, 1), Math.Clamp(rb.angularDrag * dt, 0, 1));
        }
        if (rb.freezeRotation != b.AppliedFreeze)
        {
            b.AppliedFreeze = rb.freezeRotation;
            j.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        }
        if (b.Motion == MotionType.Dynamic && rb.mass != b.AppliedMass)
        {
            b.AppliedMass = rb.mass;
            j.SetMassInertia(rb.mass > 0 ? rb.mass : 1f);
        }
    }

    // ---- shapes --------------------------------------------------------------------------------------

    /// <summary>Scene units past which a collider's size or centre is refused.</summary>
    public const float MaxExtent = 1e6f;

    private static bool TooLarge(Vector3 v) =>
        !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || MathF.Abs(v.X) > MaxExtent || MathF.Abs(v.Y) > MaxExtent || MathF.Abs(v.Z) > MaxExtent;

    /// <summary>(Re)builds a collider's shape from its settings and the object's scale; bad sizes are logged once.</summary>
    private void ApplyShape(Collider c)
    {
        var b = c.Body!;
        var key = c.Key;
        var scale = c.Transform.LossyScale;
        c.AppliedKey = key;
        c.AppliedScale = scale;
        Detach(c);

        var dims = c.ScaledDims(scale);
        var center = key.Center * scale;
        // The collision tree refuses boxes past a bound of its own; a shape that large is a slip of the author's.
        var problem = c.Problem ?? (TooLarge(dims) || TooLarge(center)
            ? $"a scaled size ({dims.X}, {dims.Y}, {dims.Z}) and centre ({center.X}, {center.Y}, {center.Z})" : null);
        if (problem is not null)
        {
            if (!c.ReportedBadSize)
                _engine.Log.Write($"{c.GetType().Name} on '{c.SceneObject.Path}' has {problem}: sizes must be above zero and below {MaxExtent}; the collider is ignored");
            c.ReportedBadSize = true;
            return;
        }
        c.ReportedBadSize = false;
        if (c.Collapsed(dims)) return;

        b.J!.AddShape(c.BuildShape(dims, center), MassInertiaUpdateMode.Preserve);
        c.InWorld = true;
        c.AppliedTrigger = key.Trigger;
        if (c.AppliedTrigger) _triggers.Add(c);
        if (b.Motion == MotionType.Dynamic) b.AppliedMass = float.NaN;   // mass spreads over the new shape
    }

    private void Detach(Collider c)
    {
        if (!c.InWorld) return;
        if (c.AppliedTrigger) _triggers.Remove(c);
        c.Body?.J?.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        c.InWorld = false;
        c.AppliedTrigger = false;
    }

    internal void ObjectDestroyed(SceneObject o)
    {
        // Colliders and bodies left when their components were disabled; this catches anything left over.
        if (!_byObject.TryGetValue(o, out var b)) return;
        for (int i = b.Colliders.Count - 1; i >= 0; i--) Unregister(b.Colliders[i]);
        if (b.Rigidbody is { } rb) Unregister(rb);
        if (b.Index >= 0) RemoveBody(b);
    }

    internal void Clear()
    {
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            foreach (var c in b.Colliders) { c.Body = null; c.InWorld = false; c.AppliedTrigger = false; }
            if (b.Rigidbody is { } rb) rb.Body = null;
            if (b.J is { } j) _world.Remove(j);
            b.J = null;
        }
        _bodies.Clear();
        _byObject.Clear();
        _triggers.Clear();
        _cloths.Clear();
        _contacts.Clear();
        _stepped = false;
    }

    /// <summary>Triggers make no contacts: they only report overlaps, found after the step.</summary>
    /// <summary>Keeps triggers out of contacts, and new contacts within the step's share of the budget.</summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        private int _left;

        public void BeginStep(int newContacts) => _left = Math.Max(0, newContacts);

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is IColliderShape sa && sa.Collider.AppliedTrigger || b is IColliderShape sb && sb.Collider.AppliedTrigger) return false;
            if (a is not RigidBodyShape ra || b is not RigidBodyShape rb) return true;
            // A pair in contact keeps it; a new pair takes one of the step's places (filters may run on workers).
            ulong first = Math.Min(ra.ShapeId, rb.ShapeId), second = Math.Max(ra.ShapeId, rb.ShapeId);
            if (physics._world.GetArbiter(first, second, out _)) return true;
            return Interlocked.Decrement(ref _left) >= 0;
        }
    }
}
