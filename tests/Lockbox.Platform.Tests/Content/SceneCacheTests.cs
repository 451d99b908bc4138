/*
 * Checks the scene cache from outside, by comparing the running scene as text. Every test case
 * writes a small content tree into a temporary folder of its own, and Load then runs a scene
 * through a new SceneCache, catalog and host. What passes from one load to the next is therefore
 * what lies on disk: the content files and the entry in the cache folder. Dump turns the running
 * engine into text, and FromText gives the same text without a cache, as the reference. The last
 * test compares the two ways of compiling directly, with no cache.
 */
using System.Collections;
using System.Text;
using Lockbox.Platform.Content;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Tests.Content;

/// <summary>
/// Compiled scenes kept between runs: an entry builds the same scene as the text, and a changed input, another engine
/// build or a damaged entry is never used: the scene is read from its text and the entry written again.
/// </summary>
public sealed class SceneCacheTests : IDisposable
{
    /// <summary>
    /// Tests edit this text by plain string replacement, so "count": 7 and "name": "Room" must stay
    /// spelled as they are. The clip "click" has no file in the starting content, which gives the
    /// load a warning that can be followed through the cache.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Room", "tag": "Player", "layer": "Bags", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "children": [
                { "name": "Log", "components": [ { "type": "Recorder" } ] },
                { "name": "Note", "active": false, "layer": 12 },
                { "prefab": "Lamp", "name": "Lamp", "position": [0, 3, 0] },
                {
                  "name": "Probe",
                  "components": [
                    {
                      "type": "SettingsProbe",
                      "count": 7, "speed": 1.5, "big": 1e300, "wide": 9000000000, "flag": true, "label": "hi",
                      "mood": "Angry", "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 0, 90],
                      "tint": "#ff8000", "target": "Room/Note", "recorder": "Room/Log", "anyComponent": "Room/Log#Recorder",
                      "objects": ["Room/Log", "Room/Note", null], "numbers": [3, 1, 2],
                      "pairs": [ { "key": "a", "value": 1, "where": "Room" }, { "key": "b" } ],
                      "Ratio": 0.25, "clip": "click", "material": "wood",
                      "onFire": [
                        { "target": "Room/Log", "component": "Recorder", "op": "record", "text": "first" },
                        { "target": "Room/Log", "component": "Recorder", "op": "record", "text": "skipped", "on": false },
                        { "target": "Room/Log", "component": "Recorder", "op": "recordInt", "int": 42 },
                        { "target": "Room/Note", "op": "SetActive", "bool": true }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        }
        """;

    private const string Lamp = """
        { "name": "Lamp", "components": [ { "type": "SettingsProbe", "label": "lamp", "count": 1 }, { "type": "MeshRenderer", "mesh": "sphere", "materials": ["Wood"] } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid keeps cases from seeing
    /// each other's content or entries.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"lockbox-cache-{Guid.NewGuid():N}");
    private string Content => Path.Combine(_dir, "content");
    private string CacheDir => Path.Combine(_dir, "cache");

    /// <summary>
    /// Nothing is written under sounds here: the missing click file is part of the starting state,
    /// and one of the changes below supplies it.
    /// </summary>
    public SceneCacheTests()
    {
        Write("scenes/S.scene.json", Scene);
        Write("prefabs/Lamp.prefab.json", Lamp);
        Write("materials/wood.mat", "wood");
        Write("materials/Wood.json", """{ "color": "#2f4f8a" }""");
    }

    public void Dispose()
    {
        // A folder that is already gone or still held open raises an IOException, which must not
        // fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Replaces a file that exists, so the constructor uses it to set up the content and tests use
    /// it to change an input.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// LastOutcome is read after the scene has loaded, since that load sets it. The one Step comes
    /// before the dump, as in FromText, so both texts show the same moment.
    /// </summary>
    private (string Dump, SceneCacheOutcome Outcome, IReadOnlyList<string> Log) Load(string? engine = null)
    {
        var cache = new SceneCache(CacheDir, engine);
        var host = new HeadlessHost(new ContentSceneCatalog(new ContentRoot(Content), Scenes.TestProject) { Cache = cache }).Load("S").Step();
        return (Dump(host.Engine), cache.LastOutcome, host.Log);
    }

    /// <summary>
    /// Reads the files as they are at the time of the call; called after a change, it describes the
    /// changed scene.
    /// </summary>
    private string FromText() =>
        Dump(new HeadlessHost(new ContentSceneCatalog(new ContentRoot(Content), Scenes.TestProject)).Load("S").Step().Engine);

    [Fact]
    public void A_cached_scene_builds_what_its_text_builds()
    {
        // The first load meets an empty cache and stores an entry, and the second is served from
        // it. Comparing outcomes as well as dumps matters: a cache that never hit would still give
        // equal dumps.
        var first = Load();
        var second = Load();
        Assert.Equal((SceneCacheOutcome.Stored, SceneCacheOutcome.Hit), (first.Outcome, second.Outcome));
        Assert.Equal(FromText(), first.Dump);
        Assert.Equal(first.Dump, second.Dump);
        Assert.Equal(first.Log, second.Log);
        Assert.Contains("no file", string.Join("\n", second.Log), StringComparison.Ordinal); // the missing clip's warning is kept
        Assert.Contains("Room/Lamp:SettingsProbe(count=1", first.Dump, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each name must match a case of the switch below; an unknown one would change nothing, and
    /// the Stored check would then meet an untouched entry.
    /// </summary>
    public static TheoryData<string> Changes => ["scene", "prefab", "material", "new asset file", "engine"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_any_input_or_of_the_engine_reads_the_text_again(string change)
    {
        // Fills the cache with the unchanged inputs, so that there is an entry to go stale.
        Load();
        string? engine = null;
        switch (change)
        {
            // Here and in the next two cases the new text is as long as the old (7 becomes 8, 1
            // becomes 2, one colour another), so a comparison of file sizes would miss the change.
            case "scene": Write("scenes/S.scene.json", Scene.Replace("\"count\": 7", "\"count\": 8", StringComparison.Ordinal)); break;
            case "prefab": Write("prefabs/Lamp.prefab.json", Lamp.Replace("\"count\": 1", "\"count\": 2", StringComparison.Ordinal)); break;
            case "material": Write("materials/Wood.json", """{ "color": "#8a4f2f" }"""); break;
            // No file that the first load read is altered. The entry must also go stale when a
            // file that was missing appears, or the old "no file" warning would live on.
            case "new asset file": Write("sounds/click.wav", "RIFF"); break;
            case "engine": engine = SceneCache.CurrentEngineVersion + "+next"; break;
        }
        var after = Load(engine);
        Assert.Equal(SceneCacheOutcome.Stored, after.Outcome);
        Assert.Equal(FromText(), after.Dump);
        // The second load with the same engine proves that the entry was replaced, not merely
        // passed over.
        Assert.Equal(SceneCacheOutcome.Hit, Load(engine).Outcome);
        if (change == "new asset file") Assert.DoesNotContain("no file", string.Join("\n", after.Log), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_entry_is_never_used_whatever_it_holds()
    {
        var good = Load();
        var entry = new SceneCache(CacheDir).EntryPath("S");
        var bytes = File.ReadAllBytes(entry);
        // The fixed seed repeats the same damage on every run, so a failing round number can be
        // replayed.
        var random = new Random(24);
        for (int round = 0; round < 200; round++)
        {
            // Starts from the good bytes each time, so damage doesn't pile up over the 200 rounds,
            // 50 of each kind.
            var damaged = (byte[])bytes.Clone();
            switch (round % 4)
            {
                // Next stays below the length, so at least one byte is cut off, and the file may
                // end up empty.
                case 0: damaged = damaged[..random.Next(damaged.Length)]; break;
                // The bound is drawn anew on each pass: at least one byte is changed and at most
                // eight. The mask runs from 1 to 255, because XOR with zero would leave the byte
                // as it was.
                case 1: for (int i = 0; i < 1 + random.Next(8); i++) damaged[random.Next(damaged.Length)] ^= (byte)(1 + random.Next(255)); break;
                case 2: random.NextBytes(damaged); break;
                // Damage past the checksum and a checksum made to fit: the entry's own reading must still refuse it.
                default:
                    // The checksum takes 32 bytes from offset 8, so the bytes it covers begin at 8
                    // + 32 = 40. Damage goes there first and the hash is taken afterwards, or it
                    // would not fit.
                    damaged[40 + random.Next(damaged.Length - 40)] ^= (byte)(1 + random.Next(255));
                    System.Security.Cryptography.SHA256.HashData(damaged.AsSpan(40)).CopyTo(damaged, 8);
                    break;
            }
            File.WriteAllBytes(entry, damaged);
            var loaded = Load();
            // With a fitting checksum, changed bytes may still read as a valid scene, so a Hit
            // with another dump is accepted for that kind. Any other outcome must give the good
            // scene.
            Assert.True(loaded.Dump == good.Dump || loaded.Outcome == SceneCacheOutcome.Hit && round % 4 == 3,
                        $"round {round}: {loaded.Outcome}");
            if (round % 4 != 3) Assert.Equal(SceneCacheOutcome.Stored, loaded.Outcome);
        }
    }

    [Fact]
    public void Games_filling_one_cache_at_once_each_load_the_scene_and_leave_a_whole_entry()
    {
        var expected = FromText();
        var dumps = new string[8];
        // The cache starts empty, so the loads compete to write the first entry. Each index has
        // its own slot in dumps and needs no lock; a slot keeps the last of its five loads.
        Parallel.For(0, dumps.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            for (int n = 0; n < 5; n++) dumps[i] = Load().Dump;
        });
        Assert.All(dumps, d => Assert.Equal(expected, d));
        Assert.Equal(SceneCacheOutcome.Hit, Load().Outcome);
        Assert.Empty(Directory.GetFiles(CacheDir, "*.tmp"));
    }

    public static TheoryData<string> Spellings => ["as written", "with a byte order mark, $schema, meta and escapes"];

    [Theory]
    [MemberData(nameof(Spellings))]
    public void A_scene_read_in_one_pass_builds_what_the_long_way_builds(string spelling)
    {
        var text = spelling == "as written" ? Scene
            : "\uFEFF{ \"$schema\": \"s.json\", \"meta\": { \"by\": [1, { \"x\": null }] }," + Scene.Trim()[1..]
                .Replace("\"name\": \"Room\"", "\"n\\u0061me\": \"R\\u006fom\"", StringComparison.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(text);
        var source = new ContentSceneCatalog(new ContentRoot(Content), Scenes.TestProject);
        var once = SceneCompiler.CompileOnce("S", "scenes/S.scene.json", bytes, source, null);
        var longWay = SceneCompiler.CompileLongWay("S", "scenes/S.scene.json", bytes, source, null);
        // CompileOnce can answer with no plan; without this check the comparison below would have
        // nothing to build.
        Assert.NotNull(once);
        Assert.Equal(Built(longWay), Built(once));
        Assert.Equal(longWay.Warnings, once.Warnings);
        Assert.Contains("Room/Lamp:SettingsProbe(count=1", Built(once), StringComparison.Ordinal);

        static string Built(ScenePlan plan) => Dump(new HeadlessHost().Build(plan.Build).Step().Engine);
    }

    /// <summary>Every object, component and setting of the running scene, as text.</summary>
    private static string Dump(Engine engine)
    {
        var sb = new StringBuilder();
        foreach (var root in engine.World.Roots) Walk(root);
        return sb.ToString();

        // Writes an object, then its components, then its children, so a change of order shows up
        // as a difference too.
        void Walk(SceneObject o)
        {
            var t = o.Transform;
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{o.Path} {o.Tag} {o.Layer} {o.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}\n");
            foreach (var c in o.Components)
            {
                sb.Append($"  {o.Path}:{c.GetType().Name}(");
                // The members come from TypeModel, so a new setting joins the comparison by
                // itself. A setting is read as a field or else as a property.
                foreach (var s in TypeModel.Of(c.GetType()).Settings)
                    sb.Append(s.Name).Append('=').Append(Describe(s.Member is System.Reflection.FieldInfo f ? f.GetValue(c)
                        : ((System.Reflection.PropertyInfo)s.Member).GetValue(c))).Append(", ");
                sb.Append(")\n");
            }
            foreach (var child in o.Children) Walk(child);
        }
    }

    /// <summary>
    /// The order of the arms matters: a string is also IEnumerable and would be printed letter by
    /// letter if it came later. Objects are given by path, which makes dumps of two engines
    /// comparable and stops references from being followed. A pair with just the key "b" prints as
    /// (b 0 null).
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        SceneObject o => o.Path,
        Component c => c.ToString(),
        EventListBase l => "{" + string.Join("; ", l.Entries.Select(e => $"{e} {e.Enabled} {e.BoundTarget}")) + "}",
        ProbeMaterial m => "material " + m.Path,
        Lockbox.Platform.Rendering.Material m => $"material {m.name} {m.color}",
        ProbePair p => $"({p.key} {p.value} {Describe(p.where)})",
        string s => s,
        IEnumerable items => "[" + string.Join(" ", items.Cast<object?>().Select(Describe)) + "]",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
