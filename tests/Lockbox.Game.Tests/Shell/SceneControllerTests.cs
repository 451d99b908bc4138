/*
 * Exercises SceneController in a headless host whose scenes are built in code. Title loads the
 * first scene and steps one frame, Flow fetches the controller from the running scene, and the
 * tests call its load methods and watch the scene name, load count, time scale and progress bar.
 * Background loads prepare on a worker thread, so StepUntilLoaded keeps stepping frames until the
 * wanted scene runs. GatedCatalog wraps the normal catalogue and pauses such a load halfway, which
 * makes its progress observable.
 */
using Lockbox.Game.Core;
using Lockbox.Game.Shell;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Services;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Tests.Shell;

public class SceneControllerTests
{
    /// <summary>
    /// The order matters: the same array fills scnenNames, and the count test expects the names in
    /// this sequence.
    /// </summary>
    private static readonly string[] Levels = ["Level1", "Level2", "Level3"];

    /// <summary>Scenes "Title" and "Level1".."Level3", each with a SceneController "Flow" set up by <paramref name="setup"/>.</summary>
    private static CodeSceneCatalog Catalog(Action<SceneController>? setup = null)
    {
        var catalog = new CodeSceneCatalog();
        foreach (var name in (string[])["Title", .. Levels])
            catalog.Add(name, e =>
            {
                var flow = e.CreateObject("Flow").AddComponent<SceneController>();
                flow.scnenNames.AddRange(Levels);
                // The setup comes after the names are filled in, so it can replace or clear them.
                // It runs for whichever scene is built, including a reloaded one, and early enough
                // for the controller to see its values on waking.
                setup?.Invoke(flow);
            });
        return catalog;
    }

    /// <summary>
    /// The setup is used only when no catalogue is passed; a given catalogue has to bring its own.
    /// </summary>
    private static HeadlessHost Title(Action<SceneController>? setup = null, ISceneCatalog? catalog = null) =>
        new HeadlessHost(catalog ?? Catalog(setup)).Load("Title").Step();

    /// <summary>
    /// Looks the component up on each call, so after a reload it returns the new one and not a
    /// reference into the old scene.
    /// </summary>
    private static SceneController Flow(HeadlessHost host) => host.Get<SceneController>("Flow");

    /// <summary>
    /// A frameRate above zero turns on a fixed target of 30, so 5 gives 30 and not 5. Zero and
    /// negative values leave the target at -1.
    /// </summary>
    [Theory]
    [InlineData(5, 30)]
    [InlineData(1, 30)]
    [InlineData(0, -1)]
    [InlineData(-1, -1)]
    public void Waking_initialises_analytics_and_frameRate_is_only_a_switch(int frameRate, int expected)
    {
        var host = Title(f => f.frameRate = frameRate);
        Assert.Equal(expected, host.Engine.Time.TargetFrameRate);
        Assert.Equal(1, host.Engine.Analytics.InitializeCount);
    }

    [Fact]
    public void The_start_allows_both_landscape_directions_only()
    {
        var app = Title().Engine.App;
        Assert.Equal(ScreenOrientation.AutoRotation, app.Orientation);
        Assert.True(app.AutorotateToLandscapeLeft && app.AutorotateToLandscapeRight);
        Assert.False(app.AutorotateToPortrait || app.AutorotateToPortraitUpsideDown);
    }

    [Fact]
    public void escDown_fires_when_Escape_goes_down_not_while_held()
    {
        var host = Title(f => f.escDown.Add(f.SceneObject.AddComponent<Recorder>(), "record", "esc"));
        var log = host.Get<Recorder>("Flow");
        var keys = host.Engine.Input.Script;
        keys.PressKey(Key.Escape);
        // Escape stays down for three frames, which would log "esc" three times if holding
        // counted. The release gets a frame of its own so that the second press is a new one.
        host.Step(3);
        keys.ReleaseKey(Key.Escape);
        host.Step();
        keys.PressKey(Key.Escape);
        host.Step();
        Assert.Equal("esc esc", log.ToString());
    }

    [Theory]
    [InlineData("loadScene")]
    [InlineData("loadSceneProcessByName")]
    [InlineData("loadSceneProcessAni")]
    [InlineData("loadSceneProcess")]
    [InlineData("loadScreenProcess")]
    [InlineData("countLoadScene")]
    public void Every_load_sets_time_scale_1_first_so_it_loads_while_paused(string operation)
    {
        // The only name left is Level2, so countLoadScene has the same target as the operations
        // that are given the name directly.
        var host = Title(f => f.scnenNames = ["Level2"]);
        var flow = Flow(host);
        var saver = flow.SceneObject.AddComponent<Saver>();
        saver.defaultValue = "Level2";   // value empty: the default names the scene
        host.Engine.Time.TimeScale = 0;
        switch (operation)
        {
            case "loadScene": flow.loadScene("Level2"); break;
            case "loadSceneProcessByName": flow.loadSceneProcessByName("Level2"); break;
            case "loadSceneProcessAni": flow.loadSceneProcessAni("Level2"); break;
            case "loadSceneProcess": flow.loadSceneProcess(saver); break;
            // loadScreenProcess takes no argument and reads the stored name, so setLoadSceneStr
            // has to come first.
            case "loadScreenProcess": flow.setLoadSceneStr("Level2"); flow.loadScreenProcess(); break;
            case "countLoadScene": flow.countLoadScene(); break;
        }
        // Asserted before any frame is stepped: the time scale must change within the call itself,
        // not when the load finishes.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        StepUntilLoaded(host, "Level2");
    }

    [Fact]
    public void The_background_load_fills_the_bar_with_progress_and_jumps_to_1_when_activation_is_allowed()
    {
        var gate = new GatedCatalog(Catalog());
        var host = Title(catalog: gate);
        var bar = host.Engine.CreateObject("Bar").AddComponent<Image>();
        var flow = Flow(host);
        flow.processImage = bar;
        flow.loadSceneProcessByName("Level1");
        Assert.NotNull(flow.async);
        Assert.False(flow.async!.AllowSceneActivation);

        // Waits until the worker has reported 0.5; stepping earlier could read the bar before
        // there is any progress to show.
        Assert.True(gate.Reached.Wait(TimeSpan.FromSeconds(10)));
        host.Step(3);
        // Half of the 0.9 share is 0.5 * 0.9 = 0.45. The integer 3 means decimal places here, not
        // a tolerance.
        Assert.Equal(0.45f, bar.fillAmount, 3);   // half prepared, shown as 0.9 of the bar at most
        Assert.Equal("Title", host.Engine.Scenes.ActiveSceneName);

        gate.Open();
        var fills = new List<float>();
        StepUntilLoaded(host, "Level1", () => fills.Add(bar.fillAmount));
        // Never beyond 0.9 while held back, then 1 from the moment activation is allowed.
        Assert.Equal(1f, fills[^1]);
        Assert.All(fills, f => Assert.True(f <= 0.9f || f == 1f));
        // The sorted list equals the recorded one, so the bar never runs backwards.
        Assert.Equal(fills.OrderBy(f => f), fills);
    }

    [Fact]
    public void A_scene_that_the_build_lacks_loads_nothing_and_the_background_load_ends_at_once()
    {
        var host = Title();
        var flow = Flow(host);
        var bar = flow.processImage = host.Engine.CreateObject("Bar").AddComponent<Image>();
        // A starting fill that is neither 0 nor 1 would expose any write to the bar by the failed
        // load.
        bar.fillAmount = 0.25f;
        flow.loadSceneProcessByName("Nowhere");
        flow.loadScene("Nowhere");
        // Checked before stepping, so the operation must already be done when the call returns.
        // With no routine left running either, nothing keeps waiting for a scene that cannot come.
        Assert.True(flow.async!.IsDone);
        host.Step(3);
        Assert.Equal("Title", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0.25f, bar.fillAmount);
        Assert.Equal(0, host.Engine.Routines.Count);
        Assert.Contains(host.Log, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void loadScreenProcess_without_a_name_does_nothing()
    {
        var host = Title();
        host.Engine.Time.TimeScale = 0;
        Flow(host).loadScreenProcess();
        Assert.Null(Flow(host).async);
        // The time scale stays 0, so the call returns before the reset to 1 that the other loads
        // make.
        Assert.Equal(0f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void countLoadScene_requests_the_names_in_turn_within_one_scene()
    {
        var flow = Flow(Title());
        var requested = new List<string>();
        // No frame is stepped between the calls, so the same component keeps counting. The fourth
        // call wraps from Level3 back to Level1.
        for (int i = 0; i < 4; i++)
        {
            flow.countLoadScene();
            requested.Add(flow.loadSceneStr);
        }
        Assert.Equal(["Level1", "Level2", "Level3", "Level1"], requested);
    }

    [Fact]
    public void With_no_names_count_and_random_loads_load_nothing_but_the_count_advances()
    {
        var host = Title(f => f.scnenNames.Clear());
        var flow = Flow(host);
        flow.countLoadScene();
        Assert.Equal(1, flow.count);
        flow.randomLoadScene();
        host.Step();
        Assert.Equal("", flow.loadSceneStr);
        // The one load is that of Title itself.
        Assert.Equal(1, host.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void randomLoadScene_picks_among_all_names()
    {
        var flow = Flow(Title());
        // A fixed seed makes the draws repeatable; sixty of them leave ample room for each of the
        // three names to appear.
        flow.Random = new Random(11);
        var picked = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            flow.randomLoadScene();
            picked.Add(flow.loadSceneStr);
        }
        Assert.Equal(Levels.ToHashSet(), picked);
    }

    [Fact]
    public void reloadScene_brings_back_fresh_components_of_the_same_scene()
    {
        var host = Title();
        // A value of 2 would survive if the old component lived on; the fresh one starts at 0. The
        // load count of 2 is the first Title plus the reload.
        Flow(host).count = 2;
        host.Engine.Time.TimeScale = 0;
        Flow(host).reloadScene();
        host.Step();
        Assert.Equal("Title", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, host.Engine.Scenes.LoadCount);
        Assert.Equal(0, Flow(host).count);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void quit_and_setTimeScale_reach_the_platform()
    {
        var host = Title();
        Flow(host).setTimeScale(0.5f);
        Flow(host).quit();
        Assert.Equal(0.5f, host.Engine.Time.TimeScale);
        Assert.True(host.Engine.App.QuitRequested);
    }

    /// <summary>Steps frames until <paramref name="scene"/> runs; background loads prepare on a worker, so this waits for it.</summary>
    private static void StepUntilLoaded(HeadlessHost host, string scene, Action? afterEachFrame = null)
    {
        host.StepUntil(() => host.Engine.Scenes.ActiveSceneName == scene, eachFrame: afterEachFrame);
        // Calls back once more after the loop, so the state with the new scene running is recorded
        // even if the loop ended before reporting it. At worst this adds a duplicate value.
        afterEachFrame?.Invoke();
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>Holds a background load half prepared until <see cref="Open"/>, so tests see its progress.</summary>
    private sealed class GatedCatalog(ISceneCatalog inner) : ISceneCatalog
    {
        private readonly ManualResetEventSlim _gate = new();
        /// <summary>
        /// Set by the preparing thread and awaited by the test, the opposite direction to the gate.
        /// </summary>
        public readonly ManualResetEventSlim Reached = new();
        public IReadOnlyCollection<string> Names => inner.Names;
        public bool Contains(string name) => inner.Contains(name);
        public void Open() => _gate.Set();

        public IScenePlan Prepare(string name, Action<float>? progress = null)
        {
            // Without this exit the first load would wait at the gate on the very thread that
            // later has to open it.
            if (progress is null) return inner.Prepare(name);   // a synchronous load (the first one) is not held
            // Progress is reported before Reached is set, so whoever sees Reached can rely on the
            // 0.5 being there. The wait ends after ten seconds even if a failing test never opens
            // the gate, and the inner catalogue then finishes the work with the same progress
            // callback.
            progress(0.5f);
            Reached.Set();
            _gate.Wait(TimeSpan.FromSeconds(10));
            return inner.Prepare(name, progress);
        }
    }
}
