/*
 * Turns an operation name and an optional fixed argument into a delegate call that an event-list
 * entry can fire again and again. EventEntry.Bind passes Bind the target instance and its type;
 * Find picks the matching public method by reflection, ConvertArgument shapes the argument, and
 * one of the four Invoker classes is built around a delegate closed over the instance. Reflection
 * is paid only while binding, since firing runs the stored delegate. A name or argument kind that
 * fits no method comes back as an error text beside a null invoker.
 */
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
    /// <summary>
    /// EventEntry.Bind takes this delegate out and fires it directly, which saves the virtual
    /// Invoke for operations without argument or result.
    /// </summary>
    public Action Call { get; } = call;
    public override void Invoke() => Call();
}

internal sealed class Call1<T>(Action<T> call, T argument) : Invoker
{
    public override void Invoke() => call(argument);
}

/// <summary>
/// The result is dropped. The class is generic in it because an Action cannot be made from a method
/// that returns a value, and a typed Func avoids boxing a value result.
/// </summary>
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
    public static MethodInfo? Find(Type type, string name, ArgumentKind kind, Type? argumentType = null)
    {
        // Stays null when nothing fits, which Bind turns into an error text.
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // A generic method definition has no concrete signature to make a delegate from.
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (kind == ArgumentKind.None)
            {
                if (ps.Length == 0) return m;
                continue;
            }
            // A ref or out parameter cannot match the Action or Func shapes that Bind builds.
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
            // Special names cover property and event accessors, which are left out here along with
            // methods declared by object, such as GetType.
            if (m.IsSpecialName || m.IsGenericMethodDefinition || m.DeclaringType == typeof(object)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) yield return (m.Name, ArgumentKind.None, null);
            else if (ps.Length == 1 && KindOf(ps[0].ParameterType) is { } k) yield return (m.Name, k, ps[0].ParameterType);
        }
    }

    /// <summary>
    /// Null means that no argument kind fits, as for double or a ref parameter. Component is tested
    /// before the general case because it is a reference type too and would otherwise count as
    /// Asset.
    /// </summary>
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
        // The argument's runtime type narrows only Component and Asset matches; a null argument
        // leaves them open, so a missing one is reported below as needed, not as an unknown
        // operation.
        var method = Find(type, name, kind, argument?.GetType());
        if (method is null)
        {
            // Lists the kinds the name does accept, so asking for int where only a float overload
            // exists ends in "takes no int argument (it takes: float)".
            var others = new List<string>();
            foreach (var (n, k, _) in Operations(type))
                if (n == name) others.Add(k.ToString().ToLowerInvariant());
            return (null, others.Count == 0
                ? $"{type.Name} has no operation \"{name}\""
                : $"{type.Name}.{name} takes no {kind.ToString().ToLowerInvariant()} argument (it takes: {string.Join(", ", others)})");
        }
        if (kind is ArgumentKind.Component or ArgumentKind.Asset or ArgumentKind.Object && argument is null)
            return (null, $"{type.Name}.{name} needs an argument");
        var ret = method.ReturnType;
        if (kind == ArgumentKind.None)
        {
            if (ret == typeof(void)) return (new Call0(method.CreateDelegate<Action>(instance)), null);
            var ft = typeof(Func<>).MakeGenericType(ret);
            var inv = Activator.CreateInstance(typeof(Func0<>).MakeGenericType(ret), method.CreateDelegate(ft, instance));
            return ((Invoker)inv!, null);
        }
        // The parameter's declared type closes the generics, not the argument's, so the delegate
        // matches the method's signature exactly.
        var pt = method.GetParameters()[0].ParameterType;
        var arg = ConvertArgument(kind, argument);
        if (ret == typeof(void))
        {
            var at = typeof(Action<>).MakeGenericType(pt);
            var inv = Activator.CreateInstance(typeof(Call1<>).MakeGenericType(pt), method.CreateDelegate(at, instance), arg);
            return ((Invoker)inv!, null);
        }
        var ft1 = typeof(Func<,>).MakeGenericType(pt, ret);
        var inv1 = Activator.CreateInstance(typeof(Func1<,>).MakeGenericType(pt, ret), method.CreateDelegate(ft1, instance), arg);
        return ((Invoker)inv1!, null);
    }

    /// <summary>
    /// Numbers are converted in the invariant culture, so the text "1.5" reads alike on every
    /// machine. For Int, null gives 0 and halves round to even: 2.5 becomes 2, 3.5 becomes 4. Bool
    /// is true only for a boxed true, and a String argument that is not a string becomes empty
    /// text.
    /// </summary>
    private static object? ConvertArgument(ArgumentKind kind, object? argument) => kind switch
    {
        ArgumentKind.Int => Convert.ToInt32(argument ?? 0, System.Globalization.CultureInfo.InvariantCulture),
        ArgumentKind.Float => Convert.ToSingle(argument ?? 0f, System.Globalization.CultureInfo.InvariantCulture),
        ArgumentKind.Bool => argument is true,
        ArgumentKind.String => argument as string ?? "",
        _ => argument,
    };
}
