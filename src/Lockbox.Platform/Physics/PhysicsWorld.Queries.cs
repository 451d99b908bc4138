/*
 * Answers ray, overlap and pointer queries against the physics world's dynamic tree. Both raycasts
 * go through PrepareRay, which stores the filter settings in fields that the cached delegates read
 * while the tree is searched. The two overlap methods share Overlap, which takes candidates from
 * the tree by bounding box and then tests exact shapes. Pick selects cameras and reuses Raycast.
 * Since settings and scratch lists are shared fields, one query must finish before another starts,
 * and InitQueries must run before the first ray.
 */
using System.Numerics;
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
    /// While this is null, Accepts still turns away a collider whose Body is null.
    /// </summary>
    private PhysicsBody? _queryIgnore;
    /// <summary>
    /// Also selects the mode of RayPost: null looks for the nearest hit, a list collects every hit.
    /// </summary>
    private List<RaycastHit>? _queryAll;
    private Vector3 _queryOrigin, _queryDirection;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private readonly List<IDynamicTreeProxy> _queryHits = new(256);
    /// <summary>
    /// This shape and the box below are reused and resized before each overlap query, so their
    /// initial size does not matter.
    /// </summary>
    private readonly SphereShape _querySphere = new(1f);
    private readonly BoxShape _queryBox = new(1f);
    private readonly List<Camera> _pickCameras = new();
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<Camera> ByDepthDescending = (a, b) => b.depth.CompareTo(a.depth);

    /// <summary>
    /// Caps the default infinite distance, so the tree gets a finite ray length.
    /// </summary>
    private const float UnlimitedDistance = 1e6f;

    private void InitQueries()
    {
        // Built once, so a ray allocates no delegates; they read the query fields at call time.
        _rayPre = proxy => proxy is ColliderShape s && Accepts(s.Collider);
        _rayPost = RayPost;
    }

    /// <summary>
    /// The mask holds one bit per layer: for layer 3 and mask 8, 8 &gt;&gt; 3 leaves bit 0 set and
    /// the collider passes.
    /// </summary>
    private bool Accepts(Collider c) =>
        c.InWorld && c.Body != _queryIgnore && ((_queryMask >> c.SceneObject.Layer) & 1) != 0
        && (_queryTriggers || !c.AppliedTrigger);

    /// <summary>
    /// Returning false makes the tree discard the hit and go on searching.
    /// </summary>
    private bool RayPost(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a shape does not hit that shape.
        if (r.Lambda <= 0 && ((Vector3)r.Normal).LengthSquared() < 1e-12f) return false;
        if (_queryAll is null) return true;
        var c = ((ColliderShape)r.Entity!).Collider;
        // Refusing each hit after storing it keeps a near collider from ending the search before
        // the farther ones are found.
        _queryAll.Add(new RaycastHit(c, _queryOrigin + _queryDirection * r.Lambda, r.Normal, r.Lambda));
        return false;
    }

    /// <summary>The nearest collider along a ray on the given layers; triggers count unless excluded.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
                        int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        if (!PrepareRay(origin, direction, layerMask, includeTriggers, null)) return false;
        float max = MathF.Min(maxDistance, UnlimitedDistance);
        if (!_world.DynamicTree.RayCast(origin, _queryDirection, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        // The direction has unit length, so lambda is the distance. From (0, 1, 0) along (0, 0,
        // 5), normalised to (0, 0, 1), a lambda of 4 gives the point (0, 1, 4).
        hit = new RaycastHit(((ColliderShape)proxy!).Collider, origin + _queryDirection * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
                          int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, layerMask, includeTriggers, results)) return 0;
        float max = MathF.Min(maxDistance, UnlimitedDistance);
        // The tree's own result is ignored, because RayPost refuses every hit and fills the list
        // itself.
        _world.DynamicTree.RayCast(origin, _queryDirection, max, _rayPre, _rayPost, out _, out _, out _);
        // Lets go of the caller's list once the search is over.
        _queryAll = null;
        // The tree does not report hits in order of distance. Hits at equal distance end up in no
        // fixed order.
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    private bool PrepareRay(Vector3 origin, Vector3 direction, int mask, bool triggers, List<RaycastHit>? all)
    {
        float len = direction.Length();
        // A zero direction cannot be normalised. NaN passes the first comparison as false, so the
        // finite test is what catches it, along with infinite lengths.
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
        // Written as a negation so that NaN is refused together with zero and negative radii.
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
        // Size takes full edge lengths: half extents (1, 2, 0.5) become (2, 4, 1).
        _queryBox.Size = halfExtents * 2;
        JQuaternion rot = rotation;
        JVector pos = center;
        // The tree needs an axis-aligned box around the rotated one. A cube of edge 2 turned 45
        // degrees about Y spans about 2.83 on X and Z.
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
        // Finds candidates by bounds alone; they may still miss the shape itself, which the narrow
        // phase below decides.
        _world.DynamicTree.Query(_queryHits, in box);
        for (int i = 0; i < _queryHits.Count; i++)
        {
            // The cheap filters run before the exact test, and the rigid body is needed for the
            // candidate's pose.
            if (_queryHits[i] is not ColliderShape s || !Accepts(s.Collider) || s.RigidBody is not { } j) continue;
            JQuaternion oRot = j.Orientation;
            JVector oPos = j.Position;
            if (NarrowPhase.Overlap(in shape, in s, in rot, in oRot, in pos, in oPos)) results.Add(s.Collider);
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
        // Cameras of equal depth are tried in no fixed order.
        if (_pickCameras.Count > 1) _pickCameras.Sort(ByDepthDescending);
        float sw = _engine.Screen.Width, sh = _engine.Screen.Height;
        for (int i = 0; i < _pickCameras.Count; i++)
        {
            var cam = _pickCameras[i];
            var r = cam.rect;
            // The rect is in fractions of the screen: X and Y are its corner, Z and W its width
            // and height. With a width of 1920, X 0.5 and Z 0.5 accept 960 to 1920, both edges
            // included.
            if (screen.X < r.X * sw || screen.X > (r.X + r.Z) * sw || screen.Y < r.Y * sh || screen.Y > (r.Y + r.W) * sh) continue;
            var rc = cam.SceneObject.GetComponent<PointerRaycaster>()!;
            var (origin, dir) = cam.ScreenPointToRay(screen);
            // A layer must be in all three masks to be hit. Triggers count too, by Raycast's
            // default, and a miss passes the point on to the next camera.
            if (!Raycast(origin, dir, out var h, cam.farClipPlane, cam.cullingMask & rc.eventMask & DefaultRaycastLayers)) continue;
            hit = new PickHit(h.SceneObject, h.Point, h.Distance, cam);
            return true;
        }
        return false;
    }
}
