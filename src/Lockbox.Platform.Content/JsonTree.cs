using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

internal struct NodeData
{
    public int Offset;
    public JsonKind Kind;
    /// <summary>Arrays and objects: first index in the item or member table; strings: index in the string table.</summary>
    public int Start;
    /// <summary>Arrays and objects: how many; numbers: length of the literal in bytes.</summary>
    public int Count;
    public double Number;
}

internal struct MemberData
{
    public int Key;
    public int KeyOffset;
    public int Value;
}

/// <summary>Reads JSON with comments and trailing commas into <see cref="JsonNode"/>s with positions.</summary>
public static class JsonTree
{
    /// <summary>How every file is read: comments and trailing commas allowed, at most 256 levels deep.</summary>
    internal static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// Parses <paramref name="text"/>. Duplicate keys and texts that are not proper Unicode (bytes that are not UTF-8, a
    /// lone surrogate escape) are collected into <paramref name="problems"/>; without a list, the first of them throws.
    /// </summary>
    public static JsonNode Parse(string file, string text, List<string>? problems = null) =>
        Parse(file, Encoding.UTF8.GetBytes(text), problems);

    public static JsonNode Parse(string file, byte[] utf8, List<string>? problems = null)
    {
        int bom = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        if (bom > 0) utf8 = utf8[bom..];
        var source = new SourceText(file, utf8);
        var reader = new Utf8JsonReader(utf8, Options);
        var builder = new Builder(source, problems, utf8.Length);
        try
        {
            if (!reader.Read()) throw new JsonSyntaxError(source.Where(0), "the file is empty");
            int root = builder.ReadDocument(ref reader);
            if (reader.Read())
                throw new JsonSyntaxError(source.Where((int)reader.TokenStartIndex), "text after the end of the document");
            return new JsonNode(builder.Finish(), root);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            throw new JsonSyntaxError($"{file}:{line}:{column}", "not valid JSON: " + FirstSentence(e.Message));
        }
    }

    /// <summary>
    /// Fills the tables. A container's children are gathered on a stack while it is read, then moved into the tables
    /// in one piece, so each container's items (or members) sit side by side. Containers are walked with a stack of
    /// their own, not by recursion, so the depth of a file costs heap, never the thread's stack.
    /// </summary>
    internal sealed class Builder(SourceText source, List<string>? problems, int size)
    {
        private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        private readonly List<NodeData> _nodes = new(size / 8);
        private readonly List<int> _items = new(size / 16);
        private readonly List<MemberData> _members = new(size / 16);
        private readonly List<int> _itemStack = new();
        private readonly List<MemberData> _memberStack = new();
        private readonly List<string> _strings = new();
        private readonly Dictionary<string, int> _stringIndex = new(StringComparer.Ordinal);
        private readonly List<Open> _open = new();

        /// <summary>A container being read: its node, where its children start on their stack, and the key waiting for a value.</summary>
        private struct Open
        {
            public int Node;
            public int Start;
            public int Key;
            public int KeyOffset;
        }

        public JsonDocumentData Finish() => new(source)
        {
            Nodes = _nodes,
            Items = _items,
            Members = _members,
            Strings = _strings,
        };

        private JsonDocumentData? _document;

        /// <summary>
        /// Reads the value the reader stands on, with everything inside it, into this builder's one document; the reader
        /// ends on its last token. A reader that walks a file itself keeps only the values it hands over here.
        /// </summary>
        public JsonNode ReadValue(ref Utf8JsonReader reader)
        {
            int index = ReadDocument(ref reader);
            return new JsonNode(_document ??= Finish(), index);
        }

        /// <summary>Reads the value the reader stands on, with everything inside it; the reader ends on its last token.</summary>
        public int ReadDocument(ref Utf8JsonReader reader)
        {
            int root = -1;
            while (true)
            {
                var token = reader.TokenType;
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    var done = _open[^1];
                    _open.RemoveAt(_open.Count - 1);
                    var node = _nodes[done.Node];
                    (node.Start, node.Count) = token == JsonTokenType.EndObject
                        ? Move(_memberStack, done.Start, _members)
                        : Move(_itemStack, done.Start, _items);
                    _nodes[done.Node] = node;
                    if (_open.Count == 0) return root;
                }
                else if (token == JsonTokenType.PropertyName)
                {
                    var open = _open[^1];
                    open.KeyOffset = (int)reader.TokenStartIndex;
                    open.Key = String(ref reader);
                    _open[^1] = open;
                }
                else
                {
                    int index = _nodes.Count;
                    var node = new NodeData { Offset = (int)reader.TokenStartIndex };
                    switch (token)
                    {
                        case JsonTokenType.StartObject: node.Kind = JsonKind.Object; break;
                        case JsonTokenType.StartArray: node.Kind = JsonKind.Array; break;
                        case JsonTokenType.String:
                            node.Kind = JsonKind.String;
                            node.Start = String(ref reader);
                            break;
                        case JsonTokenType.Number:
                            node.Kind = JsonKind.Number;
                            if (!reader.TryGetDouble(out node.Number)) node.Number = double.NaN;
                            node.Count = reader.ValueSpan.Length;
                            break;
                        case JsonTokenType.True: node.Kind = JsonKind.True; break;
                        case JsonTokenType.False: node.Kind = JsonKind.False; break;
                        default: node.Kind = JsonKind.Null; break;
                    }
                    _nodes.Add(node);
                    // A container takes its place in its parent as it opens, so keys and items keep their file order.
                    if (_open.Count == 0) root = index;
                    else if (_nodes[_open[^1].Node].Kind == JsonKind.Array) _itemStack.Add(index);
                    else AddMember(_open[^1], index);
                    if (node.Kind is JsonKind.Object or JsonKind.Array)
                        _open.Add(new Open { Node = index, Start = node.Kind == JsonKind.Object ? _memberStack.Count : _itemStack.Count });
                    else if (_open.Count == 0) return root;
                }
                if (!reader.Read()) throw new JsonSyntaxError(source.Where(source.Length), "the file ends inside a value");
            }
        }

        /// <summary>Keys of the objects that have many, by object: a look along the stack would be quadratic.</summary>
        private readonly HashSet<(int Node, int Key)> _manyKeys = new();
        private const int FewKeys = 16;

        private void AddMember(Open parent, int value)
        {
            int count = _memberStack.Count - parent.Start;
            bool twice = false;
            if (count < FewKeys)
            {
                for (int i = parent.Start; i < _memberStack.Count && !twice; i++) twice = _memberStack[i].Key == parent.Key;
            }
            else
            {
                if (count == FewKeys)
                    for (int i = parent.Start; i < _memberStack.Count; i++) _manyKeys.Add((parent.Node, _memberStack[i].Key));
                twice = !_manyKeys.Add((parent.Node, parent.Key));
            }
            if (twice) Problem(parent.KeyOffset, $"the key \"{_strings[parent.Key]}\" appears twice in one object");
            _memberStack.Add(new MemberData { Key = parent.Key, KeyOffset = parent.KeyOffset, Value = value });
        }

        private void Problem(int offset, string message)
        {
            if (problems is null) throw new JsonSyntaxError(source.Where(offset), message);
            problems.Add($"{source.Where(offset)}: {message}");
        }

        /// <summary>Moves a finished container's children from the stack to the end of the table: (first index, count).</summary>
        private static (int Start, int Count) Move<T>(List<T> stack, int from, List<T> table)
        {
            int start = table.Count, count = stack.Count - from;
            for (int i = from; i < stack.Count; i++) table.Add(stack[i]);
            stack.RemoveRange(from, count);
            return (start, count);
        }

        /// <summary>
        /// Scene files repeat the same keys and short texts thousands of times; each is kept once. A text that is not
        /// proper Unicode is a problem at its own position and reads as empty, never as replacement characters.
        /// </summary>
        private int String(ref Utf8JsonReader reader)
        {
            var span = reader.ValueSpan;
            string? text = null;
            if (reader.ValueIsEscaped || reader.HasValueSequence || span.Length > 64)
            {
                try { text = reader.GetString()!; }
                catch (InvalidOperationException)
                {
                    Problem((int)reader.TokenStartIndex, reader.ValueIsEscaped && System.Text.Unicode.Utf8.IsValid(span)
                        ? "the text holds a lone surrogate escape (\\uD800-\\uDFFF without its pair)"
                        : "the text holds bytes that are not UTF-8");
                    text = "";
                }
            }
            else
            {
                Span<char> chars = stackalloc char[64];
                int n;
                try { n = Strict.GetChars(span, chars); }
                catch (DecoderFallbackException)
                {
                    Problem((int)reader.TokenStartIndex, "the text holds bytes that are not UTF-8");
                    n = 0;
                }
                var lookup = _stringIndex.GetAlternateLookup<ReadOnlySpan<char>>();
                if (lookup.TryGetValue(chars[..n], out var known)) return known;
                text = new string(chars[..n]);
            }
            if (_stringIndex.TryGetValue(text, out var index)) return index;
            index = _strings.Count;
            _strings.Add(text);
            _stringIndex[text] = index;
            return index;
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }
}
