using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>
/// What every event list is: the author's entries with their on/off states, bound once to compiled calls and packed
/// for firing, then the calls added at run time. <see cref="EventList"/> fires without a value; <see cref="EventList{T}"/>
/// fires with one (a slider's number, a toggle's flag), which its entries marked as receiving the value are given.
/// </summary>
public abstract class EventListBase
{
    private readonly List<EventEntry> _entries = new();

    public IReadOnlyList<EventEntry> Entries => _entries;

    /// <summary>The object whose component holds this list, and the list's setting name, for traces; null when built by code.</summary>
    public SceneObject? Source { get; internal set; }
    public string Name { get; internal set; } = "";
    public int Count => _entries.Count;

    /// <summary>The type of the value the list fires with; null for a list that carries none.</summary>
    public abstract Type? ValueType { get; }

    // What firing walks: the bound calls whose state is on and whose target lives, packed together and rebuilt only
    // when an entry is added, bound or switched, or something was destroyed, so the loop only reads and calls.
    private struct Slot
    {
        public Action? Fire;
        public Delegate? FireValue;
        public EventEntry Entry;
    }

    private Slot[] _slots = [];
    private int _slotCount;
    private bool _dirty;

    internal void EntriesChanged() => _dirty = true;

    // Targets are destroyed only at the end of a frame, and every destroy bumps the engine's epoch; the packed calls
    // leave out destroyed targets, so a list needs no check per call while the epoch it was packed at still holds.
    private Engine? _engine;
    private int _epoch;
    private int _firing;

    // Index of the call being made, so a fault can name it and firing go on after it.
    private int _cursor;

    /// <summary>What a list without a value fires with.</summary>
    private protected readonly struct NoValue;

    /// <summary>Makes the author's calls, in order; entries that receive the value are given <paramref name="value"/>.</summary>
    private protected void FireEntries<T>(T value)
    {
        if (_dirty || (_engine is not null && _epoch != _engine.DestroyEpoch)) Rebuild();
        var slots = _slots;
        int count = _slotCount;
        if (count == 0) return;
        int outer = _cursor;
        _firing++;
        // The author tools' trace: off, this is the one check firing pays.
        var trace = _engine?.Authoring.Trace;
        for (int next = 0; next < count;)
        {
            // The calls run in a loop without a try region of its own, so the common path stays tight; a faulting
            // entry is reported and the list carries on with the next one.
            try
            {
                if (trace is null) FireFrom(slots, next, count, value);
                else FireTraced(slots, next, count, value, trace);
                break;
            }
            catch (Exception ex)
            {
                var e = slots[_cursor].Entry;
                next = _cursor + 1;
                e.Target?.Engine.ReportFault(e.ToString(), ex);
            }
        }
        _firing--;
        _cursor = outer;
    }

    private void FireFrom<T>(Slot[] slots, int i, int count, T value)
    {
        for (; i < count; i++)
        {
            _cursor = i;
            ref var s = ref slots[i];
            // For a list without a value the test folds away when the loop is compiled: every call is a plain one.
            if (typeof(T) == typeof(NoValue)) s.Fire!();
            else if (s.Fire is { } fire) fire();
            else ((Action<T>)s.FireValue!)(value);
        }
    }

    private void FireTraced<T>(Slot[] slots, int i, int count, T value, Authoring.EventTrace trace)
    {
        for (; i < count; i++)
        {
            _cursor = i;
            trace.Fired(this, slots[i].Entry);
            FireFrom(slots, i, i + 1, value);
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        _engine = null;
        int n = 0;
        foreach (var e in _entries)
        {
            if (!Fires(e)) continue;
            _engine ??= e.Target?.Engine;
            n++;
        }
        _epoch = _engine?.DestroyEpoch ?? 0;
        // A list rebuilt while it fires (an entry fired it again) leaves the walking firing its own array.
        if (_firing > 0 || _slots.Length < n) _slots = new Slot[n];
        int w = 0;
        foreach (var e in _entries)
            if (Fires(e)) _slots[w++] = new Slot { Fire = e.Fire, FireValue = e.FireValue, Entry = e };
        Array.Clear(_slots, w, _slots.Length - w);
        _slotCount = w;
    }

    private static bool Fires(EventEntry e) =>
        e.Enabled && (e.Fire is not null || e.FireValue is not null) && e.Life is { Destroyed: false };

    /// <summary>Switches the call state of entry <paramref name="index"/>; an index outside the list does nothing.</summary>
    public void SetEntryState(int index, bool on)
    {
        if (index >= 0 && index < _entries.Count) _entries[index].Enabled = on;
    }

    public bool GetEntryState(int index) => index >= 0 && index < _entries.Count && _entries[index].Enabled;

    /// <summary>Whether entry <paramref name="index"/> receives the value the list fires with.</summary>
    public bool IsDynamic(int index) => index >= 0 && index < _entries.Count && _entries[index].Dynamic;

    /// <summary>Adds an author's entry; unbound entries are bound by the scene loader once every object exists.</summary>
    public void Add(EventEntry entry)
    {
        entry.Owner = this;
        _entries.Add(entry);
        _dirty = true;
    }

    /// <summary>Adds an entry and binds it at once (code-built scenes and tests); a call that cannot bind is refused.</summary>
    private protected void AddBound(EventEntry entry)
    {
        Add(entry);
        if (entry.Bind() is not { } error) return;
        entry.Owner = null;
        _entries.RemoveAt(_entries.Count - 1);
        throw new ArgumentException(error);
    }

    private protected abstract EventListBase CreateEmpty();

    /// <summary>A copy whose entries aim at the mapped objects; run-time calls are not copied.</summary>
    internal EventListBase CloneRemapped(Func<SceneObject, SceneObject> mapObject, Func<Component, Component> mapComponent)
    {
        var copy = CreateEmpty();
        copy.Source = Source is null ? null : mapObject(Source);
        copy.Name = Name;
        foreach (var e in _entries)
        {
            var c = e.CloneRemapped(mapObject, mapComponent);
            copy.Add(c);
            if (e.IsBound) c.Bind();
        }
        return copy;
    }
}
