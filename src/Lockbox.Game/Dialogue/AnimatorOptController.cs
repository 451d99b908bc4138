/*
 * Starts animator states by name, either directly or by alternating between two of them. Each play
 * request is dropped while the component is disabled; otherwise it refreshes layerIndex from
 * layerName and then hands state and index to the animator. The alternating path also keeps its
 * direction in backFlag, which carries over from one call to the next. Without an existing
 * animator the animator calls are skipped, yet events still fire and the direction still flips.
 */
namespace Lockbox.Game.Dialogue;

/// <summary>
/// Drives one state machine: plays a state on a named layer, alternates between a forward and a backward state
/// (doors, drawers, switches), stops it and sets its parameters. Disabled, it ignores the plays but still takes the
/// setters, <see cref="stop"/> and the parameters.
/// </summary>
[Description("Drives one state machine: plays a state on a named layer, alternates between a forward and a backward state (doors, drawers, switches), stops it and sets its parameters. Disabled, it ignores the plays but still takes the setters, stop and the parameters.")]
public class AnimatorOptController : Component
{
    public const float RandomDelayMin = 0.1f, RandomDelayMax = 3f;

    [Description("The state machine driven.")]
    public Animator? animator;
    [Description("The parameter that setFloat and setBool set.")]
    public string key = "";
    [Description("The forward state (opening, switching on).")]
    public string aniname = "";
    [Description("The backward state (closing, switching off).")]
    public string anibackname = "";
    [Description("With doEvent: fires at every forward play of playComback.")]
    public EventList aniEvent = new();
    [Description("With doEvent: fires at every backward play of playComback.")]
    public EventList anibackEvent = new();
    [Description("The layer the states play on; empty: the first layer.")]
    public string layerName = "";
    [Description("true: plays aniname when the scene starts.")]
    public bool autoRun;
    [Description("With autoRun: waits a random 0.1 to 3 seconds first.")]
    public bool randomDelay;
    [Description("true: playComback fires aniEvent or anibackEvent.")]
    public bool doEvent;

    /// <summary>Direction of the next alternating play: 1 forward, anything else backward; negated after each.</summary>
    [Description("Direction of the next alternating play: 1 forward, anything else backward; negated after each.")]
    public int backFlag = 1;

    /// <summary>Index of <see cref="layerName"/>, looked up again before each play.</summary>
    [Description("Index of layerName, looked up again before each play.")]
    public int layerIndex;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(layerName) && Ref.Exists(animator) && animator!.SceneObject.ActiveInHierarchy)
            layerIndex = animator.GetLayerIndex(layerName);
        if (!autoRun) return;
        // play checks Enabled when it runs, so disabling the component during the wait drops the
        // automatic play.
        if (randomDelay) Schedule(nameof(play), RandomDelay());
        else play();
    }

    // Uniform over the closed range, to the microsecond.
    private static float RandomDelay()
    {
        const int steps = 2_900_000;
        // Next excludes its upper bound, so steps + 1 lets the full 3 seconds come up. Each step
        // is about one microsecond: a draw of 1,450,000 gives 0.1 + 1.45 = 1.55 seconds.
        return RandomDelayMin + Random.Shared.Next(steps + 1) * ((RandomDelayMax - RandomDelayMin) / steps);
    }

    [Description("Plays aniname (while enabled).")]
    public void play()
    {
        if (Enabled) PlayOnLayer(aniname);
    }

    [Description("Plays the named state (while enabled).")]
    public void playString(string value)
    {
        if (Enabled) PlayOnLayer(value);
    }

    [Description("Plays forward or backward in turn: aniname, then anibackname, then aniname again.")]
    public void playComback()
    {
        if (!Enabled) return;
        LookUpLayer();
        if (backFlag == 1)
        {
            // Fires before the state is read, so a listener that calls setAnianme changes the
            // state this same play starts.
            if (doEvent) aniEvent.Invoke();
            Play(aniname);
        }
        else
        {
            if (doEvent) anibackEvent.Invoke();
            Play(anibackname);
        }
        // Only 1 and -1 alternate: 1 becomes -1 and then 1 again. 0 stays 0, and 2 swings between
        // -2 and 2, so both play backward every time.
        backFlag = -backFlag;
    }

    [Description("Plays forward or backward in turn: aniname, then anibackname, then aniname again.")]
    public void playComback(int value)
    {
        // Stored even while disabled, when the call below plays nothing; the next enabled
        // alternating play then starts from this direction.
        backFlag = value;
        playComback();
    }

    [Description("Sets the direction (1 forward, other backward) and plays in turn from it.")]
    public void setBackFlag(int value) => playComback(value);

    [Description("Changes aniname.")]
    public void setAnianme(string value) => aniname = value;

    [Description("Switches doEvent.")]
    public void setDoEvent(bool value) => doEvent = value;

    /// <summary>Freezes the state machine; nothing here starts it again.</summary>
    [Description("Freezes the state machine; nothing here starts it again.")]
    public void stop()
    {
        if (Ref.Exists(animator)) animator!.speed = 0;
    }

    [Description("Sets the number parameter named key.")]
    public void setFloat(float value)
    {
        if (Ref.Exists(animator)) animator!.SetFloat(key, value);
    }

    [Description("Sets the flag parameter named key.")]
    public void setBool(bool value)
    {
        if (Ref.Exists(animator)) animator!.SetBool(key, value);
    }

    private void PlayOnLayer(string state)
    {
        LookUpLayer();
        Play(state);
    }

    private void LookUpLayer()
    {
        // With an empty layerName, layerIndex keeps its present value, which is 0 unless something
        // has set it.
        if (!string.IsNullOrEmpty(layerName) && Ref.Exists(animator)) layerIndex = animator!.GetLayerIndex(layerName);
    }

    /// <summary>
    /// Uses layerIndex as it stands, so callers run LookUpLayer first.
    /// </summary>
    private void Play(string state)
    {
        if (Ref.Exists(animator)) animator!.Play(state, layerIndex);
    }
}
