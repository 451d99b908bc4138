using System.Globalization;

namespace Lockbox.Game.Mechanics;

/// <summary>Sets the colour of the UI image on its own object, from an HTML colour text or from four numbers.</summary>
[Description("Sets the colour of the UI image on its own object, from an HTML colour text or from four numbers.")]
public class ColorController : Component
{
    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name; anything else changes nothing.</summary>
    [Description("\"#RGB\", \"#RGBA\", \"#RRGGBB\", \"#RRGGBBAA\" or a colour name; anything else changes nothing.")]
    public void setImageColorHex(string value)
    {
        var image = GetComponent<Image>();
        if (image is not null && ColorText.TryParse(value, out var c)) image.color = c;
    }

    /// <summary>
    /// "r,g,b,a", each a decimal number on the scale 0 to 1 with "." as decimal point; parts after the fourth are
    /// ignored. Fewer parts, or a part that is not a number, change nothing.
    /// </summary>
    [Description("\"r,g,b,a\", each a decimal number on the scale 0 to 1 with \".\" as decimal point; parts after the fourth are ignored. Fewer parts, or a part that is not a number, change nothing.")]
    public void setImageColor(string value)
    {
        var image = GetComponent<Image>();
        if (image is null || value is null) return;
        var parts = value.Split(',');
        if (parts.Length < 4) return;
        Span<float> c = stackalloc float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || !float.IsFinite(c[i]))
                return;
        image.color = new Color(c[0], c[1], c[2], c[3]);
    }
}
