/*
 * Checks when a renderer counts as seen and when the visible and invisible hooks fire. A single
 * object is moved around one camera, with a step after each change because visibility is worked
 * out while stepping. Position, layer mask, the renderer's own switch and the camera's switch are
 * each tried as reasons for losing sight of it.
 */
using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using static Lockbox.Platform.Tests.Physics.PhysicsFixture;

namespace Lockbox.Platform.Tests.Rendering;

public class VisibilityTests
{
    public class SightLog : Component, IBecameVisible, IBecameInvisible
    {
        public readonly List<string> Events = new();
        public void OnBecameVisible() => Events.Add("visible");
        public void OnBecameInvisible() => Events.Add("invisible");
    }

    [Fact]
    public void Renderers_become_visible_and_invisible_as_they_enter_and_leave_a_camera_view()
    {
        var (host, (log, mesh, cam)) = Host(e =>
        {
            var cam = e.CreateObject("Eye").AddComponent<Camera>();
            cam.farClipPlane = 50;
            var o = e.CreateObject("Vase");
            o.Transform.Position = new Vector3(0, 0, 10);
            var mesh = o.AddComponent<MeshRenderer>();
            var log = o.AddComponent<SightLog>();
            return (log, mesh, cam);
        });
        host.Steps(2);
        Assert.True(mesh.IsVisible);
        // Two steps have run, but the hook fires only on the change, so there is one entry.
        Assert.Equal(["visible"], log.Events);

        var t = mesh.Transform;
        (Vector3 At, bool Seen)[] places =
        [
            (new Vector3(0, 0, -10), false),   // behind
            (new Vector3(7, 0, 10), true),     // near the right edge: half width at z 10.5 is 10.77 at 16:9
            (new Vector3(11.5f, 0, 10), false), // just past it (its back face is at z 10.5)
            (new Vector3(0, 6.8f, 10), false), // above the top (6.06 at its back face)
            (new Vector3(0, 0, 60), false),    // beyond the far plane
            (new Vector3(0, 0, 0.05f), true),  // straddling the near plane
        ];
        // The object is a unit cube around its position. At x 11.5 its near side is at 11.0, past
        // the half width of 10.77, and at y 6.8 its lower side is at 6.3, above 6.06.
        foreach (var (at, seen) in places)
        {
            t.Position = at;
            host.Steps(1);
            Assert.True(seen == mesh.IsVisible, $"at {at} visible should be {seen}");
        }

        t.Position = new Vector3(0, 0, 10);
        host.Steps(1);
        // The loop ended on a visible place and this one is visible too, so the object starts
        // seen. The events from the loop are dropped so that only the switches below are counted.
        log.Events.Clear();
        mesh.SceneObject.Layer = 8;
        cam.cullingMask = ~(1 << 8);
        host.Steps(1);
        cam.cullingMask = -1;
        host.Steps(1);
        mesh.Enabled = false;
        host.Steps(1);
        mesh.Enabled = true;
        host.Steps(1);
        cam.Enabled = false;
        host.Steps(1);
        // The entries match the five changes in order: layer masked out, mask opened, renderer
        // off, renderer on, camera off. Two changes within one step could cancel out and leave no
        // event.
        Assert.Equal(["invisible", "visible", "invisible", "visible", "invisible"], log.Events);
    }
}
