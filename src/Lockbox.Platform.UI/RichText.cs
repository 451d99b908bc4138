using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.UI;

/// <summary>
/// Splits a label's text into runs: at line breaks, and (with markup on) where the markup changes the style.
/// </summary>
/// <remarks>
/// Markup understood: &lt;color=C&gt;…&lt;/color&gt; where C is a colour text (#RGB, #RGBA, #RRGGBB, #RRGGBBAA or a
/// colour name, optionally in double quotes), &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt; with their closing tags.
/// Tags nest; each kind closes its own innermost open tag, so "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y&lt;/color&gt;" is a bold red x
/// and a red y. Anything that is not a well-formed tag of these kinds (an unknown tag, a colour that does not read,
/// a closing tag with nothing open of its kind, a lone "&lt;") is text and shows as written. A tag left open runs to
/// the end of the text. "\r\n", "\n" and a lone "\r" break lines.
/// </remarks>
public static class RichText
{
    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="text"/>; returns the number of lines (at least 1).</summary>
    public static int Parse(string text, bool markup, List<TextRun> runs)
    {
        runs.Clear();
        var builder = new RunBuilder(runs);
        var colors = new List<Color>();
        var sizes = new List<int>();
        int bold = 0, italic = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\r' || ch == '\n')
            {
                builder.BreakLine();
                i += ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }
            if (markup && ch == '<' && TryTag(text, i, out int end, out var tag))
            {
                bool applied = tag.Kind switch
                {
                    TagKind.Color when tag.Closing => Pop(colors),
                    TagKind.Color => Push(colors, tag.Color),
                    TagKind.Size when tag.Closing => Pop(sizes),
                    TagKind.Size => Push(sizes, tag.Size),
                    TagKind.Bold => Count(ref bold, tag.Closing),
                    TagKind.Italic => Count(ref italic, tag.Closing),
                    _ => false,
                };
                if (applied)
                {
                    builder.Style(colors.Count > 0 ? colors[^1] : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes[^1] : 0);
                    i = end;
                    continue;
                }
            }
            builder.Append(ch);
            i++;
        }
        return builder.Finish();
    }

    private static bool Push<T>(List<T> stack, T value)
    {
        stack.Add(value);
        return true;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool Count(ref int depth, bool closing)
    {
        if (!closing)
        {
            depth++;
            return true;
        }
        if (depth == 0) return false;
        depth--;
        return true;
    }

    private enum TagKind { Color, Size, Bold, Italic }

    private readonly record struct Tag(TagKind Kind, bool Closing, Color Color = default, int Size = 0);

    /// <summary>Reads a tag starting at the '&lt;' at <paramref name="start"/>; <paramref name="end"/> is just past its '&gt;'.</summary>
    private static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        end = 0;
        tag = default;
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        bool closing = body.StartsWith("/");
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) return eq < 0 && Make(new Tag(TagKind.Color, true), out tag);
            return eq >= 0 && ColorText.TryParse(value.ToString(), out var c) && Make(new Tag(TagKind.Color, false, c), out tag);
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) return eq < 0 && Make(new Tag(TagKind.Size, true), out tag);
            return eq >= 0 && int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                   && n > 0 && Make(new Tag(TagKind.Size, false, Size: n), out tag);
        }
        if (eq >= 0) return false;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return Make(new Tag(TagKind.Bold, closing), out tag);
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return Make(new Tag(TagKind.Italic, closing), out tag);
        return false;
    }

    private static bool Make(Tag value, out Tag tag)
    {
        tag = value;
        return true;
    }

    /// <summary>Collects characters into runs of one style and one line.</summary>
    private sealed class RunBuilder(List<TextRun> runs)
    {
        private readonly System.Text.StringBuilder _text = new();
        private int _line;
        private Color? _color;
        private bool _bold, _italic;
        private int _size;

        public void Append(char ch) => _text.Append(ch);

        public void Style(Color? color, bool bold, bool italic, int size)
        {
            if (color == _color && bold == _bold && italic == _italic && size == _size) return;
            Flush();
            (_color, _bold, _italic, _size) = (color, bold, italic, size);
        }

        public void BreakLine()
        {
            Flush();
            _line++;
        }

        public int Finish()
        {
            Flush();
            return _line + 1;
        }

        private void Flush()
        {
            if (_text.Length == 0) return;
            runs.Add(new TextRun(_text.ToString(), _line, _color, _bold, _italic, _size));
            _text.Clear();
        }
    }
}
