using System.Reflection;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>Finds public operations by name and argument kind, and binds them to compiled delegates.</summary>
public static class OperationBinder
{
    /// <summary>The public operations of <paramref name="type"/> named <paramref name="name"/> that fit <paramref name="kind"/>.</summary>
    public static MethodInfo? Find(Type type, string name, ArgumentKind kind, Type? argumentType = null) =>
        Found.GetOrAdd((type, name, kind, argumentType), k => Search(k.Type, k.Name, k.Kind, k.ArgumentType));

    // Scenes bind thousands of entries to a handful of operations; the reflection search runs once for each.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Type, string Name, ArgumentKind Kind, Type? ArgumentType), MethodInfo?> Found = new();

    private static MethodInfo? Search(Type type, string name, ArgumentKind kind, Type? argumentType)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || !IsOperation(m, type)) continue;
            var ps = m.GetParameters();
            if (kind == ArgumentKind.None)
            {
                if (ps.Length == 0) return m;
                continue;
            }
            if (ps.Length != 1 || ps[0].ParameterType.IsByRef) continue;
            var p = ps[0].ParameterType;
            bool fits = kind switch
            {
                ArgumentKind.Int => p == typeof(int),
                ArgumentKind.Float => p == typeof(float),
                ArgumentKind.String => p == typeof(string),
                ArgumentKind.Bool => p == typeof(bool),
                ArgumentKind.Object => p == typeof(SceneObject),
                ArgumentKind.Component => typeof(Component).IsAssignableFrom(p) && (argumentType is null || p.IsAssignableFrom(argumentType)),
                ArgumentKind.Asset => !p.IsValueType && p != typeof(string) && (argumentType is null || p.IsAssignableFrom(argumentType)),
                _ => false,
            };
            // Prefer the most specific component parameter when several overloads fit.
            if (fits && (best is null || best.GetParameters()[0].ParameterType.IsAssignableFrom(p))) best = m;
        }
        return best;
    }

    /// <summary>Names of the operations of <paramref name="type"/> that event lists can call, with their argument kinds.</summary>
    public static IEnumerable<(string Name, ArgumentKind Kind, Type? Parameter)> Operations(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!IsOperation(m, type)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) yield return (m.Name, ArgumentKind.None, null);
            else if (ps.Length == 1 && KindOf(ps[0].ParameterType) is { } k) yield return (m.Name, k, ps[0].ParameterType);
        }
    }

    /// <summary>
    /// What an event list may call: the public methods a component kind declares itself (or one of its bases below
    /// <see cref="Component"/> does), and on a scene object its own methods. The engine's plumbing (property getters,
    /// <c>Schedule</c>, <c>StartRoutine</c>, <c>ToString</c>...) is not an operation, whatever its signature.
    /// </summary>
    private static bool IsOperation(MethodInfo m, Type type)
    {
        if (m.IsSpecialName || m.IsGenericMethodDefinition || m.GetBaseDefinition().DeclaringType == typeof(object)) return false;
        if (!typeof(Component).IsAssignableFrom(type)) return m.DeclaringType == type;
        if (m.DeclaringType == typeof(Component)) return m.Name == nameof(Component.setEnabled);
        return m.DeclaringType is { } declared && typeof(Component).IsAssignableFrom(declared);
    }

    public static ArgumentKind? KindOf(Type p) =>
        p == typeof(int) ? ArgumentKind.Int
        : p == typeof(float) ? ArgumentKind.Float
        : p == typeof(string) ? ArgumentKind.String
        : p == typeof(bool) ? ArgumentKind.Bool
        : p == typeof(SceneObject) ? ArgumentKind.Object
        : typeof(Component).IsAssignableFrom(p) ? ArgumentKind.Component
        : p.IsValueType || p.IsByRef ? null
        : ArgumentKind.Asset;

    /// <summary>
    /// Binds an operation to a typed delegate on <paramref name="instance"/>: an Action, or an Action of the one
    /// parameter, whose argument the caller keeps beside it (see <see cref="CallShape"/>); null and an error text when
    /// the operation does not exist or does not take the argument. <paramref name="argument"/> comes back converted.
    /// </summary>
    internal static (Delegate? Call, CallShape Shape, string? Error) Bind(object instance, Type type, string name, ArgumentKind kind, ref object? argument)
    {
        var method = Find(type, name, kind, argument?.GetType());
        if (method is null)
        {
            var others = new List<string>();
            foreach (var (n, k, _) in Operations(type))
                if (n == name) others.Add(k.ToString().ToLowerInvariant());
            return (null, default, others.Count == 0
                ? $"{type.Name} has no operation \"{name}\""
                : $"{type.Name}.{name} takes no {kind.ToString().ToLowerInvariant()} argument (it takes: {string.Join(", ", others)})");
        }
        if (kind is ArgumentKind.Component or ArgumentKind.Asset or ArgumentKind.Object && argument is null)
            return (null, default, $"{type.Name}.{name} needs an argument");
        argument = kind == ArgumentKind.None ? null : ConvertArgument(kind, argument);
        var (factory, shape) = Factories.GetOrAdd(method, MakeFactory);
        return (factory(instance, argument), shape, null);
    }

    // Making a delegate through reflection costs microseconds; a scene binds thousands, so each operation gets a
    // typed factory once and later binds are one delegate creation.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MethodInfo, (Func<object, object?, Delegate> Make, CallShape Shape)> Factories = new();

    private static (Func<object, object?, Delegate>, CallShape) MakeFactory(MethodInfo method)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            if (method.ReturnType == typeof(void)) return ((target, _) => method.CreateDelegate<Action>(target), CallShape.Plain);
            return (Generic(nameof(Function0), method.ReturnType), CallShape.Plain);
        }
        var p = ps[0].ParameterType;
        if (method.ReturnType != typeof(void)) return (Generic(nameof(Function1), p, method.ReturnType), CallShape.Plain);
        // The argument travels beside the delegate, so one delegate per entry is all a bound call costs.
        var shape = p == typeof(int) ? CallShape.Int : p == typeof(float) ? CallShape.Float : p == typeof(bool) ? CallShape.Bool : CallShape.Reference;
        var delegateType = typeof(Action<>).MakeGenericType(p);
        return ((target, _) => method.CreateDelegate(delegateType, target), shape);

        Func<object, object?, Delegate> Generic(string helper, params Type[] types) =>
            (Func<object, object?, Delegate>)typeof(OperationBinder).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(types).Invoke(null, [method])!;
    }

    // An operation with a result is rare on a list; its result is dropped, and its argument captured with the call.
    private static Func<object, object?, Delegate> Function0<TResult>(MethodInfo m) => (target, _) =>
    {
        var call = m.CreateDelegate<Func<TResult>>(target);
        return new Action(() => call());
    };

    private static Func<object, object?, Delegate> Function1<T, TResult>(MethodInfo m) => (target, arg) =>
    {
        var call = m.CreateDelegate<Func<T, TResult>>(target);
        var argument = (T)arg!;
        return new Action(() => call(argument));
    };

    /// <summary>A call of a one-argument operation as an Action of <paramref name="valueType"/>; a result is dropped.</summary>
    internal static Delegate CompileValueCall(MethodInfo method, object target, Type valueType)
    {
        if (method.ReturnType == typeof(void)) return method.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), target);
        var make = typeof(OperationBinder).GetMethod(nameof(Discarding), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(valueType, method.ReturnType);
        return (Delegate)make.Invoke(null, [method, target])!;
    }

    private static Action<T> Discarding<T, TResult>(MethodInfo method, object target)
    {
        var call = method.CreateDelegate<Func<T, TResult>>(target);
        return value => call(value);
    }

    private static object? ConvertArgument(ArgumentKind kind, object? argument) => kind switch
    {
        ArgumentKind.Int => Convert.ToInt32(argument ?? 0, System.Globalization.CultureInfo.InvariantCulture),
        ArgumentKind.Float => Convert.ToSingle(argument ?? 0f, System.Globalization.CultureInfo.InvariantCulture),
        ArgumentKind.Bool => argument is true,
        ArgumentKind.String => argument as string ?? "",
        _ => argument,
    };
}
