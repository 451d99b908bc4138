/*
 * Answers ray casts, overlap tests and pointer picks from Jitter's collision tree. A ray goes
 * through PrepareRay, which stores the query in fields, then TreeRay, which walks the tree and
 * calls ShapeRay on the leaves that Accepts lets through. Overlap queries store the same filter
 * fields, gather candidates by bounding box and confirm each with an exact test. Pick chooses
 * cameras and hands over to Raycast. Because the fields and scratch lists are shared between
 * queries, one query must finish before the next starts.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Query state read by the cached filter delegates (everything runs on the game thread).
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Set only while a character moves; ray and overlap queries reset it to null so that no body
    /// is left out.
    /// </summary>
    private PhysicsBody? _queryIgnore;
    /// <summary>
    /// Non-null switches TreeRay from finding the nearest hit to collecting all of them.
    /// </summary>
    private List<RaycastHit>? _queryAll;
    private Vector3 _queryOrigin, _queryDirection;
    /// <summary>
    /// Candidates from the tree, shared by Overlap and Depenetrate and cleared before each use.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryHits = new(256);
    private readonly SphereShape _querySphere = new(1f);
    private readonly BoxShape _queryBox = new(1f);
    private readonly List<Camera> _pickCameras = new();
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<Camera> ByDepthDescending = (a, b) => b.depth.CompareTo(a.depth);

    /// <summary>
    /// Cuts the default infinite maxDistance to a finite one; nothing further along the ray is
    /// reported.
    /// </summary>
    private const float UnlimitedDistance = 1e6f;


    /// <summary>
    /// Bit n of the mask admits layer n, so DefaultRaycastLayers, with bit 2 clear, refuses layer
    /// 2. The trigger test uses the state the shape was last built with.
    /// </summary>
    private bool Accepts(Collider c) =>
        c.InWorld && c.Body != _queryIgnore && ((_queryMask >> c.SceneObject.Layer) & 1) != 0
        && (_queryTriggers || !c.AppliedTrigger);

    /// <summary>The nearest collider along a ray on the given layers; triggers count unless excluded.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                        int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        if (!PrepareRay(origin, direction, layerMask, includeTriggers, null)) return false;
        if (!TreeRay(MathF.Min(maxDistance, UnlimitedDistance), out var collider, out var normal, out float distance)) return false;
        hit = new RaycastHit(collider!, origin + _queryDirection * distance, normal, distance);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
                          int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        // Cleared before the ray is checked, so a refused direction leaves an empty list and not
        // old hits.
        results.Clear();
        if (!PrepareRay(origin, direction, layerMask, includeTriggers, results)) return 0;
        // The result is ignored because best stays null when hits go to a list; the count comes
        // from the list.
        TreeRay(MathF.Min(maxDistance, UnlimitedDistance), out _, out _, out _);
        _queryAll = null;
        // The walk orders boxes, not hits: a nearer box can hold a farther surface, so the hits
        // still need sorting.
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>
    /// Nodes still to visit, kept between rays to save allocation; TreeRay doubles it when two more
    /// might not fit.
    /// </summary>
    private int[] _rayStack = new int[64];

    /// <summary>
    /// Walks the collision tree nearest box first and skips boxes beyond the best hit so far, so a long ray through a
    /// crowded scene tests only the shapes near its first hit. With a result list every hit is kept instead.
    /// </summary>
    private bool TreeRay(float max, out Collider? best, out Vector3 bestNormal, out float bestDistance)
    {
        best = null;
        bestNormal = default;
        // Starts as the ray's length and shrinks with each nearer hit, so one value serves as both
        // range limit and pruning limit.
        bestDistance = max;
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root == DynamicTree.NullNode || root < 0 || root >= nodes.Length) return false;
        Vector3 o = _queryOrigin, d = _queryDirection;
        var inv = new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
        JVector jo = o, jd = d;
        int top = 0;
        _rayStack[top++] = root;
        while (top > 0)
        {
            int index = _rayStack[--top];
            ref readonly var node = ref nodes[index];
            // Tested again on leaving the stack, because a hit found since the push may now be
            // nearer than this box.
            if (!EnterDistance(node.ExpandedBox, o, inv, bestDistance, out _)) continue;
            if (node.IsLeaf)
            {
                if (node.Proxy is not RigidBodyShape shape || shape is not IColliderShape cs || !Accepts(cs.Collider)) continue;
                if (!ShapeRay(shape, o, d, jo, jd, out var normal, out float lambda) || lambda > bestDistance) continue;
                // Dropping these keeps a shape around the origin from hiding what lies beyond it.
                if (lambda <= 0 && normal.LengthSquared() < 1e-12f) continue;   // the ray starts inside it
                // bestDistance stays at the full length here, so farther shapes are not pruned.
                if (_queryAll is not null)
                {
                    _queryAll.Add(new RaycastHit(cs.Collider, o + d * lambda, normal, lambda));
                    continue;
                }
                best = cs.Collider;
                bestNormal = normal;
                bestDistance = lambda;
                continue;
            }
            bool l = EnterDistance(nodes[node.Left].ExpandedBox, o, inv, bestDistance, out float tl);
            bool r = EnterDistance(nodes[node.Right].ExpandedBox, o, inv, bestDistance, out float tr);
            if (top + 2 > _rayStack.Length) Array.Resize(ref _rayStack, _rayStack.Length * 2);
            // The nearer child goes on top so it is searched first.
            if (l && r)
            {
                if (tl <= tr) { _rayStack[top++] = node.Right; _rayStack[top++] = node.Left; }
                else { _rayStack[top++] = node.Left; _rayStack[top++] = node.Right; }
            }
            else if (l) _rayStack[top++] = node.Left;
            else if (r) _rayStack[top++] = node.Right;
        }
        return best is not null;
    }

    /// <summary>Exact ray tests: boxes and spheres by formula (much cheaper than the general support-map cast), the rest by Jitter.</summary>
    private static bool ShapeRay(RigidBodyShape shape, Vector3 o, Vector3 d, in JVector jo, in JVector jd, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0;
        if (shape.RigidBody is not { } body) return false;
        switch (shape)
        {
            case ColliderBox box:
            {
                // Turns the ray into the box's own frame, with the body's position as the box
                // centre, so the faces line up with the axes. The conjugate is the inverse only
                // for a unit rotation.
                Quaternion rot = body.Orientation;
                var inv = Quaternion.Conjugate(rot);
                var lo = Vector3.Transform(o - (Vector3)body.Position, inv);
                var ld = Vector3.Transform(d, inv);
                var half = (Vector3)box.Size * 0.5f;
                var id = new Vector3(Inv(ld.X), Inv(ld.Y), Inv(ld.Z));
                // Distances to the two faces on each axis. For half size 1, a local origin of (-5,
                // 0, 0) and direction +X, X gives 4 and 6 while Y and Z span about ±1e12, so the
                // ray enters at 4 and leaves at 6.
                var t1 = (-half - lo) * id;
                var t2 = (half - lo) * id;
                var near = Vector3.Min(t1, t2);
                var far = Vector3.Max(t1, t2);
                float enter = MathF.Max(near.X, MathF.Max(near.Y, near.Z));
                float exit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
                // Either the spans on the three axes share no stretch, or the box lies wholly
                // behind the origin.
                if (enter > exit || exit < 0) return false;
                if (enter < 0) { lambda = 0; return true; }   // starts inside: zero normal
                // The last axis to be entered is the face that was hit, and its normal points
                // against the ray. Exact equality works because enter is a copy of one of the
                // three; ties go to X, then Y.
                var ln = enter == near.X ? new Vector3(-MathF.Sign(ld.X), 0, 0)
                       : enter == near.Y ? new Vector3(0, -MathF.Sign(ld.Y), 0)
                       : new Vector3(0, 0, -MathF.Sign(ld.Z));
                normal = Vector3.Transform(ln, rot);
                lambda = enter;
                return true;
            }
            case ColliderSphere sphere:
            {
                // Solves t² + 2bt + c = 0, which relies on d having unit length. From 5 units
                // away, aimed at the centre of a sphere of radius 1: b = -5, c = 24, disc = 1, so
                // the hit is at 4.
                var m = o - (Vector3)body.Position;
                float r = sphere.Radius;
                float b = Vector3.Dot(m, d), c = Vector3.Dot(m, m) - r * r;
                // Inside or on the surface: the zero normal and distance make TreeRay skip it.
                if (c <= 0) { lambda = 0; return true; }
                // Outside the sphere and heading away from its centre, so no hit is possible.
                if (b > 0) return false;
                float disc = b * b - c;
                if (disc < 0) return false;
                lambda = -b - MathF.Sqrt(disc);
                normal = Vector3.Normalize(m + d * lambda);
                return true;
            }
            default:
                if (!shape.RayCast(in jo, in jd, out var n, out lambda)) return false;
                normal = n;
                return true;
        }
    }

    /// <summary>
    /// Uses a large finite number for a near-zero component, since infinity times a zero offset
    /// would give NaN when the origin lies exactly on a face plane.
    /// </summary>
    private static float Inv(float v) => MathF.Abs(v) < 1e-12f ? (v < 0 ? -1e12f : 1e12f) : 1f / v;

    /// <summary>Slab test: where the ray enters the box, if it does before <paramref name="limit"/>.</summary>
    private static bool EnterDistance(TreeBox box, Vector3 o, Vector3 inv, float limit, out float enter)
    {
        Vector3 min = box.VectorMin.AsVector3(), max = box.VectorMax.AsVector3();
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // Clamping to 0 makes an origin inside the box enter at once. The exit is clamped to
        // limit, so a box spanning 10 to 12 fails against a limit of 8.
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, limit));
        return enter <= exit;
    }

    private bool PrepareRay(Vector3 origin, Vector3 direction, int mask, bool triggers, List<RaycastHit>? all)
    {
        float len = direction.Length();
        // Refuses zero, infinite and NaN directions, which can't be normalised. Others are scaled
        // to unit length, so (0, 0, 5) doesn't stretch the distances.
        if (len < 1e-12f || !float.IsFinite(len)) return false;
        _queryOrigin = origin;
        _queryDirection = direction / len;
        _queryMask = mask;
        _queryTriggers = triggers;
        _queryIgnore = null;
        _queryAll = all;
        return true;
    }

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = DefaultRaycastLayers,
                             bool includeTriggers = true)
    {
        results.Clear();
        // Written as a negation so that NaN is refused along with zero and negative sizes.
        if (!(radius > 0)) return 0;
        _querySphere.Radius = radius;
        var ext = new Vector3(radius);
        return Overlap(_querySphere, center, Quaternion.Identity, center - ext, center + ext, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders touching a box (half extents, rotation), into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
                          int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!(halfExtents.X > 0 && halfExtents.Y > 0 && halfExtents.Z > 0)) return 0;
        _queryBox.Size = halfExtents * 2;
        JQuaternion rot = rotation;
        JVector pos = center;
        // The upright box around the rotated one; it only selects candidates from the tree.
        _queryBox.CalculateBoundingBox(in rot, in pos, out var bb);
        return Overlap(_queryBox, center, rotation, bb.Min, bb.Max, results, layerMask, includeTriggers);
    }

    private int Overlap<TShape>(TShape shape, JVector pos, JQuaternion rot, Vector3 min, Vector3 max, List<Collider> results,
                                int mask, bool triggers) where TShape : RigidBodyShape
    {
        _queryMask = mask;
        _queryTriggers = triggers;
        _queryIgnore = null;
        var box = new JBoundingBox(min, max);
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, in box);
        for (int i = 0; i < _queryHits.Count; i++)
        {
            // The cheap filters run before the exact test, and a shape with no body has no pose to
            // test with.
            if (_queryHits[i] is not IColliderShape cs || !Accepts(cs.Collider) || cs.Collider.Shape is not { RigidBody: { } j } s) continue;
            JQuaternion oRot = j.Orientation;
            JVector oPos = j.Position;
            // Adds one entry per collider, so an object with several of them can appear more than
            // once.
            if (NarrowPhase.Overlap(in shape, in s, in rot, in oRot, in pos, in oPos)) results.Add(cs.Collider);
        }
        return results.Count;
    }

    /// <summary>
    /// The nearest object under a screen point: each enabled camera that carries an enabled <see cref="PointerRaycaster"/>,
    /// highest depth first, casts a ray through the point against colliders on its culling mask; the first camera
    /// with a hit wins.
    /// </summary>
    public bool Pick(Vector2 screen, out PickHit hit)
    {
        hit = default;
        _pickCameras.Clear();
        var cams = _engine.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.IsActiveAndEnabled || cam.SceneObject.GetComponent<PointerRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            _pickCameras.Add(cam);
        }
        // Cameras of equal depth come in no guaranteed order, as List.Sort is not stable.
        if (_pickCameras.Count > 1) _pickCameras.Sort(ByDepthDescending);
        float sw = _engine.Screen.Width, sh = _engine.Screen.Height;
        for (int i = 0; i < _pickCameras.Count; i++)
        {
            var cam = _pickCameras[i];
            var r = cam.rect;
            // The rect holds fractions of the screen, with Z and W as width and height: (0.5, 0,
            // 0.5, 1) on a screen 1920 wide takes X from 960 to 1920, edges included.
            if (screen.X < r.X * sw || screen.X > (r.X + r.Z) * sw || screen.Y < r.Y * sh || screen.Y > (r.Y + r.W) * sh) continue;
            var rc = cam.SceneObject.GetComponent<PointerRaycaster>()!;
            var (origin, dir) = cam.ScreenPointToRay(screen);
            // A layer must be in all three masks to be hit, and triggers count. A miss passes the
            // point on to the next camera.
            if (!Raycast(origin, dir, out var h, cam.farClipPlane, cam.cullingMask & rc.eventMask & DefaultRaycastLayers)) continue;
            hit = new PickHit(h.SceneObject, h.Point, h.Distance, cam);
            return true;
        }
        return false;
    }
}
