/*
 * Opens the study in the scene editor and draws it in a window with an object selected. Open pairs
 * a host with an editor on the same catalog; each test then selects an object, turns the editor's
 * camera and frames the object before Take draws. One test judges the panels by pixels, the other
 * the search by its matches.
 */
using Lockbox.Game.Core;
using Lockbox.Platform.Authoring.Editing;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The scene editor over the study in a window: hierarchy, palette, inspector, the outlined selection and its handle.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorScreenshotTests(ITestOutputHelper output)
{
    private static (HeadlessHost Host, SceneEditor Editor) Open()
    {
        ComponentTypes.Register(typeof(Reactions).Assembly);
        var catalog = new ContentSceneCatalog(Screenshot.Root);
        var host = new HeadlessHost(catalog);
        // The host loads no scene itself; the editor is given the scene's name.
        var editor = new SceneEditor(host.Engine, catalog, "Study");
        return (host, editor);
    }

    private Shot Take(HeadlessHost host, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), $"lockbox-editor-{name}.png");
        var shot = Screenshot.Take(host.Engine, frames: 4, width: 1280, height: 720, keepAs: keep);
        output.WriteLine($"picture kept at {keep}");
        return shot;
    }

    [WindowFact]
    public void The_selected_drawer_shows_its_outline_handle_settings_and_place_in_the_tree()
    {
        var (host, editor) = Open();
        var drawer = editor.Find("Room/Desk/Drawer")!;
        editor.Select(drawer);
        editor.Camera.Position = new System.Numerics.Vector3(1.2f, 1.7f, 1.2f);
        editor.Camera.Yaw = -25;
        editor.Camera.Pitch = 30;
        editor.FrameOn(drawer.Live!);
        var shot = Take(host, "move");
        // The panels' background colour. Pixels unlike it count as content, so a change of the
        // editor's colours has to be made here too.
        var back = new Raylib_cs.Color(18, 21, 27, 255);
        // Panels on both sides carry text; the view between them shows the room.
        Assert.True(shot.CountDifferent(0f, 0.05f, 0.2f, 0.6f, back) > 500, "the hierarchy has rows");
        Assert.True(shot.CountDifferent(0.72f, 0.05f, 1f, 0.6f, back) > 500, "the inspector has rows");
        // The area holds about 221,000 pixels, so 10,000 is under a twentieth of it.
        Assert.True(shot.CountDifferent(0.3f, 0.2f, 0.7f, 0.8f, back) > 10000, "the view shows the room");
        // The outline is checked as state on the engine's own object, found by the same path as in
        // the editor.
        Assert.True(host.Engine.Find("Room/Desk/Drawer")!.GetComponentInChildren<Platform.Rendering.MeshRenderer>()!.Highlighted);
    }

    [WindowFact]
    public void Rotating_in_local_axes_with_a_search_in_the_hierarchy()
    {
        var (host, editor) = Open();
        var keypad = editor.Objects.First(o => o.Prefab == "Keypad");
        editor.Select(keypad);
        editor.Handle.Mode = HandleMode.Rotate;
        editor.Handle.Local = true;
        editor.Camera.Yaw = -60;
        editor.Camera.Pitch = 10;
        editor.FrameOn(keypad.Live!);
        // The click comes first so that the typed text goes to the search field.
        Assert.True(editor.Panels.Click("search…"));
        editor.Panels.Enter("key");
        // This picture is only kept for viewing; the assertion below asks the editor directly.
        Take(host, "rotate");
        Assert.Contains(editor.Matching("key"), o => o == keypad);
    }
}
