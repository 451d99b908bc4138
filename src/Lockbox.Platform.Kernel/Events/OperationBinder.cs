using System.Reflection;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Events;

/// <summary>A bound call: a closed delegate and its fixed argument. Firing it costs one delegate call and allocates nothing.</summary>
internal abstract class Invoker
{
    public abstract void Invoke();
}

internal sealed class Call0(Action call) : Invoker
{
    public Action Call { get; } = call;
    public override void Invoke() => Call();
}

internal sealed class Call1<T>(Action<T> call, T argument) : Invoker
{
    public override void Invoke() => call(argument);
}

internal sealed class Func0<TResult>(Func<TResult> call) : Invoker
{
    public override void Invoke() => call();
}

internal sealed class Func1<T, TResult>(Func<T, TResult> call, T argument) : Invoker
{
    public override void Invoke() => call(argument);
}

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

    internal static (Invoker? Invoker, string? Error) Bind(object instance, Type type, string name, ArgumentKind kind, object? argument)
    {
        var method = Find(type, name, kind, argument?.GetType());
        if (method is null)
        {
            var others = new List<string>();
            foreach (var (n, k, _) in Operations(type))
                if (n == name) others.Add(k.ToString().ToLowerInvariant());
            return (null, others.Count == 0
                ? $"{type.Name} has no operation \"{name}\""
                : $"{type.Name}.{name} takes no {kind.ToString().ToLowerInvariant()} argument (it takes: {string.Join(", ", others)})");
        }
        if (kind is ArgumentKind.Component or ArgumentKind.Asset or ArgumentKind.Object && argument is null)
            return (null, $"{type.Name}.{name} needs an argument");
        var factory = Factories.GetOrAdd(method, MakeFactory);
        return (factory(instance, kind == ArgumentKind.None ? null : ConvertArgument(kind, argument)), null);
    }

    // Building an invoker through reflection costs microseconds; a scene binds thousands, so each operation gets a
    // typed factory once and later binds are one delegate creation.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MethodInfo, Func<object, object?, Invoker>> Factories = new();

    private static Func<object, object?, Invoker> MakeFactory(MethodInfo method)
    {
        var ps = method.GetParameters();
        var ret = method.ReturnType;
        var (helper, types) = (ps.Length, ret == typeof(void)) switch
        {
            (0, true) => (nameof(Action0), Type.EmptyTypes),
            (0, false) => (nameof(Function0), new[] { ret }),
            (_, true) => (nameof(Action1), new[] { ps[0].ParameterType }),
            _ => (nameof(Function1), new[] { ps[0].ParameterType, ret }),
        };
        var make = typeof(OperationBinder).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!;
        if (types.Length > 0) make = make.MakeGenericMethod(types);
        return (Func<object, object?, Invoker>)make.Invoke(null, [method])!;
    }

    private static Func<object, object?, Invoker> Action0(MethodInfo m) => (target, _) => new Call0(m.CreateDelegate<Action>(target));
    private static Func<object, object?, Invoker> Function0<TResult>(MethodInfo m) => (target, _) => new Func0<TResult>(m.CreateDelegate<Func<TResult>>(target));
    private static Func<object, object?, Invoker> Action1<T>(MethodInfo m) => (target, arg) => new Call1<T>(m.CreateDelegate<Action<T>>(target), (T)arg!);
    private static Func<object, object?, Invoker> Function1<T, TResult>(MethodInfo m) =>
        (target, arg) => new Func1<T, TResult>(m.CreateDelegate<Func<T, TResult>>(target), (T)arg!);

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
