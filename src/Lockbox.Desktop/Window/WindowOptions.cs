namespace Lockbox.Desktop.Window;

/// <summary>How the program's window opens and runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Lockbox";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The mouse acts as one finger (for playing the touch controls on a desktop).</summary>
    public bool Touch { get; init; }

    /// <summary>With <see cref="Frames"/>: draw that many frames, save the last as a PNG here and exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Stop after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }

    /// <summary>Where F12 saves screenshots (the user's data folder).</summary>
    public string ScreenshotDirectory { get; init; } = ".";

    /// <summary>Open the sound device (off: silent, as without a sound card).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Keep the window hidden (drawing still works); screenshot runs use it.</summary>
    public bool Hidden { get; init; }

    /// <summary>The 3D view's scale, whatever the preferences hold (null: the stored choice, else the default for the GL).</summary>
    public float? RenderScale { get; init; }

    /// <summary>Each frame lasts this long in game time, whatever the wall clock says (null: real frame time). Pictures
    /// compared with references use it, so that moving things (cloth, the cat) have moved the same on a busy machine.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Look round the level and save a contact sheet of its views here, then exit (see <see cref="Tour"/>).</summary>
    public string? TourPath { get; init; }
}
