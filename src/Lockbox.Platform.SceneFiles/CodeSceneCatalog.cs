/*
 * Holds named build delegates as scenes; Prepare only looks one up and wraps it in a plan, and the
 * delegate runs when that plan's Build is called.
 */
namespace Lockbox.Platform.Content;

/// <summary>Scenes built by code (tests, benchmarks, generated content).</summary>
public sealed class CodeSceneCatalog : ISceneCatalog
{
    private readonly Dictionary<string, Action<Engine>> _scenes = new(StringComparer.Ordinal);

    public CodeSceneCatalog Add(string name, Action<Engine> build)
    {
        // A name added twice keeps the later delegate, where Dictionary.Add would throw.
        _scenes[name] = build;
        return this;
    }

    public IReadOnlyCollection<string> Names => _scenes.Keys;
    public bool Contains(string name) => _scenes.ContainsKey(name);

    public IScenePlan Prepare(string name, Action<float>? progress = null)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new SceneLoadException(name, [$"no scene named \"{name}\""]);
        // Looking up the delegate is the whole preparation, so progress goes straight to 1.
        progress?.Invoke(1f);
        return new Plan(name, build);
    }

    private sealed record Plan(string Name, Action<Engine> BuildScene) : IScenePlan
    {
        public void Build(Engine engine) => BuildScene(engine);
    }
}
