/*
 * Writes small content folders to disk and checks both ways of using them: loading them through a
 * ContentSceneCatalog into a HeadlessHost, and going through them with ContentChecker, which
 * returns its findings as text. Other tests read the real content folder, found by FindContentDir,
 * to hold the project settings and the example in the scene format document to what the engine
 * does. The schema test needs no folder: it parses what SchemaWriter builds for the test project.
 * Tests that write files do so before they create the ContentRoot.
 */
using System.Text.Json;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;

namespace Lockbox.Platform.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has a folder of its own and
    /// Dispose removes only that one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lockbox-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Creates the parent folders first, because WriteAllText fails when "scenes" or "prefabs" does
    /// not exist yet.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Layers are keyed by number and named by value: "Hand" is layer 12, which is the number the
    /// loaded lamp must end up on.
    /// </summary>
    private const string Project = """
        { "name": "Lockbox", "startScene": "Start", "layers": { "0": "Default", "12": "Hand" }, "tags": ["Player"] }
        """;

    [Fact]
    public void A_content_folder_loads_scenes_with_prefabs_and_asset_files()
    {
        Write("project.json", Project);
        // An empty file is enough here: the test resolves the clip's name and never needs its
        // sound.
        Write("sounds/click.ogg", "");
        Write("prefabs/Lamp.prefab.json", """{ "components": [ { "type": "AudioSource", "clip": "click" } ] }""");
        Write("scenes/Start.scene.json", """
            { "objects": [ { "prefab": "Lamp", "layer": "Hand", "tag": "Player" } ] }
            """);
        var catalog = new ContentSceneCatalog(new ContentRoot(_dir));
        Assert.Equal(["Start"], catalog.Names);
        Assert.True(catalog.Contains("Start"));
        // A name is matched against the catalog's scenes and must not act as a path that climbs
        // out of the scenes folder.
        Assert.False(catalog.Contains("../Start"));
        var host = new HeadlessHost(catalog).Load("Start");
        // The prefab says "click" without an extension; loading completes it to "click.ogg" from
        // the file in sounds.
        Assert.Equal("click.ogg", host.Get<Lockbox.Platform.Audio.AudioSource>("Lamp").clip);
        Assert.Equal(12, host.Find("Lamp").Layer);
        Assert.Equal(12, host.Engine.Layers.LayerOf("Hand"));
        Assert.Empty(ContentChecker.Check(new ContentRoot(_dir)));
    }

    [Fact]
    public void The_checker_reports_problems_across_project_scenes_and_prefabs()
    {
        // Three problems in one file: a start scene with no scene file, layer 40 where the highest
        // number is 31, and a key the format does not know.
        Write("project.json", """{ "name": "Lockbox", "startScene": "Missing", "layers": { "40": "Far" }, "colour": 1 }""");
        Write("prefabs/Lamp.prefab.json", """{ "components": [ { "type": "AudioSource", "clip": "nope.ogg" } ] }""");
        Write("scenes/A.scene.json", "{ \"objects\": [\n { \"name\": \"X\", \"layer\": \"Hand\" } ] }");
        // Cut off in the middle of the array, so it fails as JSON; the problems of the other files
        // must still be reported beside it.
        Write("scenes/B.scene.json", "{ \"objects\": [ ");
        Write("input.json", """{ "version": 1, "buttons": { "Click": { "keys": ["NoSuchKey"] } } }""");
        Write("animators/Door.json", """{ "layers": [ { "name": "Base", "default": "Nope", "states": [ { "name": "Shut" } ] } ] }""");
        var problems = ContentChecker.Check(new ContentRoot(_dir));
        Assert.Contains(problems, p => p.StartsWith("input.json:1:", StringComparison.Ordinal) && p.Contains("NoSuchKey"));
        Assert.Contains(problems, p => p.StartsWith("animators/Door.json: ", StringComparison.Ordinal) && p.Contains("\"Nope\""));
        Assert.Contains(problems, p => p.StartsWith("project.json:1:", StringComparison.Ordinal) && p.Contains("layer \"40\" is not a number 0-31"));
        Assert.Contains(problems, p => p.StartsWith("project.json:1:", StringComparison.Ordinal) && p.Contains("unknown key \"colour\""));
        Assert.Contains(problems, p => p.Contains("the start scene \"Missing\" is not in content/scenes"));
        Assert.Contains(problems, p => p.StartsWith("prefabs/Lamp.prefab.json:1:", StringComparison.Ordinal) && p.Contains("no file content/sounds/nope.ogg"));
        Assert.Contains(problems, p => p.StartsWith("scenes/A.scene.json:2:", StringComparison.Ordinal) && p.Contains("X: unknown layer \"Hand\""));
        Assert.Contains(problems, p => p.StartsWith("scenes/B.scene.json:1:", StringComparison.Ordinal) && p.Contains("not valid JSON"));
        // The same fault may be met by more than one pass, such as a prefab checked alone and
        // through a scene, yet each text may appear only once.
        Assert.Equal(problems.Count, problems.Distinct().Count());
    }

    [Fact]
    public void The_shipped_project_settings_name_the_layers_and_tags_scenes_rely_on()
    {
        var content = FindContentDir();
        var problems = new List<string>();
        var project = ProjectSettings.Load(new ContentRoot(content), problems);
        Assert.Empty(problems);
        Assert.Equal(("Lockbox", "TitleScene"), (project.Name, project.StartScene));
        Assert.Equal(12, project.LayerOf("Hand"));
        // Only a layer other than 0 is asked for, so the number of "Bags" may change without
        // breaking this test, while "Hand" and "UI" are pinned to 12 and 5.
        Assert.True(project.LayerOf("Bags") > 0);
        Assert.Equal(5, project.LayerOf("UI"));
        // The tag is passed as the assertion's message, so a failure says which one is missing
        // from the project settings.
        foreach (var tag in new[] { "Bags", "Player", "Gamepec", "Dot", "Laser", "LaserOpts", "Visual", "MainCamera" })
            Assert.True(project.IsKnownTag(tag), tag);
        Assert.False(project.IsKnownTag("Nope"));
    }

    [Fact]
    public void The_schema_lists_every_kind_with_its_settings_and_accepts_the_documented_shapes()
    {
        var text = SchemaWriter.Build(Scenes.TestProject);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(SchemaWriter.Draft, root.GetProperty("$schema").GetString());
        var defs = root.GetProperty("$defs");
        var probe = defs.GetProperty("settings.SettingsProbe").GetProperty("properties");
        // Each setting is its value's shape or, inside a prefab, a parameter standing for it.
        JsonElement Shape(string setting) => probe.GetProperty(setting).GetProperty("anyOf")[0];
        // Index 1 of anyOf is the reference to a parameter, index 0 the setting's own shape; the
        // Shape helper relies on that order.
        Assert.Equal("#/$defs/param", probe.GetProperty("count").GetProperty("anyOf")[1].GetProperty("$ref").GetString());
        Assert.Equal("integer", Shape("count").GetProperty("type").GetString());
        Assert.Equal(["Calm", "Angry"], Shape("mood").GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("#/$defs/entry", Shape("onFire").GetProperty("items").GetProperty("$ref").GetString());
        Assert.Contains("content/sounds/", probe.GetProperty("clip").GetProperty("description").GetString());
        // Record types are keyed by their full name with namespace, whereas components are keyed
        // by the short name used as "type" in scenes.
        Assert.True(defs.TryGetProperty("record." + typeof(ProbePair).FullName, out _));
        Assert.True(defs.TryGetProperty("component.Recorder", out _));
        Assert.True(defs.TryGetProperty("component.Camera", out _));
        // The layer names come from the project handed to Build, so a schema built for another
        // project would list other names.
        var layers = defs.GetProperty("layer").GetProperty("anyOf")[0].GetProperty("enum").EnumerateArray().Select(e => e.GetString());
        Assert.Contains("Hand", layers);
    }

    /// <summary>
    /// Shared with SceneFormatDocTests. It throws when no content folder is found, so that such a
    /// run fails with a clear reason instead of a null reference later.
    /// </summary>
    internal static string FindContentDir() =>
        ContentRoot.Locate()?.Directory ?? throw new DirectoryNotFoundException("no content/project.json above the test's folder");
}

/// <summary>
/// Runs the example printed in the scene format document, so the document cannot drift from the
/// loader unnoticed.
/// </summary>
public class SceneFormatDocTests
{
    [Fact]
    public void The_documented_example_loads_and_works_as_described()
    {
        var content = ContentCheckTests.FindContentDir();
        var doc = File.ReadAllText(Path.Combine(content, "..", "docs", "scene-format.md"));
        // Singleline lets the dot cross line breaks, and the lazy match stops at the nearest
        // closing fence, giving one match per block. The pattern wants a bare \n after "jsonc", so
        // the document must use that line ending.
        var blocks = System.Text.RegularExpressions.Regex.Matches(doc, "```jsonc\n(.*?)```", System.Text.RegularExpressions.RegexOptions.Singleline);
        // The blocks are taken by position: the first must be the DrawerRoom scene and the second
        // the Lamp prefab. A jsonc block inserted before them in the document breaks this test.
        var project = ProjectSettings.Load(new ContentRoot(content));
        var catalog = new StringSceneCatalog(project)
            .Add("DrawerRoom", blocks[0].Groups[1].Value)
            .AddPrefab("Lamp", blocks[1].Groups[1].Value)
            .WithAssets("sounds/click.ogg");
        var host = new HeadlessHost(catalog).Load("DrawerRoom");
        // The bulb starts switched off, which gives the later press of the lamp something to
        // change.
        Assert.False(host.Find("Room/Desk Lamp/Bulb").ActiveSelf);
        Assert.Equal(0.5f, host.Get<Lockbox.Platform.Audio.AudioSource>("Room/Desk Lamp").volume);

        // One press must do both things the example describes: record "opened" on the drawer and
        // show the note.
        host.Get<Lockbox.Platform.UI.Button>("Room/Drawer").Press();
        Assert.Equal(["opened"], host.Get<Recorder>("Room/Drawer").Records);
        Assert.True(host.Find("Room/Note").ActiveSelf);
        host.Get<Lockbox.Platform.UI.Button>("Room/Desk Lamp").Press();
        Assert.True(host.Find("Room/Desk Lamp/Bulb").ActiveSelf);
    }
}
