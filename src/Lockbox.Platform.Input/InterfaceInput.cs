namespace Lockbox.Platform.Input;

/// <summary>
/// Which of the bound buttons and axes the interface reads, named in the "interface" section of content/input.json:
/// the button whose release submits the selected widget, the buttons whose release steps the selection down and up,
/// the axis that steps it as well at exactly -1 or 1 (a dpad), the axis that moves a selected slider, and the two axes
/// that carry the aiming dot's pointer while its press drags something (a stick, look keys). The engine itself knows no
/// action names; an empty name reads as never pressed.
/// </summary>
public sealed record InterfaceInput
{
    public string Submit { get; init; } = "";
    public string Up { get; init; } = "";
    public string Down { get; init; } = "";
    public string Navigate { get; init; } = "";
    public string Adjust { get; init; } = "";
    public string PointX { get; init; } = "";
    public string PointY { get; init; } = "";

    /// <summary>An interface that only the pointer drives.</summary>
    public static InterfaceInput None { get; } = new();
}
