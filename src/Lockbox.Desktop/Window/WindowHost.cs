using Lockbox.Platform.Services;
using Lockbox.Desktop.Devices;
using Lockbox.Desktop.Drawing;
using Lockbox.Desktop.Sound;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Input;
using Raylib_cs;

namespace Lockbox.Desktop.Window;

/// <summary>
/// The game in a raylib window, on the frame loop every host shares: this host adds only the window (with the sound
/// device that lives as long as it), raylib's devices, the scene drawer, pacing and screenshots.
/// </summary>
public sealed class WindowHost(Engine engine, WindowOptions options) : GameHost(engine, options.FixedDelta is { } delta ? new FixedClock(delta) : new RaylibClock())
{
    public const int DefaultFrameRate = 60;

    private readonly WindowOptions _options = options;
    private RaylibAudio? _audio;
    private int _pace = -2;
    private bool _shotAsked;
    private int _windowedWidth, _windowedHeight;

    /// <summary>0 after a normal end; 1 when the screenshot a <see cref="WindowOptions.ScreenshotPath"/> run was for could not be saved.</summary>
    public int ExitCode { get; private set; }

    protected override bool OpenWindow(out string problem)
    {
        FrameLimit = _options.Frames;
        // raylib crashes the process when it cannot reach the display or make a context: both are asked first.
        if (DesktopApp.WindowProblem(Engine.Log.Write) is { } cannot)
        {
            problem = cannot;
            return false;
        }
        RaylibLog.Into(Engine.Log.Write);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "Lockbox cannot open its window: the graphics driver refused (OpenGL 3.3 is needed).";
            return false;
        }
        // raylib keeps the flags of an earlier window of the process: one shown after a hidden one would stay hidden.
        if (!_options.Hidden && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape belongs to the game (menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(1, 1);
        // The player's window settings from the last run, unless the command line asked for full screen.
        var prefs = Engine.Prefs;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) Engine.App.ScreenSize = (mw, mh);
        // A size stored on a larger screen would put the window's edges (and the panels' buttons) off this one; a
        // size the command line asks for is taken as asked.
        var size = (prefs.GetInt(AppServices.WindowWidthKey, _options.Width), prefs.GetInt(AppServices.WindowHeightKey, _options.Height));
        Engine.App.WindowSize = prefs.HasKey(AppServices.WindowWidthKey) || prefs.HasKey(AppServices.WindowHeightKey) ? Engine.App.Fitted(size) : size;
        Engine.App.FullScreen = _options.Fullscreen || prefs.GetInt(AppServices.FullScreenKey, 0) == 1;
        if (_options.TourPath is { } tour) _tour = new Tour(Engine, tour);
        Engine.App.RenderScale = _options.RenderScale ?? prefs.GetFloat(AppServices.RenderScaleKey, Drawing.Gl.IsSoftware() ? SoftwareRenderScale : 1f);
        ApplyDisplay();
        if (_options.Sound && Engine.Content is { } content)
            _audio = RaylibAudio.Open(content, Engine.Audio, Engine.Log.Write);
        Engine.Audio.Backend = _audio;
        problem = "";
        return true;
    }

    /// <summary>
    /// The 3D view's scale when no choice is stored and the GL is a software rasteriser (llvmpipe): full, by
    /// measurement. At 1280x720 on 8 cores every level draws in 4-7.4 ms at the median at full scale (the study 16 ms
    /// under a load of 57), and three quarters of the width and height save only 2-16% of the frame's CPU time (the
    /// interface at full resolution, the vertex work and the pass that scales the view up stay); half saves 21-43% but
    /// blurs the room. The settings offer both.
    /// </summary>
    public const float SoftwareRenderScale = 1f;

    protected override void CloseWindow()
    {
        Engine.Audio.Backend = null;
        _audio?.Dispose();
        _audio = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    protected override bool WindowCloseRequested => Raylib.WindowShouldClose();

    protected override IInputDevice CreateDevice()
    {
        // The mouse plays one finger: touch is the device in use from the start, not from the first press.
        if (_options.Touch) Engine.Input.Assume(InputDevice.Touch);
        return new RaylibDevice(_options.Touch);
    }

    // An engine without a content root draws what needs no files, and placeholders for the rest.
    protected override IFrameRenderer CreateDrawer() =>
        new SceneRenderer(Engine.Content ?? new ContentRoot(NoContent), Engine.Log.Write);

    private static readonly string NoContent = Path.Combine(Path.GetTempPath(), "lockbox-no-content");

    protected override void BeginFrame()
    {
        int rate = Engine.Time.TargetFrameRate > 0 ? Engine.Time.TargetFrameRate : DefaultFrameRate;
        if (rate != _pace) Raylib.SetTargetFPS(_pace = rate);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Engine.App.FullScreen = !Engine.App.FullScreen;
        if (Engine.App.DisplayVersion != _displayVersion) ApplyDisplay();
        _shotAsked = Raylib.IsKeyPressed(KeyboardKey.F12);
        // A minimised or 1x1 window still runs the game; the screen never reads as zero-sized.
        Engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        _tour?.BeginFrame();
        Raylib.BeginDrawing();
    }

    protected override void EndFrame(bool last)
    {
        _audio?.Update();
        if (_tour is not null)
        {
            _tour.EndFrame();
            if (last) ExitCode = _tour.Saved ? 0 : 1;
        }
        else if (last && _options.ScreenshotPath is { } path) ExitCode = SaveScreenshot(path) ? 0 : 1;
        else if (_shotAsked)
        {
            var file = Path.Combine(_options.ScreenshotDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            if (SaveScreenshot(file)) Engine.Log.Write($"screenshot saved to {file}");
        }
        Raylib.EndDrawing();
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    private bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"screenshot: cannot create the folder of {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Engine.Log.Write($"screenshot: could not write {path}");
        return ok;
    }

    private int _displayVersion = -1;
    private Tour? _tour;

    /// <summary>Brings the window in line with the requested full screen state and window size.</summary>
    private void ApplyDisplay()
    {
        _displayVersion = Engine.App.DisplayVersion;
        var (w, h) = Engine.App.WindowSize;
        if (Engine.App.FullScreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        if (Raylib.IsWindowFullscreen()) _windowedWidth = w; else if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
        if (Raylib.IsWindowFullscreen()) _windowedHeight = h;
    }

    /// <summary>Full screen at the monitor's size, and back to the window's last size.</summary>
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Math.Max(1, Raylib.GetMonitorWidth(m)), Math.Max(1, Raylib.GetMonitorHeight(m)));
            Raylib.ToggleFullscreen();
            return;
        }
        Raylib.ToggleFullscreen();
        if (_windowedWidth > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
    }
}
