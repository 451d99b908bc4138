namespace Lockbox.Platform.Animation;

/// <summary>A switch to another state of the same layer once every condition holds (and the exit time, if any, has passed).</summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to) => To = to;

    public string To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Normalized time of the source state from which the transition may fire; null: at any time.</summary>
    public float? ExitTime { get; set; }

    internal int ToIndex = -1;
    internal int[] ParameterIndices = [];
}
