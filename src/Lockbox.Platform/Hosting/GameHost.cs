using Lockbox.Platform.Input;

namespace Lockbox.Platform.Hosting;

/// <summary>
/// The one frame loop of every host: the window, <c>--headless</c> runs and the test host. It opens the host's window,
/// plugs in the host's device and drawer, steps the engine with the host's clock until a stop condition holds (the
/// frame limit, the window closing, a quit request), then shuts the engine down and closes the window. A host
/// overrides only what differs: window creation, the device, the drawer and what wraps each frame's drawing; the
/// defaults are a host without a window, device or drawer.
/// </summary>
public class GameHost(Engine engine, IFrameClock? clock = null)
{
    private bool _opened;
    private IInputDevice? _device;
    private IFrameRenderer? _drawer;

    public Engine Engine { get; } = engine;
    public IFrameClock Clock { get; } = clock ?? new FixedClock();

    /// <summary>Stop after this many frames; null runs until another stop condition holds.</summary>
    public long? FrameLimit { get; set; }

    /// <summary>Frames run by this host so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Why the loop ended; null while it may still run frames.</summary>
    public HostEnd? Ended { get; private set; }

    /// <summary>Why the window could not be opened, when <see cref="Ended"/> is <see cref="HostEnd.OpenFailed"/>.</summary>
    public string OpenProblem { get; private set; } = "";

    public bool Running => Ended is null;

    /// <summary>Reloads changed scene files between frames (<c>--watch</c>); null when not watching.</summary>
    public Authoring.HotReload? Watch { get; set; }

    /// <summary>The scene editor (<c>--edit</c>) the engine carries; while it edits, frames run with the world stopped.</summary>
    public Authoring.Editing.SceneEditor? Editor => Engine.Authoring.Editor;

    /// <summary>Runs frames until a stop condition holds; the engine is shut down and the window closed on return.</summary>
    public HostEnd Run()
    {
        try
        {
            while (Frame()) { }
        }
        finally
        {
            if (Ended is null) Close(HostEnd.Faulted);
        }
        return Ended!.Value;
    }

    /// <summary>
    /// Runs one frame (opening the window first if need be); false once a stop condition has ended the loop, after
    /// which the engine has been shut down and nothing more runs.
    /// </summary>
    public bool Frame()
    {
        if (!Open()) return false;
        if (Watch is { } watch)
        {
            try { watch.BetweenFrames(); }
            catch (Exception e) { Engine.ReportFault("hot reload", e); }
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginFrame();
        try
        {
            if (Editor is { Editing: true } editor) Engine.StepStopped(Clock.NextDelta(), editor.FrameWork);
            else
            {
                Engine.Step(Clock.NextDelta());
                Editor?.WhilePlaying();
            }
        }
        catch (Exception e) { Engine.ReportFault("frame", e); }
        Engine.Authoring.Overlay?.AfterFrame((float)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        Frames++;
        HostEnd? end = Engine.App.QuitRequested ? HostEnd.QuitRequested
                     : FrameLimit is { } limit && Frames >= limit ? HostEnd.FrameLimit
                     : null;
        EndFrame(last: end is not null);
        // The window learns of a close request while the frame is presented.
        if (end is null && WindowCloseRequested) end = HostEnd.WindowClosed;
        if (end is not null) Close(end.Value);
        return end is null;
    }

    /// <summary>Opens the window and plugs in the device and drawer, once; false when the loop cannot (or no longer) run.</summary>
    public bool Open()
    {
        if (_opened || Ended is not null) return Ended is null;
        _opened = true;
        if (!OpenWindow(out var problem))
        {
            OpenProblem = problem;
            Ended = HostEnd.OpenFailed;
            return false;
        }
        // A device or drawer a test has set on the engine stays when the host brings none.
        if ((_device = CreateDevice()) is not null) Engine.Device = _device;
        if ((_drawer = CreateDrawer()) is not null) Engine.Renderer = _drawer;
        return true;
    }

    /// <summary>Ends the loop now: saves what must outlive the program, unplugs the device and drawer, closes the window.</summary>
    public void Close(HostEnd why)
    {
        if (Ended is not null) return;
        Ended = why;
        if (why == HostEnd.QuitRequested) Engine.Log.Write($"quit: the game asked to quit after {Frames} frames");
        try { Engine.Shutdown(); }
        catch (Exception e) { Engine.ReportFault("shutdown", e); }
        if (_device is not null && Engine.Device == _device) Engine.Device = null;
        if (_drawer is not null && Engine.Renderer == _drawer) Engine.Renderer = null;
        try { (_drawer as IDisposable)?.Dispose(); }
        finally
        {
            _drawer = null;
            _device = null;
            if (_opened) CloseWindow();
        }
    }

    /// <summary>Opens the host's window and whatever lives as long as it; false with a reason when it cannot.</summary>
    protected virtual bool OpenWindow(out string problem)
    {
        problem = "";
        return true;
    }

    protected virtual void CloseWindow() { }

    /// <summary>Whether the player has asked the window to close (read after each frame).</summary>
    protected virtual bool WindowCloseRequested => false;

    protected virtual IInputDevice? CreateDevice() => null;

    protected virtual IFrameRenderer? CreateDrawer() => null;

    /// <summary>Before the engine steps: window events, drawing set-up.</summary>
    protected virtual void BeginFrame() { }

    /// <summary>After the engine stepped: presenting the frame; <paramref name="last"/> when the loop ends with it.</summary>
    protected virtual void EndFrame(bool last) { }
}
