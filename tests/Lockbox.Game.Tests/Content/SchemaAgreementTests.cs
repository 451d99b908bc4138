/*
 * Builds one JSON schema from the game's own content and holds scene texts against it, then, for
 * the hand-written scenes, asks the loader for its verdict too. Texts reach the schema through
 * Problems, which parses, evaluates and flattens the result into messages, so an empty array means
 * the schema accepts the text. The loader's side is an in-memory catalog with a scene named
 * "Probe", judged when Prepare is called on it. The schema is built lazily on first use and then
 * shared by the tests.
 */
using System.Text.Json;
using Json.Schema;
using Lockbox.Game.Player;
using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Game.Tests.Content;

/// <summary>The --schema output and the loader judge files alike: what ships passes both, and what the loader refuses the schema refuses where it can say so.</summary>
public class SchemaAgreementTests
{
    /// <summary>
    /// JsonDocument.Parse throws on comments and trailing commas by default, so without these
    /// options a file using them would fail before the schema was asked.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly Lazy<JsonSchema> Schema = new(() =>
    {
        // Registration comes first, so that the game's component kinds are known when the catalog
        // and the schema text are built.
        ComponentTypes.Register(typeof(PlayerController).Assembly);
        var catalog = GameContent.Catalog();
        var text = SchemaWriter.Build(ProjectSettings.Load(GameContent.Root), prefabs: catalog.PrefabNames, parameters: catalog.PrefabParameters());
        // A registry of its own keeps this schema out of the library's global one, where it could
        // collide with another of the same id.
        return JsonSchema.FromText(text, new BuildOptions { SchemaRegistry = new SchemaRegistry() });
    });

    private static string[] Problems(string json)
    {
        using var doc = JsonDocument.Parse(json, Lenient);
        // Collect walks nested Details, which the hierarchical format keeps; the plain flag format
        // would give only valid or not.
        var result = Schema.Value.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical });
        var found = new List<string>();
        Collect(result, found);
        return found.Distinct().ToArray();
    }

    /// <summary>The errors of the failing branches only: a failed "if" is a choice, not a fault.</summary>
    private static void Collect(EvaluationResults r, List<string> found)
    {
        // Stopping at a valid node drops its whole subtree, so a failed alternative below a choice
        // that passed another way is not reported.
        if (r.IsValid || r.EvaluationPath.ToString().EndsWith("/if", StringComparison.Ordinal)) return;
        foreach (var (key, message) in r.Errors ?? new Dictionary<string, string>())
            found.Add($"{r.InstanceLocation}: {key}: {message}");
        foreach (var d in r.Details ?? []) Collect(d, found);
    }

    public static IEnumerable<object[]> ShippedFiles()
    {
        foreach (var folder in new[] { "scenes", "prefabs" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameContent.Dir, folder), "*.json").Order(StringComparer.Ordinal))
                yield return [folder + "/" + Path.GetFileName(file)];
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_scene_and_prefab_passes_the_schema(string file)
    {
        var problems = Problems(File.ReadAllText(Path.Combine(GameContent.Dir, file)));
        Assert.True(problems.Length == 0, $"{file}:\n{string.Join('\n', problems.Take(20))}");
    }

    [Theory]
    // a scene the loader refuses, and the schema refuses it too
    [InlineData("unknown prefab", """{ "objects": [ { "prefab": "NoSuchPrefab" } ] }""")]
    [InlineData("empty name in a path", """{ "objects": [ { "name": "A", "components": [ { "type": "BoolClick", "clickBoolTrue": [ { "target": "A//B", "op": "SetActive", "bool": true } ] } ] } ] }""")]
    [InlineData("unknown operation of the kind", """{ "objects": [ { "name": "A", "components": [ { "type": "BoolClick", "clickBoolTrue": [ { "target": "A", "component": "BoolClick", "op": "flyAway" } ] } ] } ] }""")]
    [InlineData("unknown operation of an object", """{ "objects": [ { "name": "A", "components": [ { "type": "BoolClick", "clickBoolTrue": [ { "target": "A", "op": "Explode" } ] } ] } ] }""")]
    [InlineData("unknown parameter of the prefab", """{ "objects": [ { "prefab": "Keypad", "parameters": { "cod": "1" } } ] }""")]
    [InlineData("parameter of a prefab that declares none", """{ "objects": [ { "prefab": "Vase", "parameters": { "code": "1" } } ] }""")]
    [InlineData("entries added to a setting that is no event list", """{ "objects": [ { "prefab": "Keypad", "overrides": { "": { "Saver": { "key+": [] } } } } ] }""")]
    [InlineData("setting of another kind", """{ "objects": [ { "name": "A", "components": [ { "type": "PrefsController", "intensity": 2 } ] } ] }""")]
    public void What_the_loader_refuses_the_schema_refuses(string what, string scene)
    {
        Assert.NotEmpty(Problems(scene));
        var catalog = new StringSceneCatalog(ProjectSettings.Load(GameContent.Root)).Add("Probe", scene);
        // The shipped prefabs are added so that a case naming Keypad or Vase gets past the prefab
        // lookup to the fault it is about.
        foreach (var prefab in GameContent.Catalog().PrefabNames)
            catalog.AddPrefab(prefab, File.ReadAllText(Path.Combine(GameContent.Dir, "prefabs", prefab + ContentSceneCatalog.PrefabSuffix)));
        // Throws already demands exactly a SceneLoadException; the length check also demands a
        // message, and names the case if that is empty.
        Assert.True(Assert.Throws<SceneLoadException>(() => catalog.Prepare("Probe")).Message.Length > 0, what);
    }

    [Fact]
    public void A_kinds_own_type_setting_is_accepted_where_the_loader_reads_it()
    {
        // With "$type" naming the kind, "type" is the setting; with "type" naming it, the setting keeps its default.
        const string scene = """{ "objects": [ { "name": "A", "components": [ { "$type": "PrefsController", "type": 0 }, { "$type": "Light", "type": "Point" }, { "type": "Light", "range": 2 } ] } ] }""";
        Assert.Empty(Problems(scene));
        // The counter-check: with one value made wrong the schema must object, which shows that it
        // judges "type" beside "$type" and does not just let it through.
        Assert.NotEmpty(Problems(scene.Replace("\"type\": \"Point\"", "\"type\": \"Sideways\"", StringComparison.Ordinal)));
        new StringSceneCatalog(ProjectSettings.Load(GameContent.Root)).Add("Probe", scene).Prepare("Probe");
    }
}
