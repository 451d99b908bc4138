using Lockbox.Desktop.Devices;
using Lockbox.Desktop.Drawing;
using Lockbox.Desktop.Sound;
using Lockbox.Platform;
using Raylib_cs;

namespace Lockbox.Desktop.Window;

/// <summary>Runs an engine in a raylib window: drawing, devices and sound, paced by the target frame rate.</summary>
public static class DesktopApp
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 3;

    public const int DefaultFrameRate = 60;

    /// <summary>Whether a window can be opened here (on Linux: an X display answers).</summary>
    public static bool HasDisplay() => NativeDisplay.Available(out _);

    /// <summary>
    /// Opens the window and runs frames until it is closed (or <see cref="WindowOptions.Frames"/> have been drawn),
    /// then saves what must outlive the program. Returns the process exit code: 0 on a normal end.
    /// </summary>
    public static int Run(Engine engine, WindowOptions options)
    {
        if (!NativeDisplay.Available(out var reason))
        {
            Console.Error.WriteLine($"Lockbox cannot open its window: {reason}. Run it on a desktop, under xvfb-run, or with --headless.");
            return NoDisplayExitCode;
        }

        RaylibLog.Into(engine.Log.Write);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Lockbox cannot open its window: the graphics driver refused (OpenGL 3.3 is needed).");
            return NoDisplayExitCode;
        }
        // Escape belongs to the game (menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(1, 1);
        if (options.Fullscreen) ToggleFullscreen();

        var log = engine.Log;
        SceneRenderer? renderer = null;
        RaylibAudio? audio = null;
        int exit = 0;
        try
        {
            renderer = new SceneRenderer(options.ContentDirectory, log.Write);
            engine.Renderer = renderer;
            engine.Device = new RaylibDevice(options.Touch);
            if (options.Sound) audio = RaylibAudio.Open(Path.Combine(options.ContentDirectory, "sounds"), engine.Audio, log.Write);
            engine.Audio.Backend = audio;
            exit = Loop(engine, options, audio);
        }
        finally
        {
            try { engine.Shutdown(); }
            catch (Exception e) { engine.ReportFault("shutdown", e); }
            engine.Renderer = null;
            engine.Device = null;
            engine.Audio.Backend = null;
            audio?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static int Loop(Engine engine, WindowOptions options, RaylibAudio? audio)
    {
        int pace = -2;
        long frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            int rate = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : DefaultFrameRate;
            if (rate != pace) Raylib.SetTargetFPS(pace = rate);

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            bool shot = Raylib.IsKeyPressed(KeyboardKey.F12);

            // A minimised or 1x1 window still runs the game; the screen never reads as zero-sized.
            engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
            engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());

            float dt = Math.Min(Raylib.GetFrameTime(), 0.25f);
            Raylib.BeginDrawing();
            try { engine.Step(dt); }
            catch (Exception e) { engine.ReportFault("frame", e); }
            audio?.Update();
            frames++;

            bool last = options.Frames is { } n && frames >= n;
            if (last && options.ScreenshotPath is { } path)
            {
                bool ok = SaveScreenshot(path, engine);
                Raylib.EndDrawing();
                return ok ? 0 : 1;
            }
            if (shot)
            {
                var file = Path.Combine(options.ScreenshotDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                if (SaveScreenshot(file, engine)) engine.Log.Write($"screenshot saved to {file}");
            }
            Raylib.EndDrawing();
            if (last) return 0;
        }
        return 0;
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    private static bool SaveScreenshot(string path, Engine engine)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write($"screenshot: cannot create the folder of {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) engine.Log.Write($"screenshot: could not write {path}");
        return ok;
    }

    private static int _windowedWidth, _windowedHeight;

    /// <summary>Full screen at the monitor's size, and back to the window's last size.</summary>
    private static void ToggleFullscreen()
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
