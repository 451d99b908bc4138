namespace Lockbox.Platform.Content;

/// <summary>A validated scene, ready to be built on the game thread.</summary>
public interface IScenePlan
{
    string Name { get; }

    /// <summary>What the scene can start without but an author should fix (files it names that do not exist).</summary>
    IReadOnlyList<string> Warnings => [];

    /// <summary>The animator controller files (content/animators/NAME.json) the scene's animators name.</summary>
    IReadOnlyCollection<string> AnimatorControllers => [];
    void Build(Engine engine);
}
