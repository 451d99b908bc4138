/*
 * Resolves a short, case-sensitive type name to a state behaviour type: Find and Register both run
 * Scan under one lock, and Scan fills the name table that Find reads.
 */
using System.Reflection;

namespace Lockbox.Platform.Animation;

/// <summary>State behaviour kinds by short type name, from every loaded assembly that references the engine.</summary>
public static class StateBehaviourTypes
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            // Repeated on each lookup so that assemblies loaded since the last one are seen; those
            // already scanned return at once.
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
            return ByName.GetValueOrDefault(name);
        }
    }

    /// <summary>Makes the kinds of an assembly known before it is otherwise loaded.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) Scan(assembly);
    }

    /// <summary>
    /// The caller must hold Gate, as neither collection is thread-safe.
    /// </summary>
    private static void Scan(Assembly a)
    {
        if (!Scanned.Add(a)) return;
        var platform = typeof(StateBehaviour).Assembly;
        if (a != platform && !Array.Exists(a.GetReferencedAssemblies(), n => n.Name == platform.GetName().Name)) return;
        Type?[] types;
        // Types that fail to load are null in the exception's array; the loop skips them and still
        // registers the rest.
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || !t.IsPublic || !typeof(StateBehaviour).IsAssignableFrom(t)) continue;
            // The first type scanned keeps a short name: after A.Fade, B.Fade is ignored.
            if (t.GetConstructor(Type.EmptyTypes) is not null) ByName.TryAdd(t.Name, t);
        }
    }
}
