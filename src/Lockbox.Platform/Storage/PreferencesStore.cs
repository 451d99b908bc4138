using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lockbox.Platform.Storage;

/// <summary>
/// The player's persistent map from text keys to one value each: a text, a 32-bit integer or a 32-bit float.
/// Writes are visible at once; <see cref="Flush"/> puts them on disk.
/// </summary>
/// <remarks>
/// File format (UTF-8 JSON, keys sorted ordinally, one section per kind; see docs/preferences.md):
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
/// trailing commas are accepted when reading, so a hand-edited file still loads. Unknown top-level members are
/// ignored so that a later version can add some.
///
/// The file is replaced atomically: the new contents go to "NAME.tmp" in the same folder, are flushed to the disk,
/// and the temporary file is renamed over the old one. A crash therefore leaves either the old or the new file; a
/// stale temporary file is simply overwritten by the next flush and never read.
///
/// A file that cannot be read or understood is moved aside to "NAME.damaged-YYYYMMDD-HHMMSS" (with "-2", "-3", ...
/// when that name is taken) and the store starts empty, so the player's old progress is kept for inspection and
/// never overwritten. If even the move fails, the store keeps working in memory and never writes over that file.
///
/// Used from the game thread only.
/// </remarks>
public sealed class PreferencesStore
{
    public const int FormatVersion = 1;
    public const string DefaultFileName = "prefs.json";

    private enum Kind : byte { Text, Int, Float }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly string? Text;
        public readonly int Int;
        public readonly float Float;

        public Entry(string text) { Kind = Kind.Text; Text = text; Int = 0; Float = 0f; }
        public Entry(int value) { Kind = Kind.Int; Text = null; Int = value; Float = 0f; }
        public Entry(float value) { Kind = Kind.Float; Text = null; Int = 0; Float = value; }

        public bool SameAs(in Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Text => string.Equals(Text, other.Text, StringComparison.Ordinal),
            Kind.Int => Int == other.Int,
            // Bitwise, so that 0 and -0 differ and NaN equals itself.
            _ => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        };
    }

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    // Set when a damaged file could not be moved aside: writing would destroy it.
    private bool _writeBlocked;
    private bool _writeFailureLogged;
    private long _changeCount;
    private long _failedAtChange = -1;

    private PreferencesStore(string? filePath, Action<string> log)
    {
        FilePath = filePath;
        _log = log;
    }

    /// <summary>A store that lives only as long as the process (tests, tools, <c>--profile</c> of none).</summary>
    public static PreferencesStore InMemory() => new(null, static _ => { });

    /// <summary>Loads the store kept in <paramref name="filePath"/>, or starts empty when there is none yet.</summary>
    public static PreferencesStore Open(string filePath, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferencesStore(Path.GetFullPath(filePath), log);
        store.Load();
        return store;
    }

    /// <summary>
    /// The folder for the player's data: $XDG_DATA_HOME/Lockbox (or ~/.local/share/Lockbox) on Linux,
    /// ~/Library/Application Support/Lockbox on macOS, %APPDATA%\Lockbox on Windows.
    /// </summary>
    public static string DefaultDirectory()
    {
        const string app = "Lockbox";
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), app);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", app);
        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, app);
    }

    /// <summary>The default file: <see cref="DefaultDirectory"/>/prefs.json.</summary>
    public static string DefaultFilePath() => Path.Combine(DefaultDirectory(), DefaultFileName);

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True while there are changes that have not reached the file.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(value ?? ""));

    public void SetInt(string key, int value) => Set(key, new Entry(value));

    public void SetFloat(string key, float value) => Set(key, new Entry(value));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) MarkChanged();
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        _values[key] = entry;
        MarkChanged();
    }

    private void MarkChanged()
    {
        IsDirty = true;
        _changeCount++;
    }

    /// <summary>
    /// Writes the changes to the file, atomically. Does nothing when nothing changed, for an in-memory store, or
    /// after a failed write until something changes again (so a read-only folder costs one attempt per change, not
    /// one per frame). Never throws: a failure is logged once and the values stay in memory.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty || FilePath is null || _writeBlocked || _failedAtChange == _changeCount) return;
        string tempPath = FilePath + ".tmp";
        try
        {
            byte[] bytes = Serialize();
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            IsDirty = false;
            _failedAtChange = -1;
            _writeFailureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            _failedAtChange = _changeCount;
            TryDelete(tempPath);
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                _log($"Preferences: cannot write '{FilePath}' ({ex.Message}); values are kept in memory only.");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private byte[] Serialize()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
               {
                   Indented = true,
                   // Keeps non-ASCII keys and texts readable in the file instead of \uXXXX escapes.
                   Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
               }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "text", Kind.Text, keys);
            WriteSection(w, "int", Kind.Int, keys);
            WriteSection(w, "float", Kind.Float, keys);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind, string[] sortedKeys)
    {
        w.WriteStartObject(name);
        foreach (string key in sortedKeys)
        {
            var e = _values[key];
            if (e.Kind != kind) continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case Kind.Text: w.WriteStringValue(e.Text); break;
                case Kind.Int: w.WriteNumberValue(e.Int); break;
                default:
                    if (float.IsFinite(e.Float)) w.WriteRawValue(e.Float.ToString("R", CultureInfo.InvariantCulture));
                    else w.WriteStringValue(e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        w.WriteEndObject();
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            MoveAside($"cannot be read ({ex.Message})");
            return;
        }

        string? problem = Parse(bytes, _values);
        if (problem is null) return;
        _values.Clear();
        MoveAside(problem);
    }

    /// <summary>Fills <paramref name="into"/> from the file contents; returns what is wrong, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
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
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v))
                return "has no version number";
            if (v > FormatVersion) return $"was written by a newer version of the game (format {v})";
            if (v < 1) return $"has an unknown format version {v}";

            foreach (var section in root.EnumerateObject())
            {
                Kind kind;
                switch (section.Name)
                {
                    case "text": kind = Kind.Text; break;
                    case "int": kind = Kind.Int; break;
                    case "float": kind = Kind.Float; break;
                    default: continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object) return $"has a \"{section.Name}\" that is not an object";
                foreach (var item in section.Value.EnumerateObject())
                {
                    if (!TryReadEntry(kind, item.Value, out var entry))
                        return $"has a value of the wrong kind under \"{section.Name}\".\"{item.Name}\"";
                    if (!into.TryAdd(item.Name, entry)) return $"has the key \"{item.Name}\" more than once";
                }
            }
        }
        return null;
    }

    private static bool TryReadEntry(Kind kind, JsonElement value, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Text:
                if (value.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(value.GetString()!);
                return true;
            case Kind.Int:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) return false;
                entry = new Entry(i);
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
                entry = new Entry(f);
                return true;
        }
    }

    private void MoveAside(string problem)
    {
        string path = FilePath!;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseAside = $"{path}.damaged-{stamp}";
        for (int n = 1; n <= 100; n++)
        {
            string aside = n == 1 ? baseAside : $"{baseAside}-{n}";
            try
            {
                if (File.Exists(aside)) continue;
                // Without overwrite, so an earlier aside file can never be replaced, even in a race.
                File.Move(path, aside, overwrite: false);
                _log($"Preferences: '{path}' {problem}; it was moved to '{aside}' and the game starts with empty preferences.");
                return;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                           or System.Security.SecurityException)
            {
                Block(path, problem, ex.Message);
                return;
            }
        }
        Block(path, problem, "no free name to move it to");
    }

    private void Block(string path, string problem, string why)
    {
        _writeBlocked = true;
        _log($"Preferences: '{path}' {problem} and could not be moved aside ({why}); the game starts with empty " +
             "preferences and will not write over that file this run.");
    }
}
