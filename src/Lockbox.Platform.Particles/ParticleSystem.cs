using System.Numerics;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Particles;

/// <summary>
/// Emits particles from its object (rate over time and bursts, from a cone or a sphere) and moves them in world space
/// under gravity until their life ends. Particle systems on descendants are child systems: Play, Stop and Clear reach
/// them too, and they emit from their own objects, so they follow the parent. With <see cref="collision"/> each
/// particle's motion of a frame is cast against the colliders; the objects hit are told through
/// <see cref="IParticleCollision"/>. Randomness is seeded per system (<see cref="randomSeed"/>, or the object's path),
/// and restarts with every Play, so runs repeat exactly. Live particles sit in one reused array: nothing is allocated
/// per frame once it has been sized.
/// </summary>
[Description("Emits particles from its object (rate over time and bursts, from a cone or a sphere) and moves them in world space under gravity until their life ends. Particle systems on descendants are child systems: Play, Stop and Clear reach them too, and they emit from their own objects, so they follow the parent. With collision each particle's motion of a frame is cast against the colliders; the objects hit are told through IParticleCollision. Randomness is seeded per system (randomSeed, or the object's path), and restarts with every Play, so runs repeat exactly. Live particles sit in one reused array: nothing is allocated per frame once it has been sized.")]
public class ParticleSystem : Component, IUpdate
{
    public const float Gravity = 9.81f;
    public const int MaxParticleLimit = 100_000;

    // Main settings.
    [Description("Seconds one cycle of emission lasts.")]
    public float duration = 5;
    [Description("true: emission starts a new cycle when one ends.")]
    public bool looping = true;
    [Description("true: starts emitting as soon as the object wakes.")]
    public bool playOnAwake = true;
    [Description("Seconds each particle lives.")]
    public float startLifetime = 5;
    [Description("Speed each particle starts with, in metres per second.")]
    public float startSpeed = 5;
    [Description("Size each particle starts with: a constant, or a range or curve.")]
    public MinMaxValue startSize = MinMaxValue.Constant(1);
    [Description("Colour each particle starts with: a colour, or a range or gradient.")]
    public MinMaxColor startColor = MinMaxColor.Solid(Color.White);
    [Description("Share of gravity that pulls the particles (0: none, 1: full).")]
    public float gravityModifier;
    [Description("Most particles alive at once.")]
    public int maxParticles = 1000;
    [Description("true: particles move on while the game is paused.")]
    public bool useUnscaledTime;
    /// <summary>0: derived from the object's path.</summary>
    [Description("0: derived from the object's path.")]
    public int randomSeed;

    // Emission.
    [Description("Particles emitted per second.")]
    public float rateOverTime = 10;
    [Description("Extra particles emitted at set times of each cycle.")]
    public List<ParticleBurst> bursts = new();

    // Shape: a cone along the object's +Z from a disc of <see cref="radius"/>, or a sphere of <see cref="radius"/>.
    [Description("Where particles start and where they fly: from a cone along the object's +Z, or from a sphere outwards.")]
    public ParticleShape shape = ParticleShape.Cone;
    [Description("Opening angle of the cone, in degrees.")]
    public float angle = 25;
    [Description("Radius of the cone's base or of the sphere, in metres.")]
    public float radius = 1;

    // Collision against colliders on the layers of <see cref="collidesWith"/> (triggers let particles through).
    [Description("true: particles hit colliders (and tell the objects they hit).")]
    public bool collision;
    [Description("What a particle does when it hits: Die or Bounce.")]
    public ParticleHitResponse onHit = ParticleHitResponse.Die;
    /// <summary>Share of speed kept by a bouncing particle.</summary>
    [Description("Share of speed kept by a bouncing particle.")]
    public float bounce = 0.5f;
    [Description("Layers the particles hit (bit n set: layer n).")]
    public int collidesWith = PhysicsWorld.DefaultRaycastLayers;
    [Description("true: objects hit are told, so their particle triggers react.")]
    public bool sendCollisionMessages = true;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing, _emitting, _paused;
    private float _time, _emitDebt;
    private uint _rng = 1;
    private readonly List<SceneObject> _hitObjects = new();
    private readonly List<ParticleSystem> _family = new();
    private PhysicsParticleWorld? _physics;

    /// <summary>The colliders particles hit; null: the engine's physics world.</summary>
    public IParticleCollisionWorld? CollisionWorld { get; set; }

    /// <summary>Playing: emitting, or stopped by the end of a one-shot cycle while particles still live. False after Stop.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles, for drawing and checks; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void OnEnable()
    {
        if (playOnAwake) PlayThis();
    }

    protected internal override void OnDisable()
    {
        _playing = _emitting = _paused = false;
        _count = 0;
    }

    // ---- operations ----------------------------------------------------------------------------------

    /// <summary>Starts (or resumes, when paused) emitting, on this system and its child systems.</summary>
    [Description("Starts (or resumes, when paused) emitting, on this system and its child systems.")]
    public void Play()
    {
        foreach (var s in Family()) s.PlayThis();
    }

    /// <summary>Ends emission; particles already emitted live out their lifetime.</summary>
    [Description("Ends emission; particles already emitted live out their lifetime.")]
    public void Stop()
    {
        foreach (var s in Family()) s.StopThis();
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    [Description("Removes every live particle at once; emission goes on if playing.")]
    public void Clear()
    {
        foreach (var s in Family()) s._count = 0;
    }

    /// <summary>Freezes emission and particles until the next Play.</summary>
    [Description("Freezes emission and particles until the next Play.")]
    public void Pause()
    {
        foreach (var s in Family())
            if (s._playing) s._paused = true;
    }

    /// <summary>Emits <paramref name="count"/> particles at once from this system.</summary>
    [Description("Emits count particles at once from this system.")]
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    private void PlayThis()
    {
        if (_paused) { _paused = false; return; }
        if (_emitting) return;
        EnsureCapacity();
        _playing = _emitting = true;
        _time = 0;
        _emitDebt = 0;
        uint seed = randomSeed != 0 ? (uint)randomSeed : Fnv(SceneObject.Path);
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    private void StopThis()
    {
        _playing = _emitting = _paused = false;
    }

    private List<ParticleSystem> Family()
    {
        _family.Clear();
        SceneObject.GetComponentsInChildren(_family);
        if (!_family.Contains(this)) _family.Insert(0, this);
        return _family;
    }

    private void EnsureCapacity()
    {
        int size = Math.Clamp(maxParticles, 0, MaxParticleLimit);
        if (_particles.Length == size) return;
        var next = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    // ---- simulation ----------------------------------------------------------------------------------

    public void Update()
    {
        if (_paused) return;
        float dt = useUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (dt <= 0) return;
        Simulate(dt);
        if (_emitting) EmitFor(dt);
        else if (_playing && _count == 0 && !looping) _playing = false;
        if (_hitObjects.Count > 0) SendHits();
    }

    private void Simulate(float dt)
    {
        var world = collision ? CollisionWorld ?? (_physics ??= new PhysicsParticleWorld(Engine.Physics)) : null;
        float fall = Gravity * gravityModifier * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) { RemoveAt(i--); continue; }
            p.Velocity.Y -= fall;
            var move = p.Velocity * dt;
            if (world is not null)
            {
                float length = move.Length();
                if (length > 1e-6f && world.Raycast(p.Position, move / length, length, collidesWith, out var hit) && hit.Object is not null)
                {
                    if (sendCollisionMessages && !_hitObjects.Contains(hit.Object)) _hitObjects.Add(hit.Object);
                    if (onHit == ParticleHitResponse.Die) { RemoveAt(i--); continue; }
                    var n = hit.Normal;
                    p.Velocity = (n.LengthSquared() > 0 ? Vector3.Reflect(p.Velocity, Vector3.Normalize(n)) : -p.Velocity) * bounce;
                    p.Position = hit.Point + (n.LengthSquared() > 0 ? Vector3.Normalize(n) * 1e-3f : Vector3.Zero);
                    continue;
                }
            }
            p.Position += move;
        }
    }

    private void EmitFor(float dt)
    {
        float cycle = duration > 0 ? duration : 0.0001f;
        float from = _time;
        float to = _time + dt;
        _emitDebt += Math.Max(0, rateOverTime) * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n && _count < _particles.Length; i++) Spawn();

        // Bursts due in [from, to), across the end of a cycle when looping.
        while (true)
        {
            float end = Math.Min(to, cycle);
            EmitBursts(from, end, to >= cycle);
            if (to < cycle) { _time = to; return; }
            if (!looping)
            {
                _time = cycle;
                _emitting = false;
                return;
            }
            to -= cycle;
            from = 0;
        }
    }

    private void EmitBursts(float from, float to, bool includeEnd)
    {
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            for (int c = 0; c < Math.Max(1, burst.cycles); c++)
            {
                float at = burst.time + c * Math.Max(0, burst.interval);
                if (at >= from && (at < to || (includeEnd && at <= to)))
                    for (int k = 0; k < burst.count && _count < _particles.Length; k++) Spawn();
            }
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        float t = duration > 0 ? Math.Clamp(_time / duration, 0, 1) : 0;
        Vector3 local, dir;
        if (shape == ParticleShape.Sphere)
        {
            dir = RandomUnit();
            local = dir * radius * MathF.Cbrt(Next());
        }
        else
        {
            float theta = Next() * MathF.Tau;
            float spread = MathF.Sqrt(Next());
            local = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0) * (radius * spread);
            float tilt = Math.Clamp(angle, 0, 90) * Angles.Deg2Rad * spread;
            dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(theta), MathF.Sin(tilt) * MathF.Sin(theta), MathF.Cos(tilt));
        }
        var tr = Transform;
        ref var p = ref _particles[_count++];
        p.Position = tr.TransformPoint(local);
        p.Velocity = tr.TransformDirection(dir) * startSpeed;
        p.Color = startColor.Evaluate(t, Next());
        p.Size = startSize.Evaluate(t, Next());
        p.Lifetime = p.RemainingLifetime = Math.Max(1e-4f, startLifetime);
    }

    private void RemoveAt(int i) => _particles[i] = _particles[--_count];

    private void SendHits()
    {
        var self = SceneObject;
        for (int h = 0; h < _hitObjects.Count; h++)
        {
            var o = _hitObjects[h];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not IParticleCollision handler || !comps[c].IsActiveAndEnabled) continue;
                try { handler.OnParticleCollision(self); }
                catch (Exception e) { Engine.ReportFault(comps[c], e); }
            }
        }
        _hitObjects.Clear();
    }

    // xorshift32: small, fast and the same on every machine.
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        float z = Next() * 2 - 1;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s) h = (h ^ ch) * 16777619;
        return h;
    }
}
