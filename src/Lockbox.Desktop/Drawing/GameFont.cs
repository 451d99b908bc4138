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
        _ascii = _codepoints.Count;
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
        Build(mipmaps: false);
    }

    public Font Font => _font;

    /// <summary>Whether the real game font is in use (not raylib's fallback).</summary>
    public bool Loaded => _bytes is not null && _own;

    /// <summary>
    /// Characters of every text found under <paramref name="content"/>: the files are read in the background and their
    /// characters join the atlas from the second frame on (<see cref="Refresh"/>), so the first frame waits only for
    /// the scene it shows (<see cref="PreloadScene"/>).
    /// </summary>
    public void Preload(ContentRoot content)
    {
        if (_bytes is null || !Directory.Exists(content.Directory)) return;
        _rest = Task.Run(() =>
        {
            var texts = new List<string>();
            foreach (var file in Directory.EnumerateFiles(content.Directory, "*.json", SearchOption.AllDirectories))
            {
                try { texts.Add(ContentFile.ReadText(file, ContentFile.SceneLimit, content.Directory)); }
                catch (IOException) { }
            }
            return texts;
        });
    }

    /// <summary>Characters of one scene's file and of the prefabs, read now, for the scene about to be drawn first.</summary>
    public void PreloadScene(ContentRoot content, string scene)
    {
        if (_bytes is null || !Directory.Exists(content.Directory)) return;
        var files = new List<string> { content.PathOf(ContentRoot.SceneFileOf(scene)) };
        if (Directory.Exists(content.Prefabs)) files.AddRange(Directory.EnumerateFiles(content.Prefabs, "*.json"));
        foreach (var file in files)
        {
            try { if (File.Exists(file)) Want(ContentFile.ReadText(file, ContentFile.SceneLimit, content.Directory)); }
            catch (IOException) { }
        }
    }

    // The texts of the whole content folder, being read; null once their characters are in.
    private Task<List<string>>? _rest;
    private readonly int _ascii;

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
        bool first = !_refreshed;
        _refreshed = true;
        // The rest of the content's characters join from the second frame on, waited for if need be, so every frame
        // after the first draws with the atlas it always had.
        if (!first && _rest is { } rest) Join(rest);
        if (_dirty)
        {
            _dirty = false;
            Build(mipmaps: !first);
        }
        else if (!first && _own && !_mipmapped) Mipmap(ref _font);
    }

    private void Join(Task<List<string>> rest)
    {
        _rest = null;
        try { rest.Wait(); }
        catch (AggregateException) { return; }
        // The atlas keeps the order of a start that read every text first: the ASCII range, the characters of the
        // content in file order, then those that only texts drawn so far brought.
        bool dirty = _dirty;
        var earlier = _codepoints.GetRange(_ascii, _codepoints.Count - _ascii);
        _codepoints.RemoveRange(_ascii, earlier.Count);
        foreach (var cp in earlier)
            if (cp < 0x10000) _inAtlas[cp] = false; else _inAtlasWide.Remove(cp);
        foreach (var text in rest.Result) Want(text);
        foreach (var cp in earlier)
            if (cp < 0x10000 ? !_inAtlas[cp] : !_inAtlasWide.Contains(cp)) AddCodepoint(cp);
        _dirty = dirty || _codepoints.Count != _ascii + earlier.Count || !_codepoints.GetRange(_ascii, earlier.Count).SequenceEqual(earlier);
    }

    // The first frame's atlas goes without mipmaps: on a software renderer the first mipmap generation costs some
    // 60 ms, more than the rest of the font, so the title shows first and the atlas gets its mipmaps the frame after.
    private bool _refreshed, _mipmapped;

    private void Mipmap(ref Font f)
    {
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        _mipmapped = true;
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

    private void Build(bool mipmaps)
    {
        if (_own) Raylib.UnloadFont(_font);
        _own = false;
        _mipmapped = false;
        if (_bytes is not null)
        {
            var f = Raylib.LoadFontFromMemory(".ttf", _bytes, AtlasSize, _codepoints.ToArray(), _codepoints.Count);
            if (f.BaseSize == AtlasSize && f.GlyphCount > 0)
            {
                if (mipmaps) Mipmap(ref f);
                else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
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
