using System.Text;

namespace Lockbox.Platform.Authoring.Editing;

/// <summary>
/// The text of a scene or prefab file, changed by patches that touch only the spans they edit: the order, comments
/// and formatting of everything else stay byte for byte, and a document saved without an edit is the file it was.
/// </summary>
public sealed class SceneDocument
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly byte[] _original;
    private readonly string _originalText;
    private readonly bool _bom;

    public SceneDocument(string file, byte[] bytes)
    {
        File = file;
        _original = bytes;
        _bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        _originalText = Utf8.GetString(bytes, _bom ? 3 : 0, bytes.Length - (_bom ? 3 : 0));
        Text = _originalText;
        Root = TextValue.Parse(Text) ?? throw new FormatException($"{file}: not readable as JSON");
    }

    /// <summary>The file as messages name it ("scenes/Study.scene.json").</summary>
    public string File { get; }
    public string Text { get; private set; }
    public TextValue Root { get; private set; }

    /// <summary>The bytes to write: the file's own bytes while nothing changed.</summary>
    public byte[] Bytes()
    {
        if (Text == _originalText) return _original;
        var body = Utf8.GetBytes(Text);
        return _bom ? [0xEF, 0xBB, 0xBF, .. body] : body;
    }

    /// <summary>Replaces the whole text (undo and redo); false, with nothing changed, when it does not read.</summary>
    public bool Reset(string text)
    {
        var root = TextValue.Parse(text);
        if (root is null) return false;
        (Text, Root) = (text, root);
        return true;
    }

    private void Splice(int start, int end, string with)
    {
        var text = string.Concat(Text.AsSpan(0, start), with, Text.AsSpan(end));
        if (!Reset(text)) throw new InvalidOperationException($"{File}: an edit would leave the file unreadable");
    }

    /// <summary>Writes a value in place of another.</summary>
    public void Replace(TextValue value, string literal) => Splice(value.Start, value.End, literal);

    /// <summary>Sets a key of an object: its value replaced when present, else added after the last key in the object's style.</summary>
    public void SetMember(TextValue obj, string key, string literal)
    {
        if (obj.Member(key) is { } m)
        {
            Replace(m.Value, literal);
            return;
        }
        var entry = $"{Quote(key)}: {literal}";
        if (obj.Members.Count == 0)
        {
            Splice(obj.Start, obj.End, "{ " + entry + " }");
            return;
        }
        var last = obj.Members[^1];
        Splice(last.Value.End, last.Value.End, Separator(obj, last.KeyStart) + Reindent(entry, "", IndentOf(last.KeyStart)));
    }

    /// <summary>Removes a key with its comma, and its line when the key stood alone on it.</summary>
    public void RemoveMember(TextValue obj, string key)
    {
        if (obj.Member(key) is not { } m) return;
        Cut(m.KeyStart, m.Value.End);
    }

    /// <summary>Inserts an item (written at indentation zero) at <paramref name="index"/> of an array, in the array's style.</summary>
    public void InsertItem(TextValue array, int index, string itemText)
    {
        var items = array.Items;
        index = Math.Clamp(index, 0, items.Count);
        if (items.Count == 0)
        {
            // An empty list written over lines ("[\n]") takes its first item on a line of its own, as the rest will.
            if (!itemText.Contains('\n') && !Text.AsSpan(array.Start, array.End - array.Start).Contains('\n')) Splice(array.Start, array.End, "[ " + itemText + " ]");
            else
            {
                var outer = IndentOf(array.Start);
                Splice(array.Start, array.End, "[\n" + outer + "  " + Reindent(itemText, "", outer + "  ") + ",\n" + outer + "]");
            }
            return;
        }
        if (index > 0)
        {
            var before = items[index - 1];
            var indent = IndentOf(before.Start);
            Splice(before.End, before.End, Separator(array, before.Start) + Reindent(itemText, "", indent));
        }
        else
        {
            var first = items[0];
            var indent = IndentOf(first.Start);
            var gap = Multiline(array) ? ",\n" + indent : ", ";
            Splice(first.Start, first.Start, Reindent(itemText, "", indent) + gap);
        }
    }

    /// <summary>Removes an item with its comma, and its lines when it stood alone on them.</summary>
    public void RemoveItem(TextValue array, int index) => Cut(array.Items[index].Start, array.Items[index].End);

    /// <summary>A value's text with its indentation taken off, ready for <see cref="InsertItem"/>.</summary>
    public string Extract(TextValue value) => Reindent(Text[value.Start..value.End], IndentOf(value.Start), "");

    private void Cut(int start, int end)
    {
        int after = end;
        SkipSpaces(ref after);
        if (after < Text.Length && Text[after] == ',')
        {
            end = after + 1;
        }
        else
        {
            // The last entry: the comma before it goes instead.
            int before = start - 1;
            while (before >= 0 && char.IsWhiteSpace(Text[before])) before--;
            if (before >= 0 && Text[before] == ',') start = before;
        }
        int lineStart = Text.LastIndexOf('\n', Math.Max(0, start - 1)) + 1;
        int rest = end;
        while (rest < Text.Length && Text[rest] is ' ' or '\t') rest++;
        bool aloneBefore = string.IsNullOrWhiteSpace(Text[lineStart..start]);
        bool aloneAfter = rest >= Text.Length || Text[rest] is '\n' or '\r';
        if (aloneBefore && aloneAfter && Text[start] != ',')
        {
            start = lineStart;
            end = rest < Text.Length && Text[rest] == '\r' ? rest + 2 : Math.Min(Text.Length, rest + 1);
        }
        else if (Text[start] != ',')
        {
            // Within a line: the space that followed the comma goes with it.
            while (end < Text.Length && Text[end] == ' ') end++;
        }
        Splice(start, end, "");
    }

    private void SkipSpaces(ref int i)
    {
        while (i < Text.Length && Text[i] is ' ' or '\t') i++;
    }

    private bool Multiline(TextValue container) => Text.AsSpan(container.Start, container.End - container.Start).Contains('\n');

    private string Separator(TextValue container, int siblingStart) =>
        Multiline(container) && StartsLine(siblingStart) ? ",\n" + IndentOf(siblingStart) : ", ";

    private bool StartsLine(int pos)
    {
        int lineStart = Text.LastIndexOf('\n', Math.Max(0, pos - 1)) + 1;
        return string.IsNullOrWhiteSpace(Text[lineStart..pos]);
    }

    /// <summary>The spaces that open the line <paramref name="pos"/> is on.</summary>
    public string IndentOf(int pos)
    {
        int lineStart = pos == 0 ? 0 : Text.LastIndexOf('\n', pos - 1) + 1;
        int i = lineStart;
        while (i < Text.Length && Text[i] is ' ' or '\t') i++;
        return Text[lineStart..i];
    }

    private static string Reindent(string text, string from, string to)
    {
        if (!text.Contains('\n')) return text;
        var lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            lines[i] = to + (line.StartsWith(from, StringComparison.Ordinal) ? line[from.Length..] : line.TrimStart(' '));
        }
        return string.Join('\n', lines);
    }

    public static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text, QuoteOptions);

    private static readonly System.Text.Json.JsonSerializerOptions QuoteOptions =
        new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Char offset of a 1-based line and column, as problems name them.</summary>
    public int OffsetOf(int line, int column)
    {
        int pos = 0;
        for (int l = 1; l < line && pos >= 0; l++) pos = Text.IndexOf('\n', pos) + 1;
        return pos <= 0 && line > 1 ? Text.Length : Math.Min(Text.Length, pos + column - 1);
    }
}
