using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lockbox.Platform.Authoring;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Bench;

/// <summary>
/// --watch on the study (target: under 300 ms from saving the file to the new frame). SaveToNewFrame saves the scene
/// file and steps frames until the reloaded scene has run one, through the real file watcher and its debounce;
/// ReloadAndFrame is the game thread's share alone (read, check, rebuild, one frame).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15)]
public class HotReloadBench
{
    private string _dir = "";
    private string _scene = "";
    private string _text = "";
    private HeadlessHost _host = null!;
    private HotReload _watch = null!;

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.Register(typeof(Lockbox.Game.Core.Reactions).Assembly);
        _dir = BenchHosts.CopyOfContent("lockbox-bench-reload-");
        _scene = Path.Combine(_dir, "scenes", "Study" + ContentSceneCatalog.SceneSuffix);
        _text = File.ReadAllText(_scene);
        _host = new HeadlessHost(new ContentSceneCatalog(new ContentRoot(_dir))).Load("Study").Step(3);
        _watch = new HotReload(_host.Engine);
        _host.Watch = _watch;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _watch.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private int _saves;

    [Benchmark]
    public int SaveToNewFrame()
    {
        int before = _watch.Reloads;
        File.WriteAllText(_scene, _text + new string(' ', ++_saves % 7));
        while (_watch.Reloads == before) { _host.Step(); Thread.Sleep(1); }
        _host.Step();
        return _watch.Reloads;
    }

    [Benchmark]
    public bool ReloadAndFrame()
    {
        bool ok = _watch.ReloadNow();
        _host.Step();
        return ok;
    }
}
