using Lockbox.Platform.Rendering;

namespace Lockbox.Desktop.Drawing;

/// <summary>
/// Breaks a (rich) text into lines no wider than a limit: at newlines, at the last space of a line, or between any
/// two characters when a line has no space (Chinese). Reused from text to text; allocation-free.
/// </summary>
internal sealed class TextLayout(GameFont font)
{
    private readonly List<int> _start = new(), _end = new(), _next = new();
    private readonly List<float> _width = new();

    public int LineCount => _start.Count;
    public float Width(int line) => _width[line];
    public int Start(int line) => _start[line];
    public int End(int line) => _end[line];
    public int Next(int line) => _next[line];

    public void Build(string text, float size, float maxWidth)
    {
        _start.Clear(); _end.Clear(); _next.Clear(); _width.Clear();
        var rich = new RichText(Color.White);
        int lineStart = 0, lastSpace = -1;
        float x = 0, widthAtSpace = 0;
        int i = 0;
        while (i < text.Length)
        {
            int tag = rich.Tag(text, i, apply: false);
            if (tag > 0) { i += tag; continue; }
            int at = i;
            int cp = GameFont.NextCodepoint(text, ref i);
            if (cp == '\n') { Add(lineStart, at, i, x); lineStart = i; x = 0; lastSpace = -1; continue; }
            if (cp == '\r') continue;
            float adv = font.Advance(cp, size);
            if (x + adv > maxWidth && x > 0)
            {
                if (lastSpace > lineStart && cp != ' ')
                {
                    Add(lineStart, lastSpace, lastSpace + 1, widthAtSpace);
                    lineStart = i = lastSpace + 1;
                }
                else
                {
                    Add(lineStart, at, cp == ' ' ? i : at, x);
                    lineStart = i = cp == ' ' ? i : at;
                }
                x = 0; lastSpace = -1;
                continue;
            }
            if (cp == ' ') { lastSpace = at; widthAtSpace = x; }
            x += adv;
        }
        Add(lineStart, text.Length, text.Length, x);
    }

    private void Add(int start, int end, int next, float width)
    {
        _start.Add(start); _end.Add(end); _next.Add(next); _width.Add(width);
    }

    /// <summary>Where a block of <paramref name="lines"/> lines starts and each line's x offset, for an alignment in a box.</summary>
    public static float AlignX(Lockbox.Platform.UI.TextAlign a, float boxWidth, float lineWidth) => (int)a % 3 switch
    {
        0 => 0,
        1 => (boxWidth - lineWidth) / 2,
        _ => boxWidth - lineWidth,
    };

    public static float AlignY(Lockbox.Platform.UI.TextAlign a, float boxHeight, float blockHeight) => (int)a / 3 switch
    {
        0 => 0,
        1 => (boxHeight - blockHeight) / 2,
        _ => boxHeight - blockHeight,
    };

}
