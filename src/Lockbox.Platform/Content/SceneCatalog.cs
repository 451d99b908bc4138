namespace Lockbox.Platform.Content;

/// <summary>Where scenes come from: the content folder, strings in tests, or code.</summary>
public interface ISceneCatalog
{
    IReadOnlyCollection<string> Names { get; }
    bool Contains(string name);

    /// <summary>Reads and validates a scene; may run on a worker thread. Throws <see cref="SceneLoadException"/> listing every problem.</summary>
    IScenePlan Prepare(string name, Action<float>? progress = null);
}

/// <summary>A validated scene, ready to be built on the game thread.</summary>
public interface IScenePlan
{
    string Name { get; }

    /// <summary>What the scene can start without but an author should fix (files it names that do not exist).</summary>
    IReadOnlyList<string> Warnings => [];
    void Build(Engine engine);
}

/// <summary>A scene that could not be loaded, with every problem found (file, line and object path in each).</summary>
public sealed class SceneLoadException(string scene, IReadOnlyList<string> problems)
    : Exception($"scene \"{scene}\" has {problems.Count} problem(s):\n  " + string.Join("\n  ", problems))
{
    public string Scene { get; } = scene;
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>Scenes built by code (tests, benchmarks, generated content).</summary>
public sealed class CodeSceneCatalog : ISceneCatalog
{
    private readonly Dictionary<string, Action<Engine>> _scenes = new(StringComparer.Ordinal);

    public CodeSceneCatalog Add(string name, Action<Engine> build)
    {
        _scenes[name] = build;
        return this;
    }

    public IReadOnlyCollection<string> Names => _scenes.Keys;
    public bool Contains(string name) => _scenes.ContainsKey(name);

    public IScenePlan Prepare(string name, Action<float>? progress = null)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new SceneLoadException(name, [$"no scene named \"{name}\""]);
        progress?.Invoke(1f);
        return new Plan(name, build);
    }

    private sealed record Plan(string Name, Action<Engine> BuildScene) : IScenePlan
    {
        public void Build(Engine engine) => BuildScene(engine);
    }
}

/// <summary>Several catalogs seen as one; the first that has a name wins.</summary>
public sealed class CombinedSceneCatalog(params ISceneCatalog[] catalogs) : ISceneCatalog
{
    public IReadOnlyCollection<string> Names
    {
        get
        {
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
