/*
 * Turns the overlaps and contacts left by a physics step into enter, stay and exit messages for
 * scene objects. Update raises a shared stamp, marks each pair it finds with it and then ends the
 * pairs that still carry an older one; its messages collect in a list. Deliver sends that list, so
 * handlers run after the searching is done. The Forget methods can drop pairs outside Update, and
 * their exits wait in a second list that the next Deliver puts first. Trigger pairs are tracked
 * per collider, solid contacts per body.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lockbox.Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Lockbox.Platform.Physics;

/// <summary>
/// Finds trigger overlaps and solid contacts after each step by asking the collision tree, not by listening to
/// the solver: that way kinematic, moved-by-code and sleeping bodies are seen the same as moving ones. The sets of
/// the previous step give enter (new), stay (kept) and leave (gone).
/// </summary>
internal sealed class ContactTracker
{
    internal enum Kind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private struct TriggerPair
    {
        public Collider A, B;
        /// <summary>
        /// The value of _stamp when the pair was last found; a differing value after the search
        /// means the pair has ended.
        /// </summary>
        public int Stamp;
    }

    private struct CollisionPair
    {
        public PhysicsBody A, B;
        public int Stamp;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    /// <summary>
    /// Carries either kind of event: trigger messages fill A and B, collision messages fill BodyA
    /// and BodyB, and Deliver chooses its branch by which two are set.
    /// </summary>
    private struct Message
    {
        public Kind Kind;
        public Collider? A, B;
        public PhysicsBody? BodyA, BodyB;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    /// <summary>
    /// Keyed by collider Ids, while _collisionPairs is keyed by body Ids, so the same number in
    /// both maps means unrelated pairs.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly Dictionary<long, CollisionPair> _collisionPairs = new();
    private readonly List<IDynamicTreeProxy> _hits = new(256);
    /// <summary>
    /// Update fills _deliver and Forget fills _queued; keeping them apart lets a handler call
    /// Forget without adding to the list being sent.
    /// </summary>
    private List<Message> _deliver = new(256), _queued = new(64);
    private int _stamp;

    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>
    /// Puts the smaller id in the high half, so order does not matter: Key(7, 3) and Key(3, 7) both
    /// give 3 &lt;&lt; 32 | 7. The uint cast keeps a negative low half from spreading its sign bits
    /// over the high half.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Compares this step's overlaps with the last step's and queues the messages.</summary>
    public void Update(DynamicTree tree, List<Collider> triggers, List<PhysicsBody> bodies)
    {
        _stamp++;
        FindTriggerPairs(tree, triggers);
        FindCollisionPairs(bodies);
    }

    private void FindTriggerPairs(DynamicTree tree, List<Collider> triggers)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var tb = t.Body;
            if (t.Shape is null || !t.InWorld || tb?.J is not { } tj) continue;
            JQuaternion tOri = tj.Orientation;
            JVector tPos = tj.Position;
            t.Shape.CalculateBoundingBox(in tOri, in tPos, out var box);
            _hits.Clear();
            // The tree compares bounding boxes only, so the hits are candidates;
            // NarrowPhase.Overlap below tests the real shapes.
            tree.Query(_hits, in box);
            for (int h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not IColliderShape ocs) continue;
                var o = ocs.Collider;
                var ob = o.Body;
                // Skips the trigger itself and other colliders on its own body, which would
                // otherwise overlap it for good.
                if (o == t || ob is null || ob == tb || !o.InWorld || ob.J is not { } oj) continue;
                // One reporting body is enough. If both stop reporting, a known pair is no longer
                // stamped and ends with an exit.
                if (!tb.ReportsContacts && !ob.ReportsContacts) continue;
                long key = Key(t.Id, o.Id);
                // Gives a reference into the dictionary's storage, or a null reference when the
                // key is absent, so known must be checked before pair is read. Adding an entry can
                // move the storage, so pair must not be used after the insert below.
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
                bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                if (known && pair.Stamp == _stamp) continue;   // two triggers find each other twice
                JQuaternion oOri = oj.Orientation;
                JVector oPos = oj.Position;
                var ts = t.Shape;
                var os = o.Shape!;
                if (!NarrowPhase.Overlap(in ts, in os, in tOri, in oOri, in tPos, in oPos)) continue;
                if (known)
                {
                    pair.Stamp = _stamp;
                    Queue(_deliver, Kind.TriggerStay, t, o);
                }
                else
                {
                    _triggerPairs[key] = new TriggerPair { A = t, B = o, Stamp = _stamp };
                    Queue(_deliver, Kind.TriggerEnter, t, o);
                }
            }
        }
        // Removing entries during enumeration is allowed by Dictionary in modern .NET; adding one
        // here would throw.
        foreach (var kv in _triggerPairs)
        {
            if (kv.Value.Stamp == _stamp) continue;
            _triggerPairs.Remove(kv.Key);
            Queue(_deliver, Kind.TriggerExit, kv.Value.A, kv.Value.B);
        }
    }

    private void FindCollisionPairs(List<PhysicsBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Contacts are searched from dynamic bodies only, so a pair needs at least one dynamic
            // body to be reported.
            if (!b.IsDynamic || b.J is not { } j) continue;
            bool listens = b.HasCollisionHandlers;
            foreach (var arb in j.Contacts)
            {
                ref var data = ref arb.Handle.Data;
                // An arbiter can outlive its contact points; with none in use the pair stays
                // unstamped and can end.
                if (data.UsageMask == 0) continue;
                JRigidBody otherJ = arb.Body1 == j ? arb.Body2 : arb.Body1;
                if (otherJ.Tag is not PhysicsBody ob || (!listens && !ob.HasCollisionHandlers)) continue;
                long key = Key(b.Id, ob.Id);
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_collisionPairs, key);
                bool known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
                // Two dynamic bodies share an arbiter and both reach it; the stamp lets the first
                // visit report and stops the second.
                if (known && pair.Stamp == _stamp) continue;
                // The offset is relative to the arbiter's Body1, which may be either b or the
                // other body.
                Vector3 point = (Vector3)arb.Body1.Position + (Vector3)data.Contact0.RelativePosition1;
                Vector3 normal = data.Contact0.Normal;
                // Normal from the other body towards this one.
                if (Vector3.Dot(normal, (Vector3)j.Position - (Vector3)otherJ.Position) < 0) normal = -normal;
                Vector3 rel = (Vector3)j.Velocity - (Vector3)otherJ.Velocity;
                var kind = known ? Kind.CollisionStay : Kind.CollisionEnter;
                if (!known)
                {
                    // Inserts an empty entry first and then fetches a fresh reference, because the
                    // old one was null; the assignment below then serves new and known pairs
                    // alike.
                    _collisionPairs[key] = default;
                    pair = ref CollectionsMarshal.GetValueRefOrNullRef(_collisionPairs, key);
                }
                // Rewrites A and B too, so the normal and velocity always match the body that is A
                // in this step.
                pair = new CollisionPair { A = b, B = ob, Stamp = _stamp, Point = point, Normal = normal, RelativeVelocity = rel };
                _deliver.Add(new Message { Kind = kind, BodyA = b, BodyB = ob, Point = point, Normal = normal, RelativeVelocity = rel });
            }
        }
        foreach (var kv in _collisionPairs)
        {
            if (kv.Value.Stamp == _stamp) continue;
            _collisionPairs.Remove(kv.Key);
            _deliver.Add(new Message { Kind = Kind.CollisionExit, BodyA = kv.Value.A, BodyB = kv.Value.B });
        }
    }

    private static void Queue(List<Message> list, Kind kind, Collider a, Collider b) =>
        list.Add(new Message { Kind = kind, A = a, B = b });

    /// <summary>A collider left the simulation: its pairs end now and their leave goes out in the next step.</summary>
    public void Forget(Collider c)
    {
        // The pair is removed at once, so the next Update cannot report the same exit again, and a
        // renewed overlap starts with an enter.
        foreach (var kv in _triggerPairs)
        {
            if (kv.Value.A != c && kv.Value.B != c) continue;
            _triggerPairs.Remove(kv.Key);
            Queue(_queued, Kind.TriggerExit, kv.Value.A, kv.Value.B);
        }
    }

    /// <summary>A body left the simulation (or lost its last solid collider).</summary>
    public void Forget(PhysicsBody b)
    {
        foreach (var kv in _collisionPairs)
        {
            if (kv.Value.A != b && kv.Value.B != b) continue;
            _collisionPairs.Remove(kv.Key);
            _queued.Add(new Message { Kind = Kind.CollisionExit, BodyA = kv.Value.A, BodyB = kv.Value.B });
        }
    }

    /// <summary>Sends the leaves queued since the last step, then this step's messages.</summary>
    public void Deliver()
    {
        // Handlers may disable or move things; whatever they cause is queued for the next step.
        if (_queued.Count > 0)
        {
            (_queued, _deliver) = (_deliver, _queued);
            // After the swap _deliver holds the earlier exits and _queued this step's messages, so
            // appending gives exits first. Clearing _queued then leaves it empty for whatever
            // handlers cause.
            _deliver.AddRange(_queued);
            _queued.Clear();
            // Leaves queued before this step go first.
        }
        // Count is read again on each pass, so a handler that calls Clear ends the loop instead of
        // breaking an enumerator.
        for (int i = 0; i < _deliver.Count; i++)
        {
            var m = _deliver[i];
            if (m.A is not null && m.B is not null)
            {
                Send(m.A.SceneObject, m.Kind, m.B, default);
                Send(m.B.SceneObject, m.Kind, m.A, default);
            }
            else if (m.BodyA is not null && m.BodyB is not null)
            {
                var ca = m.BodyA.MainCollider;
                var cb = m.BodyB.MainCollider;
                // A Collision needs a collider to name the other side, so if either body has none,
                // neither object is told.
                if (ca is null || cb is null) continue;
                Send(m.BodyA.Object, m.Kind, null, new Collision(cb, m.Point, m.Normal, m.RelativeVelocity));
                // Values are stored from BodyA's view, so BodyB gets them negated: a relative
                // velocity of (2, 0, 0) for A arrives as (-2, 0, 0) for B.
                Send(m.BodyB.Object, m.Kind, null, new Collision(ca, m.Point, -m.Normal, -m.RelativeVelocity));
            }
        }
        _deliver.Clear();
    }

    /// <summary>
    /// Trigger kinds read only other and collision kinds only collision, so callers pass null or
    /// default for the unused one. The static lambdas capture nothing and so allocate no closure
    /// per message.
    /// </summary>
    private static void Send(SceneObject o, Kind kind, Collider? other, in Collision collision)
    {
        switch (kind)
        {
            case Kind.TriggerEnter: Messages.Send<ITriggerEnter, Collider>(o, other!, static (h, x) => h.OnTriggerEnter(x)); break;
            case Kind.TriggerStay: Messages.Send<ITriggerStay, Collider>(o, other!, static (h, x) => h.OnTriggerStay(x)); break;
            case Kind.TriggerExit: Messages.Send<ITriggerExit, Collider>(o, other!, static (h, x) => h.OnTriggerExit(x)); break;
            case Kind.CollisionEnter: Messages.Send<ICollisionEnter, Collision>(o, collision, static (h, x) => h.OnCollisionEnter(x)); break;
            case Kind.CollisionStay: Messages.Send<ICollisionStay, Collision>(o, collision, static (h, x) => h.OnCollisionStay(x)); break;
            default: Messages.Send<ICollisionExit, Collision>(o, collision, static (h, x) => h.OnCollisionExit(x)); break;
        }
    }

    /// <summary>
    /// Drops all pairs and waiting messages without sending exits. The stamp keeps counting, which
    /// does no harm as no stamped pair remains.
    /// </summary>
    public void Clear()
    {
        _triggerPairs.Clear();
        _collisionPairs.Clear();
        _deliver.Clear();
        _queued.Clear();
    }
}
