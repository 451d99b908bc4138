using Lockbox.Platform.Content;
using Raylib_cs;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// The game font (content/fonts/ui-font.ttf) as a raylib atlas of just the characters in use. Texts are offered
/// with <see cref="Want"/> while drawing; characters the atlas lacks but the font has are added at the start of the
/// next frame (<see cref="Refresh"/>), so a new text shows completely from its second frame on.
/// </summary>
internal sealed class GameFont : IDisposable
{
    public const int AtlasSize = 48;

    private readonly byte[]? _bytes;
    private readonly HashSet<int> _fontHas = new();
    private readonly bool[] _inAtlas = new bool[0x10000];
    private readonly HashSet<int> _inAtlasWide = new();
    private readonly List<int> _codepoints = new();
    private bool _dirty;
    private Font _font;
    private bool _own;
    private readonly Action<string> _log;

    public GameFont(ContentRoot content, Action<string> log)
    {
        _log = log;
        for (int c = 32; c < 127; c++) AddCodepoint(c);
        var path = content.PathOf(ContentRoot.FontFile);
        if (!File.Exists(path)) log($"font \"{path}\": file not found; texts use raylib's built-in font (Latin only)");
        else
        {
            try
            {
                _bytes = content.Read(path, ContentFile.AssetLimit);
                _fontHas = TrueTypeCmap.Read(_bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
            {
                log($"font \"{path}\": {e.Message}; texts use raylib's built-in font (Latin only)");
                _bytes = null;
            }
        }
        Build();
    }

    public Font Font => _font;

    /// <summary>Whether the real game font is in use (not raylib's fallback).</summary>
    public bool Loaded => _bytes is not null && _own;

    /// <summary>Characters of every text found under <paramref name="content"/>, loaded up front.</summary>
    public void Preload(ContentRoot content)
    {
        if (!Directory.Exists(content.Directory)) return;
        foreach (var file in Directory.EnumerateFiles(content.Directory, "*.json", SearchOption.AllDirectories))
        {
            try { Want(ContentFile.ReadText(file, ContentFile.SceneLimit, content.Directory)); }
            catch (IOException) { }
        }
        Refresh();
    }

    /// <summary>Notes the characters of <paramref name="text"/>; allocation-free once they are known.</summary>
    public void Want(string text)
    {
        if (_bytes is null) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x10000 ? _inAtlas[cp] : _inAtlasWide.Contains(cp)) continue;
            if (cp < 32 || !_fontHas.Contains(cp)) { MarkKnown(cp); continue; }
            AddCodepoint(cp);
            _dirty = true;
        }
    }

    /// <summary>Rebuilds the atlas if texts brought new characters.</summary>
    public void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        Build();
    }

    private void AddCodepoint(int cp)
    {
        MarkKnown(cp);
        _codepoints.Add(cp);
    }

    private void MarkKnown(int cp)
    {
        if (cp < 0x10000) _inAtlas[cp] = true; else _inAtlasWide.Add(cp);
    }

    private void Build()
    {
        if (_own) Raylib.UnloadFont(_font);
        _own = false;
        if (_bytes is not null)
        {
            var f = Raylib.LoadFontFromMemory(".ttf", _bytes, AtlasSize, _codepoints.ToArray(), _codepoints.Count);
            if (f.BaseSize == AtlasSize && f.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                _font = f;
                _own = true;
                return;
            }
            _log("font: the atlas could not be built; texts use raylib's built-in font");
        }
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Horizontal advance of one code point at <paramref name="size"/> pixels.</summary>
    public unsafe float Advance(int codepoint, float size)
    {
        int g = Raylib.GetGlyphIndex(_font, codepoint);
        var glyph = _font.Glyphs[g];
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[g].Width;
        return adv * size / _font.BaseSize;
    }

    public static int NextCodepoint(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    public void Dispose()
    {
        if (_own) Raylib.UnloadFont(_font);
        _own = false;
    }
}
