/*
 * Checks where an engine looks for its content: in the ContentRoot given through EngineOptions, in
 * the one its scene catalog was built on, or nowhere when it has neither. Each test reads the
 * result from the running host, through an animator's current state, the input bindings or the
 * log. Files are written before the host is built, and a Step follows so that the animator has
 * entered its default state.
 */
using Lockbox.Platform.Animation;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;

namespace Lockbox.Platform.Tests.Content;

/// <summary>An engine reads the content root it is handed, and nothing it finds on its own.</summary>
public sealed class ContentRootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lockbox-root-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// "Off" is the default state, so seeing it as the current state proves that this file was
    /// found and read.
    /// </summary>
    private const string Lamp = """
        { "layers": [ { "name": "Base", "default": "Off", "states": [ { "name": "Off" }, { "name": "Glow" } ] } ] }
        """;

    /// <summary>
    /// The animator is caught in a local by the build callback. The Step must come before the
    /// return, as callers ask for the current state straight away.
    /// </summary>
    private static Animator Place(HeadlessHost host, string controller)
    {
        Animator? a = null;
        host.Build(e => { a = e.CreateObject("Lamp").AddComponent<Animator>(); a.controller = controller; });
        host.Step();
        return a!;
    }

    [Fact]
    public void Animators_and_input_bindings_come_from_the_root_given()
    {
        Write("animators/Lamp.json", Lamp);
        Write("input.json", """{ "version": 1, "buttons": { "Click": { "keys": ["X"] } } }""");
        var host = new HeadlessHost(options: new EngineOptions { Content = new ContentRoot(_dir) });

        var a = Place(host, "Lamp");
        Assert.Equal("Off", a.GetCurrentStateName(0));
        // The file binds "Click" to X alone, so exactly one key shows that the bindings come from
        // this folder.
        Assert.Equal([Key.X], host.Engine.Input.Bindings.Buttons["Click"].Keys);
        Assert.Equal(Path.Combine(_dir, "animators"), host.Engine.Animation.Library.Directory);
    }

    [Fact]
    public void A_scene_catalog_of_a_content_folder_hands_its_root_to_the_engine()
    {
        Write("project.json", """{ "name": "Lamp", "startScene": "S" }""");
        Write("animators/Lamp.json", Lamp);
        Write("scenes/S.scene.json", """{ "objects": [ { "name": "Lamp", "components": [ { "type": "Animator", "controller": "Lamp" } ] } ] }""");
        // No EngineOptions here: the catalog is the only way the host can learn of the folder.
        var host = new HeadlessHost(new ContentSceneCatalog(new ContentRoot(_dir))).Load("S").Step();

        Assert.Equal(_dir, host.Engine.Content?.Directory);
        Assert.Equal("Off", host.Get<Animator>("Lamp").GetCurrentStateName(0));
        Assert.Empty(host.Log);
    }

    /// <summary>
    /// Guards against an engine that searches for a content folder by itself, which would make its
    /// behaviour depend on where it runs.
    /// </summary>
    [Fact]
    public void An_engine_given_no_root_finds_no_shipped_controller_above_its_folder()
    {
        // content/animators/Door.json ships above the test's folder; an engine without a root must not reach it.
        Assert.NotNull(ContentRoot.Locate());
        // Neither a catalog nor options, so the engine has no root at all.
        var host = new HeadlessHost();
        var a = Place(host, "Door");

        Assert.Null(host.Engine.Content);
        // Without its controller the animator has no state; it answers with an empty name and
        // leaves the reason in the log instead of throwing.
        Assert.Equal("", a.GetCurrentStateName(0));
        Assert.Contains(host.Log, l => l.Contains("animator controller \"Door\" not found"));
    }
}
