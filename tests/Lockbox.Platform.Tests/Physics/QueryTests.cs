/*
 * Runs ray, overlap and pointer-pick queries against small headless scenes and checks what they
 * hit. Row and PickScene each build a scene and run one physics step, and the tests then query the
 * engine's Physics directly. Boxes are placed by their centre, so a unit box at z 2 has its front
 * face at z 1.5, and the expected distances follow from that. The last two theories vary collider
 * size, centre, axis and scale, and use rays to see where the shape ended up or whether it exists
 * at all. Clicks are gathered in one static list, which a test has to clear before it counts them.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using static Lockbox.Platform.Tests.Physics.PhysicsFixture;

namespace Lockbox.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Unit boxes along +Z: "Near" (layer 0) at z 2, "Mid" (layer 8, a trigger) at z 4, "Far" (layer 9) at z 6, "Hidden" (Ignore Raycast) at z 1.</summary>
    private static HeadlessHost Row() => Host(e =>
    {
        Box(e, "Hidden", new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f), layer: PhysicsWorld.IgnoreRaycastLayer);
        Box(e, "Near", new Vector3(0, 0, 2), Vector3.One);
        Box(e, "Mid", new Vector3(0, 0, 4), Vector3.One, trigger: true, layer: 8);
        Box(e, "Far", new Vector3(0, 0, 6), Vector3.One, layer: 9);
    }).Steps(1);

    /// <summary>
    /// Each row removes the nearer boxes to show which filter did it. Clearing bit 0 drops "Near",
    /// so the trigger "Mid" is hit at 3.5, and leaving out triggers as well moves the hit on to
    /// "Far" at 5.5. "Hidden" is 0.2 deep around z 1, so its front is at 0.9, and it is found only
    /// when its own layer bit is asked for. No box is on layer 7, so that row expects a miss.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, true, "Near", 1.5f)]
    [InlineData(~1 & PhysicsWorld.DefaultRaycastLayers, true, "Mid", 3.5f)]
    [InlineData(~1 & PhysicsWorld.DefaultRaycastLayers, false, "Far", 5.5f)]
    [InlineData(1 << 9, true, "Far", 5.5f)]
    [InlineData(1 << PhysicsWorld.IgnoreRaycastLayer, true, "Hidden", 0.9f)]
    [InlineData(1 << 7, true, null, 0f)]
    public void Raycast_finds_the_nearest_collider_on_the_mask(int mask, bool triggers, string? expected, float distance)
    {
        var physics = Row().Engine.Physics;
        // The direction has length 3, yet the expected distances are in world units. A query that
        // measured in multiples of the direction would report 0.5 for "Near" instead of 1.5.
        bool hit = physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var h, 100, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // On a miss there is no collider to read from h, so the remaining checks apply only to
        // hits.
        if (!hit) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        // The ray travels along +Z and meets the front face, so the normal points back at the
        // origin.
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_within_the_distance()
    {
        var physics = Row().Engine.Physics;
        var hits = new List<RaycastHit>();
        // With the default arguments "Hidden" is left out by its layer while the trigger "Mid" is
        // counted, which gives three hits.
        Assert.Equal(3, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(["Near", "Mid", "Far"], hits.Select(h => h.SceneObject.Name));
        // The front faces lie at 1.5, 3.5 and 5.5, so a limit of 5 cuts off "Far". The same list
        // is passed again with its old hits in it, and the returned count covers the new query
        // alone.
        Assert.Equal(2, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, maxDistance: 5, includeTriggers: true));
        Assert.Equal(1, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, maxDistance: 5, includeTriggers: false));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        var physics = Row().Engine.Physics;
        // The start is the centre of "Near". Its far side at z 2.5 is not reported, so the first
        // hit is the front of "Mid".
        Assert.True(physics.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out var h));
        Assert.Equal("Mid", h.SceneObject.Name);
    }

    [Fact]
    public void Overlap_queries_respect_shape_mask_and_triggers()
    {
        var physics = Row().Engine.Physics;
        var found = new List<Collider>();
        // The point z 3 is 0.5 from the back of "Near" (z 2.5) and 0.5 from the front of "Mid" (z
        // 3.5). A radius of 1.2 reaches both and 0.4 reaches neither, while "Far" begins 2.5 away.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f, found));
        // The names are sorted first, so the test does not depend on the order in which an overlap
        // query fills the list.
        Assert.Equal(["Mid", "Near"], found.Select(c => c.Name).Order());
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 0, 3), 1.2f, found, includeTriggers: false));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 0, 3), 0.4f, found));
        // The second argument holds half extents. The mask lets through layer 9 alone, so only
        // "Far" can be found.
        Assert.Equal(1, physics.OverlapBox(new Vector3(0, 0, 6), new Vector3(2, 2, 0.1f), Quaternion.Identity, found, 1 << 9));
        // A box turned 45° about Y reaches corners an unturned one of that size would not.
        Assert.Equal(0, physics.OverlapBox(new Vector3(0.9f, 0, 2f), new Vector3(0.3f, 0.3f, 0.3f), Quaternion.Identity, found));
        // "Near" ends at x 0.5. The unturned box reaches from 0.9 down to 0.6 and misses it, while
        // turned by 45° its corner reaches 0.9 - 0.3 * 1.414 = 0.476 and touches.
        Assert.Equal(1, physics.OverlapBox(new Vector3(0.9f, 0, 2f), new Vector3(0.3f, 0.3f, 0.3f),
                                           Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, 0, 0), found));
    }

    public class ClickLog : Component, IPointerClickHandler
    {
        /// <summary>
        /// Shared by every instance, so one list shows which objects were clicked and in what
        /// order. It outlives a test, hence the Clear at the start of the test that reads it.
        /// </summary>
        public static readonly List<string> Clicks = new();
        public void OnPointerClick(PointerEvent e) => Clicks.Add(Name);
    }

    /// <summary>A camera at the origin looking along +Z with a raycaster, and clickable boxes in front of it.</summary>
    private static HeadlessHost PickScene(Action<Engine>? more = null) => Host(e =>
    {
        var cam = e.CreateObject("Eye");
        cam.AddComponent<Camera>().cullingMask = ~(1 << 8);
        cam.AddComponent<PointerRaycaster>();
        Box(e, "Near", new Vector3(0, 0, 3), Vector3.One, layer: 8).AddComponent<ClickLog>();
        Box(e, "Far", new Vector3(0, 0, 6), new Vector3(3, 3, 1)).AddComponent<ClickLog>();
        Box(e, "Farther", new Vector3(0, 0, 9), new Vector3(3, 3, 1)).AddComponent<ClickLog>();
        // Extra cameras are added before the single step, so they are in place when the test makes
        // its first pick.
        more?.Invoke(e);
    }).Steps(1);

    /// <summary>
    /// The middle of a 1280 by 720 screen, so a pick from here runs straight along the camera's
    /// forward axis.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640, 360);

    [Fact]
    public void Picking_hits_the_nearest_collider_on_the_camera_mask_and_sends_the_click()
    {
        ClickLog.Clicks.Clear();
        var host = PickScene();
        Assert.True(host.Engine.Physics.Pick(ScreenCentre, out var hit));
        Assert.Equal("Far", hit.Object.Name);      // "Near" is on a layer the camera does not see
        Assert.Equal(5.5f, hit.Distance, 3);
        host.ClickAt(ScreenCentre);
        Assert.Equal(["Far"], ClickLog.Clicks);

        // Only the raycaster is switched off and the camera stays on. The pick then fails, and the
        // second click must leave the list with its one earlier entry.
        host.Find("Eye").GetComponent<PointerRaycaster>()!.Enabled = false;
        Assert.False(host.Engine.Physics.Pick(ScreenCentre, out _));
        host.ClickAt(ScreenCentre);
        Assert.Equal(["Far"], ClickLog.Clicks);
    }

    [Fact]
    public void Picking_tries_cameras_by_depth_and_skips_those_without_an_enabled_raycaster()
    {
        var host = PickScene(e =>
        {
            var top = e.CreateObject("Top");
            top.Transform.Position = new Vector3(0, 0, 7);   // sees only "Farther"
            top.AddComponent<Camera>().depth = 5;
            top.AddComponent<PointerRaycaster>();
            // "Bare" has the highest depth and looks at "Far" from z 4. If cameras without a
            // raycaster took part, this pick would return "Far" instead of "Farther".
            var bare = e.CreateObject("Bare");
            bare.Transform.Position = new Vector3(0, 0, 4);
            bare.AddComponent<Camera>().depth = 10;          // no raycaster: never picks
        });
        Assert.True(host.Engine.Physics.Pick(ScreenCentre, out var hit));
        Assert.Equal("Farther", hit.Object.Name);
        Assert.Equal("Top", hit.Camera.Name);
        // With the "Top" camera off, the pick falls through to "Eye", which looks from the origin
        // and meets "Far" first.
        host.Find("Top").GetComponent<Camera>()!.Enabled = false;
        Assert.True(host.Engine.Physics.Pick(ScreenCentre, out hit));
        Assert.Equal("Far", hit.Object.Name);
    }

    [Theory]
    [InlineData("box size 0", 0f)]
    [InlineData("box size negative", -1f)]
    [InlineData("sphere radius 0", 0f)]
    [InlineData("capsule radius negative", -0.5f)]
    [InlineData("box size huge", 1e23f)]        // the collision tree refuses boxes that large
    [InlineData("sphere radius huge", 1e7f)]
    public void Bad_sizes_are_logged_once_and_the_collider_is_ignored(string kind, float value)
    {
        var (host, c) = Host(e =>
        {
            var o = e.CreateObject("Odd");
            o.Transform.Position = new Vector3(0, 0, 3);
            o.AddComponent<Rigidbody>();
            Collider c;
            // The first word of the case name chooses the collider type, and anything that is
            // neither box nor sphere becomes a capsule. For a box the value replaces only the Y
            // size, so one bad axis is enough to make it unusable.
            switch (kind)
            {
                case var k when k.StartsWith("box", StringComparison.Ordinal): var b = o.AddComponent<BoxCollider>(); b.size = new Vector3(1, value, 1); c = b; break;
                case var k when k.StartsWith("sphere", StringComparison.Ordinal): var s = o.AddComponent<SphereCollider>(); s.radius = value; c = s; break;
                default: var cap = o.AddComponent<CapsuleCollider>(); cap.radius = value; c = cap; break;
            }
            return c;
        });
        host.Steps(10);
        // Ten steps have passed with the bad size in place, so a message written on each step
        // would show up here as ten entries.
        Assert.Single(host.Log);
        Assert.Contains($"{c.GetType().Name} on 'Odd'", host.Log[0]);
        Assert.False(c.IsUsable);
        Assert.False(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        // Fixed at run time, it takes part again.
        switch (c)
        {
            case BoxCollider b: b.size = Vector3.One; break;
            case SphereCollider s: s.radius = 0.5f; break;
            case CapsuleCollider cap: cap.radius = 0.5f; break;
        }
        host.Steps(1);
        Assert.True(c.IsUsable);
        // The count is still one, so becoming usable again adds no message.
        Assert.Single(host.Log);
    }

    [Theory]
    [InlineData("box", 2.5f)]        // centre (0, 0, 1): the face nearest the origin is at z 2.5
    [InlineData("sphere", 2.5f)]     // radius 0.5 around z 3
    [InlineData("capsule-z", 1.5f)]  // length 3 along z around z 3
    [InlineData("capsule-y", 2.5f)]  // upright: only its radius faces the ray
    [InlineData("scaled", 1.0f)]     // a unit box scaled by 2 with centre (0, 0, 0.5) on an object at z 1: world centre z 2, front z 1
    public void Centres_axes_and_scale_place_the_shape(string kind, float expected)
    {
        var host = Host(e =>
        {
            var o = e.CreateObject("Thing");
            o.Transform.Position = new Vector3(0, 0, 2);
            switch (kind)
            {
                case "box": o.AddComponent<BoxCollider>().center = new Vector3(0, 0, 1); break;
                case "sphere": var s = o.AddComponent<SphereCollider>(); s.center = new Vector3(0, 0, 1); break;
                // Height is the whole length including the round ends, so 3 along z around z 3
                // spans 1.5 to 4.5. Direction 2 selects the z axis.
                case "capsule-z": var cz = o.AddComponent<CapsuleCollider>(); cz.center = new Vector3(0, 0, 1); cz.height = 3; cz.direction = 2; break;
                case "capsule-y": var cy = o.AddComponent<CapsuleCollider>(); cy.center = new Vector3(0, 0, 1); cy.height = 3; break;
                default:
                    // The scale applies to the centre offset as well as to the size: 1 + 0.5 * 2 =
                    // 2 for the centre, and a half size of 1 puts the front at z 1.
                    o.Transform.LocalScale = new Vector3(2, 2, 2);
                    o.Transform.Position = new Vector3(0, 0, 1);
                    o.AddComponent<BoxCollider>().center = new Vector3(0, 0, 0.5f);   // world centre z 2, half size 1
                    break;
            }
        }).Steps(1);
        Assert.True(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
        var bounds = hit.Collider.Bounds;
        // The hit point lies right on the surface, where rounding could put it just outside the
        // bounds, so the check moves it 0.01 inwards first.
        Assert.True(bounds.Contains(hit.Point + Vector3.UnitZ * 0.01f), $"bounds {bounds} hold the hit point");
    }
}
