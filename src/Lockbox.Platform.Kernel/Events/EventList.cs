using System.Runtime.CompilerServices;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>
/// An ordered list of calls that the scene author fills; firing it makes the calls whose state is on, in order,
/// then the calls added at run time.
/// </summary>
public sealed class EventList : EventListBase
{

    public override Type? ValueType => null;
    public int RuntimeCount => (Runtime as List<Action>)?.Count ?? 0;

    public void Invoke()
    {
        FireEntries(default(NoValue));
        var runtime = Unsafe.As<List<Action>?>(Runtime);
        if (runtime is null) return;
        for (int r = 0; r < runtime.Count; r++) runtime[r]();
    }

    /// <summary>Adds a call at run time; it runs after the author's entries.</summary>
    public void AddListener(Action call) => RuntimeList<List<Action>>().Add(call);

    public void RemoveListener(Action call) => (Runtime as List<Action>)?.Remove(call);

    /// <summary>Removes every call added at run time; the author's entries stay.</summary>
    public void RemoveAllListeners() => (Runtime as List<Action>)?.Clear();

    /// <summary>Adds a bound entry calling <paramref name="operation"/> on <paramref name="target"/> (code-built scenes and tests).</summary>
    public EventList Add(Component target, string operation, ArgumentKind kind = ArgumentKind.None, object? argument = null)
    {
        AddBound(EventEntry.Create(target, operation, kind, argument));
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
        AddBound(EventEntry.Create(target, ComponentTypes.SceneObjectKind, operation, kind, argument));
        return this;
    }

    private protected override EventListBase CreateEmpty() => new EventList();
}
