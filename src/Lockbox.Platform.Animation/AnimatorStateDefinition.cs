namespace Lockbox.Platform.Animation;

/// <summary>A state of a layer: a clip played at a speed, once or looping, with behaviours told when it is entered and left.</summary>
public sealed class AnimatorStateDefinition
{
    public AnimatorStateDefinition(string name, AnimationClip? clip = null, float speed = 1, bool loop = false)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    public bool Loop { get; set; }
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Makers of the behaviours attached to the state; each animator gets its own instances.</summary>
    public List<Func<StateBehaviour>> Behaviours { get; } = new();

    public AnimatorStateDefinition AddBehaviour(Func<StateBehaviour> make)
    {
        Behaviours.Add(make);
        return this;
    }

    public AnimatorTransition AddTransition(string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(to);
        t.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return t;
    }
}
