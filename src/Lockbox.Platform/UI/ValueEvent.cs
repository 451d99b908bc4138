using System.Reflection;
using Lockbox.Platform.Events;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>What the scene loader needs of a value event without knowing its value type.</summary>
public interface IValueEvent
{
    /// <summary>The argument kind a dynamic entry receives.</summary>
    ArgumentKind ValueKind { get; }
    void Add(EventEntry entry, bool dynamic);
    string? Bind(int index);
}

/// <summary>
/// An event list that carries a value (a slider's number, a toggle's flag). Each author's entry is either an
/// ordinary entry with its own fixed argument (or none), or a dynamic entry whose one argument is the value the
/// event fires with. Entries run in order, then the calls added at run time, which receive the value too.
/// </summary>
/// <remarks>
/// A dynamic entry is an <see cref="EventEntry"/> whose argument kind is the value's kind (Float for T = float, Bool
/// for T = bool) and whose fixed argument is ignored. Binding one resolves the target like any entry, then compiles
/// a call that passes the value; firing costs one delegate call and allocates nothing.
/// </remarks>
public sealed class ValueEvent<T> : IRemappedCopy, IValueEvent
{
    ArgumentKind IValueEvent.ValueKind => ValueKind;

    private static readonly ArgumentKind ValueKind = OperationBinder.KindOf(typeof(T)) ?? ArgumentKind.None;

    private readonly List<EventEntry> _entries = new();
    private readonly List<bool> _dynamic = new();
    private readonly List<Action<T>?> _calls = new();
    private List<Action<T>>? _runtime;

    public IReadOnlyList<EventEntry> Entries => _entries;
    public int Count => _entries.Count;
    public int RuntimeCount => _runtime?.Count ?? 0;

    /// <summary>Whether entry <paramref name="index"/> receives the event's value.</summary>
    public bool IsDynamic(int index) => index >= 0 && index < _dynamic.Count && _dynamic[index];

    public void Invoke(T value)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Enabled || e.Bound is null || !e.TargetExists) continue;
            try
            {
                if (!_dynamic[i]) e.Bound.Invoke();
                else _calls[i]?.Invoke(value);
            }
            catch (Exception ex) when (e.Target is not null)
            {
                e.Target.Engine.ReportFault(e.ToString(), ex);
            }
        }
        var runtime = _runtime;
        if (runtime is null) return;
        for (int i = 0; i < runtime.Count; i++) runtime[i](value);
    }

    public void SetEntryState(int index, bool on)
    {
        if (index >= 0 && index < _entries.Count) _entries[index].Enabled = on;
    }

    public bool GetEntryState(int index) => index >= 0 && index < _entries.Count && _entries[index].Enabled;

    /// <summary>Adds a call at run time; it runs after the author's entries and receives the value.</summary>
    public void AddListener(Action<T> call) => (_runtime ??= new()).Add(call);

    public void RemoveListener(Action<T> call) => _runtime?.Remove(call);

    public void RemoveAllListeners() => _runtime?.Clear();

    /// <summary>Adds an author's entry, unbound (the scene loader binds it with <see cref="Bind"/> once every object exists).</summary>
    public void Add(EventEntry entry, bool dynamic)
    {
        _entries.Add(entry);
        _dynamic.Add(dynamic);
        _calls.Add(null);
    }

    /// <summary>Binds entry <paramref name="index"/>; returns an error text instead on failure.</summary>
    public string? Bind(int index)
    {
        var entry = _entries[index];
        _calls[index] = null;
        if (!_dynamic[index]) return entry.Bind();
        if (entry.ArgumentKind != ValueKind)
            return $"{entry}: a dynamic entry of a {typeof(T).Name} event takes a {ValueKind.ToString().ToLowerInvariant()} argument";
        if (entry.Bind() is { } error) return error;
        var target = entry.BoundTarget!;
        var method = OperationBinder.Find(target.GetType(), entry.Operation, ValueKind);
        if (method is null) return $"{target.GetType().Name} has no operation \"{entry.Operation}\" taking a {ValueKind.ToString().ToLowerInvariant()}";
        _calls[index] = Compile(method, target);
        return null;
    }

    /// <summary>Adds a bound entry with a fixed argument (code-built scenes and tests).</summary>
    public ValueEvent<T> Add(Component target, string operation, ArgumentKind kind = ArgumentKind.None, object? argument = null) =>
        AddBound(EventEntry.Create(target.SceneObject, target.GetType().Name, operation, kind, argument), target.GetType(), false);

    /// <summary>Adds a bound entry that calls <paramref name="operation"/> with the event's value.</summary>
    public ValueEvent<T> AddDynamic(Component target, string operation) =>
        AddBound(EventEntry.Create(target.SceneObject, target.GetType().Name, operation, ValueKind), target.GetType(), true);

    /// <summary>Adds a bound entry that calls an operation of the scene object itself with the value (e.g. "SetActive").</summary>
    public ValueEvent<T> AddDynamicObjectCall(SceneObject target, string operation) =>
        AddBound(EventEntry.Create(target, ComponentTypes.SceneObjectKind, operation, ValueKind), null, true);

    private ValueEvent<T> AddBound(EventEntry entry, Type? componentType, bool dynamic)
    {
        entry.ComponentType = componentType;
        Add(entry, dynamic);
        if (Bind(_entries.Count - 1) is { } error)
        {
            RemoveLast();
            throw new ArgumentException(error);
        }
        return this;
    }

    private void RemoveLast()
    {
        int last = _entries.Count - 1;
        _entries.RemoveAt(last);
        _dynamic.RemoveAt(last);
        _calls.RemoveAt(last);
    }

    private static Action<T> Compile(MethodInfo method, object target)
    {
        if (method.ReturnType == typeof(void)) return method.CreateDelegate<Action<T>>(target);
        var adapter = (IAdapter)Activator.CreateInstance(typeof(Discarding<>).MakeGenericType(typeof(T), method.ReturnType),
            method.CreateDelegate(typeof(Func<,>).MakeGenericType(typeof(T), method.ReturnType), target))!;
        return adapter.Call;
    }

    private interface IAdapter { void Call(T value); }

    /// <summary>Calls an operation that returns something, dropping the result.</summary>
    private sealed class Discarding<TResult>(Func<T, TResult> call) : IAdapter
    {
        public void Call(T value) => call(value);
    }

    object IRemappedCopy.CloneRemapped(Func<SceneObject, SceneObject> mapObject, Func<Component, Component> mapComponent)
    {
        // A throwaway list remaps the entries exactly as an ordinary event list copy does.
        var plain = new EventList();
        foreach (var e in _entries) plain.Add(e);
        var remapped = plain.CloneRemapped(mapObject, mapComponent);
        var copy = new ValueEvent<T>();
        for (int i = 0; i < remapped.Entries.Count; i++)
        {
            copy.Add(remapped.Entries[i], _dynamic[i]);
            if (_entries[i].Bound is not null) copy.Bind(i);
        }
        return copy;
    }
}
