using System.Reflection;

namespace Lockbox.Platform.Scene;

/// <summary>Component kinds by the short names that scene files use, found in every loaded assembly that references the engine.</summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, Type>? _byName;
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>The pseudo-kind that makes an event-list entry call the scene object itself (e.g. SetActive).</summary>
    public const string SceneObjectKind = "SceneObject";

    public static IReadOnlyDictionary<string, Type> All
    {
        get { lock (Gate) { Refresh(); return _byName!; } }
    }

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            Refresh();
            return _byName!.TryGetValue(name, out var t) ? t : null;
        }
    }

    /// <summary>Makes sure the kinds of <paramref name="assembly"/> are known (for assemblies not loaded yet).</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate) { Refresh(); Scan(assembly); }
    }

    private const string EnginePrefix = "Lockbox.Platform";

    private static void ScanReferenced(AssemblyName name)
    {
        Assembly loaded;
        try { loaded = Assembly.Load(name); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { return; }
        Scan(loaded);
    }

    private static void Refresh()
    {
        _byName ??= new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
    }

    private static void Scan(Assembly a)
    {
        if (!Scanned.Add(a)) return;
        var platform = typeof(Component).Assembly;
        var references = a.GetReferencedAssemblies();
        // The engine's rooms are assemblies of their own that load when code first touches them, and a scene may name
        // a kind of a room nothing has touched yet (a navigation agent in a --check run).
        foreach (var n in references)
            if (n.Name is { } name && name.StartsWith(EnginePrefix, StringComparison.Ordinal)) ScanReferenced(n);
        if (a != platform && !Array.Exists(references, n => n.Name == platform.GetName().Name)) return;
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || !(t.IsPublic || t.IsNestedPublic) || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            // The first kind of a name wins; a clash is a programming error the tests catch.
            _byName!.TryAdd(t.Name, t);
        }
    }
}
