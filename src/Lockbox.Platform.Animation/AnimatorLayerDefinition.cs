namespace Lockbox.Platform.Animation;

/// <summary>A layer: its states and the state it starts in.</summary>
public sealed class AnimatorLayerDefinition
{
    public AnimatorLayerDefinition(string name) => Name = name;

    public string Name { get; }
    public List<AnimatorStateDefinition> States { get; } = new();

    /// <summary>The state entered when the animator starts; null: the first state, "" : none.</summary>
    public string? DefaultState { get; set; }

    public AnimatorStateDefinition AddState(string name, AnimationClip? clip = null, float speed = 1, bool loop = false)
    {
        var s = new AnimatorStateDefinition(name, clip, speed, loop);
        States.Add(s);
        return s;
    }

    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == state) return i;
        return -1;
    }

    internal int DefaultIndex => DefaultState is null ? (States.Count > 0 ? 0 : -1) : IndexOf(DefaultState);
}
