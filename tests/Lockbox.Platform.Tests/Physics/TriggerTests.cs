/*
 * Checks that trigger volumes report enter, stay and exit to both objects, whatever kind of
 * collider passes through. Scene builds a zone and a visitor of the named kind, and Travel moves
 * that visitor in the way its kind allows while stepping the host. ContactLog components on both
 * sides record the events and count the stays. The remaining tests cover sleeping bodies, scenery
 * that does not move, and colliders that vanish while inside. Travel must get the same kind string
 * as Scene, since it looks up the component that Scene added.
 */
using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Scene;
using static Lockbox.Platform.Tests.Physics.PhysicsFixture;

namespace Lockbox.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger volume at x = 5 and a visitor that starts at the origin, made to pass through it.</summary>
    private static (HeadlessHost Host, ContactLog Zone, ContactLog Visitor, SceneObject VisitorObject) Scene(string kind)
    {
        var (host, (zone, visitor, v)) = Host(e =>
        {
            var zone = Box(e, "Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true).AddComponent<ContactLog>();
            var v = e.CreateObject("Visitor");
            v.Transform.Position = new Vector3(0, 1, 0);
            if (kind == "character")
            {
                // A character controller gets no separate collider here. It has to set off the
                // trigger by itself.
                v.AddComponent<CharacterController>().height = 1;
            }
            else
            {
                v.AddComponent<SphereCollider>().radius = 0.25f;
                // The "static" kind falls past this test and keeps a bare sphere collider without
                // a body.
                if (kind is "dynamic" or "kinematic")
                {
                    var rb = v.AddComponent<Rigidbody>();
                    rb.useGravity = false;
                    rb.isKinematic = kind == "kinematic";
                }
            }
            var visitor = v.AddComponent<ContactLog>();
            return (zone, visitor, v);
        });
        return (host, zone, visitor, v);
    }

    private static void Travel(string kind, HeadlessHost host, SceneObject v, float x)
    {
        switch (kind)
        {
            case "dynamic":
                v.GetComponent<Rigidbody>()!.Velocity = new Vector3(x > v.Transform.Position.X ? 5 : -5, 0, 0);
                // At 5 m/s, 5 units take 5 / 5 / 0.02 = 50 steps. The cast cuts off any fraction,
                // so one step is added to make sure the visitor arrives.
                host.Steps((int)(MathF.Abs(x - v.Transform.Position.X) / 5 / Dt) + 1);
                // The velocity is cleared so that the visitor stays put while the test counts
                // stays. Gravity is off for this kind, so nothing else moves it.
                v.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
                host.Steps(1);
                break;
            case "character":
                var cc = v.GetComponent<CharacterController>()!;
                float step = (x - v.Transform.Position.X) / 25;
                // Moves and steps alternate, 0.2 units at a time for a trip of 5. A single long
                // move could carry the visitor across the zone, which is 2 wide, between two
                // steps.
                for (int i = 0; i < 25; i++) { cc.Move(new Vector3(step, 0, 0)); host.Steps(1); }
                break;
            case "kinematic":
                float from = v.Transform.Position.X;
                // Each position is worked out from the saved start, not from the last position, so
                // rounding does not build up and the last pass lands on x.
                for (int i = 1; i <= 25; i++) { v.Transform.Position = new Vector3(from + (x - from) * i / 25, 1, 0); host.Steps(1); }
                break;
            default:   // teleported static collider
                v.Transform.Position = new Vector3(x, 1, 0);
                host.Steps(2);
                break;
        }
    }

    [Theory]
    [InlineData("dynamic")]
    [InlineData("kinematic")]
    [InlineData("character")]
    [InlineData("static")]
    public void Enter_stay_and_leave_reach_both_objects(string kind)
    {
        var (host, zone, visitor, v) = Scene(kind);
        host.Steps(3);
        // The zone covers x 4 to 6 and the visitor waits at 0, so no event may arrive before it
        // travels.
        Assert.Empty(zone.Events);

        Travel(kind, host, v, 5);
        Assert.Equal(["enter Visitor"], zone.Events);
        Assert.Equal(["enter Zone"], visitor.Events);
        int stays = zone.Stays;
        host.Steps(5);
        // Stay is reported once per step, so five steps add exactly five.
        Assert.Equal(stays + 5, zone.Stays);

        Travel(kind, host, v, 10);
        Assert.Equal(["enter Visitor", "exit Visitor"], zone.Events);
        Assert.Equal(["enter Zone", "exit Zone"], visitor.Events);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        var (host, (zone, crate)) = Host(e =>
        {
            Floor(e);
            var zone = Box(e, "Plate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<ContactLog>();
            var crate = Dynamic(Box(e, "Crate", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f)));
            return (zone, crate);
        });
        // The 0.5 crate comes to rest with its centre near y 0.25, well within the plate volume,
        // which covers y 0 to 1.
        host.Steps(300);
        Assert.True(crate.IsSleeping);
        int stays = zone.Stays;
        host.Steps(50);
        // Sleep must neither end the overlap nor start it anew: there is still a single enter,
        // while stays go on counting for each of the 50 steps.
        Assert.Equal(["enter Crate"], zone.Events);
        Assert.Equal(stays + 50, zone.Stays);
    }

    [Fact]
    public void Static_scenery_inside_a_trigger_reports_nothing()
    {
        var (host, zone) = Host(e =>
        {
            Floor(e);
            // The room reaches from y -1 to 3 and so overlaps the floor. Neither is moved after
            // the scene is built, unlike the teleported visitor, which does report.
            var zone = Box(e, "Room", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true).AddComponent<ContactLog>();
            return zone;
        });
        host.Steps(10);
        Assert.Empty(zone.Events);
    }

    /// <summary>
    /// These strings are matched by the switch in the test. One without a case there would remove
    /// nothing, and the expected exit would be missing.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy object", "deactivate object", "disable collider", "destroy collider", "destroy trigger" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_either_side_reports_the_leave_once(string how)
    {
        var (host, zone, visitor, v) = Scene("static");
        Travel("static", host, v, 5);
        Assert.Equal(["enter Visitor"], zone.Events);

        var e = host.Engine;
        switch (how)
        {
            case "destroy object": e.Destroy(v); break;
            case "deactivate object": v.SetActive(false); break;
            case "disable collider": v.GetComponent<Collider>()!.Enabled = false; break;
            case "destroy collider": e.Destroy(v.GetComponent<Collider>()); break;
            case "destroy trigger": e.Destroy(zone.SceneObject); break;
        }
        // One or two steps would show the exit. Running ten also catches an exit that is reported
        // again later.
        host.Steps(10);
        Assert.Empty(host.Log);
        // With the trigger destroyed, the visitor is the side that remains, so its log is the one
        // to read.
        if (how == "destroy trigger")
            Assert.Equal(["enter Zone", "exit Zone"], visitor.Events);
        else
            Assert.Equal(["enter Visitor", "exit Visitor"], zone.Events);

        if (how == "deactivate object")
        {
            // Back on: it is inside again.
            v.SetActive(true);
            host.Steps(2);
            // Reactivating in place counts as a new enter, although the visitor never moved.
            Assert.Equal(["enter Visitor", "exit Visitor", "enter Visitor"], zone.Events);
        }
    }
}
