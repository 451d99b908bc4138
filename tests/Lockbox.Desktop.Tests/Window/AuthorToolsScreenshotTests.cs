/*
 * Draws the study and the credits in a window with the authoring tools attached, and judges them
 * by sampled pixels, reload counts and log lines. Study builds the host with its overlay, and Take
 * keeps a named picture for the eye. The tests that change files work on a temporary copy from
 * CopyContent and delete it in a finally block. Where a save must be noticed while frames are
 * drawn, the HotReload goes to Screenshot.Take as its watch; the broken scene is reloaded by a
 * direct call instead.
 */
using System.Numerics;
using Lockbox.Game.Core;
using Lockbox.Platform.Authoring;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;
using Xunit.Abstractions;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>The authors' tools in a window: the F3 overlay over the study, and a hot-reload error over the running game.</summary>
[Collection(WindowCollection.Name)]
public sealed class AuthorToolsScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// The name becomes part of the file name in the temp folder, so two calls with the same name
    /// would share one path.
    /// </summary>
    private Shot Take(HeadlessHost host, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), $"lockbox-{name}.png");
        var shot = Screenshot.Take(host.Engine, frames: 4, width: 1280, height: 720, keepAs: keep);
        output.WriteLine($"picture kept at {keep}");
        return shot;
    }

    private static HeadlessHost Study(ContentRoot root)
    {
        // The scene files name components by type, so the game's assembly is registered before the
        // scene is loaded.
        ComponentTypes.Register(typeof(Reactions).Assembly);
        var host = new HeadlessHost(new ContentSceneCatalog(root)).Load("Study").Step();
        host.Engine.Authoring.Overlay = new DebugOverlay(host.Engine);
        return host;
    }

    [WindowFact]
    public void F3_draws_the_frame_graph_the_object_under_the_pointer_the_firings_and_the_wires()
    {
        var host = Study(Screenshot.Root);
        // The key is held for exactly one step and then released, so the overlay sees a single
        // press.
        host.Engine.Input.Script.PressKey(Key.F3);
        host.Step();
        host.Engine.Input.Script.ReleaseKey(Key.F3);
        // (640, 360) is the centre of the 1280 by 720 picture taken below. The 30 steps give the
        // frame graph some history to draw.
        host.Engine.Input.Script.SetMouse(new Vector2(640, 360));
        host.Step(30);
        Assert.True(host.Engine.Authoring.Overlay!.Visible);
        var shot = Take(host, "overlay");
        // The panels are dark and sit in the top left (frame graph) and from the middle right (firings).
        var panel = new Raylib_cs.Color(0, 0, 0, 255);
        // Points are fractions of the picture: (0.01, 0.02) is about pixel (13, 14) of 1280 by
        // 720.
        Assert.True(Shot.Brightness(shot.At(0.01f, 0.02f)) < 60, $"the graph's panel at the top left ({shot.At(0.01f, 0.02f)})");
        // Counts the pixels unlike black in a strip about 36 pixels high along the top edge, so
        // the text has to stand out from its panel.
        Assert.True(shot.CountDifferent(0.45f, 0f, 0.9f, 0.05f, panel) > 100, "the firings' panel has text");
    }

    /// <summary>A copy of the shipped content in a temporary folder, to change files in.</summary>
    private static string CopyContent()
    {
        // A new Guid gives each copy its own folder, so a test never meets files changed by
        // another and File.Copy never finds its target already there.
        var dir = Path.Combine(Path.GetTempPath(), $"lockbox-content-{Guid.NewGuid():N}");
        foreach (var file in Directory.EnumerateFiles(Screenshot.Content, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content root is kept, so the copy works as a root of its
            // own. File.Copy makes no folders, hence the CreateDirectory before it.
            var to = Path.Combine(dir, Path.GetRelativePath(Screenshot.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir;
    }

    [WindowFact]
    public void A_saved_scene_is_drawn_changed_in_the_running_window()
    {
        var dir = CopyContent();
        try
        {
            var host = Study(new ContentRoot(dir));
            // Declared inside the try, so the watch is disposed before the finally block deletes
            // the folder it watches.
            using var watch = new HotReload(host.Engine);
            var scene = Path.Combine(dir, "scenes", "Study.scene.json");
            // The corridor's left wall turns red while the window runs.
            var text = File.ReadAllText(scene);
            // Matches from the wall's name and its x of -1.1 to the closing brace of the first
            // MeshRenderer on the same line. It relies on the file's exact spacing and on the
            // object standing on one line.
            var wall = System.Text.RegularExpressions.Regex.Match(text, @"\{ ""name"": ""Wall L"", ""position"": \[-1\.1,[^\n]*?\{ ""type"": ""MeshRenderer""[^}]*\}");
            Assert.True(wall.Success, "the corridor's left wall is in the study");
            // Keeps the matched text up to the renderer and puts a new renderer with only a colour
            // in its place; the rest of the file stays as it was.
            File.WriteAllText(scene, text.Replace(wall.Value, wall.Value[..wall.Value.LastIndexOf("{ \"type\": \"MeshRenderer\"", StringComparison.Ordinal)]
                                                             + "{ \"type\": \"MeshRenderer\", \"color\": \"#ff2020\" }"));
            var shot = Screenshot.Take(host.Engine, frames: 40, width: 1280, height: 720,
                                       keepAs: Path.Combine(Path.GetTempPath(), "lockbox-reloaded.png"), watch: watch);
            // One save must give exactly one reload: none means it was missed, two that it was
            // handled twice.
            Assert.Equal(1, watch.Reloads);
            output.WriteLine($"reloaded in {watch.LastReloadMilliseconds:0} ms from the save");
            // Red must be more than twice green and also above 60, so a dark or a white wall both
            // fail: (120, 30, 30) passes, (200, 180, 170) does not.
            var drawn = shot.At(0.1f, 0.5f);
            Assert.True(drawn.R > 2 * drawn.G && drawn.R > 60, $"the left wall is drawn red ({drawn})");
        }
        finally
        {
            // An exception leaving a finally block would replace the failed assertion, so a folder
            // that can't be deleted yet is left behind.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_static_wall_moved_in_the_file_marks_the_bake_stale_and_the_room_keeps_drawing()
    {
        var dir = CopyContent();
        try
        {
            var host = Study(new ContentRoot(dir));
            var log = new List<string>();
            // Subscribed before the file is saved, so the line about the stale bake can't be
            // missed.
            host.Engine.Log.LineWritten += log.Add;
            using var watch = new HotReload(host.Engine);
            var scene = Path.Combine(dir, "scenes", "Study.scene.json");
            var text = File.ReadAllText(scene);
            const string wall = "{ \"name\": \"Wall L\", \"position\": [-1.1,";
            // Replace does nothing when the text is absent, so this stops the test from running on
            // an unchanged file. The wall then moves by 0.1 along x.
            Assert.Contains(wall, text);
            File.WriteAllText(scene, text.Replace(wall, "{ \"name\": \"Wall L\", \"position\": [-1.0,", StringComparison.Ordinal));
            var shot = Screenshot.Take(host.Engine, frames: 40, width: 1280, height: 720,
                                       keepAs: Path.Combine(Path.GetTempPath(), "lockbox-stale-bake.png"), watch: watch);
            Assert.Equal(1, watch.Reloads);
            Assert.Contains(log, l => l.Contains("light bake of Study is stale (Corridor/Wall L changed)", StringComparison.Ordinal));
            // The moved wall draws with live light, the rest from the bake: the corridor is lit, not black.
            var drawn = shot.At(0.1f, 0.5f);
            Assert.True(drawn.R + drawn.G + drawn.B > 120, $"the moved wall is drawn lit ({drawn})");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs <see cref="Save"/> on the third frame.</summary>
    private sealed class SaveAt : Component, IUpdate
    {
        public Action? Save;
        private int _frame;

        public void Update()
        {
            // Equality, not "at least", makes the action run once; a second File.Move would fail
            // because its source is gone. With Save unset the frame just passes.
            if (++_frame == 3) Save?.Invoke();
        }
    }

    [WindowFact]
    public void A_bake_saved_while_the_window_runs_is_drawn_without_rebuilding_the_scene()
    {
        var dir = CopyContent();
        try
        {
            var bake = Path.Combine(dir, "scenes", "Study.bake");
            // The bake has to be out of the way before Study loads the scene, so that the first
            // picture shows live light only.
            File.Move(bake, bake + ".kept");
            var host = Study(new ContentRoot(dir));
            var log = new List<string>();
            host.Engine.Log.LineWritten += log.Add;
            var live = Screenshot.Take(host.Engine, frames: 4, width: 640, height: 360);

            // The bake comes back while the window draws, as a --bake run in another shell saves it.
            using var watch = new HotReload(host.Engine);
            // The move happens inside an engine update during the second Take, so the file appears
            // while the watch is already running.
            host.Engine.CreateObject("Baker").AddComponent<SaveAt>().Save = () => File.Move(bake + ".kept", bake);
            var baked = Screenshot.Take(host.Engine, frames: 60, width: 640, height: 360,
                                        keepAs: Path.Combine(Path.GetTempPath(), "lockbox-rebaked.png"), watch: watch);
            // The bake is read again on its own: the log line below must appear, yet no scene
            // reload may be counted.
            Assert.Equal(0, watch.Reloads);
            Assert.Contains(log, l => l.StartsWith("light bake of Study read again: ", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("stale", StringComparison.Ordinal));
            // Baked light darkens the corners and softens the lamps' pools: a good part of the picture changes.
            int changed = 0;
            for (int y = 0; y < live.Height; y += 2)
                for (int x = 0; x < live.Width; x += 2)
                    if (MathF.Abs(Shot.Brightness(live[x, y]) - Shot.Brightness(baked[x, y])) > 12) changed++;
            // Every second pixel is sampled both ways, 57,600 of 640 by 360. More than a tenth of
            // them, 5,760, must change in brightness by over 12.
            Assert.True(changed > live.Width * live.Height / 4 / 10, $"{changed} of {live.Width * live.Height / 4} pixels changed");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_scene_that_does_not_reload_shows_its_problems_over_the_running_game()
    {
        var dir = CopyContent();
        try
        {
            var host = Study(new ContentRoot(dir));
            using var watch = new HotReload(host.Engine);
            var scene = Path.Combine(dir, "scenes", "Study.scene.json");
            // Adds an object with a number for a name and only two position values. ReloadNow then
            // answers at once, without waiting for the file watch.
            File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"objects\": [", "\"objects\": [ { \"name\": 12, \"position\": [1, 2] },"));
            Assert.False(watch.ReloadNow(scene));
            output.WriteLine(host.Engine.Authoring.LoadError);
            var shot = Take(host, "reload-error");
            // Sampled near the right edge, so the band must reach across the picture.
            var red = shot.At(0.98f, 0.01f);
            Assert.True(red.R > 90 && red.G < 60, $"the error band across the top ({red})");

            // With F3 open the band stays whole: the overlay's panels start below it.
            host.Engine.Input.Script.PressKey(Key.F3);
            host.Step();
            host.Engine.Input.Script.ReleaseKey(Key.F3);
            host.Step(5);
            Assert.True(host.Engine.Authoring.Overlay!.Visible);
            var both = Take(host, "reload-error-overlay");
            // Between the band's first two lines, where the graph's and the firings' panels began before.
            var seen = new[] { 0.011f, 0.46f, 0.6f, 0.98f }.Select(x => both.At(x, 0.0333f)).ToArray();
            // The row is about 24 pixels down. Three red points of four are enough, so one may
            // land on something else.
            Assert.True(seen.Count(c => c.R > 90 && c.G < 60) >= 3, $"the error band is not covered by the overlay ({string.Join(", ", seen)})");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void The_credits_draw_the_font_and_its_licence_in_the_list()
    {
        ComponentTypes.Register(typeof(Reactions).Assembly);
        var host = new HeadlessHost(new ContentSceneCatalog(Screenshot.Root)).Load("Credits").Step();
        var shot = Take(host, "credits");
        // The background colour comes from the same picture, at a point below the counted area;
        // that point has to stay free of text.
        Assert.True(shot.CountDifferent(0.15f, 0.2f, 0.85f, 0.5f, shot.At(0.84f, 0.7f)) > 500, "the list has text");
    }
}
