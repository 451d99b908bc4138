using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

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

    /// <summary>The fixed argument; a number or flag is kept unboxed (set <see cref="ArgumentKind"/> first).</summary>
    public object? Argument
    {
        get => _scalarArgument ? ArgumentKind switch
        {
            ArgumentKind.Int => _scalar,
            ArgumentKind.Float => BitConverter.Int32BitsToSingle(_scalar),
            _ => _scalar != 0,
        } : _reference;
        internal set
        {
            _scalarArgument = true;
            _reference = null;
            switch (ArgumentKind, value)
            {
                case (ArgumentKind.Int, int i): _scalar = i; break;
                case (ArgumentKind.Float, float f): _scalar = BitConverter.SingleToInt32Bits(f); break;
                case (ArgumentKind.Bool, bool b): _scalar = b ? 1 : 0; break;
                default:
                    _scalarArgument = false;
                    _reference = value;
                    break;
            }
        }
    }

    // The argument as firing passes it: a reference, or the bits of a number or flag.
    private object? _reference;
    private int _scalar;
    private bool _scalarArgument;

    /// <summary>The call receives the value its list fires with instead of a fixed argument (<c>"value": true</c>).</summary>
    public bool Dynamic { get; internal set; }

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
    internal EventListBase? Owner { get; set; }

    /// <summary>The component (or scene object) that the entry calls, once bound.</summary>
    public object? BoundTarget { get; private set; }

    /// <summary>The bound call, a typed delegate on <see cref="BoundTarget"/> called as <see cref="Shape"/> says.</summary>
    internal Delegate? Call { get; private set; }
    internal CallShape Shape { get; private set; }
    internal object? ReferenceArgument => _reference;
    internal int ScalarArgument => _scalar;

    internal bool IsBound => BoundTarget is not null;

    public static EventEntry Create(SceneObject target, string componentKind, string operation,
                                    ArgumentKind kind = ArgumentKind.None, object? argument = null) =>
        new() { Target = target, ComponentKind = componentKind, Operation = operation, ArgumentKind = kind, Argument = argument };

    /// <summary>An entry calling an operation of <paramref name="target"/> itself, by its own type.</summary>
    internal static EventEntry Create(Component target, string operation, ArgumentKind kind, object? argument)
    {
        var entry = Create(target.SceneObject, target.GetType().Name, operation, kind, argument);
        entry.ComponentType = target.GetType();
        return entry;
    }

    internal static EventEntry Receiving(EventEntry entry)
    {
        entry.Dynamic = true;
        return entry;
    }

    /// <summary>Resolves the target and operation to a compiled call; returns an error text instead on failure.</summary>
    public string? Bind()
    {
        Call = null;
        Shape = CallShape.None;
        BoundTarget = null;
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
        if (Dynamic)
        {
            if (BindReceiving(instance, type) is { } refused) return refused;
        }
        else
        {
            var argument = Argument;
            var (call, shape, error) = OperationBinder.Bind(instance, type, Operation, ArgumentKind, ref argument);
            if (call is null) return error;
            Argument = argument;
            Call = call;
            Shape = shape;
        }
        BoundTarget = instance;
        Owner?.EntriesChanged();
        return null;
    }

    private string? BindReceiving(object instance, Type type)
    {
        var valueType = Owner?.ValueType;
        var valueKind = valueType is null ? null : OperationBinder.KindOf(valueType);
        if (valueType is null || valueKind is null) return $"{this}: this list carries no value to receive";
        var kindName = valueKind.Value.ToString().ToLowerInvariant();
        if (ArgumentKind != valueKind) return $"{this}: a dynamic entry of a {valueType.Name} event takes a {kindName} argument";
        var method = OperationBinder.Find(type, Operation, valueKind.Value);
        if (method is null) return $"{type.Name} has no operation \"{Operation}\" taking a {kindName}";
        Call = OperationBinder.CompileValueCall(method, instance, valueType);
        Shape = CallShape.Value;
        return null;
    }

    /// <summary>Whether the bound target was destroyed (a destroyed object marks its components destroyed too).</summary>
    internal bool TargetDestroyed => BoundTarget switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => true,
    };

    /// <summary>A copy aiming at the mapped objects, unbound: the list it joins binds it.</summary>
    internal EventEntry CloneRemapped(Func<SceneObject, SceneObject> mapObject, Func<Component, Component> mapComponent)
    {
        var copy = new EventEntry
        {
            Target = Target is null ? null : mapObject(Target),
            ComponentKind = ComponentKind,
            ComponentType = ComponentType,
            Operation = Operation,
            ArgumentKind = ArgumentKind,
            Dynamic = Dynamic,
            Enabled = Enabled,
            _scalar = _scalar,
            _scalarArgument = _scalarArgument,
            _reference = _reference switch
            {
                SceneObject o => mapObject(o),
                Component c => mapComponent(c),
                var other => other,
            },
        };
        return copy;
    }

    public override string ToString() =>
        $"{Target?.Path ?? "?"}:{ComponentKind}.{Operation}({(ArgumentKind == ArgumentKind.None ? "" : Argument)})";
}
