using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

public enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>A JSON value that remembers where it stood in its file, so every problem can name file:line:column.</summary>
public sealed class JsonNode
{
    // One slot holds what the kind needs (a string's text, an array's items, an object's members), keeping the
    // node small: scene files have hundreds of thousands of them.
    private object? _value;

    internal JsonNode(SourceText source, int offset, JsonKind kind)
    {
        Source = source;
        Offset = offset;
        Kind = kind;
    }

    public SourceText Source { get; }

    /// <summary>Byte offset of the value's first character in the UTF-8 text.</summary>
    public int Offset { get; }
    public JsonKind Kind { get; }
    internal double Number;
    internal int Length;

    /// <summary>Text of a string, or the literal text of a number.</summary>
    public string Text
    {
        get => _value as string ?? (Kind == JsonKind.Number ? (string)(_value = Source.Slice(Offset, Length)) : "");
        internal set => _value = value;
    }

    public IReadOnlyList<JsonNode> Items => _value as JsonNode[] ?? [];
    public IReadOnlyList<JsonMember> Members => _value as JsonMember[] ?? [];

    internal void SetItems(JsonNode[] items) => _value = items;
    internal void SetMembers(JsonMember[] members) => _value = members;

    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsBool => Kind is JsonKind.True or JsonKind.False;
    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>"file:line:column", for messages.</summary>
    public string Where => Source.Where(Offset);

    public JsonNode? this[string key]
    {
        get
        {
            if (_value is not JsonMember[] members) return null;
            for (int i = 0; i < members.Length; i++)
                if (members[i].Key == key) return members[i].Value;
            return null;
        }
    }

    public bool TryGetDouble(out double value)
    {
        value = Number;
        return Kind == JsonKind.Number;
    }

    /// <summary>A whole number that fits in 32 bits ("3", "3.0" and "3e0" count; "3.5" does not).</summary>
    public bool TryGetInt(out int value)
    {
        value = 0;
        if (Kind != JsonKind.Number || Number != Math.Floor(Number) || Number < int.MinValue || Number > int.MaxValue) return false;
        value = (int)Number;
        return true;
    }

    /// <summary>A whole number that fits in 64 bits.</summary>
    public bool TryGetLong(out long value)
    {
        value = 0;
        if (Kind != JsonKind.Number) return false;
        if (long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        if (Number != Math.Floor(Number) || Math.Abs(Number) >= 9.2e18) return false;
        value = (long)Number;
        return true;
    }

    /// <summary>How the value reads in a message: its kind, and short texts and numbers in full.</summary>
    public string Describe() => Kind switch
    {
        JsonKind.String => Text.Length <= 40 ? $"text \"{Text}\"" : "a text",
        JsonKind.Number => $"number {Text}",
        JsonKind.True => "true",
        JsonKind.False => "false",
        JsonKind.Null => "null",
        JsonKind.Array => "an array",
        _ => "an object",
    };
}

/// <summary>One key of a JSON object with its value; the key keeps its own position.</summary>
public readonly record struct JsonMember(string Key, int KeyOffset, JsonNode Value);

/// <summary>The text of one file: its name for messages and the map from byte offsets to lines and columns.</summary>
public sealed class SourceText
{
    private readonly byte[] _utf8;
    private int[]? _lineStarts;

    public SourceText(string file, byte[] utf8)
    {
        File = file;
        _utf8 = utf8;
    }

    /// <summary>The file name as messages show it (e.g. "scenes/Hall.scene.json").</summary>
    public string File { get; }

    public (int Line, int Column) LineColumn(int offset)
    {
        var starts = _lineStarts ??= FindLineStarts(_utf8);
        int i = Array.BinarySearch(starts, offset);
        if (i < 0) i = ~i - 1;
        int start = starts[i];
        // Columns count characters, not bytes, so texts in any script point at the right place.
        int column = Encoding.UTF8.GetCharCount(_utf8, start, Math.Clamp(offset - start, 0, _utf8.Length - start)) + 1;
        return (i + 1, column);
    }

    internal string Slice(int offset, int length) => Encoding.UTF8.GetString(_utf8, offset, length);

    public string Where(int offset)
    {
        var (line, column) = LineColumn(offset);
        return $"{File}:{line}:{column}";
    }

    private static int[] FindLineStarts(byte[] text)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < text.Length; i++)
            if (text[i] == (byte)'\n') starts.Add(i + 1);
        return starts.ToArray();
    }
}

/// <summary>A JSON text that could not be read at all.</summary>
public sealed class JsonSyntaxError(string where, string message) : Exception(message)
{
    public string Where { get; } = where;
    public override string ToString() => $"{Where}: {Message}";
}

/// <summary>Reads JSON with comments and trailing commas into <see cref="JsonNode"/>s with positions.</summary>
public static class JsonTree
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>Parses <paramref name="text"/>; duplicate keys are collected into <paramref name="problems"/>.</summary>
    public static JsonNode Parse(string file, string text, List<string>? problems = null) =>
        Parse(file, Encoding.UTF8.GetBytes(text), problems);

    public static JsonNode Parse(string file, byte[] utf8, List<string>? problems = null)
    {
        int bom = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        if (bom > 0) utf8 = utf8[bom..];
        var source = new SourceText(file, utf8);
        var reader = new Utf8JsonReader(utf8, Options);
        var strings = new Interner();
        var scratch = new Scratch();
        try
        {
            if (!reader.Read()) throw new JsonSyntaxError(source.Where(0), "the file is empty");
            var root = ReadValue(ref reader, source, problems, strings, scratch);
            if (reader.Read())
                throw new JsonSyntaxError(source.Where((int)reader.TokenStartIndex), "text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            throw new JsonSyntaxError($"{file}:{line}:{column}", "not valid JSON: " + FirstSentence(e.Message));
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader, SourceText source, List<string>? problems, Interner strings, Scratch scratch)
    {
        int offset = (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JsonNode(source, offset, JsonKind.Object);
                var members = scratch.Members;
                int start = members.Count;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int keyOffset = (int)reader.TokenStartIndex;
                    var key = strings.Get(ref reader);
                    reader.Read();
                    var value = ReadValue(ref reader, source, problems, strings, scratch);
                    for (int i = start; i < members.Count; i++)
                        if (members[i].Key == key)
                        {
                            problems?.Add($"{source.Where(keyOffset)}: the key \"{key}\" appears twice in one object");
                            break;
                        }
                    members.Add(new JsonMember(key, keyOffset, value));
                }
                node.SetMembers(scratch.TakeMembers(start));
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JsonNode(source, offset, JsonKind.Array);
                var items = scratch.Items;
                int start = items.Count;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, source, problems, strings, scratch));
                node.SetItems(scratch.TakeItems(start));
                return node;
            }
            case JsonTokenType.String:
                return new JsonNode(source, offset, JsonKind.String) { Text = strings.Get(ref reader) };
            case JsonTokenType.Number:
                reader.TryGetDouble(out var number);
                return new JsonNode(source, offset, JsonKind.Number) { Number = number, Length = reader.ValueSpan.Length };
            case JsonTokenType.True: return new JsonNode(source, offset, JsonKind.True);
            case JsonTokenType.False: return new JsonNode(source, offset, JsonKind.False);
            default: return new JsonNode(source, offset, JsonKind.Null);
        }
    }

    /// <summary>Stacks that collect a container's children while it is read, so each ends in an array of exact size.</summary>
    private sealed class Scratch
    {
        public readonly List<JsonMember> Members = new();
        public readonly List<JsonNode> Items = new();

        public JsonMember[] TakeMembers(int start) => Take(Members, start);
        public JsonNode[] TakeItems(int start) => Take(Items, start);

        private static T[] Take<T>(List<T> list, int start)
        {
            int n = list.Count - start;
            if (n == 0) return [];
            var result = new T[n];
            list.CopyTo(start, result, 0, n);
            list.RemoveRange(start, n);
            return result;
        }
    }

    /// <summary>Scene files repeat the same keys and short texts thousands of times; each is made once per file.</summary>
    private sealed class Interner
    {
        private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

        public string Get(ref Utf8JsonReader reader)
        {
            var span = reader.ValueSpan;
            if (reader.ValueIsEscaped || reader.HasValueSequence || span.Length > 64) return reader.GetString()!;
            Span<char> chars = stackalloc char[64];
            int n = Encoding.UTF8.GetChars(span, chars);
            var lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(chars[..n], out var known)) return known;
            var text = new string(chars[..n]);
            _strings[text] = text;
            return text;
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }
}
