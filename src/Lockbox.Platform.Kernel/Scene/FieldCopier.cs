/*
 * Gives a component the same settings as another, with references inside a copied tree pointing at
 * the copies. Copy asks SettingsOf and SettingPropertiesOf which members count, then passes each
 * value through Map, which decides by runtime type whether to remap, rebuild or hand over the
 * value. The two reflection lookups are cached per type for the life of the process, each
 * dictionary guarded by a lock on itself.
 */
using System.Collections;
using System.Reflection;
using Lockbox.Platform.Events;

namespace Lockbox.Platform.Scene;

/// <summary>
/// Copies a component's settings (its public fields, then its [Setting] properties) onto a fresh instance,
/// remapping references into a copied tree.
/// </summary>
internal static class FieldCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();
    private static readonly Dictionary<Type, PropertyInfo[]> Properties = new();

    /// <summary>
    /// Readonly fields are left out, so a public readonly list on a component is not carried over.
    /// The returned array is the cached one itself, so callers must not change it.
    /// </summary>
    public static FieldInfo[] SettingsOf(Type type)
    {
        lock (Fields)
        {
            if (!Fields.TryGetValue(type, out var f))
                Fields[type] = f = Array.FindAll(type.GetFields(BindingFlags.Instance | BindingFlags.Public), x => !x.IsInitOnly);
            return f;
        }
    }

    /// <summary>The public read-write properties marked <see cref="SettingAttribute"/>.</summary>
    public static PropertyInfo[] SettingPropertiesOf(Type type)
    {
        lock (Properties)
        {
            if (!Properties.TryGetValue(type, out var p))
                Properties[type] = p = Array.FindAll(type.GetProperties(BindingFlags.Instance | BindingFlags.Public),
                    x => x.CanRead && x.CanWrite && x.GetIndexParameters().Length == 0 && x.IsDefined(typeof(SettingAttribute), true));
            return p;
        }
    }

    /// <summary>
    /// The members come from the type of src, so dst must be of that type or derived from it, or
    /// reflection throws.
    /// </summary>
    public static void Copy(Component src, Component dst, Func<SceneObject, SceneObject> mapO, Func<Component, Component> mapC)
    {
        foreach (var f in SettingsOf(src.GetType())) f.SetValue(dst, Map(f.GetValue(src), mapO, mapC));
        foreach (var p in SettingPropertiesOf(src.GetType())) p.SetValue(dst, Map(p.GetValue(src), mapO, mapC));
    }

    private static object? Map(object? v, Func<SceneObject, SceneObject> mapO, Func<Component, Component> mapC)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject o: return mapO(o);
            case Component c: return mapC(c);
            case EventListBase e: return e.CloneRemapped(mapO, mapC);
            case string: return v;
            // Arrays and lists are rebuilt element by element, so the two components share no
            // container and references nested inside are remapped too.
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Map(a.GetValue(i), mapO, mapC), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(Map(item, mapO, mapC));
                return copy;
            }
            // Numbers, enums and structs arrive as copies; an instance of another class ends up
            // shared by both components.
            default: return v;
        }
    }
}
