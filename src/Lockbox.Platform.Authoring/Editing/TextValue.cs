namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// A value of a JSON-with-comments text with the span it takes, so an edit can replace exactly that span and leave
/// every other character (comments, spacing, order) as it was. Read by <see cref="TextValue.Parse"/> from text the
/// scene reader has already accepted; a text it cannot read gives null.
/// </summary>
public sealed class TextValue
{
    private TextValue(char kind, int start) => (Kind, Start) = (kind, start);

    /// <summary>'{' object, '[' array, '"' string, 'n' number or literal (true, false, null).</summary>
    public char Kind { get; }
    public int Start { get; }
    /// <summary>One past the value's last character.</summary>
    public int End { get; private set; }
    public List<TextMember> Members { get; } = new();
    public List<TextValue> Items { get; } = new();
    /// <summary>A string's unescaped text.</summary>
    public string Text { get; private set; } = "";

    public TextValue? this[string key]
    {
        get
        {
            foreach (var m in Members)
                if (m.Key == key) return m.Value;
            return null;
        }
    }

    public TextMember? Member(string key) => Members.Find(m => m.Key == key);

    public static TextValue? Parse(string text)
    {
        int i = 0;
        try
        {
            var v = Read(text, ref i, 0);
            Skip(text, ref i);
            return i == text.Length ? v : null;
        }
        catch (FormatException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    /// <summary>Spaces and comments.</summary>
    internal static void Skip(string t, ref int i)
    {
        while (i < t.Length)
        {
            char c = t[i];
            if (char.IsWhiteSpace(c)) i++;
            else if (c == '/' && i + 1 < t.Length && t[i + 1] == '/')
            {
                while (i < t.Length && t[i] != '\n') i++;
            }
            else if (c == '/' && i + 1 < t.Length && t[i + 1] == '*')
            {
                int close = t.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = close < 0 ? throw new FormatException() : close + 2;
            }
            else return;
        }
    }

    private static TextValue Read(string t, ref int i, int depth)
    {
        // The scene reader bounds nesting before the editor sees a text; this only keeps a damaged file from recursing away.
        if (depth > 512) throw new FormatException();
        Skip(t, ref i);
        char c = t[i];
        if (c == '{')
        {
            var v = new TextValue('{', i);
            i++;
            while (true)
            {
                Skip(t, ref i);
                if (t[i] == '}') break;
                int keyStart = i;
                var key = ReadString(t, ref i);
                Skip(t, ref i);
                if (t[i++] != ':') throw new FormatException();
                var value = Read(t, ref i, depth + 1);
                v.Members.Add(new TextMember(key, keyStart, value));
                Skip(t, ref i);
                if (t[i] == ',') i++;
                else if (t[i] != '}') throw new FormatException();
            }
            v.End = ++i;
            return v;
        }
        if (c == '[')
        {
            var v = new TextValue('[', i);
            i++;
            while (true)
            {
                Skip(t, ref i);
                if (t[i] == ']') break;
                v.Items.Add(Read(t, ref i, depth + 1));
                Skip(t, ref i);
                if (t[i] == ',') i++;
                else if (t[i] != ']') throw new FormatException();
            }
            v.End = ++i;
            return v;
        }
        if (c == '"')
        {
            var v = new TextValue('"', i);
            v.Text = ReadString(t, ref i);
            v.End = i;
            return v;
        }
        var lit = new TextValue('n', i);
        while (i < t.Length && (char.IsAsciiLetterOrDigit(t[i]) || t[i] is '-' or '+' or '.')) i++;
        if (i == lit.Start) throw new FormatException();
        lit.End = i;
        lit.Text = t[lit.Start..i];
        return lit;
    }

    private static string ReadString(string t, ref int i)
    {
        if (t[i] != '"') throw new FormatException();
        int start = ++i;
        bool escaped = false;
        while (t[i] != '"')
        {
            if (t[i] == '\\') { escaped = true; i++; }
            i++;
        }
        var raw = t[start..i];
        i++;
        return escaped ? System.Text.Json.JsonSerializer.Deserialize<string>("\"" + raw + "\"") ?? raw : raw;
    }
}
