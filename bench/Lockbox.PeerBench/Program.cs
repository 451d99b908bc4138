using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Lockbox.Game.Tests;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

// Our side of the headless peer workloads (bench/peers.sh runs each beside the peer's, one process per measurement):
//   idle N bare|game [WARM]  N objects polling "Click" each frame and 1,000 pending scheduled calls; microseconds per
//                            frame over 500 frames after WARM frames (default 50, as the peer times them)
//   load DIR [REPEATS]       read and check, then build, DIR/scenes/Big.scene.json (10,000 plain objects on a
//                            100-wide grid, written first if absent): the first load in the process, then warm ones
//   cost [N]                 managed bytes per scene object and per typical component, over N of them
//   parse DIR [REPEATS]      a bare JSON parse of the same file, our reader's tree alone and a whole read and check,
//                            in turn in each round: the first in the process, then medians of the warm rounds and
//                            the read+check-to-parse ratio of the same run
//   load-cache DIR CACHE     the same scene through a compiled-scene cache in CACHE: the first load in the process
//                            (from the entry when one is there, else read and written), warm loads from the entry,
//                            and a warm miss (the entry removed first)
string mode = args.Length > 0 ? args[0] : "idle";
switch (mode)
{
    case "idle": return Idle(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? args[2] : "bare", args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 50);
    case "load": return Load(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10);
    case "cost": return Cost(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000);
    case "parse": return Parse(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10);
    case "load-cache": return LoadCached(args[1], args[2], args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 10);
    default: Console.Error.WriteLine($"unknown mode {mode}"); return 2;
}

static int Idle(int n, string kind, int warm)
{
    var host = new HeadlessHost();
    if (kind == "game")
    {
        // Each object a stored value and a click trigger; 1,000 triggers clicked, their end steps pending.
        host.Build(e => BusyScene.Build(e, n)).Step();
        BusyScene.StartPending(host.Engine);
    }
    else
    {
        host.Build(e =>
        {
            for (int i = 0; i < n; i++) e.CreateObject("Obj" + i).AddComponent<Poller>();
            e.CreateObject("Clock").AddComponent<Poller>();
        }).Step();
        // 1,000 pending calls on one component, as the peer's 1,000 timers all call back its one main node.
        var clock = host.Find("Clock").GetComponent<Poller>()!;
        for (int i = 0; i < BusyScene.Pending; i++) clock.Schedule(nameof(Poller.ring), 1e6f);
    }
    var engine = host.Engine;
    for (int i = 0; i < warm; i++) engine.Step(HeadlessHost.DefaultDelta);
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < 500; i++) engine.Step(HeadlessHost.DefaultDelta);
    double us = sw.Elapsed.TotalMicroseconds / 500;
    Console.WriteLine($"usec_per_frame {us:0.0} nodes {n} kind {kind} warm {warm} objects {engine.ObjectCount} components {engine.ComponentCount} " +
                      $"pending {engine.Scheduler.PendingCount} managed_mb {GC.GetTotalMemory(true) / 1048576.0:0.0}");
    return 0;
}

static int Cost(int n)
{
    (string Name, Action<Engine, int> Add)[] kinds =
    [
        ("object", (e, i) => e.CreateObject("Item" + i)),
        ("object + polling component", (e, i) => e.CreateObject("Item" + i).AddComponent<Poller>()),
        ("object + stored value (Saver)", (e, i) => e.CreateObject("Item" + i).AddComponent<Lockbox.Game.Core.Saver>()),
        ("object + click trigger (DelayClick)", (e, i) => e.CreateObject("Item" + i).AddComponent<Lockbox.Game.Core.DelayClick>()),
        ("object + both, wired, key stored", (e, i) => { }),
    ];
    foreach (var (name, add) in kinds)
    {
        var host = new HeadlessHost();
        long before = GC.GetTotalMemory(true);
        if (name.StartsWith("object + both", StringComparison.Ordinal)) host.Build(e => BusyScene.Build(e, n));
        else host.Build(e => { for (int i = 0; i < n; i++) add(e, i); });
        host.Step();
        long after = GC.GetTotalMemory(true);
        Console.WriteLine($"bytes_per {(after - before) / (double)n:0} {name}");
        GC.KeepAlive(host);
    }
    return 0;
}

static string BigScene(string dir)
{
    var scenes = Path.Combine(dir, "scenes");
    Directory.CreateDirectory(scenes);
    var file = Path.Combine(scenes, "Big" + ContentSceneCatalog.SceneSuffix);
    if (File.Exists(file)) return file;
    var sb = new StringBuilder("{ \"objects\": [ { \"name\": \"Big\", \"children\": [\n");
    for (int i = 0; i < 10_000; i++)
        sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"  {{ \"name\": \"Obj{i}\", \"position\": [{i % 100}, 0, {i / 100}] }}{(i < 9_999 ? "," : "")}\n");
    File.WriteAllText(file, sb.Append("] } ] }\n").ToString());
    return file;
}

static int Load(string dir, int repeats)
{
    BigScene(dir);
    var catalog = new ContentSceneCatalog(new ContentRoot(dir), ProjectSettings.Default);
    for (int r = 0; r <= repeats; r++)
    {
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var plan = catalog.Prepare("Big");
        double load = sw.Elapsed.TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The engine the scene goes into is made apart: the peer's tree exists before its load starts.
        sw.Restart();
        var engine = EngineFactory.Create();
        double made = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        plan.Build(engine);
        double build = sw.Elapsed.TotalMilliseconds;
        if (r == 0 || r == repeats)
            Console.WriteLine($"{(r == 0 ? "cold" : "warm")} load_ms {load:0.00} instance_ms {build:0.00} total_ms {load + build:0.00} engine_ms {made:0.00} " +
                              $"objects {engine.ObjectCount} load_alloc_mb {allocated / 1048576.0:0.0}");
    }
    return 0;
}

static int LoadCached(string dir, string cacheDir, int repeats)
{
    BigScene(dir);
    var cache = new SceneCache(cacheDir);
    var catalog = new ContentSceneCatalog(new ContentRoot(dir), ProjectSettings.Default) { Cache = cache };
    for (int r = 0; r <= repeats + 1; r++)
    {
        // The last round is a miss: its entry is gone, so the text is read, checked and the entry written again.
        if (r == repeats + 1) File.Delete(cache.EntryPath("Big"));
        var sw = Stopwatch.StartNew();
        var plan = catalog.Prepare("Big");
        double load = sw.Elapsed.TotalMilliseconds;
        var engine = EngineFactory.Create();
        sw.Restart();
        plan.Build(engine);
        double build = sw.Elapsed.TotalMilliseconds;
        if (r == 0 || r >= repeats)
            Console.WriteLine($"{(r == 0 ? "first" : r == repeats ? "warm" : "miss")} load_ms {load:0.00} instance_ms {build:0.00} " +
                              $"total_ms {load + build:0.00} outcome {cache.LastOutcome} objects {engine.ObjectCount}");
    }
    return 0;
}

static int Parse(string dir, int repeats)
{
    var file = BigScene(dir);
    var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    var catalog = new ContentSceneCatalog(new ContentRoot(dir), ProjectSettings.Default);
    var parses = new double[repeats + 1];
    var trees = new double[repeats + 1];
    var loads = new double[repeats + 1];
    int count = 0;
    for (int r = 0; r <= repeats; r++)
    {
        // The three in turn within each round, so a busy machine slows all of them alike.
        var sw = Stopwatch.StartNew();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(file), options))
            count = doc.RootElement.GetProperty("objects")[0].GetProperty("children").GetArrayLength();
        parses[r] = sw.Elapsed.TotalMilliseconds;
        // Our own reader's first step alone: the text read into its tree, before any check.
        sw.Restart();
        var tree = JsonTree.Parse("scenes/Big.scene.json", File.ReadAllBytes(file));
        trees[r] = sw.Elapsed.TotalMilliseconds;
        GC.KeepAlive(tree);
        // A whole read and check, as a load does it (file read, tree, check, plan).
        sw.Restart();
        var plan = catalog.Prepare("Big");
        loads[r] = sw.Elapsed.TotalMilliseconds;
        GC.KeepAlive(plan);
    }
    Console.WriteLine($"cold parse_ms {parses[0]:0.00} tree_ms {trees[0]:0.00} load_ms {loads[0]:0.00} load_per_parse {loads[0] / parses[0]:0.00} objects {count}");
    if (repeats > 0)
    {
        double parse = Median(parses.AsSpan(1)), tree = Median(trees.AsSpan(1)), load = Median(loads.AsSpan(1));
        Console.WriteLine($"warm parse_ms {parse:0.00} tree_ms {tree:0.00} load_ms {load:0.00} load_per_parse {load / parse:0.00} " +
                          $"tree_per_parse {tree / parse:0.00} (medians of {repeats})");
    }
    return 0;
}

static double Median(Span<double> values)
{
    values.Sort();
    return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
}

/// <summary>The peer's idle node: polls the released "Click" action each frame and drops its ready flag once.</summary>
internal sealed class Poller : Component, IUpdate
{
    public bool click = true;
    public float operateDistance = 6f;

    public void Update()
    {
        if (Engine.Input.GetButtonUp("Click") && click) click = false;
    }

    public void ring() { }
}
