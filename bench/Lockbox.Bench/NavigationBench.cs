using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lockbox.Game.Player;
using Lockbox.Game.Tests.Player;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Navigation;
using Lockbox.Platform.Scene;

namespace Lockbox.Bench;

/// <summary>
/// Navigation on the shipped study: baking its grid (target: at most 50 ms) and one path query from one corner of
/// the room to the other (target: at most 0.2 ms).
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private HeadlessHost _study = null!;
    private NavGrid _grid = null!;
    private readonly List<Vector3> _corners = new(64);
    private Vector3 _from, _to;

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        var root = ContentRoot.Locate() ?? throw new InvalidOperationException("no content/ above the benchmark");
        _study = new HeadlessHost(new ContentSceneCatalog(root)).Load("Study").Step();
        _grid = _study.Engine.Navigation.Grid ?? throw new InvalidOperationException("the study has no grid");
        // The two walkable cells furthest apart along the grid's diagonal.
        _from = Corner(0, 0, 1, 1);
        _to = Corner(_grid.Width - 1, _grid.Depth - 1, -1, -1);
        if (!_grid.FindPath(_from, _to, _corners, out _)) throw new InvalidOperationException("no path across the study");
    }

    private Vector3 Corner(int x, int z, int dx, int dz)
    {
        for (int k = 0; k < Math.Max(_grid.Width, _grid.Depth); k++)
            for (int i = 0; i <= k; i++)
            {
                int cx = x + dx * i, cz = z + dz * (k - i);
                if (cx < 0 || cz < 0 || cx >= _grid.Width || cz >= _grid.Depth) continue;
                int cell = cz * _grid.Width + cx;
                if (_grid.IsWalkable(cell))
                {
                    var c = _grid.CellCentre(cx, cz);
                    return new Vector3(c.X, _grid.HeightOf(cell), c.Y);
                }
            }
        throw new InvalidOperationException("no walkable cell");
    }

    [Benchmark]
    public void BakeStudy() => _study.Engine.Navigation.Bake();

    [Benchmark]
    public int PathAcrossStudy()
    {
        _grid.FindPath(_from, _to, _corners, out _);
        return _corners.Count;
    }
}

/// <summary>
/// One headless frame with 20 agents chasing moving targets on a baked grid (re-planning a few times a second each)
/// and a 32 x 32 cloth swept by a capsule. Target: at most 1.5 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class MotionFrameBench
{
    private HeadlessHost _empty = null!, _motion = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = BenchHosts.New().Build(e => { e.CreateObject("Nothing"); });
        _motion = BenchHosts.New().Build(WalkersAndCloth.Build);
        _motion.Step(240);
        _empty.Step(120);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Engine.Step(HeadlessHost.DefaultDelta);

    [Benchmark]
    public void AgentsAndClothFrame() => _motion.Engine.Step(HeadlessHost.DefaultDelta);
}
