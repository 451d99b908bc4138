using Lockbox.Platform.Rendering;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Reads the markup of rich-text labels while walking a text: "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" (also #RGB,
/// #RRGGBBAA and colour names) nests; &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt; with their closing tags are accepted
/// and not drawn. Anything else that starts with '&lt;' is plain text. Allocation-free.
/// </summary>
internal struct RichText
{
    private const int MaxDepth = 8;

    // The colour names of the shared reader, held as an array so lookups by span allocate nothing.
    private static readonly (string Name, Color Color)[] Named = BuildNames();

    private static (string, Color)[] BuildNames()
    {
        var list = new List<(string, Color)>();
        foreach (var n in ColorText.ColorNames)
            if (ColorText.TryParse(n, out var c)) list.Add((n, c));
        return list.ToArray();
    }
    private Color _c0, _c1, _c2, _c3, _c4, _c5, _c6, _c7;
    private int _depth;
    private Color _base;

    public RichText(Color baseColor)
    {
        _base = baseColor;
        _depth = 0;
        _c0 = _c1 = _c2 = _c3 = _c4 = _c5 = _c6 = _c7 = default;
    }

    /// <summary>Whether a colour tag is open (its colour then takes the base colour's alpha on top of its own).</summary>
    public readonly bool InTag => _depth > 0;

    /// <summary>The colour of the characters at this point of the walk.</summary>
    public readonly Color Current => _depth == 0 ? _base : Get(Math.Min(_depth, MaxDepth) - 1);

    /// <summary>
    /// If a tag starts at <paramref name="i"/>, applies it and returns its length; otherwise 0. With
    /// <paramref name="apply"/> false only the length is found (for measuring).
    /// </summary>
    public int Tag(string s, int i, bool apply = true)
    {
        if (s[i] != '<') return 0;
        int close = s.IndexOf('>', i + 1);
        if (close < 0) return 0;
        var tag = s.AsSpan(i + 1, close - i - 1);
        int len = close - i + 1;
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = tag[6..].Trim('"');
            if (!TryColor(value, out var c)) return 0;
            if (apply)
            {
                if (_depth < MaxDepth) Set(_depth, c);
                _depth++;
            }
            return len;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (apply && _depth > 0) _depth--;
            return len;
        }
        if (tag is "b" or "/b" or "i" or "/i" or "/size" || tag.StartsWith("size=", StringComparison.Ordinal)) return len;
        return 0;
    }

    /// <summary>Hex colours without allocating; names through the shared colour reader.</summary>
    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length == 0) return false;
        if (v[0] != '#')
        {
            foreach (var (name, named) in Named)
                if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { c = named; return true; }
            return false;
        }
        var hex = v[1..];
        Span<int> d = stackalloc int[8];
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        for (int k = 0; k < hex.Length; k++)
        {
            int x = HexDigit(hex[k]);
            if (x < 0) return false;
            d[k] = x;
        }
        if (hex.Length <= 4)
        {
            c = new Color(d[0] / 15f, d[1] / 15f, d[2] / 15f, hex.Length == 4 ? d[3] / 15f : 1f);
            return true;
        }
        c = Color.FromBytes((byte)(d[0] * 16 + d[1]), (byte)(d[2] * 16 + d[3]), (byte)(d[4] * 16 + d[5]),
            hex.Length == 8 ? (byte)(d[6] * 16 + d[7]) : (byte)255);
        return true;
    }

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    private readonly Color Get(int k) => k switch { 0 => _c0, 1 => _c1, 2 => _c2, 3 => _c3, 4 => _c4, 5 => _c5, 6 => _c6, _ => _c7 };

    private void Set(int k, Color c)
    {
        switch (k)
        {
            case 0: _c0 = c; break;
            case 1: _c1 = c; break;
            case 2: _c2 = c; break;
            case 3: _c3 = c; break;
            case 4: _c4 = c; break;
            case 5: _c5 = c; break;
            case 6: _c6 = c; break;
            default: _c7 = c; break;
        }
    }
}
