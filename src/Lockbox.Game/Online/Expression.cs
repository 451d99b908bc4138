using System.Globalization;
using System.Text.Json;

namespace Lockbox.Game.Online;

/// <summary>
/// Expressions pick one value out of a service answer: "data.list[1].name". Segments are split at ".", an indexed
/// segment "key[i]" steps into an array element, which must be followed by a further segment; a path that ends at
/// an object or an indexed segment is an error, as is an index outside its array.
/// </summary>
public static class Expression
{
    /// <summary>Evaluates <paramref name="expression"/> on <paramref name="item"/>; false is an evaluation error.</summary>
    public static bool TryEvaluate(JsonElement item, string expression, ExpressionVariant variant, out string value,
                                   int randomCount = 0, Random? random = null)
    {
        value = "";
        var current = item;
        var rest = expression.AsSpan();
        while (true)
        {
            if (rest.IsEmpty) return true;
            int dot = rest.IndexOf('.');
            bool last = dot < 0;
            var segment = last ? rest : rest[..dot];
            rest = last ? default : rest[(dot + 1)..];

            int open = segment.IndexOf('['), close = segment.IndexOf(']');
            if (open >= 0 && close >= 0)
            {
                var key = segment[..open];
                var indexText = close > open ? segment[(open + 1)..close] : default;
                bool isNumber = TryIndex(indexText, out int index);
                if (variant == ExpressionVariant.Strict && !isNumber) return false;
                if (last) return false;
                if (!TryMember(current, key, out var array) || array.ValueKind != JsonValueKind.Array) return false;
                int length = array.GetArrayLength();
                if (length == 0) return true;
                if (!isNumber)
                {
                    if (variant == ExpressionVariant.Lenient || randomCount <= 0) return true;
                    index = (random ?? Random.Shared).Next(randomCount);
                }
                if (index < 0 || index >= length) return false;
                var element = array[index];
                if (element.ValueKind != JsonValueKind.Object) return false;
                current = element;
                continue;
            }

            if (!TryMember(current, segment, out var member))
                return variant != ExpressionVariant.Strict;
            if (member.ValueKind == JsonValueKind.Object)
            {
                if (last) return false;
                current = member;
                continue;
            }
            value = ValueText(member);
            return true;
        }
    }

    /// <summary>A JSON value as text: strings without quotes, numbers in decimal, "True"/"False", null empty, arrays and objects as JSON.</summary>
    public static string ValueText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Number => NumberText(value),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => value.GetRawText(),
    };

    /// <summary>Parses a whole text as one JSON object within the nesting limit; anything else is a parse error.</summary>
    public static bool TryParseObject(string? text, int maxDepth, out JsonElement item)
    {
        item = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            item = document.RootElement.Clone();
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static string NumberText(JsonElement value)
    {
        if (value.TryGetInt64(out long whole)) return whole.ToString(CultureInfo.InvariantCulture);
        double d = value.GetDouble();
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15) return ((long)d).ToString(CultureInfo.InvariantCulture);
        return d.ToString("R", CultureInfo.InvariantCulture);
    }

    private static bool TryIndex(ReadOnlySpan<char> text, out int index) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                     CultureInfo.InvariantCulture, out index);

    private static bool TryMember(JsonElement o, ReadOnlySpan<char> key, out JsonElement member)
    {
        member = default;
        return o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out member);
    }
}
