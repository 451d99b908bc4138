using System.Numerics;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;
using static Lockbox.Platform.Tests.Physics.PhysicsFixture;

namespace Lockbox.Platform.Tests.Physics;

public class CharacterControllerTests
{
    private const float Gravity = 10f;

    /// <summary>A player-like capsule (height 2, radius 0.5) standing at the origin on a floor that ends at x = 10.</summary>
    private static (HeadlessHost Host, CharacterController Cc) Scene(Action<Engine>? more = null)
    {
        var (host, cc) = Host(e =>
        {
            Floor(e);
            var p = e.CreateObject("Player");
            p.Transform.Position = new Vector3(0, 1.05f, 0);
            var cc = p.AddComponent<CharacterController>();
            more?.Invoke(e);
            return cc;
        });
        host.Steps(1);
        return (host, cc);
    }

    /// <summary>Moves like a walking player: horizontal speed plus a falling speed that builds up while airborne.</summary>
    private static void Walk(HeadlessHost host, CharacterController cc, Vector3 velocity, int frames)
    {
        float fall = 0;
        for (int i = 0; i < frames; i++)
        {
            fall = cc.IsGrounded ? Gravity * Dt : fall + Gravity * Dt;
            cc.Move((velocity - Vector3.UnitY * fall) * Dt);
            host.Steps(1);
        }
    }

    [Fact]
    public void Stands_grounded_on_the_floor_and_stops_at_a_wall_sliding_along_it()
    {
        var (host, cc) = Scene(e => Box(e, "Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1)));
        Walk(host, cc, Vector3.Zero, 5);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0.99f, 1.03f);

        // Diagonally into the wall (its face at z = 2.5) for 2 s at (3, 0, 3) m/s.
        Walk(host, cc, new Vector3(3, 0, 3), 100);
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 1.9f, 2.0f);          // a radius (and a skin) short of the face
        Assert.InRange(p.X, 5.8f, 6.01f);         // slid on at full speed along it
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.InRange(p.Y, 0.99f, 1.03f);
    }

    [Fact]
    public void Walks_off_a_ledge_falls_and_lands_grounded()
    {
        var (host, cc) = Scene(e => Box(e, "Lower", new Vector3(20, -3.5f, 0), new Vector3(20, 1, 20)));
        Walk(host, cc, new Vector3(5, 0, 0), 125);   // 12.5 m: the capsule leaves the edge at x = 10.5
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < 0.5f, "falling");
        Walk(host, cc, Vector3.Zero, 100);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, -1.99f, -1.93f);   // on the lower floor (top at y = -3)
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Steps_up_ledges_no_higher_than_the_step_offset(float ledge, bool climbs)
    {
        var (host, cc) = Scene(e => Box(e, "Step", new Vector3(5, ledge / 2, 0), new Vector3(4, ledge, 4)));
        Walk(host, cc, new Vector3(4, 0, 0), 50);   // 4 m: onto the step at x = 3
        float x = cc.Transform.Position.X;
        if (climbs)
        {
            Assert.True(x > 3.5f, $"on the step at x {x}");
            Assert.InRange(cc.Transform.Position.Y, 1 + ledge - 0.01f, 1 + ledge + 0.05f);
            Assert.True(cc.IsGrounded);
        }
        else Assert.InRange(x, 2.4f, 2.5f);
    }

    [Fact]
    public void A_controller_sunk_into_the_floor_is_pushed_out_upwards()
    {
        var (host, cc) = Scene();
        cc.Transform.Position = new Vector3(0, 0.8f, 0);
        cc.Move(Vector3.Zero);
        Assert.InRange(cc.Transform.Position.Y, 0.999f, 1.03f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Bad_or_disabled_controllers_do_not_move()
    {
        var (host, cc) = Scene();
        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(0f, cc.Transform.Position.X);
        cc.Enabled = true;
        cc.radius = 0;
        host.Steps(1);
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Single(host.Log, l => l.Contains("CharacterController on 'Player'"));
    }
}
