using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>The settings of a type as scene files see them, with compiled setters; cached per type and thread-safe.</summary>
public sealed class TypeModel
{
    private static readonly ConcurrentDictionary<Type, TypeModel> Cache = new();
    private readonly Dictionary<string, SettingModel> _byName;

    private TypeModel(Type type)
    {
        Type = type;
        var settings = new List<SettingModel>();
        // Component's own members (Enabled, SceneObject, ...) are not settings; "enabled" is written separately.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.IsLiteral || f.DeclaringType == typeof(Component)) continue;
            settings.Add(new SettingModel(type, f, f.FieldType, () => CompileSetter(type, f, f.FieldType)));
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // Properties are settings only when marked, as for copies; they are written after the plain fields.
            if (p.DeclaringType == typeof(Component) || p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }
                || !p.IsDefined(typeof(SettingAttribute), true))
                continue;
            if (settings.Exists(s => s.Name == p.Name)) continue;
            settings.Add(new SettingModel(type, p, p.PropertyType, () => CompileSetter(type, p, p.PropertyType)));
        }
        Settings = settings;
        _byName = new Dictionary<string, SettingModel>(StringComparer.Ordinal);
        foreach (var s in settings) _byName.TryAdd(s.Name, s);
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            CreateComponent = Expression.Lambda<Func<Component>>(Expression.New(type)).Compile();
    }

    public static TypeModel Of(Type type) => Cache.GetOrAdd(type, t => new TypeModel(t));

    public Type Type { get; }
    public IReadOnlyList<SettingModel> Settings { get; }

    /// <summary>Makes a fresh component of this kind (compiled constructor call); null for non-components.</summary>
    internal Func<Component>? CreateComponent { get; }

    public SettingModel? Find(string name) => _byName.GetValueOrDefault(name);

    private static Action<object, object?> CompileSetter(Type owner, MemberInfo member, Type valueType)
    {
        if (owner.IsValueType)
        {
            // A boxed struct is written in place through reflection; such nested settings are rare and small.
            return member is FieldInfo f ? f.SetValue : (o, v) => ((PropertyInfo)member).SetValue(o, v);
        }
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, owner);
        var access = member is FieldInfo fi ? Expression.Field(typed, fi) : Expression.Property(typed, (PropertyInfo)member);
        var body = Expression.Assign(access, Expression.Convert(value, valueType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}
