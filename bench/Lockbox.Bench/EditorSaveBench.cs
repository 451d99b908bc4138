using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lockbox.Platform.Authoring.Editing;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Bench;

/// <summary>
/// Saving the study from the scene editor (target: under 50 ms). Save is what Ctrl+S does: the file written and the
/// saved scene checked as --check checks it; Write is the text's bytes to the file alone; Edit is one moved object,
/// the text patched and the stopped preview rebuilt.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 20)]
public class EditorSaveBench
{
    private string _dir = "";
    private SceneEditor _editor = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        ComponentTypes.Register(typeof(Lockbox.Game.Core.Reactions).Assembly);
        _dir = BenchHosts.CopyOfContent("lockbox-bench-editor-");
        var catalog = new ContentSceneCatalog(new ContentRoot(_dir));
        _editor = new SceneEditor(new HeadlessHost(catalog).Engine, catalog, "Study");
        _editor.SetPosition(_editor.Find("Room/Desk")!, new System.Numerics.Vector3(0.5f, 0, 3.6f));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public bool Save() => _editor.Save();

    [Benchmark]
    public void Write() => File.WriteAllBytes(_editor.FilePath, _editor.Document.Bytes());

    [Benchmark]
    public bool Edit() => _editor.SetPosition(_editor.Find("Room/Desk")!, new System.Numerics.Vector3(0.25f * (++_n % 8), 0, 3.6f));
}
