using Lockbox.Platform.Timing;

namespace Lockbox.Platform.Content;

/// <summary>A background scene load: progress stops at 0.9 while activation is held back.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;

    internal Task<IScenePlan>? Task;
    internal volatile float Prepared;
}
