namespace Lockbox.Game.Dialogue;

/// <summary>
/// Plays a state on a group of state machines, chosen by a list or by a tag, optionally only on those that are in a
/// given state; also sets the update mode of the state machine on its own object.
/// </summary>
[Description("Plays a state on a group of state machines, chosen by a list or by a tag, optionally only on those that are in a given state; also sets the update mode of the state machine on its own object.")]
public class AnimatorController : Component
{
    [Description("The state playAnimationNoPlaying looks for: only machines playing it on their first layer get the new state.")]
    public string lastAniName = "";
    [Description("The state machines played (when tagName is empty).")]
    public List<Animator> animators = new();
    [Description("A tag: the state is played on every active object with it instead of on animators.")]
    public string tagName = "";

    private readonly List<SceneObject> _tagged = new();

    /// <summary>Plays the state on every active object with <see cref="tagName"/>, or on <see cref="animators"/> when no tag is set.</summary>
    [Description("Plays the state on every active object with tagName, or on animators when no tag is set.")]
    public void playAnimation(string aniname)
    {
        if (!string.IsNullOrEmpty(tagName))
        {
            _tagged.Clear();
            Engine.FindAllWithTag(tagName, _tagged);
            for (int i = 0; i < _tagged.Count; i++) _tagged[i].GetComponent<Animator>()?.Play(aniname);
            _tagged.Clear();
            return;
        }
        for (int i = 0; i < animators.Count; i++)
            if (Ref.Exists(animators[i])) animators[i].Play(aniname);
    }

    /// <summary>Plays the state on those of <see cref="animators"/> whose layer 0 is in <see cref="lastAniName"/>.</summary>
    [Description("Plays the state on those of animators whose layer 0 is in lastAniName.")]
    public void playAnimationNoPlaying(string aniname)
    {
        if (string.IsNullOrEmpty(lastAniName)) return;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (Ref.Exists(a) && a.GetCurrentStateName(0) == lastAniName) a.Play(aniname);
        }
    }

    /// <summary>0: scaled frame time, 1: physics steps, 2: unscaled time. Other values change nothing.</summary>
    [Description("Sets how time runs for the state machine on this object: 0 game time, 1 physics steps, 2 unscaled time (runs on while paused). Other values change nothing.")]
    public void animatorUpdateMode(int mode)
    {
        if (mode is < 0 or > 2) return;
        if (GetComponent<Animator>() is { } a) a.updateMode = (AnimatorUpdateMode)mode;
    }
}
