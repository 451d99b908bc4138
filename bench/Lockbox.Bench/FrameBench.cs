using BenchmarkDotNet.Attributes;
using Lockbox.Game.Tests;
using Lockbox.Platform.Hosting;

namespace Lockbox.Bench;

/// <summary>One frame of a large idle level: 10,000 click triggers with stored values, 1,000 end steps pending.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHosts.New().Build(BusyScene.Build).Step();
        BusyScene.StartPending(_host.Engine);
        _host.Step(60);
    }

    [Benchmark]
    public void Frame() => _host.Engine.Step(HeadlessHost.DefaultDelta);
}
