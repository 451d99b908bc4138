using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// An image: a sprite (a texture path under content/) or, without one, a plain rectangle of <see cref="Widget.color"/>;
/// with <see cref="filled"/> only part of it shows (a progress bar or gauge).
/// </summary>
/// <remarks>
/// <see cref="fillOrigin"/> is where the fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top;
/// Radial360 0 bottom, 1 right, 2 top, 3 left, sweeping clockwise when <see cref="fillClockwise"/>.
/// </remarks>
[Description("An image: a sprite (a texture path under content/) or, without one, a plain rectangle of color; with filled only part of it shows (a progress bar or gauge). fillOrigin is where the fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left, sweeping clockwise when fillClockwise.")]
public class Image : Widget
{
    [Description("A picture file under content/ (e.g. \"textures/ClueFrame.png\"); empty: a plain rectangle of color.")]
    [Asset("")] public string sprite = "";
    [Description("How a filled image fills: Horizontal, Vertical or Radial360 (round like a clock).")]
    public FillMethod fillMethod = FillMethod.Horizontal;
    [Description("true: only fillAmount of the image shows (a bar or gauge).")]
    public bool filled;
    [Description("Where the fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.")]
    public int fillOrigin;
    [Description("Radial360: true fills clockwise.")]
    public bool fillClockwise = true;
    private float _fill = 1f;

    /// <summary>How much of the image shows, 0..1; writes outside are clamped, a non-number is ignored.</summary>
    [Setting]
    [Description("How much of the image shows, 0..1; writes outside are clamped, a non-number is ignored.")]
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fill;
    }

    /// <summary>
    /// For a linear fill (or none): the part of <paramref name="rect"/> that shows, and the same part of the sprite as
    /// texture coordinates 0..1 (U left to right, V bottom to top). Radial fills show the whole rectangle here; use
    /// <see cref="RadialStartDegrees"/> and <see cref="RadialSweepDegrees"/> to cut them.
    /// </summary>
    public ScreenRect FilledRect(ScreenRect rect, out float u0, out float v0, out float u1, out float v1)
    {
        (u0, v0, u1, v1) = (0f, 0f, 1f, 1f);
        if (!filled || fillMethod == FillMethod.Radial360) return rect;
        float f = _fill;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            if (fillOrigin == 1)
            {
                u0 = 1f - f;
                return rect with { X = rect.X + rect.Width - w, Width = w };
            }
            u1 = f;
            return rect with { Width = w };
        }
        float h = rect.Height * f;
        if (fillOrigin == 1)
        {
            v0 = 1f - f;
            return rect with { Y = rect.Y + rect.Height - h, Height = h };
        }
        v1 = f;
        return rect with { Height = h };
    }

    /// <summary>Radial fill: the angle where the filled sector starts, in degrees counter-clockwise from +X (screen, Y up).</summary>
    public float RadialStartDegrees => (fillOrigin & 3) switch
    {
        0 => 270f,
        1 => 0f,
        2 => 90f,
        _ => 180f,
    };

    /// <summary>Radial fill: the sector's signed sweep in degrees (negative is clockwise), 360 × fill amount.</summary>
    public float RadialSweepDegrees => (fillClockwise ? -360f : 360f) * _fill;
}
