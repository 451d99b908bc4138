using Lockbox.Platform.Rendering;
using Lockbox.Platform.UI;

namespace Lockbox.Desktop.Drawing;

/// <summary>One piece of a run placed on a drawn line: characters [Start, End) of run <see cref="Run"/>.</summary>
internal readonly record struct TextPiece(int Run, int Start, int End, int Line, float Size);

/// <summary>
/// Lays the runs of a (rich) text out in lines no wider than a limit: the text's own line breaks, then a break at the
/// last space of a run piece, or between any two characters where there is none (Chinese). Reused from text to text;
/// allocation-free once its lists have grown.
/// </summary>
internal sealed class TextLayout(GameFont font)
{
    private readonly List<TextPiece> _pieces = new();
    private readonly List<float> _widths = new();
    private readonly List<float> _heights = new();

    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public int LineCount => _widths.Count;
    public float Width(int line) => _widths[line];
    /// <summary>The largest character size on a line.</summary>
    public float Height(int line) => _heights[line];

    public float BlockWidth
    {
        get
        {
            float w = 0;
            for (int i = 0; i < _widths.Count; i++) w = Math.Max(w, _widths[i]);
            return w;
        }
    }

    /// <param name="runs">The runs of the text.</param>
    /// <param name="lines">How many lines the text has (empty lines included).</param>
    /// <param name="size">Character size in pixels where a run does not set one.</param>
    /// <param name="sizeScale">Pixels per markup size unit.</param>
    /// <param name="maxWidth">The widest a line may be.</param>
    public void Build(IReadOnlyList<TextRun> runs, int lines, float size, float sizeScale, float maxWidth)
    {
        _pieces.Clear(); _widths.Clear(); _heights.Clear();
        int logical = 0;
        NewLine(size);
        float x = 0;
        for (int k = 0; k < runs.Count; k++)
        {
            var run = runs[k];
            float s = run.Size > 0 ? run.Size * sizeScale : size;
            while (logical < run.Line) { logical++; NewLine(size); x = 0; }
            var text = run.Text;
            int start = 0, lastSpace = -1;
            float widthAtSpace = 0;
            int i = 0;
            while (i < text.Length)
            {
                int at = i;
                int cp = GameFont.NextCodepoint(text, ref i);
                float adv = font.Advance(cp, s);
                if (x + adv > maxWidth && x > 0)
                {
                    if (lastSpace >= start && cp != ' ')
                    {
                        Close(k, start, lastSpace, s, widthAtSpace);
                        i = start = lastSpace + 1;
                    }
                    else
                    {
                        Close(k, start, at, s, x);
                        i = start = cp == ' ' ? i : at;
                    }
                    NewLine(size);
                    x = 0;
                    lastSpace = -1;
                    continue;
                }
                if (cp == ' ') { lastSpace = at; widthAtSpace = x; }
                x += adv;
            }
            Close(k, start, text.Length, s, x);
        }
        while (logical < lines - 1) { logical++; NewLine(size); }
    }

    private void NewLine(float size)
    {
        _widths.Add(0);
        _heights.Add(size);
    }

    private void Close(int run, int start, int end, float size, float lineWidth)
    {
        int line = _widths.Count - 1;
        if (end > start) _pieces.Add(new TextPiece(run, start, end, line, size));
        _widths[line] = Math.Max(_widths[line], lineWidth);
        _heights[line] = Math.Max(_heights[line], size);
    }

    /// <summary>Left edge of a line of <paramref name="lineWidth"/> in a box of <paramref name="boxWidth"/>.</summary>
    public static float AlignX(TextAlign a, float boxWidth, float lineWidth) => ((int)a % 3) switch
    {
        0 => 0,
        1 => (boxWidth - lineWidth) / 2,
        _ => boxWidth - lineWidth,
    };

    /// <summary>Top of a block of <paramref name="blockHeight"/> in a box of <paramref name="boxHeight"/> (from the top).</summary>
    public static float AlignY(TextAlign a, float boxHeight, float blockHeight) => ((int)a / 3) switch
    {
        0 => 0,
        1 => (boxHeight - blockHeight) / 2,
        _ => boxHeight - blockHeight,
    };
}
