using Lockbox.Platform.Content;
using System.Collections.Concurrent;

namespace Lockbox.Platform.Storage;

/// <summary>
/// The player's persistent map from text keys to one value each: a text, a 32-bit integer or a 32-bit float.
/// Writes are visible at once; <see cref="SaveInBackground"/> and <see cref="Flush"/> put them on disk.
/// </summary>
/// <remarks>
/// The file's format is <see cref="PreferencesFile"/>'s; saving hands the keys changed since the last save from the
/// game thread to one background writer (<see cref="PreferencesWriter"/>), which writes the whole file atomically;
/// saves that come while it writes are folded into the next one, and <see cref="Flush"/> waits for it. A damaged file
/// is moved aside and the store starts empty (<see cref="PreferencesDamage"/>).
///
/// Used from the game thread only; messages (damage, write failures) reach the listeners given to
/// <see cref="Open"/> and <see cref="ReportTo"/> on the game thread, from the next save or flush.
/// </remarks>
public sealed class PreferencesStore
{
    public const int FormatVersion = 1;
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, PreferenceEntry> _values = new(StringComparer.Ordinal);
    // The keys changed since the last snapshot (PreferenceEntry.Deleted for a removed one); kept for stores with a file only.
    private readonly Dictionary<string, PreferenceEntry> _changes = new(StringComparer.Ordinal);
    // Top-level members of the file that this version does not know, as JSON, written back on every save.
    private readonly List<(string Name, byte[] Json)> _unknown = new();
    private readonly List<Action<string>> _listeners = new();
    private readonly List<string> _history = new();
    // Filled by the loader and the writer thread, emptied into the listeners on the game thread.
    private readonly ConcurrentQueue<string> _outbox = new();
    // The file's writer; null for an in-memory store.
    private PreferencesWriter? _writer;

    // Set when a damaged file could not be moved aside: writing would destroy it.
    private bool _writeBlocked;
    private long _changeCount;
    // The change last handed to the writer.
    private long _queuedChange;

    // The open save slot (SaveSlots): it holds every key but the settings; null while this store holds every key.
    private PreferencesStore? _slot;
    private IReadOnlySet<string> _settings = EmptyKeys;
    private static readonly IReadOnlySet<string> EmptyKeys = new HashSet<string>(StringComparer.Ordinal);

    private PreferencesStore(string? filePath, Action<string>? log)
    {
        FilePath = filePath;
        if (log is not null) _listeners.Add(log);
    }

    /// <summary>The short notice the player sees while progress cannot be saved.</summary>
    [Text] public const string CannotSaveNotice = "无法保存进度";

    /// <summary>Most messages kept for listeners that come later (the engine's log, made after the store).</summary>
    private const int HistoryLimit = 100;

    /// <summary>A store that lives only as long as the process (tests, tools, <c>--profile</c> of none).</summary>
    public static PreferencesStore InMemory() => new(null, null);

    /// <summary>
    /// Loads the store kept in <paramref name="filePath"/>, or starts empty when there is none yet. Never throws
    /// for what the file holds: a damaged file is moved aside and reported to <paramref name="log"/>.
    /// </summary>
    public static PreferencesStore Open(string filePath, Action<string>? log = null) =>
        Open(filePath, log, PreferencesDamage.GameStartsEmpty);

    /// <param name="startsEmpty">What a damage message says starts afresh (a save slot's file: that slot).</param>
    internal static PreferencesStore Open(string filePath, Action<string>? log, string startsEmpty)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var store = new PreferencesStore(Path.GetFullPath(filePath), log);
        var path = store.FilePath!;
        store._writeBlocked = PreferencesDamage.Load(path, store._values, store._unknown, store._outbox.Enqueue, startsEmpty);
        // The writer starts from what the file held; later it receives only changes.
        store._writer = new PreferencesWriter(path, store._values, store._unknown, store._outbox.Enqueue);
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

    /// <summary>True while there are changes that have not reached the file (or the open slot's).</summary>
    public bool IsDirty => _changeCount != (_writer?.WrittenChange ?? 0) || (_slot?.IsDirty ?? false);

    /// <summary>
    /// True while progress cannot be saved: the last write failed, or a damaged file that could not be moved aside
    /// must not be written over. The program shows <see cref="CannotSaveNotice"/> then.
    /// </summary>
    public bool CannotSave => (_writer?.CannotSave ?? false) || _writeBlocked || (_slot?.CannotSave ?? false);

    /// <summary>How many keys there are, the open slot's included.</summary>
    public int Count => _values.Count + (_slot?._values.Count ?? 0);

    public string GetString(string key, string defaultValue = "") =>
        For(key)._values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Text ? e.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        For(key)._values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        For(key)._values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value) => For(key).Set(key, new PreferenceEntry(value ?? ""));

    public void SetInt(string key, int value) => For(key).Set(key, new PreferenceEntry(value));

    public void SetFloat(string key, float value) => For(key).Set(key, new PreferenceEntry(value));

    public bool HasKey(string key) => For(key)._values.ContainsKey(key);

    public void DeleteKey(string key) => For(key).Delete(key);

    /// <summary>The store that holds <paramref name="key"/>: the open slot, unless it is a setting or no slot is open.</summary>
    private PreferencesStore For(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _slot is null || _settings.Contains(key) ? this : _slot;
    }

    /// <summary>The save slots opened over this store (one set per store, however many engines run on it).</summary>
    internal SaveSlots? Slots { get; set; }

    /// <summary>
    /// From now on every key but <paramref name="settings"/> is read from and written to <paramref name="slot"/>.
    /// What this store holds itself is left as it is.
    /// </summary>
    internal void Route(PreferencesStore slot, IReadOnlySet<string> settings)
    {
        _slot = slot;
        _settings = settings;
    }

    /// <summary>The keys this store itself holds (not the open slot's).</summary>
    internal IEnumerable<string> OwnKeys => _values.Keys;

    /// <summary>Copies the value of <paramref name="key"/>, of whatever kind, from this store itself into <paramref name="other"/>.</summary>
    internal void CopyTo(PreferencesStore other, string key)
    {
        if (_values.TryGetValue(key, out var e)) other.Set(key, e);
    }

    /// <summary>Removes every key this store itself holds (a save slot emptied).</summary>
    internal void Clear()
    {
        foreach (var key in _values.Keys.ToArray()) Delete(key);
    }

    private void Delete(string key)
    {
        if (!_values.Remove(key)) return;
        _changeCount++;
        if (FilePath is not null) _changes[key] = PreferenceEntry.Deleted;
    }

    private void Set(string key, in PreferenceEntry entry)
    {
        if (_values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        _values[key] = entry;
        _changeCount++;
        if (FilePath is not null) _changes[key] = entry;
    }

    /// <summary>Passes a message of another store (a save slot's) to this one's listeners, in order with its own.</summary>
    internal void Relay(string line) => _outbox.Enqueue(line);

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
        _slot?.SaveInBackground();
        if (!_outbox.IsEmpty) Deliver();
        if (_writer is null || _writeBlocked || _changeCount == _queuedChange || _writer.Busy) return;
        var changes = new KeyValuePair<string, PreferenceEntry>[_changes.Count];
        ((ICollection<KeyValuePair<string, PreferenceEntry>>)_changes).CopyTo(changes, 0);
        _changes.Clear();
        _queuedChange = _changeCount;
        _writer.Start(changes, _changeCount);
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
        _slot?.WaitForWrites();
        _writer?.WaitUntilIdle();
        Deliver();
    }

    /// <summary>How many snapshots the writer has tried to write (tests of the coalescing).</summary>
    internal int WriteCount => _writer?.WriteCount ?? 0;

    /// <summary>Runs on the writer thread before each write (tests hold the writer here).</summary>
    internal Action? BeforeWrite
    {
        get => _writer?.BeforeWrite;
        set { if (_writer is not null) _writer.BeforeWrite = value; }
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
}
