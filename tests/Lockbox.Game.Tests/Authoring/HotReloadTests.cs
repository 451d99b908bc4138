/*
 * Edits files in a temporary copy of the content and checks how a HotReload on a headless host
 * answers: by rebuilding the running Study scene, by re-reading its light bake, or by keeping the
 * old world and setting Authoring.LoadError. The constructor loads the scene first, then makes the
 * watcher and gives it to the host through Watch. A test then edits a file and steps the host
 * until the watcher's count, the error or the bake count changes. Ten seconds is the limit on each
 * wait, and the host's log is the failure message.
 */
using System.Numerics;
using Lockbox.Game.Tests.Content;
using Lockbox.Platform.Authoring;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Storage;

namespace Lockbox.Game.Tests.Authoring;

/// <summary>--watch on a copy of the content folder: saving files reloads the running scene between frames.</summary>
public class HotReloadTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly HeadlessHost _host;
    private readonly HotReload _watch;

    public HotReloadTests()
    {
        // Called for its effect alone: the returned catalogue is dropped, and the host gets one
        // over the temporary copy.
        GameContent.Catalog();
        var prefs = PreferencesStore.InMemory();
        _host = new HeadlessHost(new Platform.Content.ContentSceneCatalog(_content.Root), prefs);
        // The scene is loaded and five frames old before the watcher exists, so Reloads counts
        // from the test's own edits.
        _host.Load("Study").Step(5);
        _watch = new HotReload(_host.Engine, TimeSpan.FromMilliseconds(30));
        _host.Watch = _watch;
    }

    public void Dispose()
    {
        // The watcher goes first, while the folder it follows is still there.
        _watch.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// True once Reloads passes the count given, false when the limit runs out. Pass 0 to wait for
    /// the first reload.
    /// </summary>
    private bool StepUntilReloaded(int before) =>
        _host.StepUntil(() => _watch.Reloads > before, limit: TimeSpan.FromSeconds(10));

    /// <summary>
    /// Returns true at once if an error is already set, so it tells something only when LoadError
    /// was null beforehand.
    /// </summary>
    private bool StepUntilError() =>
        _host.StepUntil(() => _host.Engine.Authoring.LoadError is not null, limit: TimeSpan.FromSeconds(10));

    [Fact]
    public void A_saved_scene_shows_its_change_and_the_player_keeps_place_view_and_stored_values()
    {
        var player = _host.Find("Player");
        // The offset is 0.5 m long (0.3 and 0.4 at right angles), ten times the 0.05 m allowed
        // below, so a player put back at the file's place would fail.
        player.Transform.Position += new Vector3(0.3f, 0, 0.4f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        player.Transform.Rotation = facing;
        var camera = _host.Engine.MainCamera!.SceneObject;
        var look = camera.Transform.Rotation;
        _host.Engine.Prefs.SetInt("hotReloadProbe", 7);
        _host.Step();
        // Read after the step, because that frame may itself move the player.
        var at = player.Transform.Position;

        _content.Edit("scenes/Study.scene.json", t => t.Replace("\"objects\": [", "\"objects\": [ { \"name\": \"Added While Running\" },"));
        Assert.True(StepUntilReloaded(0), string.Join("\n", _host.Log));

        Assert.NotNull(_host.Engine.Find("Added While Running"));
        var now = _host.Find("Player");
        // A different object proves the scene was rebuilt, so the place and view checked next were
        // carried over to it.
        Assert.NotSame(player, now);
        Assert.True(Vector3.Distance(at, now.Transform.Position) < 0.05f, $"player at {now.Transform.Position}, was {at}");
        // q and -q are the same rotation, hence Abs. A dot above 0.999 allows about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, now.Transform.Rotation)) > 0.999f);
        Assert.True(MathF.Abs(Quaternion.Dot(look, _host.Engine.MainCamera!.SceneObject.Transform.Rotation)) > 0.999f);
        Assert.Equal(7, _host.Engine.Prefs.GetInt("hotReloadProbe"));
        Assert.Null(_host.Engine.Authoring.LoadError);
        Assert.Contains(_host.Log, l => l.Contains("watch: scenes/Study.scene.json changed"));
    }

    [Fact]
    public void A_broken_file_is_shown_with_its_place_and_the_game_runs_on_until_it_is_mended()
    {
        // The text stays well-formed JSON; only the number where a name belongs is wrong.
        _content.Edit("scenes/Study.scene.json", t => t.Replace("\"objects\": [", "\"objects\": [ { \"name\": 12 },"));
        Assert.True(StepUntilError(), string.Join("\n", _host.Log));
        var error = _host.Engine.Authoring.LoadError!;
        Assert.Matches(@"scenes/Study\.scene\.json:\d+:\d+", error);
        Assert.True(_host.Running);
        Assert.NotNull(_host.Engine.Find("Player"));
        _host.Step(3);

        _content.Edit("scenes/Study.scene.json", t => t.Replace("{ \"name\": 12 },", ""));
        // The count still starts from 0, since a refused file is not counted as a reload.
        Assert.True(StepUntilReloaded(0), string.Join("\n", _host.Log));
        Assert.Null(_host.Engine.Authoring.LoadError);
    }

    [Theory]
    [InlineData("prefabs/Vase.prefab.json")]
    [InlineData("materials/Brass.json")]
    [InlineData("animators/Door.json")]
    public void Saving_a_file_the_scene_is_built_from_reloads_it(string file)
    {
        // A newline at the end changes the bytes but not the meaning, so the reload comes from the
        // save alone.
        _content.Edit(file, t => t + "\n");
        Assert.True(StepUntilReloaded(0), string.Join("\n", _host.Log));
        Assert.Contains(_host.Log, l => l.Contains($"watch: {file} changed"));
    }

    [Fact]
    public void A_broken_animator_file_keeps_the_last_good_scene_and_its_animators()
    {
        var drawer = DrawerAnimator();
        // The old layers array becomes the value of "more", so the file still parses and fails
        // only on the kind of "layers".
        _content.Edit("animators/Drawer.json", t => t.Replace("\"layers\"", "\"layers\": 3, \"more\"", StringComparison.Ordinal));
        Assert.True(StepUntilError(), string.Join("\n", _host.Log));
        Assert.Contains("animators/Drawer.json", _host.Engine.Authoring.LoadError, StringComparison.Ordinal);
        Assert.Equal(0, _watch.Reloads);
        // The world is the one from before: the same drawer, still driven by its controller.
        Assert.Same(drawer, DrawerAnimator());
        Assert.NotNull(drawer.Definition);
    }

    /// <summary>
    /// First throws when no animator uses the Drawer controller, so the Assert.Same on its results
    /// can never pass on two nulls.
    /// </summary>
    private Platform.Animation.Animator DrawerAnimator()
    {
        var all = new List<Platform.Animation.Animator>();
        _host.Engine.FindObjectsOfType(all);
        return all.First(a => a.controller == "Drawer");
    }

    [Theory]
    // what becomes of the scene file, and what the message says
    [InlineData("deleted", "was deleted or renamed")]
    [InlineData("folder", "is a folder now")]
    public void A_scene_file_that_is_gone_keeps_the_scene_running_and_says_so(string what, string message)
    {
        var path = Path.Combine(_content.Root.Directory, "scenes", "Study.scene.json");
        // Deleted in both cases, because a folder cannot take the path while the file holds it.
        File.Delete(path);
        if (what == "folder") Directory.CreateDirectory(path);
        Assert.True(StepUntilError(), string.Join("\n", _host.Log));
        Assert.Contains("scenes/Study.scene.json " + message, _host.Engine.Authoring.LoadError, StringComparison.Ordinal);
        Assert.True(_host.Running);
        Assert.NotNull(_host.Engine.Find("Player"));
    }

    [Fact]
    public void A_new_bake_saved_beside_the_scene_is_read_again_without_rebuilding_the_scene()
    {
        var player = _host.Find("Player");
        var bake = _content.PathOf("scenes/Study.bake");
        // As the bake saves: a temporary file renamed over the old one.
        File.Copy(bake, bake + ".tmp");
        // The bytes are a copy of the old bake's, so only the replacement itself is there to be
        // noticed.
        File.Move(bake + ".tmp", bake, overwrite: true);
        Assert.True(_host.StepUntil(() => _host.Engine.Authoring.BakesSaved > 0, limit: TimeSpan.FromSeconds(10)), string.Join("\n", _host.Log));
        Assert.Equal(0, _watch.Reloads);
        Assert.Same(player, _host.Find("Player"));
        Assert.Contains(_host.Log, l => l.Contains("watch: scenes/Study.bake changed; the light bake is read again", StringComparison.Ordinal));
        // One save is one re-read, however many writes it took.
        _host.Step(10);
        Assert.Equal(1, _host.Engine.Authoring.BakesSaved);
    }
}
