using Lockbox.Platform.Content;

namespace Lockbox.Platform.Storage;

/// <summary>
/// The one background writer of a preferences file. It keeps its own copy of every value, brought up to date from
/// the changes of each snapshot the game thread hands it, so the game thread copies only what changed, however
/// large the file; each write puts the whole file down.
///
/// The file is replaced atomically: the new contents go to "NAME.tmp" in the same folder, are flushed to the disk,
/// and the temporary file is renamed over the old one. A crash therefore leaves either the old or the new file; a
/// stale temporary file is simply overwritten by the next write and never read.
/// </summary>
internal sealed class PreferencesWriter
{
    private readonly string _path;
    private readonly Dictionary<string, PreferenceEntry> _written;
    // Top-level members of the file that this version does not know; never changed after loading, so the writer
    // reads them as they are.
    private readonly IReadOnlyList<(string Name, byte[] Json)> _unknown;
    private readonly Action<string> _report;

    private readonly object _gate = new();
    private Snapshot? _pending;
    private volatile bool _writing;
    // Writer thread only: the failure last reported, so a failing profile is reported once per cause.
    private string? _failure;
    private volatile bool _cannotSave;
    private int _writeCount;
    // The change count of the last snapshot written (read by the game thread).
    private long _writtenChange;

    /// <summary>The changes up to one change count, handed to the writer.</summary>
    private sealed class Snapshot(KeyValuePair<string, PreferenceEntry>[] changes, long change)
    {
        public readonly KeyValuePair<string, PreferenceEntry>[] Changes = changes;
        public readonly long Change = change;
    }

    /// <param name="values">What the file held; the writer takes a copy and from then on receives only changes.</param>
    /// <param name="report">Where messages go, from the writer thread.</param>
    public PreferencesWriter(string path, Dictionary<string, PreferenceEntry> values, IReadOnlyList<(string Name, byte[] Json)> unknown,
                             Action<string> report)
    {
        _path = path;
        _written = new Dictionary<string, PreferenceEntry>(values, StringComparer.Ordinal);
        _unknown = unknown;
        _report = report;
    }

    /// <summary>True from handing over a snapshot until every write has finished.</summary>
    public bool Busy => _writing;

    /// <summary>True while the last write failed.</summary>
    public bool CannotSave => _cannotSave;

    /// <summary>The change count of the last snapshot on disk.</summary>
    public long WrittenChange => Interlocked.Read(ref _writtenChange);

    /// <summary>How many snapshots the writer has tried to write (tests of the coalescing).</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    /// <summary>Runs on the writer thread before each write (tests hold the writer here).</summary>
    public Action? BeforeWrite { get; set; }

    /// <summary>Game thread, writer idle: hands over the changes up to <paramref name="change"/> and starts writing them.</summary>
    public void Start(KeyValuePair<string, PreferenceEntry>[] changes, long change)
    {
        var snapshot = new Snapshot(changes, change);
        // The writer is idle (only the game thread starts it), so this is the one snapshot it will write.
        lock (_gate)
        {
            _pending = snapshot;
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.WriteLoop(), this, preferLocal: false);
    }

    /// <summary>Waits until the writer is idle.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
            while (_writing) Monitor.Wait(_gate);
    }

    private void WriteLoop()
    {
        while (true)
        {
            Snapshot next;
            lock (_gate)
            {
                if (_pending is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                next = _pending;
                _pending = null;
            }
            Write(next);
        }
    }

    /// <summary>Writer thread: puts one snapshot on disk atomically (temporary file, flush to disk, rename).</summary>
    private void Write(Snapshot snapshot)
    {
        BeforeWrite?.Invoke();
        Interlocked.Increment(ref _writeCount);
        string path = _path;
        string tempPath = path + ".tmp";
        foreach (var (key, entry) in snapshot.Changes)
        {
            if (entry.Kind == PreferenceKind.Deleted) _written.Remove(key);
            else _written[key] = entry;
        }
        try
        {
            byte[] bytes = PreferencesFile.Serialize(_written, _unknown);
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
                _report($"Preferences: '{path}' is written again; progress is saved.");
            }
            _cannotSave = false;
        }
        catch (Exception ex)
        {
            // Any failure (a full disk, a read-only profile, a folder in the way) leaves the values in memory.
            TryDelete(tempPath);
            _cannotSave = true;
            string line = $"Preferences: cannot write '{path}' ({ex.Message}); progress is kept in memory only and not saved.";
            if (line != _failure) _report(line);
            _failure = line;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
