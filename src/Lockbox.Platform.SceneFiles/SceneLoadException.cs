namespace Lockbox.Platform.Content;

/// <summary>A scene that could not be loaded, with every problem found (file, line and object path in each).</summary>
public sealed class SceneLoadException(string scene, IReadOnlyList<string> problems)
    : Exception($"scene \"{scene}\" has {problems.Count} problem(s):\n  " + string.Join("\n  ", problems))
{
    public string Scene { get; } = scene;
    public IReadOnlyList<string> Problems { get; } = problems;
}
