using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Storage;

/// <summary>
/// The preferences file format (UTF-8 JSON, keys sorted ordinally, one section per kind; see docs/preferences.md):
/// <code>
/// {
///   "version": 1,
///   "text":  { "UID": "0f8c...", "Door": "open" },
///   "int":   { "First": 1, "Level1": 75 },
///   "float": { "MouseSensitivity": 50, "EffectSound": -1.3, "Odd": "NaN" }
/// }
/// </code>
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON numbers cannot hold,
/// are written as the texts "NaN", "Infinity" and "-Infinity". A key appears in one section only. Comments and
/// trailing commas are accepted when reading, so a hand-edited file still loads. Unknown top-level members are kept
/// and written back as they were, so that a later version can add some.
/// </summary>
internal static class PreferencesFile
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The file's contents for <paramref name="written"/> and the unknown members kept from the file read.</summary>
    public static byte[] Serialize(Dictionary<string, PreferenceEntry> written, IReadOnlyList<(string Name, byte[] Json)> unknown)
    {
        var values = new KeyValuePair<string, PreferenceEntry>[written.Count];
        ((ICollection<KeyValuePair<string, PreferenceEntry>>)written).CopyTo(values, 0);
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // Keeps non-ASCII keys and texts readable in the file instead of \uXXXX escapes.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", PreferencesStore.FormatVersion);
            WriteSection(w, "text", PreferenceKind.Text, values);
            WriteSection(w, "int", PreferenceKind.Int, values);
            WriteSection(w, "float", PreferenceKind.Float, values);
            foreach (var (name, json) in unknown)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, PreferenceKind kind, KeyValuePair<string, PreferenceEntry>[] sorted)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in sorted)
        {
            if (e.Kind != kind) continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.Text: w.WriteStringValue(e.Text); break;
                case PreferenceKind.Int: w.WriteNumberValue(e.Int); break;
                default:
                    if (float.IsFinite(e.Float)) w.WriteRawValue(e.Float.ToString("R", CultureInfo.InvariantCulture));
                    else w.WriteStringValue(e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Fills <paramref name="into"/> from the file contents; returns what is wrong, or null.</summary>
    public static string? Parse(byte[] bytes, Dictionary<string, PreferenceEntry> into, List<(string, byte[])> unknown)
    {
        // A byte-order mark from a text editor is not damage.
        ReadOnlyMemory<byte> data = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(3) : bytes;
        JsonDocument doc;
        try
        {
            // Strict UTF-8: a file with broken bytes is damaged, not silently patched with replacement characters.
            _ = StrictUtf8.GetCharCount(data.Span);
            doc = JsonDocument.Parse(data, ReadOptions);
        }
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException)
        {
            return $"is not valid JSON ({ex.Message})";
        }

        using (doc)
        {
            try { return Read(doc.RootElement, into, unknown); }
            // A lone surrogate escape ("\ud800") in a key or a text cannot become a .NET string.
            catch (InvalidOperationException ex) { return $"holds text that is not valid Unicode ({ex.Message})"; }
        }
    }

    private static string? Read(JsonElement root, Dictionary<string, PreferenceEntry> into, List<(string, byte[])> unknown)
    {
        if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v))
            return "has no version number";
        if (v > PreferencesStore.FormatVersion) return $"was written by a newer version of the game (format {v})";
        if (v < 1) return $"has an unknown format version {v}";

        foreach (var section in root.EnumerateObject())
        {
            PreferenceKind kind;
            switch (section.Name)
            {
                case "version": continue;
                case "text": kind = PreferenceKind.Text; break;
                case "int": kind = PreferenceKind.Int; break;
                case "float": kind = PreferenceKind.Float; break;
                default:
                    unknown.Add((section.Name, Reencode(section.Value)));
                    continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object) return $"has a \"{section.Name}\" that is not an object";
            foreach (var item in section.Value.EnumerateObject())
            {
                if (!TryReadEntry(kind, item.Value, out var entry))
                    return $"has a value of the wrong kind under \"{section.Name}\".\"{item.Name}\"";
                if (!into.TryAdd(item.Name, entry)) return $"has the key \"{item.Name}\" more than once";
            }
        }
        return null;
    }

    /// <summary>An unknown member's value as plain JSON (comments dropped), checked now so that writing it cannot fail.</summary>
    private static byte[] Reencode(JsonElement value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
            value.WriteTo(w);
        return buffer.WrittenSpan.ToArray();
    }

    private static bool TryReadEntry(PreferenceKind kind, JsonElement value, out PreferenceEntry entry)
    {
        entry = default;
        switch (kind)
        {
            case PreferenceKind.Text:
                if (value.ValueKind != JsonValueKind.String) return false;
                entry = new PreferenceEntry(value.GetString()!);
                return true;
            case PreferenceKind.Int:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) return false;
                entry = new PreferenceEntry(i);
                return true;
            default:
                float f;
                if (value.ValueKind == JsonValueKind.Number)
                {
                    if (!float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return false;
                }
                else if (value.ValueKind == JsonValueKind.String)
                {
                    string? s = value.GetString();
                    if (s == "NaN") f = float.NaN;
                    else if (s == "Infinity") f = float.PositiveInfinity;
                    else if (s == "-Infinity") f = float.NegativeInfinity;
                    else return false;
                }
                else return false;
                entry = new PreferenceEntry(f);
                return true;
        }
    }
}
