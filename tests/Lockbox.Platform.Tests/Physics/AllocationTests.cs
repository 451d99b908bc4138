/*
 * Checks that a running physics scene allocates no managed memory once warmed up. The scene mixes
 * dynamic crates, trigger zones, a walking character and a camera, and every frame adds a raycast,
 * an overlap query and a pick. Counter components tally the messages, so a result of zero cannot
 * come from a scene in which nothing happens.
 */
using Lockbox.Platform.Hosting;
using System.Numerics;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using static Lockbox.Platform.Tests.Physics.PhysicsFixture;

namespace Lockbox.Platform.Tests.Physics;

public class AllocationTests
{
    /// <summary>Counts messages without allocating.</summary>
    public class Counter : Component, ITriggerEnter, ITriggerStay, ITriggerExit, ICollisionEnter, ICollisionStay, ICollisionExit,
                           IBecameVisible, IBecameInvisible
    {
#pragma warning disable MA0069 // read only by this class's tests, which run one at a time
        /// <summary>
        /// Static, so the counters on all objects add to one total. It is not reset, so the test
        /// compares it with an earlier reading.
        /// </summary>
        public static int Messages;
#pragma warning restore MA0069
        public void OnTriggerEnter(Collider other) => Messages++;
        public void OnTriggerStay(Collider other) => Messages++;
        public void OnTriggerExit(Collider other) => Messages++;
        public void OnCollisionEnter(Collision collision) => Messages++;
        public void OnCollisionStay(Collision collision) => Messages++;
        public void OnCollisionExit(Collision collision) => Messages++;
        public void OnBecameVisible() => Messages++;
        public void OnBecameInvisible() => Messages++;
    }

    [Fact]
    public void A_busy_physics_scene_allocates_nothing_per_frame_after_warm_up()
    {
        var (host, cc) = Host(e =>
        {
            Floor(e, 30);
            var cam = e.CreateObject("Eye");
            cam.Transform.Position = new Vector3(0, 5, -20);
            cam.AddComponent<Camera>();
            cam.AddComponent<PointerRaycaster>();
            for (int i = 0; i < 40; i++)
            {
                // Two rows of 20: i / 20 is integer division, so z is 5 or 7, while x runs from
                // -15 to 13.5. A spacing of 1.5 keeps the 0.8 wide crates apart, and their centres
                // at 0.4 set them right on the floor.
                var o = Box(e, "Crate" + i, new Vector3(i % 20 * 1.5f - 15, 0.4f, 5 + i / 20 * 2), new Vector3(0.8f, 0.8f, 0.8f));
                Dynamic(o);
                o.AddComponent<Counter>();
                o.AddComponent<MeshRenderer>();
            }
            for (int i = 0; i < 5; i++)
                Box(e, "Zone" + i, new Vector3(i * 4 - 8, 1, -5), new Vector3(3, 2, 3), trigger: true).AddComponent<Counter>();
            // A zone over resting crates keeps reporting stays while they sleep.
            Box(e, "Shelf", new Vector3(0, 0.5f, 6), new Vector3(30, 1, 4), trigger: true).AddComponent<Counter>();
            var p = e.CreateObject("Player");
            p.Transform.Position = new Vector3(0, 1.1f, -5);
            var cc = p.AddComponent<CharacterController>();
            p.AddComponent<Counter>();
            return cc;
        });
        // Made once, with room for 64 entries, and reused by every frame, so that the lists
        // themselves do not add allocations to the measurement.
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        void Frame(int i)
        {
            // The player walks to and fro through the trigger zones.
            cc.Move(new Vector3(10 * MathF.Sin(i * 0.05f), -0.5f, 0) * Dt);
            host.Engine.Physics.RaycastAll(new Vector3(-20, 1, 0), Vector3.UnitX, hits);
            host.Engine.Physics.OverlapSphere(Vector3.Zero, 3, found);
            host.Engine.Physics.Pick(new Vector2(640, 360), out _);
            host.Steps(1);
        }
        // 200 frames cover more than one full swing, so first-time work such as entering and
        // leaving zones is done before measuring.
        for (int i = 0; i < 200; i++) Frame(i);
        int messages = Counter.Messages;
        int frame = 200;
        // The lambda keeps its place in the captured frame variable, so another run goes on with
        // the next 100 frames instead of making the walk jump back.
        Assert.Equal(0, Allocations.Least(() => { for (int end = frame + 100; frame < end; frame++) Frame(frame); }));
        Assert.True(Counter.Messages - messages > 100, "messages flowed while measuring");
    }
}
