using System.Globalization;
using System.Text.Json;
using Lockbox.Platform.Content;

namespace Lockbox.Game.Online;

/// <summary>
/// Expressions pick one value out of a service answer: "data.list[1].name". Segments are split at ".", an indexed
/// segment "key[i]" steps into an array element, which must be followed by a further segment; a path that ends at
/// an object or an indexed segment is an error, as is an index outside its array.
/// </summary>
public static class Expression
{
    /// <summary>
    /// Evaluates <paramref name="expression"/> on <paramref name="item"/>; false is an evaluation error. Given the
    /// <paramref name="languages"/>, a text that carries its languages is read in the player's (see <see cref="TryLanguageText"/>).
    /// </summary>
    public static bool TryEvaluate(JsonElement item, string expression, ExpressionVariant variant, out string value,
                                   int randomCount = 0, Random? random = null, Translator? languages = null) =>
        TryEvaluate(item, expression, variant, out value, out _, randomCount, random, languages);

    /// <summary>Evaluates as above, and tells the kind of the value found (<see cref="JsonValueKind.Undefined"/> for a missing one).</summary>
    public static bool TryEvaluate(JsonElement item, string expression, ExpressionVariant variant, out string value, out JsonValueKind kind,
                                   int randomCount = 0, Random? random = null, Translator? languages = null)
    {
        value = "";
        kind = JsonValueKind.Undefined;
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
            if (last && TryLanguageText(current, segment, member, languages, out value))
            {
                kind = JsonValueKind.String;
                return true;
            }
            if (member.ValueKind == JsonValueKind.Object)
            {
                if (last) return false;
                current = member;
                continue;
            }
            kind = member.ValueKind;
            value = ValueText(member);
            return true;
        }
    }

    /// <summary>
    /// A text a record or document carries in several languages, read in the player's language, else in the source
    /// language (which the catalogue may still translate): an object of texts by language code
    /// (<c>"q": { "zh": "谜题……", "en": "Riddle…" }</c>), or, in a flat record, a member beside the text named
    /// <c>NAME@CODE</c> (<c>"q@en"</c>). False when the value carries no text for either language.
    /// </summary>
    public static bool TryLanguageText(JsonElement owner, ReadOnlySpan<char> name, JsonElement value, Translator? languages, out string text)
    {
        text = "";
        if (languages is null) return false;
        if (value.ValueKind == JsonValueKind.Object)
            return TryText(value, languages.Language, out text) || TryText(value, languages.Source.Code, out text);
        if (languages.Language == languages.Source.Code || owner.ValueKind != JsonValueKind.Object) return false;
        return TryText(owner, string.Concat(name, "@", languages.Language), out text);
    }

    /// <summary>A value shown as a text: in the player's language where it carries several (see <see cref="TryLanguageText"/>).</summary>
    public static string ValueText(JsonElement owner, string name, JsonElement value, Translator? languages) =>
        TryLanguageText(owner, name, value, languages, out var text) ? text : ValueText(value);

    private static bool TryText(JsonElement o, string key, out string text)
    {
        bool found = o.TryGetProperty(key, out var t) && t.ValueKind == JsonValueKind.String;
        text = found ? t.GetString() ?? "" : "";
        return found;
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
    public static bool TryParseObject(string? text, int maxDepth, out JsonElement item) => TryParseObject(text, maxDepth, out item, out _);

    /// <summary>As above, with why a text is not one usable JSON object.</summary>
    public static bool TryParseObject(string? text, int maxDepth, out JsonElement item, out string cause)
    {
        item = default;
        cause = "";
        if (string.IsNullOrEmpty(text))
        {
            cause = "an empty answer";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                cause = $"a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            if (!AllTexts(document.RootElement))
            {
                cause = "a text that is not valid Unicode (a lone surrogate)";
                return false;
            }
            item = document.RootElement.Clone();
            return true;
        }
        catch (JsonException e)
        {
            cause = e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase) ? $"JSON nested deeper than {maxDepth} levels" : "not JSON";
            return false;
        }
    }

    // A lone surrogate escape ("\ud800") is valid JSON but no text: reading it later would throw out of a component.
    private static bool AllTexts(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: e.GetString(); return true;
                case JsonValueKind.Array:
                    foreach (var x in e.EnumerateArray()) if (!AllTexts(x)) return false;
                    return true;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        _ = p.Name;
                        if (!AllTexts(p.Value)) return false;
                    }
                    return true;
                default: return true;
            }
        }
        catch (InvalidOperationException) { return false; }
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
