namespace Lockbox.Platform.Content;

/// <summary>Where scenes come from: the content folder, strings in tests, or code.</summary>
public interface ISceneCatalog
{
    IReadOnlyCollection<string> Names { get; }
    bool Contains(string name);

    /// <summary>Reads and validates a scene; may run on a worker thread. Throws <see cref="SceneLoadException"/> listing every problem.</summary>
    IScenePlan Prepare(string name, Action<float>? progress = null);
}
