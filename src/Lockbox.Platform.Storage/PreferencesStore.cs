using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lockbox.Platform.Content;

namespace Lockbox.Platform.Storage;

/// <summary>
/// The player's persistent map from text keys to one value each: a text, a 32-bit integer or a 32-bit float.
/// Writes are visible at once; <see cref="SaveInBackground"/> and <see cref="Flush"/> put them on disk.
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
/// trailing commas are accepted when reading, so a hand-edited file still loads. Unknown top-level members are kept
/// and written back as they were, so that a later version can add some.
///
/// Saving hands the keys changed since the last save from the game thread to one background writer, which keeps its
/// own copy of every value and writes the whole file; saves that come while it writes are folded into the next one.
/// <see cref="Flush"/> waits for the writer.
///
/// The file is replaced atomically: the new contents go to "NAME.tmp" in the same folder, are flushed to the disk,
/// and the temporary file is renamed over the old one. A crash therefore leaves either the old or the new file; a
/// stale temporary file is simply overwritten by the next flush and never read.
///
/// A file that cannot be read or understood is moved aside to "NAME.damaged-YYYYMMDD-HHMMSS" (with "-2", "-3", ...
/// when that name is taken) and the store starts empty, so the player's old progress is kept for inspection and
/// never overwritten. If even the move fails, the store keeps working in memory and never writes over that file.
///
/// Used from the game thread only; messages (damage, write failures) reach the listeners given to
/// <see cref="Open"/> and <see cref="ReportTo"/> on the game thread, from the next save or flush.
/// </remarks>
public sealed class PreferencesStore
{
    public const int FormatVersion = 1;
    public const string DefaultFileName = "prefs.json";

    private enum Kind : byte { Text, Int, Float, Deleted }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly string? Text;
        public readonly int Int;
        public readonly float Float;

        public Entry(string text) { Kind = Kind.Text; Text = text; Int = 0; Float = 0f; }
        public Entry(int value) { Kind = Kind.Int; Text = null; Int = value; Float = 0f; }
        public Entry(float value) { Kind = Kind.Float; Text = null; Int = 0; Float = value; }
        private Entry(Kind kind) { Kind = kind; Text = null; Int = 0; Float = 0f; }

        /// <summary>A key removed since the last save.</summary>
        public static readonly Entry Deleted = new(Kind.Deleted);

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
    // The keys changed since the last snapshot (Entry.Deleted for a removed one); kept for stores with a file only.
    private readonly Dictionary<string, Entry> _changes = new(StringComparer.Ordinal);
    // The writer's own copy of every value, brought up to date from each snapshot's changes, so that the game thread
    // copies only what changed, however large the file.
    private readonly Dictionary<string, Entry> _written = new(StringComparer.Ordinal);
    // Top-level members of the file that this version does not know, as JSON, written back on every save.
    private readonly List<(string Name, byte[] Json)> _unknown = new();
    private readonly List<Action<string>> _listeners = new();
    private readonly List<string> _history = new();
    // Filled by the loader and the writer thread, emptied into the listeners on the game thread.
    private readonly ConcurrentQueue<string> _outbox = new();

    // Set when a damaged file could not be moved aside: writing would destroy it.
    private bool _writeBlocked;
    private long _changeCount;
    // The change last handed to the writer, and the last one it wrote (read by the game thread).
    private long _queuedChange;
    private long _writtenChange;

    private readonly object _writerGate = new();
    private Snapshot? _pending;
    private volatile bool _writing;
    // Writer thread only: the failure last reported, so a failing profile is reported once per cause.
    private string? _failure;
    private volatile bool _cannotSave;
    private int _writeCount;

    /// <summary>The changes up to one change count, handed to the writer.</summary>
    private sealed class Snapshot(KeyValuePair<string, Entry>[] changes, long change)
    {
        public readonly KeyValuePair<string, Entry>[] Changes = changes;
        public readonly long Change = change;
    }

    private PreferencesStore(string? filePath, Action<string>? log)
    {
        FilePath = filePath;
        if (log is not null) _listeners.Add(log);
    }

    /// <summary>The short notice the player sees while progress cannot be saved.</summary>
    public const string CannotSaveNotice = "无法保存进度";

    /// <summary>Most messages kept for listeners that come later (the engine's log, made after the store).</summary>
    private const int HistoryLimit = 100;

    /// <summary>A store that lives only as long as the process (tests, tools, <c>--profile</c> of none).</summary>
    public static PreferencesStore InMemory() => new(null, null);

    /// <summary>
    /// Loads the store kept in <paramref name="filePath"/>, or starts empty when there is none yet. Never throws
    /// for what the file holds: a damaged file is moved aside and reported to <paramref name="log"/>.
    /// </summary>
    public static PreferencesStore Open(string filePath, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new PreferencesStore(Path.GetFullPath(filePath), log);
        store.Load();
        // The writer starts from what the file held; later it receives only changes.
        foreach (var (key, entry) in store._values) store._written.Add(key, entry);
        store.Deliver();
        return store;
    }

    /// <summary>
    /// Sends every later message to <paramref name="listener"/> too, after the ones reported so far (the engine
    /// attaches its diagnostic log this way). Called on the game thread.
    /// </summary>
    public void ReportTo(Action<string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Deliver();
        foreach (var line in _history) listener(line);
        _listeners.Add(listener);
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
    public bool IsDirty => _changeCount != Interlocked.Read(ref _writtenChange);

    /// <summary>
    /// True while progress cannot be saved: the last write failed, or a damaged file that could not be moved aside
    /// must not be written over. The program shows <see cref="CannotSaveNotice"/> then.
    /// </summary>
    public bool CannotSave => _cannotSave || _writeBlocked;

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
        if (!_values.Remove(key)) return;
        _changeCount++;
        if (FilePath is not null) _changes[key] = Entry.Deleted;
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        _values[key] = entry;
        _changeCount++;
        if (FilePath is not null) _changes[key] = entry;
    }

    /// <summary>
    /// Hands the changes to the background writer and returns at once (the engine calls this at the end of every
    /// frame). Does nothing when nothing changed since the last save, for an in-memory store, or after a failed
    /// write until something changes again (so a read-only folder costs one attempt per change, not one per frame).
    /// While the writer is busy the changes wait for the next call after it is done, so however often the game
    /// saves, there is one snapshot per write, and it holds only the keys changed since the last one. Messages of
    /// earlier writes reach the listeners here. Never throws.
    /// </summary>
    public void SaveInBackground()
    {
        if (!_outbox.IsEmpty) Deliver();
        if (FilePath is null || _writeBlocked || _changeCount == _queuedChange || _writing) return;
        var changes = new KeyValuePair<string, Entry>[_changes.Count];
        ((ICollection<KeyValuePair<string, Entry>>)_changes).CopyTo(changes, 0);
        _changes.Clear();
        var snapshot = new Snapshot(changes, _changeCount);
        _queuedChange = _changeCount;
        // The writer is idle (only this thread starts it), so this is the one snapshot it will write.
        lock (_writerGate)
        {
            _pending = snapshot;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteLoop(), this, preferLocal: false);
    }

    /// <summary>
    /// Saves the changes and waits until every write has finished (exit, scene change, tests). Never throws.
    /// </summary>
    public void Flush()
    {
        // A write under way may hold older values: the newest go after it.
        WaitForWrites();
        SaveInBackground();
        WaitForWrites();
    }

    /// <summary>Waits until the background writer is idle, then passes on its messages.</summary>
    public void WaitForWrites()
    {
        lock (_writerGate)
            while (_writing) Monitor.Wait(_writerGate);
        Deliver();
    }

    private void WriteLoop()
    {
        while (true)
        {
            Snapshot next;
            lock (_writerGate)
            {
                if (_pending is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_writerGate);
                    return;
                }
                next = _pending;
                _pending = null;
            }
            Write(next);
        }
    }

    /// <summary>How many snapshots the writer has tried to write (tests of the coalescing).</summary>
    internal int WriteCount => Volatile.Read(ref _writeCount);

    /// <summary>Runs on the writer thread before each write (tests hold the writer here).</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>Writer thread: puts one snapshot on disk atomically (temporary file, flush to disk, rename).</summary>
    private void Write(Snapshot snapshot)
    {
        BeforeWrite?.Invoke();
        Interlocked.Increment(ref _writeCount);
        string path = FilePath!;
        string tempPath = path + ".tmp";
        foreach (var (key, entry) in snapshot.Changes)
        {
            if (entry.Kind == Kind.Deleted) _written.Remove(key);
            else _written[key] = entry;
        }
        try
        {
            byte[] bytes = Serialize();
            // A file the next start would refuse to read must not replace one it can.
            if (bytes.Length > ContentFile.PrefsLimit)
                throw new IOException($"the values take {bytes.Length / 1_000_000} MB, more than the {ContentFile.PrefsLimit / (1024 * 1024)} MB a start reads");
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Whatever a crash or a hand left at the temporary name goes first: a pipe there would block the open for
            // ever, a link would send the write somewhere else. CreateNew then follows no link.
            TryDelete(tempPath);
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
            Interlocked.Exchange(ref _writtenChange, snapshot.Change);
            if (_failure is not null)
            {
                _failure = null;
                _outbox.Enqueue($"Preferences: '{path}' is written again; progress is saved.");
            }
            _cannotSave = false;
        }
        catch (Exception ex)
        {
            // Any failure (a full disk, a read-only profile, a folder in the way) leaves the values in memory.
            TryDelete(tempPath);
            _cannotSave = true;
            string line = $"Preferences: cannot write '{path}' ({ex.Message}); progress is kept in memory only and not saved.";
            if (line != _failure) _outbox.Enqueue(line);
            _failure = line;
        }
    }

    /// <summary>Game thread: passes queued messages to every listener, in order.</summary>
    private void Deliver()
    {
        while (_outbox.TryDequeue(out var line))
        {
            if (_history.Count >= HistoryLimit) _history.RemoveAt(0);
            _history.Add(line);
            foreach (var listener in _listeners) listener(line);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writer thread: the file's contents for the writer's copy of the values.</summary>
    private byte[] Serialize()
    {
        var values = new KeyValuePair<string, Entry>[_written.Count];
        ((ICollection<KeyValuePair<string, Entry>>)_written).CopyTo(values, 0);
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
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "text", Kind.Text, values);
            WriteSection(w, "int", Kind.Int, values);
            WriteSection(w, "float", Kind.Float, values);
            // Never changed after loading, so the writer reads them as they are.
            foreach (var (name, json) in _unknown)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, Kind kind, KeyValuePair<string, Entry>[] sorted)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in sorted)
        {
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
            // A dangling link is damage too: it is moved aside rather than written through.
            if (!Present(path)) return;
            bytes = ContentFile.Read(path, ContentFile.PrefsLimit);
        }
        catch (ContentFileException ex)
        {
            MoveAside(ex.Reason);
            return;
        }
        catch (Exception ex)
        {
            MoveAside($"cannot be read ({ex.Message})");
            return;
        }

        string? problem;
        try { problem = Parse(bytes, _values, _unknown); }
        catch (Exception ex)
        {
            // Whatever a file holds must not stop the game: anything the checks below missed is damage too.
            problem = $"cannot be understood ({ex.Message})";
        }
        if (problem is null) return;
        _values.Clear();
        _unknown.Clear();
        MoveAside(problem);
    }

    /// <summary>Fills <paramref name="into"/> from the file contents; returns what is wrong, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into, List<(string, byte[])> unknown)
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

    private static string? Read(JsonElement root, Dictionary<string, Entry> into, List<(string, byte[])> unknown)
    {
        if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v))
            return "has no version number";
        if (v > FormatVersion) return $"was written by a newer version of the game (format {v})";
        if (v < 1) return $"has an unknown format version {v}";

        foreach (var section in root.EnumerateObject())
        {
            Kind kind;
            switch (section.Name)
            {
                case "version": continue;
                case "text": kind = Kind.Text; break;
                case "int": kind = Kind.Int; break;
                case "float": kind = Kind.Float; break;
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
                if (Present(aside)) continue;
                // A rename, never a copy: the file (or the link, pipe or folder) stays byte for byte what it was.
                // Without overwrite, so an earlier aside file can never be replaced, even in a race.
                // (Directory.Move renames a link to a folder as the link, too.)
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                _outbox.Enqueue($"Preferences: '{path}' {problem}; it was moved to '{aside}' and the game starts with empty preferences.");
                return;
            }
            catch (IOException) when (Present(aside) && Present(path))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception ex)
            {
                Block(path, problem, ex.Message);
                return;
            }
        }
        Block(path, problem, "no free name to move it to");
    }

    /// <summary>Whether anything is at the path: a file, a folder, or a link even when it leads nowhere.</summary>
    private static bool Present(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private void Block(string path, string problem, string why)
    {
        _writeBlocked = true;
        _outbox.Enqueue($"Preferences: '{path}' {problem} and could not be moved aside ({why}); the game starts with " +
                        "empty preferences and will not write over that file this run.");
    }
}
