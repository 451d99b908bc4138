/*
 * Tests particle systems in a headless host: emission, playback control, start values, seeding,
 * collisions and allocations. One builds a single system, and Sprayer builds a system firing at a
 * target whose collisions are answered by the Wall stub, so those tests need no colliders. HitLog
 * and Throws sit on the hit objects and receive the collision messages. The final class repeats
 * the collision checks against real physics colliders. Expected counts follow from rate, burst
 * size, duration and lifetime, so changing one of these settings means working the numbers out
 * again.
 */
using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Particles;

/// <summary>A wall across +Z at <see cref="Z"/>, standing in for the physics world.</summary>
public sealed class Wall(SceneObject wall, float z) : IParticleCollisionWorld
{
    public float Z = z;
    public int Casts;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out ParticleRayHit hit)
    {
        // Counted ahead of the early returns, so that zero proves no ray was even asked for.
        Casts++;
        hit = default;
        // A hit needs travel towards +Z from in front of the plane. This also keeps the division
        // below away from zero.
        if (direction.Z <= 0 || origin.Z >= Z) return false;
        // Measured along the ray and not along Z: from z = 0 with direction.Z = 0.5, a wall at 2
        // is 4 away. It is a true distance when direction has unit length.
        float d = (Z - origin.Z) / direction.Z;
        if (d > maxDistance) return false;
        hit = new ParticleRayHit(wall, origin + direction * d, -Vector3.UnitZ, d);
        return true;
    }
}

/// <summary>Notes which systems hit its object, per frame.</summary>
public class HitLog : Component, IParticleCollision
{
    /// <summary>
    /// The frame number is kept so that a test can detect two reports within one frame.
    /// </summary>
    public readonly List<(long Frame, string System)> Hits = new();
    public void OnParticleCollision(SceneObject system) => Hits.Add((Engine.Time.FrameCount, system.Name));
}

/// <summary>
/// Fails on each hit, to show that an error in one handler is logged and does not stop the others.
/// </summary>
public class Throws : Component, IParticleCollision
{
    public void OnParticleCollision(SceneObject system) => throw new InvalidOperationException("boom");
}

public class ParticleSystemTests
{
    /// <summary>
    /// Returns before any frame has been stepped, so tests may still change the system. The setup
    /// callback runs after playOnAwake is assigned and can override it.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem System) One(Action<ParticleSystem> setup, bool playOnAwake = true)
    {
        ParticleSystem? ps = null;
        var host = new HeadlessHost().Build(e =>
        {
            ps = e.CreateObject("Spray").AddComponent<ParticleSystem>();
            ps.playOnAwake = playOnAwake;
            setup(ps);
        });
        return (host, ps!);
    }

    [Fact]
    public void Bursts_emit_their_count_on_time_and_again_each_loop()
    {
        var (host, ps) = One(p =>
        {
            p.rateOverTime = 0;
            p.duration = 1;
            // Outlasts the test, so particleCount equals the total emitted so far.
            p.startLifetime = 10;
            p.bursts.Add(new ParticleBurst { time = 0, count = 30 });
            p.bursts.Add(new ParticleBurst { time = 0.5f, count = 5, cycles = 3, interval = 0.1f });
        });
        host.Step();
        Assert.Equal(30, ps.particleCount);
        host.Run(0.45f);
        Assert.Equal(30, ps.particleCount);
        // The second burst fires at 0.5, 0.6 and 0.7 s, 5 particles each time: 30 + 15 = 45 by
        // about 0.75 s.
        host.Run(0.3f);
        Assert.Equal(45, ps.particleCount);
        host.Run(0.3f); // past the end of the first cycle: the first burst again
        Assert.Equal(75, ps.particleCount);
    }

    [Fact]
    public void Rate_over_time_emits_steadily_up_to_max_particles()
    {
        var (host, ps) = One(p => { p.rateOverTime = 100; p.startLifetime = 100; p.maxParticles = 150; });
        host.Run(1f);
        Assert.InRange(ps.particleCount, 99, 101);
        // By 3 s about 300 particles would be due and none has died, so the cap of 150 decides the
        // count.
        host.Run(2f);
        Assert.Equal(150, ps.particleCount);
    }

    [Fact]
    public void A_stopped_system_lets_its_particles_live_out_and_a_cleared_one_empties_at_once()
    {
        var (host, ps) = One(p => { p.rateOverTime = 100; p.startLifetime = 1; });
        host.Run(0.5f);
        int alive = ps.particleCount;
        Assert.InRange(alive, 45, 55);

        ps.Stop();
        Assert.False(ps.isPlaying);
        host.Run(0.25f);
        Assert.InRange(ps.particleCount, 1, alive); // nothing new, the old ones still fly
        // Now 1.05 s after Stop, just longer than the 1 s lifetime of the youngest particle.
        host.Run(0.8f);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.Run(0.5f);
        Assert.True(ps.particleCount > 0);
        // Clear removes the particles but leaves the system playing, so 0.1 s at 100 per second
        // then brings about 10 new ones.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.Run(0.1f);
        Assert.InRange(ps.particleCount, 8, 12);
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_after_its_duration_and_stops_playing_when_empty()
    {
        var (host, ps) = One(p => { p.looping = false; p.duration = 0.5f; p.rateOverTime = 100; p.startLifetime = 0.5f; });
        // At 0.6 s emission has ended, but particles born near 0.5 s live until about 1 s, so the
        // system still counts as playing. By 1.2 s they are gone and it stops.
        host.Run(0.6f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        host.Run(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems_which_emit_from_where_they_are()
    {
        ParticleSystem? parent = null, child = null;
        var host = new HeadlessHost().Build(e =>
        {
            var root = e.CreateObject("Fountain");
            parent = root.AddComponent<ParticleSystem>();
            child = e.CreateObject("Sparks", root).AddComponent<ParticleSystem>();
            // With no speed and no radius a particle stays where it was born, so its position
            // reveals where the emitter was at that moment.
            foreach (var p in new[] { parent, child }) { p.playOnAwake = false; p.startSpeed = 0; p.radius = 0; p.startLifetime = 10; }
            child.Transform.LocalPosition = new Vector3(0, 2, 0);
        });
        parent!.Play();
        Assert.True(child!.isPlaying);
        host.Run(0.5f);
        // The child sits at local (0, 2, 0), so moving the parent takes it to (10, 2, 0). The
        // newest particle, last in the list, must be born there.
        parent.Transform.Position = new Vector3(10, 0, 0);
        host.Run(0.5f);
        var last = child.Particles[child.particleCount - 1];
        Assert.Equal(new Vector3(10, 2, 0), last.Position);

        parent.Stop();
        Assert.False(child.isPlaying);
        Assert.True(child.particleCount > 0);
        parent.Clear();
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void Start_settings_shape_and_gravity_shape_the_particles()
    {
        var (host, ps) = One(p =>
        {
            p.rateOverTime = 200;
            // Zero angle and radius send all particles along one line, so X velocity is the start
            // speed and Y velocity comes from gravity alone.
            p.angle = 0;
            p.radius = 0;
            p.startSpeed = 2;
            p.gravityModifier = 1;
            p.startSize = MinMaxValue.Between(0.2f, 0.4f);
            p.startColor = MinMaxColor.Between(Color.Red, Color.Blue);
        });
        ps.Transform.LocalRotation = Angles.FromEuler(0, 90, 0); // the cone points along +X
        host.Step(30, 0.01f);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Size, 0.2f, 0.4f);
            // Red and blue add up to 1 only when one random factor blends the whole colour: 0.3 of
            // the way gives 0.7 red and 0.3 blue. Channels drawn separately would break this.
            Assert.Equal(1, p.Color.R + p.Color.B, 0.001f);
            Assert.Equal(2, p.Velocity.X, 0.01f);
            float age = p.Lifetime - p.RemainingLifetime;
            Assert.Equal(-ParticleSystem.Gravity * age, p.Velocity.Y, 0.05f);
        }

        // Zero speed makes the distance a test of the spawn volume. 500 per second for 0.2 s gives
        // about 100 particles, and the extra 0.001 allows for rounding.
        var (host2, sphere) = One(p => { p.shape = ParticleShape.Sphere; p.radius = 3; p.startSpeed = 0; p.rateOverTime = 500; });
        host2.Run(0.2f);
        Assert.True(sphere.particleCount > 50);
        foreach (var p in sphere.Particles) Assert.True(p.Position.Length() <= 3.001f);

        var (host3, fading) = One(p =>
        {
            p.duration = 1;
            p.rateOverTime = 100;
            p.startColor = MinMaxColor.OverDuration(new GradientKey(0, Color.Black), new GradientKey(1, Color.White));
            p.startSize = MinMaxValue.OverDuration(new Keyframe(0, 1), new Keyframe(1, 3));
        });
        // Halfway through the 1 s duration, the newest particle takes the midpoint of both curves:
        // grey 0.5 between black and white, and size 2 between 1 and 3.
        host3.Run(0.5f);
        var newest = fading.Particles[fading.particleCount - 1];
        Assert.Equal(0.5f, newest.Color.G, 0.05f);
        Assert.Equal(2f, newest.Size, 0.1f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Particle[] Run(int seed)
        {
            var (host, ps) = One(p => { p.randomSeed = seed; p.startSize = MinMaxValue.Between(0, 1); p.rateOverTime = 50; });
            host.Run(0.5f);
            return ps.Particles.ToArray();
        }
        // Each Run builds its own host, so the seed is the one thing that differs. The unequal
        // pair matters too: a system that ignored its seed would pass the first check.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    /// <summary>
    /// The target's plane lies at z = 2 and the particles leave the origin at speed 10, so the
    /// first hits come after about 0.2 s.
    /// </summary>
    private static (HeadlessHost, ParticleSystem, HitLog, Wall) Sprayer(ParticleHitResponse response)
    {
        ParticleSystem? ps = null;
        HitLog? log = null;
        Wall? wall = null;
        var host = new HeadlessHost().Build(e =>
        {
            var target = e.CreateObject("Target");
            log = target.AddComponent<HitLog>();
            wall = new Wall(target, 2);
            ps = e.CreateObject("Sprayer").AddComponent<ParticleSystem>();
            ps.collision = true;
            ps.onHit = response;
            ps.CollisionWorld = wall;
            ps.startSpeed = 10;
            ps.rateOverTime = 200;
            ps.angle = 10;
        });
        return (host, ps!, log!, wall!);
    }

    [Fact]
    public void A_particle_hit_reaches_the_hit_object_once_per_frame_naming_the_system()
    {
        var (host, ps, log, _) = Sprayer(ParticleHitResponse.Die);
        host.Run(1f);
        Assert.NotEmpty(log.Hits);
        Assert.All(log.Hits, h => Assert.Equal("Sprayer", h.System));
        // Several particles may strike in one frame; the counts agree only if each frame was
        // reported once.
        Assert.Equal(log.Hits.Count, log.Hits.Select(h => h.Frame).Distinct().Count());
        foreach (var p in ps.Particles) Assert.True(p.Position.Z < 2);

        // The spray goes on while the log is disabled, so an unchanged count shows that disabled
        // components are not called.
        log.Enabled = false;
        int before = log.Hits.Count;
        host.Run(0.2f);
        Assert.Equal(before, log.Hits.Count);
    }

    [Fact]
    public void Bouncing_particles_turn_back_at_the_collider()
    {
        var (host, ps, log, _) = Sprayer(ParticleHitResponse.Bounce);
        ps.bounce = 0.5f;
        host.Run(1f);
        Assert.NotEmpty(log.Hits);
        int back = 0;
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Z <= 2);
            // A head-on hit at speed 10 with bounce 0.5 returns at 5. Slanted particles have less
            // Z speed, and 5.1 leaves room for rounding.
            if (p.Velocity.Z < 0) { back++; Assert.True(p.Velocity.Z > -5.1f); }
        }
        Assert.True(back > 0);
    }

    [Fact]
    public void Without_collision_nothing_is_cast_and_a_faulty_handler_does_not_stop_the_frame()
    {
        var (host, ps, log, wall) = Sprayer(ParticleHitResponse.Die);
        ps.collision = false;
        host.Run(1f);
        Assert.Equal(0, wall.Casts);
        Assert.True(ps.particleCount > 0);

        // A faulty handler is logged; the frames and the other handlers go on.
        log.SceneObject.AddComponent<Throws>();
        ps.collision = true;
        host.Run(0.5f);
        Assert.Contains(host.Log, l => l.Contains("error in Target (Throws)"));
        // Counted after the error was logged, so a higher number later shows that HitLog is still
        // called beside the throwing component.
        int heard = log.Hits.Count;
        host.Run(0.2f);
        Assert.True(log.Hits.Count > heard);
    }

    [Fact]
    public void Running_systems_allocate_nothing_per_frame()
    {
        var (host, ps, log, _) = Sprayer(ParticleHitResponse.Bounce);
        ps.bursts.Add(new ParticleBurst { time = 0.2f, count = 50 });
        ps.duration = 1;
        // Warms up first, so that buffers reach their working size. With a duration of 1 s the 0.2
        // s burst recurs in each loop and falls inside the measured time too.
        host.Run(3f);
        // The log's own list must not grow while measuring, or the test would count its own
        // allocation.
        log.Hits.Capacity = 10_000;
        Assert.Equal(0, Allocations.Least(() => host.Run(2f)));
    }
}

/// <summary>
/// No CollisionWorld is assigned here, so the particles meet the engine's own box colliders.
/// </summary>
public class ParticlePhysicsTests
{
    [Fact]
    public void Particles_hit_physics_colliders_but_pass_through_triggers_without_allocating()
    {
        ParticleSystem? ps = null;
        HitLog? wallLog = null, triggerLog = null;
        var host = new HeadlessHost().Build(e =>
        {
            var trigger = e.CreateObject("Mist");
            // The trigger fills z = 1.75 to 2.25, in front of the wall, so particles must cross it
            // before they can hit the wall.
            trigger.Transform.Position = new Vector3(0, 0, 2);
            var t = trigger.AddComponent<Lockbox.Platform.Physics.BoxCollider>();
            t.size = new Vector3(4, 4, 0.5f);
            t.isTrigger = true;
            triggerLog = trigger.AddComponent<HitLog>();

            var wall = e.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 0, 4);
            wall.AddComponent<Lockbox.Platform.Physics.BoxCollider>().size = new Vector3(4, 4, 0.5f);
            wallLog = wall.AddComponent<HitLog>();

            ps = e.CreateObject("Sprayer").AddComponent<ParticleSystem>();
            ps.collision = true;
            ps.startSpeed = 10;
            ps.rateOverTime = 100;
            ps.angle = 5;
            ps.radius = 0.1f;
        });
        host.Run(1f);
        Assert.NotEmpty(wallLog!.Hits);
        Assert.All(wallLog.Hits, h => Assert.Equal("Sprayer", h.System));
        Assert.Empty(triggerLog!.Hits);
        // The wall's near face is at 4 - 0.25 = 3.75; the limit allows 0.05 more.
        foreach (var p in ps!.Particles) Assert.True(p.Position.Z < 3.8f);

        wallLog.Hits.Capacity = 10_000;
        Assert.Equal(0, Allocations.Least(() => host.Run(1f)));
    }
}
