using Lockbox.Desktop.Window;
using Lockbox.Platform;
using Lockbox.Platform.Content;
using Lockbox.Platform.Hosting;
using Raylib_cs;

namespace Lockbox.Desktop.Tests.Window;

/// <summary>Window tests share one collection: raylib has one window per process, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

/// <summary>A test that needs a window: reported as skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Screenshot.SkipReason is { } why) Skip = why;
    }
}

/// <summary>A table of cases that needs a window: skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Screenshot.SkipReason is { } why) Skip = why;
    }
}

/// <summary>Runs an engine in a hidden window for a few frames and reads the last frame's pixels.</summary>
public static class Screenshot
{
    /// <summary>The shipped content, which window tests draw with (models, textures, the interface font).</summary>
    public static ContentRoot Root { get; } = ContentRoot.Locate() ?? throw new InvalidOperationException("content/ not found");
    public static string Content => Root.Directory;

    /// <summary>An engine that reads the shipped content, for scenes built in code.</summary>
    public static Engine NewEngine() => EngineFactory.Create(new EngineOptions { Content = Root });

    /// <summary>Null when a window can be opened; otherwise why the test is skipped (also written to the test output).</summary>
    public static string? SkipReason => Reason.Value;

    // Asked once per run, so that every test of the run (and their discovery) sees the same answer.
    private static readonly Lazy<string?> Reason = new(() =>
        DesktopApp.WindowProblem() is { } why
            ? $"no window for window tests ({why}; run them under xvfb-run -a -s \"-screen 0 1280x720x24\")"
            : null);

    /// <param name="keepAs">Where to keep a copy of the picture (to look at it), or null.</param>
    /// <param name="watch">Hot reload to run between the window's frames, or null.</param>
    /// <param name="renderScale">The 3D view's scale (full resolution unless a test is about the setting).</param>
    public static Shot Take(Engine engine, int frames = 3, int width = 320, int height = 180, string? keepAs = null,
                            Platform.Authoring.HotReload? watch = null, float? renderScale = 1f)
    {
        var path = Path.Combine(Path.GetTempPath(), $"lockbox-shot-{Guid.NewGuid():N}.png");
        try
        {
            int code = DesktopApp.Run(engine, new WindowOptions
            {
                Title = "Lockbox test", Width = width, Height = height, ScreenshotPath = path, Frames = frames,
                Hidden = true, Sound = false, ScreenshotDirectory = Path.GetTempPath(), RenderScale = renderScale,
                FixedDelta = HeadlessHost.DefaultDelta,
            }, watch: watch);
            Assert.Equal(0, code);
            if (keepAs is not null) File.Copy(path, keepAs, overwrite: true);
            return new Shot(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>The pixels of a saved frame; (x, y) from the top-left like the picture file.</summary>
public sealed class Shot
{
    private readonly Color[,] _px;

    public Shot(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"screenshot {path} did not load");
        Width = image.Width;
        Height = image.Height;
        _px = new Color[Width, Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                _px[x, y] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => _px[x, y];

    /// <summary>The pixel at fractions of the width and height (0,0 top-left).</summary>
    public Color At(float fx, float fy) => _px[Math.Clamp((int)(fx * Width), 0, Width - 1), Math.Clamp((int)(fy * Height), 0, Height - 1)];

    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>How many pixels in a box (fractions, top-left origin) differ from <paramref name="background"/> by more than a little.</summary>
    public int CountDifferent(float x0, float y0, float x1, float y1, Color background)
    {
        int n = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                var c = _px[x, y];
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 60) n++;
            }
        return n;
    }

    public override string ToString() => $"{Width}x{Height}";
}
