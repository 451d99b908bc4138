using System.Collections;
using System.Runtime.CompilerServices;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>
/// What every event list is: the author's entries with their on/off states, bound once to typed calls and packed
/// for firing, then the calls added at run time. <see cref="EventList"/> fires without a value; <see cref="EventList{T}"/>
/// fires with one (a slider's number, a toggle's flag), which its entries marked as receiving the value are given.
/// </summary>
public abstract class EventListBase
{
    // Most lists of a scene stay empty (a click trigger carries five, a stored value two), so an empty list is one
    // object with one field: the entries, the run-time calls and what firing needs are made with the first of them.
    private Packed? _packed;

    public IReadOnlyList<EventEntry> Entries => _packed ?? (IReadOnlyList<EventEntry>)[];

    /// <summary>The object whose component holds this list, and the list's setting name, for traces; null when built by code.</summary>
    public SceneObject? Source
    {
        get => _packed?.Source;
        internal set { if (value is not null || _packed is not null) State.Source = value; }
    }

    public string Name
    {
        get => _packed?.Name ?? "";
        internal set { if (value.Length > 0 || _packed is not null) State.Name = value; }
    }

    public int Count => _packed?.Count ?? 0;

    /// <summary>The type of the value the list fires with; null for a list that carries none.</summary>
    public abstract Type? ValueType { get; }

    private Packed State => _packed ??= new Packed();

    /// <summary>The calls added at run time (a List of the list's Action type), kept with the rest of the list's state.</summary>
    private protected object? Runtime => _packed?.Runtime;

    private protected TList RuntimeList<TList>() where TList : class, new() => (TList)(State.Runtime ??= new TList());

    // One call as firing makes it: the entry's typed delegate and its argument, copied from the entry when packed.
    private struct Slot
    {
        public Delegate Call;
        public object? Reference;
        public int Scalar;
        public CallShape Shape;
        public EventEntry Entry;
    }

    // The author's entries (the list itself, as Entries shows them) and what firing walks: the bound calls whose state
    // is on and whose target lives, packed together and rebuilt only when an entry is added, bound or switched, or
    // something was destroyed, so the loop only reads and calls.
    private sealed class Packed : IReadOnlyList<EventEntry>
    {
        public EventEntry[] All = [];
        public int Count;
        public Slot[] Slots = [];
        public int SlotCount;

        // Targets are destroyed only at the end of a frame, and every destroy bumps the world's epoch; the packed
        // calls leave out destroyed targets, so a list needs no check per call while its epoch still holds. A change
        // of the entries sets the epoch to -1, which no world has, so one test covers both.
        public World? World;
        public Engine? Engine;
        public int Epoch = -1;
        public int Firing;

        // Index of the call being made, so a fault can name it and firing go on after it.
        public int Cursor;

        public SceneObject? Source;
        public string Name = "";
        public object? Runtime;

        public EventEntry this[int index] => (uint)index < (uint)Count ? All[index] : throw new ArgumentOutOfRangeException(nameof(index));

        int IReadOnlyCollection<EventEntry>.Count => Count;

        public IEnumerator<EventEntry> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return All[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    internal void EntriesChanged()
    {
        if (_packed is { } p) p.Epoch = -1;
    }

    /// <summary>What a list without a value fires with.</summary>
    private protected readonly struct NoValue;

    /// <summary>Makes the author's calls, in order; entries that receive the value are given <paramref name="value"/>.</summary>
    private protected void FireEntries<T>(T value)
    {
        if (_packed is not { } p) return;
        if (p.World is not { } world || p.Epoch != world.DestroyEpoch) Rebuild(p);
        int count = p.SlotCount;
        if (count == 0) return;
        // The author tools' trace: off, this is the one test firing pays.
        if (p.Engine!.FiringTrace is { } trace)
        {
            FireTraced(p, value, trace);
            return;
        }
        var slots = p.Slots;
        int outer = p.Cursor;
        p.Firing++;
        for (int next = 0; next < count;)
        {
            // The calls run in a loop without a try region of its own, so the common path stays in registers; a
            // faulting entry is reported and the list carries on with the next one.
            try
            {
                FireFrom(p, slots, next, count, value);
                break;
            }
            catch (Exception ex)
            {
                next = p.Cursor + 1;
                Faulted(slots[p.Cursor].Entry, ex);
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
            Call(ref slots[i], value);
        }
    }

    // The binding checked each delegate's type against its shape, and the argument's against the parameter, so the
    // calls are made without a cast. The two common shapes are tested first, the rest in a call of their own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Call<T>(ref Slot s, T value)
    {
        if (s.Shape == CallShape.Plain) Unsafe.As<Action>(s.Call)();
        else if (s.Shape == CallShape.Int) Unsafe.As<Action<int>>(s.Call)(s.Scalar);
        else CallOther(ref s, value);
    }

    private static void CallOther<T>(ref Slot s, T value)
    {
        switch (s.Shape)
        {
            case CallShape.Float: Unsafe.As<Action<float>>(s.Call)(BitConverter.Int32BitsToSingle(s.Scalar)); break;
            case CallShape.Bool: Unsafe.As<Action<bool>>(s.Call)(s.Scalar != 0); break;
            case CallShape.Reference: Unsafe.As<Action<object?>>(s.Call)(s.Reference); break;
            default: Unsafe.As<Action<T>>(s.Call)(value); break;
        }
    }

    private static void Faulted(EventEntry e, Exception ex) => e.Target?.Engine.ReportFault(e.ToString(), ex);

    // The traced walk: each call recorded before it is made, one slot at a time, faults reported as untraced.
    private void FireTraced<T>(Packed p, T value, IFiringTrace trace)
    {
        var slots = p.Slots;
        int count = p.SlotCount;
        p.Firing++;
        for (int i = 0; i < count; i++)
        {
            trace.Fired(this, slots[i].Entry);
            try { Call(ref slots[i], value); }
            catch (Exception ex) { Faulted(slots[i].Entry, ex); }
        }
        p.Firing--;
    }

    private static void Rebuild(Packed p)
    {
        Engine? engine = null;
        int n = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var e = p.All[i];
            engine ??= e.Target?.Engine;
            if (Fires(e)) n++;
        }
        p.World = engine?.World;
        p.Engine = engine;
        p.Epoch = p.World?.DestroyEpoch ?? -1;
        // A list rebuilt while it fires (an entry fired it again) leaves the walking firing its own array.
        if (p.Firing > 0 || p.Slots.Length < n) p.Slots = new Slot[n];
        int w = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var e = p.All[i];
            if (Fires(e))
                p.Slots[w++] = new Slot { Call = e.Call!, Shape = e.Shape, Reference = e.ReferenceArgument, Scalar = e.ScalarArgument, Entry = e };
        }
        Array.Clear(p.Slots, w, p.Slots.Length - w);
        p.SlotCount = w;
    }

    private static bool Fires(EventEntry e) => e.Enabled && e.Call is not null && !e.TargetDestroyed;

    /// <summary>Switches the call state of entry <paramref name="index"/>; an index outside the list does nothing.</summary>
    public void SetEntryState(int index, bool on)
    {
        if (_packed is { } p && index >= 0 && index < p.Count) p.All[index].Enabled = on;
    }

    public bool GetEntryState(int index) => _packed is { } p && index >= 0 && index < p.Count && p.All[index].Enabled;

    /// <summary>Whether entry <paramref name="index"/> receives the value the list fires with.</summary>
    public bool IsDynamic(int index) => _packed is { } p && index >= 0 && index < p.Count && p.All[index].Dynamic;

    /// <summary>Adds an author's entry; unbound entries are bound by the scene loader once every object exists.</summary>
    public void Add(EventEntry entry)
    {
        entry.Owner = this;
        var p = State;
        if (p.Count == p.All.Length) Array.Resize(ref p.All, Math.Max(1, p.Count * 2));
        p.All[p.Count++] = entry;
        p.Epoch = -1;
    }

    /// <summary>Adds an entry and binds it at once (code-built scenes and tests); a call that cannot bind is refused.</summary>
    private protected void AddBound(EventEntry entry)
    {
        Add(entry);
        if (entry.Bind() is not { } error) return;
        entry.Owner = null;
        var p = _packed!;
        p.All[--p.Count] = null!;
        throw new ArgumentException(error);
    }

    private protected abstract EventListBase CreateEmpty();

    /// <summary>A copy whose entries aim at the mapped objects; run-time calls are not copied.</summary>
    internal EventListBase CloneRemapped(Func<SceneObject, SceneObject> mapObject, Func<Component, Component> mapComponent)
    {
        var copy = CreateEmpty();
        if (_packed is not { } p) return copy;
        copy.Source = p.Source is null ? null : mapObject(p.Source);
        copy.Name = p.Name;
        for (int i = 0; i < p.Count; i++)
        {
            var e = p.All[i];
            var c = e.CloneRemapped(mapObject, mapComponent);
            copy.Add(c);
            if (e.IsBound) c.Bind();
        }
        return copy;
    }
}
