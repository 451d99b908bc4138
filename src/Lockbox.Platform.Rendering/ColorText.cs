using System.Globalization;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// Reads HTML colour texts: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name (case-insensitive).
/// </summary>
public static class ColorText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Red,
        ["cyan"] = Color.Cyan,
        ["blue"] = Color.Blue,
        ["darkblue"] = FromHex(0x0000a0),
        ["lightblue"] = FromHex(0xadd8e6),
        ["purple"] = FromHex(0x800080),
        ["yellow"] = FromHex(0xffff00),
        ["lime"] = FromHex(0x00ff00),
        ["fuchsia"] = Color.Magenta,
        ["magenta"] = Color.Magenta,
        ["white"] = Color.White,
        ["silver"] = FromHex(0xc0c0c0),
        ["grey"] = FromHex(0x808080),
        ["gray"] = FromHex(0x808080),
        ["black"] = Color.Black,
        ["orange"] = FromHex(0xffa500),
        ["brown"] = FromHex(0xa52a2a),
        ["maroon"] = FromHex(0x800000),
        ["green"] = FromHex(0x008000),
        ["olive"] = FromHex(0x808000),
        ["navy"] = FromHex(0x000080),
        ["teal"] = FromHex(0x008080),
        ["aqua"] = Color.Cyan,
        ["clear"] = Color.Clear,
    };

    /// <summary>The colour names that <see cref="TryParse"/> accepts.</summary>
    public static IEnumerable<string> ColorNames => Names.Keys;

    /// <summary>Reads <paramref name="text"/>; on failure <paramref name="color"/> is (0, 0, 0, 0), which callers that recolour regardless of success use.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Names.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch)) return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
            {
                // Each short digit stands for itself twice: "#f80" is "#ff8800".
                Span<float> c = stackalloc float[4];
                for (int i = 0; i < hex.Length; i++) c[i] = Convert.ToInt32(hex[i].ToString(), 16) * 17 / 255f;
                color = new Color(c[0], c[1], c[2], hex.Length == 4 ? c[3] : 1f);
                return true;
            }
            case 6:
            case 8:
            {
                uint v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (hex.Length == 6) v = (v << 8) | 0xff;
                color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            default: return false;
        }
    }

    /// <summary>
    /// Reads four two-character pairs at positions 0, 2, 4 and 6 of <paramref name="text"/> as hexadecimal red, green,
    /// blue and alpha (no "#"; blanks before or after a pair's digits allowed, characters after the eighth ignored).
    /// A shorter text or a pair that is not hexadecimal fails, leaving (0, 0, 0, 0).
    /// </summary>
    public static bool TryParsePairs(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length < 8) return false;
        Span<byte> c = stackalloc byte[4];
        for (int i = 0; i < 4; i++)
            if (!byte.TryParse(text.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier | NumberStyles.AllowLeadingWhite |
                               NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out c[i]))
                return false;
        color = Color.FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>"#RRGGBBAA" of a colour, each component quantised to 8 bits.</summary>
    public static string ToHex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    private static Color FromHex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
