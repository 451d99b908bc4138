using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lockbox.Platform.Storage;

namespace Lockbox.Bench;

/// <summary>
/// What one changed frame costs the game thread with a 35 MB prefs.json (250,000 texts of 140 characters): writing
/// the whole file there (the baseline: serialise, write, flush to disk, rename) against handing a snapshot to the
/// background writer, which folds the saves that come while it writes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5, invocationCount: 8)]
public class PrefsSaveBench
{
    private const int Keys = 250_000;
    private string _dir = "";
    private PreferencesStore _sync = null!, _background = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lockbox-prefs-bench-" + Guid.NewGuid().ToString("N"));
        _sync = Fill(PreferencesStore.Open(Path.Combine(_dir, "sync", "prefs.json")));
        _background = Fill(PreferencesStore.Open(Path.Combine(_dir, "background", "prefs.json")));
        Console.WriteLine($"// prefs.json: {new FileInfo(_sync.FilePath!).Length / 1e6:0.0} MB");
    }

    private static PreferencesStore Fill(PreferencesStore store)
    {
        var text = new string('v', 140);
        for (int i = 0; i < Keys; i++) store.SetString("key" + i, text);
        store.Flush();
        return store;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _background.WaitForWrites();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void WholeFileOnTheGameThread()
    {
        _sync.SetInt("frame", ++_n);
        _sync.Flush();
    }

    [Benchmark]
    public void SnapshotToTheWriter()
    {
        _background.SetInt("frame", ++_n);
        _background.SaveInBackground();
    }
}
