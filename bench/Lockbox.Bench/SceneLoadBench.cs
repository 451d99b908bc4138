/*
 * Times the stages of loading one generated scene: a bare JSON parse as the baseline, preparing
 * the plan, building it, and both together through an engine's scene loader. Setup writes the file
 * to a temporary folder and makes the catalog and plan that the benchmarks share; Cleanup deletes
 * the folder. The benchmarks return a count or the plan, so the measured work has a used result.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lockbox.Platform;
using Lockbox.Platform.Content;

namespace Lockbox.Bench;

/// <summary>
/// Reading, checking and building a 10,000-object scene file, against a bare JSON parse of the same file
/// (JsonDocument: no positions, no checks, no objects).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private string _dir = "";
    private string _file = "";
    private ContentSceneCatalog _catalog = null!;
    /// <summary>
    /// Prepared once in Setup and built into a new engine on each Build call, which keeps reading
    /// and checking out of that timing.
    /// </summary>
    private IScenePlan _plan = null!;

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("lockbox-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        _file = Path.Combine(_dir, "scenes", "Big" + ContentSceneCatalog.SceneSuffix);
        File.WriteAllText(_file, Generate(Objects));
        _catalog = new ContentSceneCatalog(new ContentRoot(_dir), ProjectSettings.Default);
        _plan = _catalog.Prepare("Big");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        // The generated text holds a comment and trailing commas, which JsonDocument rejects by
        // default. The file read is timed too.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_file),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Counts only the top-level rooms, so 100 for 10,000 objects.
        return doc.RootElement.GetProperty("objects").GetArrayLength();
    }

    [Benchmark]
    public IScenePlan Prepare() => _catalog.Prepare("Big");

    [Benchmark]
    public int Build()
    {
        // Creating the engine is part of the measured time, here and in PrepareAndBuild.
        var engine = EngineFactory.Create();
        _plan.Build(engine);
        return engine.ObjectCount;
    }

    [Benchmark]
    public int PrepareAndBuild()
    {
        var engine = EngineFactory.Create(new EngineOptions { Scenes = _catalog });
        engine.Scenes.LoadNow("Big");
        return engine.ObjectCount;
    }

    /// <summary>100 rooms of 99 things; each thing has a mesh, a recorder and a button whose entries aim at its neighbour.</summary>
    public static string Generate(int objects)
    {
        // A room is itself an object: 10,000 / 100 - 1 = 99 things, and 100 + 100 * 99 = 10,000.
        // Integer division drops any remainder, and below 200 objects the rooms stay empty.
        int rooms = 100, perRoom = objects / rooms - 1;
        var sb = new StringBuilder("{\n  // generated\n  \"objects\": [\n");
        for (int r = 0; r < rooms; r++)
        {
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"    {{ \"name\": \"Room{r}\", \"position\": [{r * 10}, 0, 0], \"children\": [\n");
            for (int i = 0; i < perRoom; i++)
            {
                // Wraps so that the last thing, 98, aims at Thing0 and every target exists in its
                // room.
                int next = (i + 1) % perRoom;
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $$"""
                          { "name": "Thing{{i}}", "position": [{{i % 10}}, {{i / 10}}, 0.5], "rotation": [0, {{i * 3}}, 0], "components": [
                            { "type": "MeshRenderer", "mesh": "cube", "color": "#8040c0" },
                            { "type": "Recorder", "echo": false },
                            { "type": "Button", "interactable": true, "onClick": [
                              { "target": "Room{{r}}/Thing{{next}}", "component": "Recorder", "op": "record", "text": "hit" },
                              { "target": "Room{{r}}/Thing{{next}}", "op": "SetActive", "bool": true },
                            ] },
                          ] },

                    """);
            }
            sb.Append("    ] },\n");
        }
        return sb.Append("  ],\n}\n").ToString();
    }
}
