/*
 * Drives rigid bodies through whole physics steps and checks the pose, velocity, sleep state and
 * contact reports that come out. Each test builds its scene in a callback whose result comes back
 * beside the host, then alternates between changing the body and stepping the host. Changes made
 * between steps show their effect only once the host has stepped again. The expected speeds come
 * from force, mass and a step of 0.02 s.
 */
using System.Numerics;
using Lockbox.Platform.Physics;
using static Lockbox.Platform.Tests.Physics.PhysicsFixture;

namespace Lockbox.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor_and_sleeps()
    {
        var (host, rb) = Host(e =>
        {
            Floor(e);
            var rb = Dynamic(Box(e, "Crate", new Vector3(0, 3, 0), Vector3.One));
            return rb;
        });
        host.Steps(50);
        Assert.True(rb.Transform.Position.Y < 2.5f, "the box falls and its pose is written back");
        host.Steps(200);
        // A unit box resting on a floor at height 0 has its centre at 0.5. The range leaves room
        // for slight sinking and settling.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Kinematic_switches_at_run_time_and_a_kinematic_body_follows_its_transform()
    {
        var (host, rb) = Host(e =>
        {
            Floor(e);
            var rb = Dynamic(Box(e, "Crate", new Vector3(0, 3, 0), Vector3.One));
            rb.isKinematic = true;
            return rb;
        });
        host.Steps(30);
        Assert.Equal(3f, rb.Transform.Position.Y, 3);

        rb.Transform.Position = new Vector3(2, 4, 0);   // moved by code
        host.Steps(5);
        // The comparison is exact: stepping must leave the pose of a kinematic body just as code
        // set it.
        Assert.Equal(new Vector3(2, 4, 0), rb.Transform.Position);

        rb.isKinematic = false;
        host.Steps(20);
        float falling = rb.Transform.Position.Y;
        Assert.True(falling < 3.5f, $"falls once dynamic ({falling})");

        rb.isKinematic = true;
        host.Steps(20);
        // The body was falling when it became kinematic again. Its height must stay where it was
        // read, so no leftover fall speed may carry it on.
        Assert.Equal(falling, rb.Transform.Position.Y, 3);
        Assert.Equal(2f, rb.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_acts_for_one_step_only(ForceMode mode, float expectedSpeed)
    {
        var (host, rb) = Host(e =>
        {
            var rb = Dynamic(Box(e, "Puck", Vector3.Zero, Vector3.One), mass: 2);
            rb.useGravity = false;
            return rb;
        });
        host.Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // AddForce only queues the push. The velocity is still zero until the next step applies
        // it.
        Assert.Equal(0f, rb.Velocity.X);
        host.Steps(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        host.Steps(3);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        // Four steps count here, because the step that applies the force already moves the body at
        // its new speed. For VelocityChange that is 10 * 4 * 0.02 = 0.8.
        Assert.Equal(expectedSpeed * 4 * Dt, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void A_relative_force_is_turned_by_the_body_rotation()
    {
        var (host, rb) = Host(e =>
        {
            var o = Box(e, "Puck", Vector3.Zero, Vector3.One);
            o.Transform.EulerAngles = new Vector3(0, 90, 0);
            var rb = Dynamic(o);
            rb.useGravity = false;
            return rb;
        });
        host.Steps(1);
        rb.AddRelativeForce(new Vector3(0, 0, 50));   // its forward is world +X
        host.Steps(1);
        // 50 N over 0.02 s on a body of mass 1 gives 1 m/s. Without the turn, the speed would
        // appear on Z instead.
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Solid_contacts_report_enter_once_to_both_objects()
    {
        var (host, (crate, floor)) = Host(e =>
        {
            var floor = Floor(e).AddComponent<ContactLog>();
            var o = Box(e, "Crate", new Vector3(0, 1, 0), Vector3.One);
            Dynamic(o);
            var crate = o.AddComponent<ContactLog>();
            return (crate, floor);
        });
        host.Steps(150);
        // The crate lands early in the 150 steps and then lies on the floor. The single entry
        // shows that lasting contact is not reported as a new hit.
        Assert.Equal(["hit Floor"], crate.Events);
        Assert.Equal(["hit Crate"], floor.Events);
        Assert.True(crate.LastCollision.Normal.Y > 0.9f, "normal points from the floor to the crate");
    }
}
