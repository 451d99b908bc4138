using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>
/// An ordered list of calls that the scene author fills; firing it makes the calls whose state is on, in order,
/// then the calls added at run time.
/// </summary>
public sealed class EventList
{
    // Most lists of a scene stay empty (a click trigger carries five, a stored value two), so an empty list is one
    // small object: the entries and what firing needs are made with the first entry.
    private Packed? _packed;
    private List<Action>? _runtime;

    public IReadOnlyList<EventEntry> Entries => _packed?.Entries ?? (IReadOnlyList<EventEntry>)[];

    /// <summary>The object whose component holds this list, and the list's setting name, for traces; null when built by code.</summary>
    public SceneObject? Source { get; internal set; }
    public string Name { get; internal set; } = "";
    public int Count => _packed?.Entries.Count ?? 0;
    public int RuntimeCount => _runtime?.Count ?? 0;

    // What firing walks: the bound calls whose state is on and whose target lives, packed together and rebuilt only
    // when an entry is added, bound or switched, or something was destroyed, so the loop only reads and calls.
    private struct Slot
    {
        public Action Fire;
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

    public void Invoke()
    {
        if (_packed is { } p) Fire(p);
        var runtime = _runtime;
        if (runtime is null) return;
        for (int r = 0; r < runtime.Count; r++) runtime[r]();
    }

    private void Fire(Packed p)
    {
        if (p.Dirty || (p.Engine is not null && p.Epoch != p.Engine.DestroyEpoch)) Rebuild(p);
        var slots = p.Slots;
        int count = p.Count;
        if (count == 0) return;
        int outer = p.Cursor;
        p.Firing++;
        // The author tools' trace: off, this is the one check firing pays.
        var trace = p.Engine?.Authoring.Trace;
        for (int next = 0; next < count;)
        {
            // The calls run in a loop without a try region of its own, so the common path stays tight; a
            // faulting entry is reported and the list carries on with the next one.
            try
            {
                if (trace is null) FireFrom(p, slots, next, count);
                else FireTraced(p, slots, next, count, trace);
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

    private static void FireFrom(Packed p, Slot[] slots, int i, int count)
    {
        for (; i < count; i++)
        {
            p.Cursor = i;
            slots[i].Fire();
        }
    }

    private void FireTraced(Packed p, Slot[] slots, int i, int count, Authoring.EventTrace trace)
    {
        for (; i < count; i++)
        {
            p.Cursor = i;
            trace.Fired(this, slots[i].Entry);
            slots[i].Fire();
        }
    }

    private static void Rebuild(Packed p)
    {
        p.Dirty = false;
        p.Engine = null;
        int n = 0;
        foreach (var e in p.Entries)
        {
            if (!e.Enabled || e.Fire is null || e.Life is not { Destroyed: false }) continue;
            p.Engine ??= e.Target?.Engine;
            n++;
        }
        p.Epoch = p.Engine?.DestroyEpoch ?? 0;
        // A list rebuilt while it fires (an entry fired it again) leaves the walking firing its own array.
        if (p.Firing > 0 || p.Slots.Length < n) p.Slots = new Slot[n];
        int w = 0;
        foreach (var e in p.Entries)
            if (e.Enabled && e.Fire is { } fire && e.Life is { Destroyed: false })
                p.Slots[w++] = new Slot { Fire = fire, Entry = e };
        Array.Clear(p.Slots, w, p.Slots.Length - w);
        p.Count = w;
    }

    /// <summary>Switches the call state of entry <paramref name="index"/>; an index outside the list does nothing.</summary>
    public void SetEntryState(int index, bool on)
    {
        if (_packed is { } p && index >= 0 && index < p.Entries.Count) p.Entries[index].Enabled = on;
    }

    public bool GetEntryState(int index) => _packed is { } p && index >= 0 && index < p.Entries.Count && p.Entries[index].Enabled;

    /// <summary>Adds a call at run time; it runs after the author's entries.</summary>
    public void AddListener(Action call) => (_runtime ??= new()).Add(call);

    public void RemoveListener(Action call) => _runtime?.Remove(call);

    /// <summary>Removes every call added at run time; the author's entries stay.</summary>
    public void RemoveAllListeners() => _runtime?.Clear();

    /// <summary>Adds an author's entry; unbound entries are bound by the scene loader once every object exists.</summary>
    public void Add(EventEntry entry)
    {
        entry.Owner = this;
        var p = _packed ??= new Packed();
        p.Entries.Add(entry);
        p.Dirty = true;
    }

    /// <summary>Adds a bound entry calling <paramref name="operation"/> on <paramref name="target"/> (code-built scenes and tests).</summary>
    public EventList Add(Component target, string operation, ArgumentKind kind = ArgumentKind.None, object? argument = null)
    {
        var entry = EventEntry.Create(target.SceneObject, target.GetType().Name, operation, kind, argument);
        entry.ComponentType = target.GetType();
        if (entry.Bind() is { } error) throw new ArgumentException(error);
        Add(entry);
        return this;
    }

    public EventList Add(Component target, string operation, int value) => Add(target, operation, ArgumentKind.Int, value);
    public EventList Add(Component target, string operation, float value) => Add(target, operation, ArgumentKind.Float, value);
    public EventList Add(Component target, string operation, string value) => Add(target, operation, ArgumentKind.String, value);
    public EventList Add(Component target, string operation, bool value) => Add(target, operation, ArgumentKind.Bool, value);
    public EventList Add(Component target, string operation, SceneObject value) => Add(target, operation, ArgumentKind.Object, value);
    public EventList Add(Component target, string operation, Component value) => Add(target, operation, ArgumentKind.Component, value);

    /// <summary>Adds a bound entry calling an operation of the scene object itself (e.g. "SetActive").</summary>
    public EventList AddObjectCall(SceneObject target, string operation, ArgumentKind kind = ArgumentKind.None, object? argument = null)
    {
        var entry = EventEntry.Create(target, ComponentTypes.SceneObjectKind, operation, kind, argument);
        if (entry.Bind() is { } error) throw new ArgumentException(error);
        Add(entry);
        return this;
    }

    /// <summary>A copy whose entries aim at the mapped objects; run-time calls are not copied.</summary>
    public EventList CloneRemapped(Func<SceneObject, SceneObject> mapObject, Func<Component, Component> mapComponent)
    {
        var copy = new EventList { Source = Source is null ? null : mapObject(Source), Name = Name };
        if (_packed is { } p)
            foreach (var e in p.Entries) copy.Add(e.CloneRemapped(mapObject, mapComponent));
        return copy;
    }
}
