using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>
/// What every event list is: the author's entries with their on/off states, bound once to compiled calls and packed
/// for firing, then the calls added at run time. <see cref="EventList"/> fires without a value; <see cref="EventList{T}"/>
/// fires with one (a slider's number, a toggle's flag), which its entries marked as receiving the value are given.
/// </summary>
public abstract class EventListBase
{
    // Most lists of a scene stay empty (a click trigger carries five, a stored value two), so an empty list is one
    // small object: the entries and what firing needs are made with the first entry.
    private Packed? _packed;

    public IReadOnlyList<EventEntry> Entries => _packed?.Entries ?? (IReadOnlyList<EventEntry>)[];

    /// <summary>The object whose component holds this list, and the list's setting name, for traces; null when built by code.</summary>
    public SceneObject? Source { get; internal set; }
    public string Name { get; internal set; } = "";
    public int Count => _packed?.Entries.Count ?? 0;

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

    private sealed class Packed
    {
        public readonly List<EventEntry> Entries = new();
        public Slot[] Slots = [];
        public int Count;
        public bool Dirty = true;

        // Targets are destroyed only at the end of a frame, and every destroy bumps the engine's epoch; the packed
        // calls leave out destroyed targets, so a list needs no check per call while its epoch still holds.
        public Engine? Engine;
        public int Epoch;
        public int Firing;

        // Index of the call being made, so a fault can name it and firing go on after it.
        public int Cursor;
    }

    internal void EntriesChanged()
    {
        if (_packed is { } p) p.Dirty = true;
    }

    /// <summary>What a list without a value fires with.</summary>
    private protected readonly struct NoValue;

    /// <summary>Makes the author's calls, in order; entries that receive the value are given <paramref name="value"/>.</summary>
    private protected void FireEntries<T>(T value)
    {
        if (_packed is not { } p) return;
        if (p.Dirty || (p.Engine is not null && p.Epoch != p.Engine.DestroyEpoch)) Rebuild(p);
        var slots = p.Slots;
        int count = p.Count;
        if (count == 0) return;
        int outer = p.Cursor;
        p.Firing++;
        // The author tools' trace: off, this is the one check firing pays.
        var trace = p.Engine?.FiringTrace;
        for (int next = 0; next < count;)
        {
            // The calls run in a loop without a try region of its own, so the common path stays tight; a faulting
            // entry is reported and the list carries on with the next one.
            try
            {
                if (trace is null) FireFrom(p, slots, next, count, value);
                else FireTraced(p, slots, next, count, value, trace);
                break;
            }
            catch (Exception ex)
            {
                var e = slots[p.Cursor].Entry;
                next = p.Cursor + 1;
                e.Target?.Engine.ReportFault(e.ToString(), ex);
            }
        }
        p.Firing--;
        p.Cursor = outer;
    }

    private static void FireFrom<T>(Packed p, Slot[] slots, int i, int count, T value)
    {
        for (; i < count; i++)
        {
            p.Cursor = i;
            ref var s = ref slots[i];
            // For a list without a value the test folds away when the loop is compiled: every call is a plain one.
            if (typeof(T) == typeof(NoValue)) s.Fire!();
            else if (s.Fire is { } fire) fire();
            else ((Action<T>)s.FireValue!)(value);
        }
    }

    private void FireTraced<T>(Packed p, Slot[] slots, int i, int count, T value, IFiringTrace trace)
    {
        for (; i < count; i++)
        {
            p.Cursor = i;
            trace.Fired(this, slots[i].Entry);
            FireFrom(p, slots, i, i + 1, value);
        }
    }

    private static void Rebuild(Packed p)
    {
        p.Dirty = false;
        p.Engine = null;
        int n = 0;
        foreach (var e in p.Entries)
        {
            if (!Fires(e)) continue;
            p.Engine ??= e.Target?.Engine;
            n++;
        }
        p.Epoch = p.Engine?.DestroyEpoch ?? 0;
        // A list rebuilt while it fires (an entry fired it again) leaves the walking firing its own array.
        if (p.Firing > 0 || p.Slots.Length < n) p.Slots = new Slot[n];
        int w = 0;
        foreach (var e in p.Entries)
            if (Fires(e)) p.Slots[w++] = new Slot { Fire = e.Fire, FireValue = e.FireValue, Entry = e };
        Array.Clear(p.Slots, w, p.Slots.Length - w);
        p.Count = w;
    }

    private static bool Fires(EventEntry e) =>
        e.Enabled && (e.Fire is not null || e.FireValue is not null) && e.Life is { Destroyed: false };

    /// <summary>Switches the call state of entry <paramref name="index"/>; an index outside the list does nothing.</summary>
    public void SetEntryState(int index, bool on)
    {
        if (_packed is { } p && index >= 0 && index < p.Entries.Count) p.Entries[index].Enabled = on;
    }

    public bool GetEntryState(int index) => _packed is { } p && index >= 0 && index < p.Entries.Count && p.Entries[index].Enabled;

    /// <summary>Whether entry <paramref name="index"/> receives the value the list fires with.</summary>
    public bool IsDynamic(int index) => _packed is { } p && index >= 0 && index < p.Entries.Count && p.Entries[index].Dynamic;

    /// <summary>Adds an author's entry; unbound entries are bound by the scene loader once every object exists.</summary>
    public void Add(EventEntry entry)
    {
        entry.Owner = this;
        var p = _packed ??= new Packed();
        p.Entries.Add(entry);
        p.Dirty = true;
    }

    /// <summary>Adds an entry and binds it at once (code-built scenes and tests); a call that cannot bind is refused.</summary>
    private protected void AddBound(EventEntry entry)
    {
        Add(entry);
        if (entry.Bind() is not { } error) return;
        entry.Owner = null;
        _packed!.Entries.RemoveAt(_packed.Entries.Count - 1);
        throw new ArgumentException(error);
    }

    private protected abstract EventListBase CreateEmpty();

    /// <summary>A copy whose entries aim at the mapped objects; run-time calls are not copied.</summary>
    internal EventListBase CloneRemapped(Func<SceneObject, SceneObject> mapObject, Func<Component, Component> mapComponent)
    {
        var copy = CreateEmpty();
        copy.Source = Source is null ? null : mapObject(Source);
        copy.Name = Name;
        if (_packed is not { } p) return copy;
        foreach (var e in p.Entries)
        {
            var c = e.CloneRemapped(mapObject, mapComponent);
            copy.Add(c);
            if (e.IsBound) c.Bind();
        }
        return copy;
    }
}
