using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Content;

/// <summary>
/// A JSON value that remembers where it stood in its file, so every problem can name file:line:column. A handle into
/// its document's arrays: scene files have hundreds of thousands of values, and arrays of plain structs cost the
/// garbage collector next to nothing.
/// </summary>
public readonly struct JsonNode
{
    private readonly JsonDocumentData _doc;
    private readonly int _index;

    internal JsonNode(JsonDocumentData doc, int index)
    {
        _doc = doc;
        _index = index;
    }

    private ref readonly NodeData Data => ref CollectionsMarshal.AsSpan(_doc.Nodes)[_index];

    public SourceText Source => _doc.Source;

    /// <summary>Byte offset of the value's first character in the UTF-8 text.</summary>
    public int Offset => Data.Offset;
    public JsonKind Kind => Data.Kind;

    /// <summary>Text of a string, or the literal text of a number.</summary>
    public string Text => Data.Kind switch
    {
        JsonKind.String => _doc.Strings[Data.Start],
        JsonKind.Number => _doc.Source.Slice(Data.Offset, Data.Count),
        _ => "",
    };

    public NodeItems Items => Data.Kind == JsonKind.Array ? new NodeItems(_doc, Data.Start, Data.Count) : default;
    public NodeMembers Members => Data.Kind == JsonKind.Object ? new NodeMembers(_doc, Data.Start, Data.Count) : default;

    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsBool => Kind is JsonKind.True or JsonKind.False;
    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>"file:line:column", for messages.</summary>
    public string Where => Source.Where(Offset);

    public JsonNode? this[string key]
    {
        get
        {
            ref readonly var d = ref Data;
            if (d.Kind != JsonKind.Object) return null;
            var members = CollectionsMarshal.AsSpan(_doc.Members);
            var strings = _doc.Strings;
            for (int i = d.Start, end = d.Start + d.Count; i < end; i++)
                if (strings[members[i].Key] == key) return new JsonNode(_doc, members[i].Value);
            return null;
        }
    }

    /// <summary>The number, when it is one that a double holds (1e400 is not).</summary>
    public bool TryGetDouble(out double value)
    {
        value = Data.Number;
        return Kind == JsonKind.Number && double.IsFinite(value);
    }

    /// <summary>A whole number that fits in 32 bits ("3", "3.0" and "3e0" count; "3.5" does not).</summary>
    public bool TryGetInt(out int value)
    {
        value = 0;
        double n = Data.Number;
        if (Kind != JsonKind.Number || !double.IsFinite(n) || n != Math.Floor(n) || n < int.MinValue || n > int.MaxValue) return false;
        value = (int)n;
        return true;
    }

    /// <summary>A whole number that fits in 64 bits.</summary>
    public bool TryGetLong(out long value)
    {
        value = 0;
        if (Kind != JsonKind.Number) return false;
        if (long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        double n = Data.Number;
        if (!double.IsFinite(n) || n != Math.Floor(n) || Math.Abs(n) >= 9.2e18) return false;
        value = (long)n;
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
