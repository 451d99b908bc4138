using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Lockbox.Platform.Events;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>
/// A component kind as authors see it: its description, settings, event lists and operations, read from the code's
/// own <see cref="DescriptionAttribute"/>s. The reference pages and the schema are both written from this.
/// </summary>
public sealed class KindReference
{
    private KindReference(Type type, string? description, IReadOnlyList<SettingReference> settings, IReadOnlyList<OperationReference> operations)
    {
        Type = type;
        Description = description;
        Settings = settings;
        Operations = operations;
    }

    public Type Type { get; }
    public string Name => Type.Name;
    public string? Description { get; }

    /// <summary>Every setting, event lists included, in the order scene files see them.</summary>
    public IReadOnlyList<SettingReference> Settings { get; }

    /// <summary>The operations an author calls; the engine's own callbacks (Update, OnPointerClick...) are left out.</summary>
    public IReadOnlyList<OperationReference> Operations { get; }

    public static KindReference Of(Type type)
    {
        var fresh = Fresh(type);
        var settings = new List<SettingReference>();
        foreach (var s in TypeModel.Of(type).Settings)
        {
            var value = fresh is null ? null : Read(s, fresh);
            settings.Add(new SettingReference(s.Name, KindOf(s.Type, s.Asset), fresh is null ? null : Format(value, s.Type),
                DescriptionAttribute.Of(s.Member), typeof(EventListBase).IsAssignableFrom(s.Type), s.Member.DeclaringType!));
        }
        return new KindReference(type, DescriptionAttribute.Of(type), settings, OperationsOf(type));
    }

    /// <summary>
    /// The type of a setting that is a group of settings of its own (or a list of them), written as a JSON object
    /// (a particle system's start size); null for plain values, references, assets and event lists.
    /// </summary>
    public static Type? GroupOf(Type type)
    {
        if (type.IsArray) return GroupOf(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return GroupOf(type.GetGenericArguments()[0]);
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true
            || type == typeof(Color) || type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)
            || typeof(EventListBase).IsAssignableFrom(type) || type.GetCustomAttribute<AssetAttribute>() is not null || type.IsInterface || type.IsAbstract)
            return null;
        return TypeModel.Of(type).Settings.Count > 0 ? type : null;
    }

    /// <summary>The settings of a group of settings, each with its description.</summary>
    public static IReadOnlyList<SettingReference> GroupSettings(Type group) =>
        TypeModel.Of(group).Settings.Select(s => new SettingReference(s.Name, KindOf(s.Type, s.Asset), null, DescriptionAttribute.Of(s.Member),
            typeof(EventListBase).IsAssignableFrom(s.Type), s.Member.DeclaringType!)).ToArray();

    /// <summary>The operations of any object (an entry without "component"), such as SetActive.</summary>
    public static IReadOnlyList<OperationReference> ObjectOperations() => OperationsOf(typeof(SceneObject)).Where(o => o.Description is not null).ToArray();

    private static OperationReference[] OperationsOf(Type type)
    {
        var hooks = Hooks(type);
        var found = new List<OperationReference>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (hooks.Contains(m)) continue;
            var ps = m.GetParameters();
            if (ps.Length > 1 || !OperationBinder.Operations(type).Any(o => o.Name == m.Name && o.Parameter == (ps.Length == 0 ? null : ps[0].ParameterType)))
                continue;
            var kind = ps.Length == 0 ? ArgumentKind.None : OperationBinder.KindOf(ps[0].ParameterType)!.Value;
            if (found.Exists(o => o.Name == m.Name && o.Argument == ArgumentKey(kind))) continue;
            found.Add(new OperationReference(m.Name, ArgumentKey(kind), ps.Length == 0 ? "" : ArgumentText(kind, ps[0].ParameterType),
                DescriptionAttribute.Of(m), m.DeclaringType!));
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name) is var c && c != 0 ? c : string.CompareOrdinal(a.Argument, b.Argument));
        return found.ToArray();
    }

    /// <summary>Methods that the engine calls by itself (frame steps, pointer and physics callbacks): operations by shape only.</summary>
    private static HashSet<MethodInfo> Hooks(Type type)
    {
        var hooks = new HashSet<MethodInfo>();
        if (type.IsInterface) return hooks;
        foreach (var i in type.GetInterfaces())
        {
            if (i.Assembly.GetName().Name?.StartsWith("Lockbox.Platform", StringComparison.Ordinal) != true) continue;
            foreach (var m in type.GetInterfaceMap(i).TargetMethods) hooks.Add(m);
        }
        return hooks;
    }

    /// <summary>The entry key of an argument kind, as scene files write it.</summary>
    public static string ArgumentKey(ArgumentKind kind) => kind switch
    {
        ArgumentKind.None => "none",
        ArgumentKind.String => "text",
        ArgumentKind.Component => "componentArg",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static string ArgumentText(ArgumentKind kind, Type parameter) => kind switch
    {
        ArgumentKind.Int => "whole number",
        ArgumentKind.Float => "number",
        ArgumentKind.String => "text",
        ArgumentKind.Bool => "true or false",
        ArgumentKind.Object => "object path",
        ArgumentKind.Component => parameter == typeof(Component) ? "any component" : Article(parameter.Name),
        _ => parameter.GetCustomAttribute<AssetAttribute>() is { } a ? $"a file under {a.Describe("")}" : parameter.Name,
    };

    private static string Article(string name) => ("AEIOU".Contains(name[0], StringComparison.Ordinal) ? "an " : "a ") + name;

    private static object? Fresh(Type type)
    {
        try { return TypeModel.Of(type).CreateComponent?.Invoke() ?? Activator.CreateInstance(type); }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or InvalidOperationException or NullReferenceException) { return null; }
    }

    private static object? Read(SettingModel s, object owner) => s.Member switch
    {
        FieldInfo f => f.GetValue(owner),
        PropertyInfo p => p.GetValue(owner),
        _ => null,
    };

    /// <summary>What a setting of <paramref name="type"/> holds, in authors' words.</summary>
    public static string KindOf(Type type, AssetAttribute? asset = null)
    {
        if (type == typeof(string)) return asset is null ? "text" : $"file under {asset.Describe("")}";
        if (type == typeof(int) || type == typeof(long)) return "whole number";
        if (type == typeof(float) || type == typeof(double)) return "number";
        if (type == typeof(bool)) return "flag";
        if (type.IsEnum) return "choice: " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(Vector2)) return "vector [x, y]";
        if (type == typeof(Vector3)) return "vector [x, y, z]";
        if (type == typeof(Vector4)) return "vector [x, y, z, w]";
        if (type == typeof(Quaternion)) return "rotation [x, y, z] in degrees";
        if (type == typeof(Color)) return "colour";
        if (type == typeof(SceneObject)) return "object path";
        if (typeof(Component).IsAssignableFrom(type)) return type == typeof(Component) ? "component path" : $"path of an object with {Article(type.Name)}";
        if (typeof(EventListBase).IsAssignableFrom(type))
            return type.IsGenericType ? $"event list carrying {Article(KindOf(type.GetGenericArguments()[0]))}" : "event list";
        if (type.IsArray) return "list of " + KindOf(type.GetElementType()!, asset);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return "list of " + KindOf(type.GetGenericArguments()[0], asset);
        if (type.GetCustomAttribute<AssetAttribute>() is { } a) return $"file under {a.Describe("")}";
        return $"group of settings ({type.Name})";
    }

    /// <summary>A value as a scene file writes it (compact JSON); null when a file cannot write it.</summary>
    public static string? Format(object? value, Type type)
    {
        switch (value)
        {
            case null: return typeof(EventListBase).IsAssignableFrom(type) ? "[]" : "null";
            case string s: return System.Text.Json.JsonSerializer.Serialize(s, Json.Options);
            case bool b: return b ? "true" : "false";
            case float f: return Number(f);
            case double d: return Number((float)d);
            case int or long: return Convert.ToString(value, CultureInfo.InvariantCulture);
            case Enum e: return $"\"{e}\"";
            case Vector2 v: return $"[{Number(v.X)}, {Number(v.Y)}]";
            case Vector3 v: return $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";
            case Vector4 v: return $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}, {Number(v.W)}]";
            case Quaternion q:
                var e3 = Angles.ToEuler(q);
                return $"[{Number(e3.X)}, {Number(e3.Y)}, {Number(e3.Z)}]";
            case Color c: return $"[{Number(c.R)}, {Number(c.G)}, {Number(c.B)}, {Number(c.A)}]";
            case EventListBase list: return list.Count == 0 ? "[]" : null;
            case ICollection items when items.Count == 0: return "[]";
            default: return null;
        }
    }

    private static string Number(float f) => f.ToString("0.####", CultureInfo.InvariantCulture);

    private static class Json
    {
        public static readonly System.Text.Json.JsonSerializerOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    }

    /// <summary>A short component as a scene file writes it: the kind and its first plain settings at their defaults.</summary>
    public string Example()
    {
        var sb = new StringBuilder();
        bool ownType = Settings.Any(s => s.Name == "type");
        sb.Append(ownType ? "{ \"$type\": \"" : "{ \"type\": \"").Append(Name).Append('"');
        int shown = 0;
        foreach (var s in Settings)
        {
            if (shown == 3) break;
            if (s.IsEventList || s.Default is null or "null" or "[]") continue;
            sb.Append(", \"").Append(s.Name).Append("\": ").Append(s.Default);
            shown++;
        }
        return sb.Append(" }").ToString();
    }
}
