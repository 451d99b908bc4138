using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lockbox.Platform;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;

namespace Lockbox.Bench;

/// <summary>
/// One physics step of a busy scene: 1,000 boxes on a floor and 100 trigger volumes over 300 of them
/// (awake = every body woken before the step, else they sleep); and ray casts among 10,000 colliders.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Engine _stepEngine = null!;
    private readonly List<Rigidbody> _bodies = new();
    private Engine _rayEngine = null!;
    private Vector3[] _rayOrigins = null!, _rayDirections = null!;
    private int _ray;

    [Params(false, true)]
    public bool Awake;

    [GlobalSetup]
    public void Setup()
    {
        var host = BenchHosts.New().Build(e =>
        {
            var floor = e.CreateObject("Floor");
            floor.Transform.Position = new Vector3(40, -0.5f, 25);
            floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 70);
            for (int i = 0; i < 1000; i++)
            {
                var o = e.CreateObject("Crate");
                o.Transform.Position = new Vector3(i % 40 * 2, 0.5f, i / 40 * 2);
                o.AddComponent<BoxCollider>();
                _bodies.Add(o.AddComponent<Rigidbody>());
            }
            // Each trigger spans three neighbouring crates of a row: 100 x 3 = 300 pairs.
            for (int t = 0; t < 100; t++)
            {
                int row = t / 10, slot = t % 10;
                var z = e.CreateObject("Zone");
                z.Transform.Position = new Vector3(slot * 8 + 2, 0.5f, row * 4);
                var b = z.AddComponent<BoxCollider>();
                b.size = new Vector3(5, 2, 1);
                b.isTrigger = true;
            }
        });
        host.Step(300, 0.02f);   // settle: everything rests (and sleeps)
        _stepEngine = host.Engine;
        if (_stepEngine.Physics.TriggerPairCount != 300)
            throw new InvalidOperationException($"expected 300 trigger pairs, found {_stepEngine.Physics.TriggerPairCount}");

        var rays = BenchHosts.New().Build(e =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                var o = e.CreateObject("Post");
                o.Transform.Position = new Vector3(i % 100 * 3, (i * 7919) % 5, i / 100 * 3);
                o.AddComponent<BoxCollider>();
            }
        });
        rays.Step(300, 0.02f);
        _rayEngine = rays.Engine;
        // Rays aimed at a random post from 20 m away, like picking or a reach test across a crowded room.
        _rayOrigins = new Vector3[64];
        _rayDirections = new Vector3[64];
        var rng = new Random(7);
        for (int i = 0; i < _rayOrigins.Length; i++)
        {
            int k = rng.Next(10_000);
            var target = new Vector3(k % 100 * 3, (k * 7919) % 5, k / 100 * 3);
            float a = rng.NextSingle() * MathF.Tau;
            _rayOrigins[i] = target - new Vector3(MathF.Cos(a), -0.2f, MathF.Sin(a)) * 20;
            _rayDirections[i] = target - _rayOrigins[i];
        }
    }

    [Benchmark]
    public int Step()
    {
        if (Awake)
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].WakeUp();
        _stepEngine.Physics.Step(0.02f);
        return _stepEngine.Physics.TriggerPairCount;
    }

    [Benchmark]
    public bool Raycast()
    {
        int i = _ray++ & 63;
        return _rayEngine.Physics.Raycast(_rayOrigins[i], _rayDirections[i], out _, 500);
    }

    /// <summary>The worst case: a 300 m ray along the whole field between the rows of posts, hitting nothing.</summary>
    [Benchmark]
    public bool RaycastLongMiss() => _rayEngine.Physics.Raycast(new Vector3(1.5f, 2, -10), Vector3.UnitZ, out _, 500);
}
