/*
 * Moves a character's capsule by sweeping it through the collision tree, outside the solver's
 * step. MoveCharacter first pushes the capsule out of overlaps, then sweeps and slides in a loop,
 * trying TryStep at walls, and at the end writes one position to both the transform and the Jitter
 * body. The helpers work on the capsule's centre, which differs from the object's position by the
 * collider's scaled and rotated centre. _queryIgnore, shared with the ray and overlap queries,
 * must hold the character's own body while they run, or the capsule would hit itself.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lockbox.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly CapsuleShape _probeCapsule = new(0.5f, 1f);
    /// <summary>
    /// Built on first use and then kept; the pre-filter reads _queryIgnore at call time, so one
    /// pair of delegates serves all characters.
    /// </summary>
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;

    private const int MaxSlides = 5;

    /// <summary>
    /// Collide-and-slide for an upright capsule: sweep along the motion, stop a skin short of what is hit, drop the part
    /// of the motion that goes into it and sweep again with the rest; a wall hit while on ground first tries to step up
    /// by <see cref="CharacterController.stepOffset"/>. Surfaces no steeper than the slope limit are ground.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        var b = cc.Body;
        if (!cc.IsActiveAndEnabled || b?.J is not { } j || cc.Shape is null) return CollisionFlags.None;
        var t = cc.Transform;
        // Takes up a transform or collider setting changed since the last sync. The rebuild can
        // refuse the new size, so InWorld is tested only afterwards.
        if (t.Version != b.SyncedVersion || cc.Key != cc.AppliedKey) SyncBody(b, 0);
        if (!cc.InWorld) return CollisionFlags.None;

        var cap = (CapsuleShape)cc.Inner!;
        // Half the straight part only; from centre to tip the capsule measures half + r.
        float r = cap.Radius, half = cap.Length * 0.5f;
        _probeCapsule.Radius = r;
        _probeCapsule.Length = cap.Length;
        float skin = MathF.Max(cc.skinWidth, 1e-4f);
        // A normal's Y is the cosine of its slope, so a limit of 45° makes surfaces with n.Y of
        // about 0.707 or more ground.
        float cosLimit = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * (MathF.PI / 180f));

        Vector3 start = t.Position;
        Vector3 offset = Vector3.Transform(cc.AppliedKey.Center * cc.AppliedScale, t.Rotation);
        Vector3 c = start + offset;
        _sweepPre ??= proxy => proxy is IColliderShape s && s.Collider.InWorld && !s.Collider.AppliedTrigger && s.Collider.Body != _queryIgnore;
        // A hit at distance zero counts only with a usable normal, since without one there is no
        // direction to slide along.
        _sweepPost ??= res => res.Lambda > 0 || ((Vector3)res.Normal).LengthSquared() > 1e-12f;
        _queryIgnore = b;

        bool wasGrounded = cc.IsGrounded;
        var flags = CollisionFlags.None;
        c = Depenetrate(c, r, half);
        Vector3 remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            // Looks a skin further than the motion so the gap holds at its end too: with motion
            // 0.1, skin 0.02 and a wall at 0.11, the capsule travels 0.09.
            if (!Sweep(c, r, half, dir, len + skin, out float dist, out var n))
            {
                c += remaining;
                break;
            }
            float travel = MathF.Max(0, dist - skin);
            c += dir * travel;
            if (Vector3.Dot(n, dir) > 0) n = -n;
            var rest = remaining - dir * travel;
            if (n.Y >= cosLimit) flags |= CollisionFlags.Below;
            else if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else
            {
                flags |= CollisionFlags.Sides;
                var flat = new Vector3(rest.X, 0, rest.Z);
                if ((wasGrounded || (flags & CollisionFlags.Below) != 0) && cc.stepOffset > 0 && flat.LengthSquared() > 1e-10f
                    && TryStep(ref c, r, half, flat, cc.stepOffset, skin, cosLimit))
                {
                    flags |= CollisionFlags.Below;
                    // The step has used up the horizontal motion, even if it got only part of the
                    // way; just a downward remainder goes on.
                    remaining = new Vector3(0, MathF.Min(rest.Y, 0), 0);
                    continue;
                }
            }
            // A slope too steep to walk acts as a wall: no climbing it.
            if (n.Y > 0 && n.Y < cosLimit)
            {
                // Flattens the normal so the slide can't lift the capsule: with a 45° limit, (0.8,
                // 0.6, 0) becomes (1, 0, 0).
                var wall = new Vector3(n.X, 0, n.Z);
                if (wall.LengthSquared() > 1e-8f) n = Vector3.Normalize(wall);
            }
            // Removes only the part going into the surface: a rest of (1, 0, 1) against normal
            // (-1, 0, 0) leaves (0, 0, 1).
            float into = Vector3.Dot(rest, n);
            if (into < 0) rest -= n * into;
            remaining = rest;
        }
        c = Depenetrate(c, r, half);

        bool grounded = (flags & CollisionFlags.Below) != 0;
        // A character at rest floats a skin above the floor, so the probe reaches a little past
        // that. Upward motion skips it, which lets a jump leave the ground. It sets grounded but
        // not the returned flags.
        if (!grounded && motion.Y <= 0 && Sweep(c, r, half, -Vector3.UnitY, skin * 2 + 0.01f, out _, out var gn))
            grounded = MathF.Abs(gn.Y) >= cosLimit;
        _queryIgnore = null;

        cc.IsGrounded = grounded;
        cc.CollisionFlags = flags;
        var end = c - offset;
        t.Position = end;
        j.Position = end;
        // Marks the new transform as already taken up, so the next SyncBody doesn't treat it as a
        // move from outside.
        b.SyncedVersion = t.Version;
        float dt = _engine.Time.DeltaTime;
        // Measured from the distance really covered, so blocked motion, steps and push-outs all
        // show in it.
        cc.Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Up by the step height (or less under a ceiling), forward, then down onto walkable ground.</summary>
    private bool TryStep(ref Vector3 c, float r, float half, Vector3 flat, float stepOffset, float skin, float cosLimit)
    {
        float up = stepOffset;
        if (Sweep(c, r, half, Vector3.UnitY, stepOffset + skin, out float upHit, out _)) up = MathF.Max(0, upHit - skin);
        if (up < 1e-4f) return false;
        var raised = c + Vector3.UnitY * up;
        float flatLen = flat.Length();
        var fdir = flat / flatLen;
        float fwd = flatLen;
        if (Sweep(raised, r, half, fdir, flatLen + skin, out float fHit, out _)) fwd = MathF.Max(0, fHit - skin);
        if (fwd < 1e-4f) return false;
        var ahead = raised + fdir * fwd;
        // With skin 0.02, offset 0.3 and a ledge 0.2 high, the capsule is raised to 0.32 above the
        // floor, finds the ledge 0.12 below and ends 0.02 above it. No ground in reach, or ground
        // too steep, fails the step and leaves c unchanged.
        if (!Sweep(ahead, r, half, -Vector3.UnitY, up + skin * 2, out float down, out var gn) || MathF.Abs(gn.Y) < cosLimit)
            return false;
        c = ahead - Vector3.UnitY * MathF.Max(0, down - skin);
        return true;
    }

    /// <summary>
    /// dir must have unit length for distance to be in scene units. The capsule is swept upright
    /// whatever the object's rotation.
    /// </summary>
    private bool Sweep(Vector3 c, float r, float half, Vector3 dir, float max, out float distance, out Vector3 normal)
    {
        JQuaternion ori = JQuaternion.Identity;
        JVector pos = c, d = dir;
        bool hit = _world.DynamicTree.SweepCastCapsule(r, half, in ori, in pos, in d, max, _sweepPre, _sweepPost,
                                                       out _, out _, out _, out var n, out float lambda);
        distance = lambda;
        normal = n;
        if (hit && normal.LengthSquared() > 1e-12f) normal = Vector3.Normalize(normal);
        return hit;
    }

    /// <summary>Pushes the capsule out of anything solid it overlaps.</summary>
    private Vector3 Depenetrate(Vector3 c, float r, float half)
    {
        // Leaving one shape can push the capsule into another, so the tree is asked again after a
        // pass that moved it, up to four times.
        for (int iter = 0; iter < 4; iter++)
        {
            var ext = new Vector3(r, half + r, r);
            var box = new JBoundingBox(c - ext, c + ext);
            _queryHits.Clear();
            _world.DynamicTree.Query(_queryHits, in box);
            bool pushed = false;
            for (int i = 0; i < _queryHits.Count; i++)
            {
                if (_queryHits[i] is not IColliderShape cs || !cs.Collider.InWorld || cs.Collider.AppliedTrigger
                    || cs.Collider.Body == _queryIgnore || cs.Collider.Shape is not { RigidBody: { } other } s) continue;
                JQuaternion ori = JQuaternion.Identity, oOri = other.Orientation;
                JVector pos = c, oPos = other.Position;
                var probe = _probeCapsule;
                if (!NarrowPhase.MprEpa(in probe, in s, in ori, in oOri, in pos, in oPos, out _, out _, out var n,
                                        out float depth, 0.01f)) continue;
                if (depth <= 1e-4f) continue;
                // Later shapes in the same pass are tested from the moved centre; the extra 1e-4
                // leaves a sliver of clearance.
                c -= (Vector3)n * (depth + 1e-4f);   // n points from the other shape into the capsule side it pushes
                pushed = true;
            }
            if (!pushed) break;
        }
        return c;
    }
}
