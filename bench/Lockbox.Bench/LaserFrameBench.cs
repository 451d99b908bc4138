using BenchmarkDotNet.Attributes;
using Lockbox.Game.Tests.Mechanics;
using Lockbox.Platform.Hosting;

namespace Lockbox.Bench;

/// <summary>
/// One headless frame of a laser puzzle at scale: 50 beams growing (and wrapping) through 200 targets that claim
/// them by priority, and a batch changing 100 lamps, every frame. Target: at most 0.5 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class LaserFrameBench
{
    private HeadlessHost _empty = null!, _lasers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = BenchHosts.New().Build(e => { e.CreateObject("Nothing"); });
        _lasers = BenchHosts.New().Build(LaserField.Build);
        // Warm up: every beam has wrapped a few times, every pair and message list has reached its size.
        _lasers.Step(120);
        _empty.Step(120);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Engine.Step(HeadlessHost.DefaultDelta);

    [Benchmark]
    public void LaserFrame() => _lasers.Engine.Step(HeadlessHost.DefaultDelta);
}
