/*
 * Presents several catalogs as one by asking each in the order given, so that order decides which
 * catalog supplies a name two of them share.
 */
namespace Lockbox.Platform.Content;

/// <summary>Several catalogs seen as one; the first that has a name wins.</summary>
public sealed class CombinedSceneCatalog(params ISceneCatalog[] catalogs) : ISceneCatalog
{
    public IReadOnlyCollection<string> Names
    {
        get
        {
            // The set drops names that several catalogs share and lists the rest in ordinal order.
            var all = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var c in catalogs) all.UnionWith(c.Names);
            return all;
        }
    }

    public bool Contains(string name) => Array.Exists(catalogs, c => c.Contains(name));

    public IScenePlan Prepare(string name, Action<float>? progress = null) =>
        (Array.Find(catalogs, c => c.Contains(name)) ?? throw new SceneLoadException(name, [$"no scene named \"{name}\""]))
        .Prepare(name, progress);
}
