namespace Lockbox.Platform.Storage;

/// <summary>
/// The player's three save slots. The settings (the keys the project lists: controls, language, video) stay in the
/// preferences store's own file for every slot; every other key (levels done, their stored values, room memory, the
/// last level, the time played) is the open slot's, kept in "prefs.slotN.json" beside that file (named after it), in
/// the same format and
/// written the same way (atomically, in the background). The store routes each key, so what reads and writes
/// preferences never asks which slot is open.
/// </summary>
/// <remarks>
/// Each slot file is read at start on its own: a damaged one is moved aside and logged as the store does with its
/// file, and that slot starts empty while the others load as they were. A store that held progress before slots
/// existed hands it to slot 1 on the first start, once: the slot is written first, and only once it is on disk do
/// the keys leave the store's file.
/// </remarks>
public sealed class SaveSlots
{
    public const int Count = 3;

    /// <summary>The setting that keeps the open slot (1 to <see cref="Count"/>).</summary>
    public const string SlotKey = "SaveSlot";

    /// <summary>The setting that says the store's own progress has gone to slot 1 (1 once done).</summary>
    public const string MovedKey = "SaveSlotsMoved";

    /// <summary>A slot's time played in levels, in whole seconds.</summary>
    public const string PlayTimeKey = "PlayTime";

    /// <summary>Time played is put in the slot at least this often, so a crash loses little of it.</summary>
    private const double StoreEvery = 10;

    private readonly PreferencesStore _profile;
    private readonly HashSet<string> _settings;
    private readonly PreferencesStore[] _slots = new PreferencesStore[Count];
    // Seconds played in the open slot since they were last put in it.
    private double _unstored;

    private SaveSlots(PreferencesStore profile, IEnumerable<string> settings)
    {
        _profile = profile;
        _settings = new HashSet<string>(settings, StringComparer.Ordinal) { SlotKey, MovedKey };
    }

    /// <summary>
    /// Opens the three slots beside <paramref name="profile"/>'s file (in memory for a store without one), hands them
    /// the progress <paramref name="profile"/> still holds itself if that has not been done, and opens the slot last
    /// used. Never throws for what the files hold. A store has one set of slots: opened again (another engine on the
    /// same store, as tests restart the game in memory), it gives the same slots.
    /// </summary>
    /// <param name="settings">The keys that are settings, kept once for every slot.</param>
    public static SaveSlots Open(PreferencesStore profile, IEnumerable<string> settings)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Slots is { } open) return open;
        var slots = new SaveSlots(profile, settings);
        for (int i = 0; i < Count; i++)
            slots._slots[i] = profile.FilePath is { } file
                ? PreferencesStore.Open(PathOf(file, i + 1), profile.Relay, $"save slot {i + 1} starts empty")
                : PreferencesStore.InMemory();
        slots.MoveOldProgress();
        slots.Route(Math.Clamp(profile.GetInt(SlotKey, 1), 1, Count));
        profile.Slots = slots;
        return slots;
    }

    /// <summary>
    /// The file of slot <paramref name="slot"/> (1 to <see cref="Count"/>) beside the store's file
    /// <paramref name="storeFile"/>, named after it: "prefs.json" has "prefs.slot1.json".
    /// </summary>
    public static string PathOf(string storeFile, int slot)
    {
        Index(slot);
        var dir = Path.GetDirectoryName(Path.GetFullPath(storeFile)) ?? "";
        return Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(storeFile)}.slot{slot}.json");
    }

    /// <summary>The keys kept once for every slot.</summary>
    public IReadOnlySet<string> Settings => _settings;

    /// <summary>The slot open now, 1 to <see cref="Count"/>.</summary>
    public int Active { get; private set; }

    /// <summary>Slot <paramref name="slot"/>'s own values (1 to <see cref="Count"/>), to read what it holds.</summary>
    public PreferencesStore Slot(int slot) => _slots[Index(slot)];

    /// <summary>Whether slot <paramref name="slot"/> holds nothing.</summary>
    public bool IsEmpty(int slot) => Slot(slot).Count == 0;

    /// <summary>Slot <paramref name="slot"/>'s time played, in seconds (the open one's counted up to now).</summary>
    public double PlayTime(int slot) => Slot(slot).GetInt(PlayTimeKey) + (slot == Active ? _unstored : 0);

    /// <summary>
    /// Opens slot <paramref name="slot"/>: from now on progress is read from and written to it. The slot left is
    /// written out first (with its time played), so nothing of it waits on a slot that is no longer saved each frame.
    /// </summary>
    public void Select(int slot)
    {
        Index(slot);
        if (slot == Active) return;
        StorePlayTime();
        // Less than a second of the slot left is not worth carrying over to the next one.
        _unstored = 0;
        _profile.Flush();
        Route(slot);
    }

    /// <summary>Empties slot <paramref name="slot"/> and writes it out at once; the other slots are not touched.</summary>
    public void Reset(int slot)
    {
        var store = Slot(slot);
        if (slot == Active) _unstored = 0;
        store.Clear();
        store.Flush();
    }

    /// <summary>Counts <paramref name="seconds"/> of play to the open slot (a level running, not paused).</summary>
    public void AddPlayTime(double seconds)
    {
        if (!(seconds > 0)) return;
        _unstored += seconds;
        if (_unstored >= StoreEvery) StorePlayTime();
    }

    /// <summary>Puts the whole seconds played since the last time into the open slot; the fraction waits.</summary>
    public void StorePlayTime()
    {
        int whole = (int)_unstored;
        if (whole <= 0) return;
        _unstored -= whole;
        var slot = _slots[Active - 1];
        long total = (long)slot.GetInt(PlayTimeKey) + whole;
        slot.SetInt(PlayTimeKey, (int)Math.Min(total, int.MaxValue));
    }

    private void Route(int slot)
    {
        Active = slot;
        _profile.SetInt(SlotKey, slot);
        _profile.Route(_slots[slot - 1], _settings);
    }

    /// <summary>
    /// The progress of a store from before slots becomes slot 1: copied there and written out; only once the slot is
    /// on disk are the keys taken out of the store's own file (a failed write keeps them there, and the next start
    /// tries again). Keys slot 1 already holds and the store does not are kept.
    /// </summary>
    private void MoveOldProgress()
    {
        if (_profile.GetInt(MovedKey) == 1) return;
        var progress = new List<string>();
        foreach (var key in _profile.OwnKeys)
            if (!_settings.Contains(key)) progress.Add(key);
        var first = _slots[0];
        foreach (var key in progress) _profile.CopyTo(first, key);
        if (progress.Count > 0)
        {
            first.Flush();
            if (first.CannotSave) return;
            foreach (var key in progress) _profile.DeleteKey(key);
        }
        _profile.SetInt(MovedKey, 1);
        _profile.Flush();
        if (progress.Count > 0 && first.FilePath is not null)
            _profile.Relay($"Preferences: the progress in '{_profile.FilePath}' ({progress.Count} values) is save slot 1 now, in '{first.FilePath}'.");
    }

    private static int Index(int slot) =>
        slot is >= 1 and <= Count ? slot - 1 : throw new ArgumentOutOfRangeException(nameof(slot), slot, $"a save slot is 1 to {Count}");
}
