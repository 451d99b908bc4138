/*
 * Copies settings by reflection: Copy takes the field list from SettingsOf, passes each source
 * value through Map and writes the result to the destination. Map recurses into arrays and lists,
 * and the caller's two functions decide what each object or component reference becomes.
 */
using System.Collections;
using System.Reflection;
using Lockbox.Platform.Events;

namespace Lockbox.Platform.Scene;

/// <summary>Copies a component's settings (its public fields) onto a fresh instance, remapping references into a copied tree.</summary>
internal static class FieldCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    public static FieldInfo[] SettingsOf(Type type)
    {
        // Guards the shared cache, since a Dictionary can't take concurrent writes.
        lock (Fields)
        {
            // Inherited public fields are included; readonly ones are left out.
            if (!Fields.TryGetValue(type, out var f))
                Fields[type] = f = Array.FindAll(type.GetFields(BindingFlags.Instance | BindingFlags.Public), x => !x.IsInitOnly);
            return f;
        }
    }

    public static void Copy(Component src, Component dst, Func<SceneObject, SceneObject> mapO, Func<Component, Component> mapC)
    {
        // The destination must be of the source's runtime type or derived from it, or SetValue
        // throws.
        foreach (var f in SettingsOf(src.GetType())) f.SetValue(dst, Map(f.GetValue(src), mapO, mapC));
    }

    private static object? Map(object? v, Func<SceneObject, SceneObject> mapO, Func<Component, Component> mapC)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject o: return mapO(o);
            case Component c: return mapC(c);
            case EventList e: return e.CloneRemapped(mapO, mapC);
            case string: return v;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Map(a.GetValue(i), mapO, mapC), i);
                return copy;
            }
            // Only an exact List<T> is rebuilt; a subclass falls to the default case.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) copy.Add(Map(item, mapO, mapC));
                return copy;
            }
            // Other reference types, such as a dictionary, end up shared by both components.
            default: return v;
        }
    }
}
