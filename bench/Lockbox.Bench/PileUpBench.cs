using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Physics;

namespace Lockbox.Bench;

/// <summary>
/// The first twelve frames of 2,000 rigid boxes placed at one point on a floor (a spawner gone wrong): the contact
/// budget keeps each step bounded while the pile comes apart. Beside it, the same twelve frames of 2,000 boxes apart,
/// for the ratio.
/// </summary>
[MemoryDiagnoser]
public class PileUpBench
{
    [Params(true, false)]
    public bool AtOnePoint;

    private HeadlessHost _host = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost().Build(e =>
        {
            var floor = e.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            for (int i = 0; i < 2000; i++)
            {
                var o = e.CreateObject("Box");
                o.Transform.Position = AtOnePoint ? new Vector3(0, 2, 0) : new Vector3(i % 45 * 2 - 45, 2, i / 45 * 2 - 45);
                o.AddComponent<BoxCollider>();
                o.AddComponent<Rigidbody>();
            }
        });
    }

    [Benchmark]
    public int TwelveFrames()
    {
        _host.Step(12, 0.02f);
        return _host.Engine.Physics.ContactCount;
    }
}
