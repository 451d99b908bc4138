using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>Kinds of the one fixed argument an event-list entry may carry.</summary>
public enum ArgumentKind { None, Int, Float, String, Bool, Object, Component, Asset }

/// <summary>
/// One call of an event list: a target object, a component kind on it (or the object itself), an operation
/// name and at most one fixed argument, with an on/off call state.
/// </summary>
public sealed class EventEntry
{
    public SceneObject? Target { get; internal set; }
    public string ComponentKind { get; internal set; } = ComponentTypes.SceneObjectKind;

    /// <summary>The component type, when the entry was made from code rather than read by name.</summary>
    internal Type? ComponentType { get; set; }
    public string Operation { get; internal set; } = "";
    public ArgumentKind ArgumentKind { get; internal set; }
    public object? Argument { get; internal set; }

    /// <summary>The call state: entries that are off are skipped when the list fires.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.EntriesChanged();
        }
    }

    private bool _enabled = true;

    /// <summary>The list that holds this entry; told when the call state or binding changes.</summary>
    internal EventList? Owner { get; set; }

    /// <summary>The component (or scene object) that the entry calls, once bound.</summary>
    public object? BoundTarget { get; private set; }

    internal Invoker? Bound { get; private set; }

    /// <summary>The bound call as one delegate: a parameterless operation is called straight, without the invoker.</summary>
    internal Action? Fire { get; private set; }

    public static EventEntry Create(SceneObject target, string componentKind, string operation,
                                    ArgumentKind kind = ArgumentKind.None, object? argument = null) =>
        new() { Target = target, ComponentKind = componentKind, Operation = operation, ArgumentKind = kind, Argument = argument };

    /// <summary>Resolves the target and operation to a compiled call; returns an error text instead on failure.</summary>
    public string? Bind()
    {
        Bound = null;
        Fire = null;
        BoundTarget = null;
        Life = null;
        if (Target is null) return "entry has no target object";
        object instance;
        Type type;
        if (ComponentKind == ComponentTypes.SceneObjectKind)
        {
            instance = Target;
            type = typeof(SceneObject);
        }
        else
        {
            var kind = ComponentType ?? ComponentTypes.Find(ComponentKind);
            if (kind is null) return $"unknown component kind \"{ComponentKind}\"";
            var comp = Target.GetComponent(kind);
            if (comp is null) return $"object '{Target.Path}' has no {ComponentKind}";
            instance = comp;
            type = comp.GetType();
        }
        var (invoker, error) = OperationBinder.Bind(instance, type, Operation, ArgumentKind, Argument);
        if (invoker is null) return error;
        Bound = invoker;
        Fire = invoker is Call0 direct ? direct.Call : invoker.Invoke;
        BoundTarget = instance;
        Life = instance is Component c ? c.Life : ((SceneObject)instance).Life;
        Owner?.EntriesChanged();
        return null;
    }

    /// <summary>The bound target's destroyed flag. A destroyed object marks its components destroyed too.</summary>
    internal LifeFlag? Life { get; private set; }

    internal bool TargetExists => Life is { Destroyed: false };

    internal EventEntry CloneRemapped(Func<SceneObject, SceneObject> mapObject, Func<Component, Component> mapComponent)
    {
        var copy = new EventEntry
        {
            Target = Target is null ? null : mapObject(Target),
            ComponentKind = ComponentKind,
            ComponentType = ComponentType,
            Operation = Operation,
            ArgumentKind = ArgumentKind,
            Enabled = Enabled,
            Argument = Argument switch
            {
                SceneObject o => mapObject(o),
                Component c => mapComponent(c),
                var other => other,
            },
        };
        if (Bound is not null) copy.Bind();
        return copy;
    }

    public override string ToString() =>
        $"{Target?.Path ?? "?"}:{ComponentKind}.{Operation}({(ArgumentKind == ArgumentKind.None ? "" : Argument)})";
}
