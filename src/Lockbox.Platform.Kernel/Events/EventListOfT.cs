using System.Runtime.CompilerServices;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>
/// An event list that fires with a value (a slider's number, a toggle's flag). Each author's entry either has its own
/// fixed argument (or none), or receives the value (<c>"value": true</c> in scene files); then the calls added at run
/// time run, and receive the value too.
/// </summary>
public sealed class EventList<T> : EventListBase
{
    private static readonly ArgumentKind ValueKind = OperationBinder.KindOf(typeof(T)) ?? ArgumentKind.None;

    public override Type ValueType => typeof(T);
    public int RuntimeCount => (Runtime as List<Action<T>>)?.Count ?? 0;

    public void Invoke(T value)
    {
        FireEntries(value);
        var runtime = Unsafe.As<List<Action<T>>?>(Runtime);
        if (runtime is null) return;
        for (int i = 0; i < runtime.Count; i++) runtime[i](value);
    }

    /// <summary>Adds a call at run time; it runs after the author's entries and receives the value.</summary>
    public void AddListener(Action<T> call) => RuntimeList<List<Action<T>>>().Add(call);

    public void RemoveListener(Action<T> call) => (Runtime as List<Action<T>>)?.Remove(call);

    public void RemoveAllListeners() => (Runtime as List<Action<T>>)?.Clear();

    /// <summary>Adds a bound entry with a fixed argument (code-built scenes and tests).</summary>
    public EventList<T> Add(Component target, string operation, ArgumentKind kind = ArgumentKind.None, object? argument = null)
    {
        AddBound(EventEntry.Create(target, operation, kind, argument));
        return this;
    }

    /// <summary>Adds a bound entry that calls <paramref name="operation"/> with the value.</summary>
    public EventList<T> AddDynamic(Component target, string operation)
    {
        AddBound(EventEntry.Receiving(EventEntry.Create(target, operation, ValueKind, null)));
        return this;
    }

    /// <summary>Adds a bound entry that calls an operation of the scene object itself with the value (e.g. "SetActive").</summary>
    public EventList<T> AddDynamicObjectCall(SceneObject target, string operation)
    {
        AddBound(EventEntry.Receiving(EventEntry.Create(target, ComponentTypes.SceneObjectKind, operation, ValueKind)));
        return this;
    }

    private protected override EventListBase CreateEmpty() => new EventList<T>();
}
