using BenchmarkDotNet.Attributes;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Particles;
using Lockbox.Platform.Scene;

namespace Lockbox.Bench;

/// <summary>
/// One headless frame of a busy level: 10,000 small logic components ticking, 50 animators playing looping clips and
/// 20 particle systems holding about 200 particles each. Target: under 2 ms and 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class LogicFrameBench
{
    /// <summary>Stands in for the game's per-frame logic (timers, counters, status bars, light swings).</summary>
    public class Ticker : Component, IUpdate
    {
        public float interval = 1;
        public int count;
        private float _elapsed;

        public void Update()
        {
            _elapsed += Engine.Time.DeltaTime;
            if (_elapsed < interval) return;
            _elapsed -= interval;
            count++;
        }
    }

    private HeadlessHost _empty = null!, _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = BenchHosts.New().Build(e => { e.CreateObject("Nothing"); });

        var swing = new AnimatorDefinition("Swing");
        swing.AddLayer("Base").AddState("Swing", new AnimationClip("Swing")
            .Curve("Leaf", "", "localEulerAngles.y", 0, 0, 1, -100, 2, 0)
            .Curve("Leaf/Knob", "", "localPosition.x", 0, 0, 1, 0.2f, 2, 0)
            .Curve("Leaf/Knob", "", "localScale.y", 0, 1, 2, 1.5f), loop: true);
        swing.AddLayer("Fade").AddState("Pulse", new AnimationClip("Pulse")
            .Curve("Leaf/Knob", "", "localEulerAngles.z", 0, 0, 0.5f, 30, 1, 0), loop: true);

        _busy = BenchHosts.New().Build(e =>
        {
            var logic = e.CreateObject("Logic");
            for (int i = 0; i < 10_000; i++)
            {
                var holder = e.CreateObject("L" + i, logic);
                holder.AddComponent<Ticker>().interval = 0.5f + i % 7;
            }
            for (int i = 0; i < 50; i++)
            {
                var door = e.CreateObject("Door" + i);
                var leaf = e.CreateObject("Leaf", door);
                e.CreateObject("Knob", leaf);
                door.AddComponent<Animator>().Definition = swing;
            }
            for (int i = 0; i < 20; i++)
            {
                var ps = e.CreateObject("Spray" + i).AddComponent<ParticleSystem>();
                ps.rateOverTime = 200;
                ps.startLifetime = 1;
                ps.maxParticles = 250;
                ps.gravityModifier = 0.5f;
            }
        });
        // Warm up: particle counts reach their steady state, every path has run once.
        _busy.Step(120);
        _empty.Step(120);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Engine.Step(HeadlessHost.DefaultDelta);

    [Benchmark]
    public void BusyFrame() => _busy.Engine.Step(HeadlessHost.DefaultDelta);
}
