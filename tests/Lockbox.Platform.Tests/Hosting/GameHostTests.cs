/*
 * Exercises the frame loop of GameHost from opening to shutdown. ProbeHost overrides the window
 * hooks and adds a word to Calls from most of them, so a test can compare a whole run with one
 * string. ProbeDrawer counts the draws and notes its disposal, while QuitAt ends the game from
 * inside a frame. The tests let Run drive the loop to its end, call Frame and Close by hand, or
 * step a HeadlessHost.
 */
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;
using Lockbox.Platform.Storage;

namespace Lockbox.Platform.Tests.Hosting;

/// <summary>The one frame loop, through a host that overrides only what a window host overrides, and records it.</summary>
public sealed class GameHostTests
{
    private sealed class ProbeHost(Engine engine, IFrameClock? clock = null) : GameHost(engine, clock)
    {
        public readonly List<string> Calls = new();
        public bool Refuse;
        /// <summary>
        /// Frames counts up from zero, so -1 means the window makes no request to close.
        /// </summary>
        public int CloseAfterFrame = -1;
        public readonly ProbeDrawer Drawer = new();

        protected override bool OpenWindow(out string problem)
        {
            Calls.Add("open");
            problem = Refuse ? "no screen here" : "";
            return !Refuse;
        }

        protected override void CloseWindow() => Calls.Add("close");
        protected override bool WindowCloseRequested => Frames == CloseAfterFrame;
        protected override IInputDevice CreateDevice() { Calls.Add("device"); return new NoDevice(); }
        protected override IFrameRenderer CreateDrawer() { Calls.Add("drawer"); return Drawer; }
        protected override void BeginFrame() => Calls.Add("begin");
        protected override void EndFrame(bool last) => Calls.Add(last ? "end last" : "end");
    }

    private sealed class ProbeDrawer : IFrameRenderer, IDisposable
    {
        public int Drawn;
        public bool Disposed;
        public void Render(Engine engine) => Drawn++;
        public void Dispose() => Disposed = true;
    }

    private sealed class NoDevice : IInputDevice
    {
        public void Poll(RawInput into) { }
    }

    /// <summary>Asks the game to quit in the Update of the given frame.</summary>
    private sealed class QuitAt : Component, IUpdate
    {
        public int frame;
        public void Update()
        {
            if (Engine.Time.FrameCount == frame) Engine.App.Quit();
        }
    }

    public enum Stop { Frames, Window, Quit }

    [Theory]
    [InlineData(Stop.Frames, 4, HostEnd.FrameLimit)]
    [InlineData(Stop.Window, 3, HostEnd.WindowClosed)]
    [InlineData(Stop.Quit, 2, HostEnd.QuitRequested)]
    public void Each_stop_condition_ends_the_loop_after_its_frame_and_shuts_down_once(Stop stop, int frame, HostEnd expected)
    {
        var engine = EngineFactory.Create();
        // The limit of 10 is a backstop: if the window or quit case failed to stop the loop, the
        // run would still end and the frame counts below would not match.
        var host = new ProbeHost(engine) { FrameLimit = 10 };
        switch (stop)
        {
            case Stop.Frames: host.FrameLimit = frame; break;
            case Stop.Window: host.CloseAfterFrame = frame; break;
            case Stop.Quit: engine.CreateObject("Shell").AddComponent<QuitAt>().frame = frame; break;
        }

        Assert.Equal(expected, host.Run());
        Assert.Equal(frame, host.Frames);
        Assert.Equal(frame, engine.Time.FrameCount);
        Assert.Equal(frame, host.Drawer.Drawn);
        Assert.False(host.Frame(), "no frame runs once the loop has ended");
        Assert.Equal(frame, engine.Time.FrameCount);

        // A frame limit or a quit marks its final frame as the last one in EndFrame; a window's
        // request does not. Quit at frame 2 gives "begin end begin end last", while the window
        // case at frame 3 gives "begin end" three times.
        var frames = Enumerable.Repeat("begin end", frame - 1).Append(stop == Stop.Window ? "begin end" : "begin end last");
        Assert.Equal($"open device drawer {string.Join(" ", frames)} close", string.Join(" ", host.Calls));
        Assert.True(host.Drawer.Disposed);
        Assert.Null(engine.Renderer);
        Assert.Null(engine.Device);
    }

    [Fact]
    public void A_window_that_cannot_open_runs_no_frame_and_says_why()
    {
        var host = new ProbeHost(EngineFactory.Create()) { Refuse = true };
        Assert.Equal(HostEnd.OpenFailed, host.Run());
        Assert.Equal("no screen here", host.OpenProblem);
        Assert.Equal(0, host.Engine.Time.FrameCount);
        // A failed opening stops before the device and drawer are made, and CloseWindow is not
        // called for a window that did not open.
        Assert.Equal("open", string.Join(" ", host.Calls));
    }

    [Fact]
    public void The_clock_gives_each_frame_its_length_and_closing_saves_the_preferences()
    {
        // The random folder does not exist yet, so the store has to create it, and two runs at
        // once do not share a file.
        var file = Path.Combine(Path.GetTempPath(), $"lockbox-host-{Guid.NewGuid():N}", "prefs.json");
        try
        {
            var prefs = PreferencesStore.Open(file, _ => { });
            var engine = EngineFactory.Create(new EngineOptions { Prefs = prefs });
            var host = new ProbeHost(engine, new FixedClock(0.05f));
            host.Frame();
            Assert.Equal(0.05f, engine.Time.UnscaledDeltaTime);
            prefs.SetInt("LastFrame", 1);
            // The test calls no save of its own: the value has to be on disk once Close returns.
            host.Close(HostEnd.WindowClosed);
            Assert.Contains("LastFrame", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    [Fact]
    public void The_test_host_is_the_same_loop_and_stops_stepping_when_the_game_quits()
    {
        GameHost host = new HeadlessHost().Build(e => { e.CreateObject("Shell").AddComponent<QuitAt>().frame = 3; });
        var test = (HeadlessHost)host;
        // Ten steps are asked for, but QuitAt stops the game in frame 3, so the other seven must
        // not run.
        test.Step(10);
        Assert.Equal(HostEnd.QuitRequested, host.Ended);
        Assert.Equal(3, host.Engine.Time.FrameCount);
        Assert.False(test.StepUntil(() => false), "a stopped host steps no frames, and does not wait for them");
        Assert.Equal(3, host.Engine.Time.FrameCount);
    }
}
