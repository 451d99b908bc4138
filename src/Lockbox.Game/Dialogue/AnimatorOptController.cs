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

    public Animator? animator;
    public string key = "";
    public string aniname = "";
    public string anibackname = "";
    public EventList aniEvent = new();
    public EventList anibackEvent = new();
    public string layerName = "";
    public bool autoRun;
    public bool randomDelay;
    public bool doEvent;

    /// <summary>Direction of the next alternating play: 1 forward, anything else backward; negated after each.</summary>
    public int backFlag = 1;

    /// <summary>Index of <see cref="layerName"/>, looked up again before each play.</summary>
    public int layerIndex;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(layerName) && Ref.Exists(animator) && animator!.SceneObject.ActiveInHierarchy)
            layerIndex = animator.GetLayerIndex(layerName);
        if (!autoRun) return;
        if (randomDelay) Schedule(nameof(play), RandomDelay());
        else play();
    }

    // Uniform over the closed range, to the microsecond.
    private static float RandomDelay()
    {
        const int steps = 2_900_000;
        return RandomDelayMin + Random.Shared.Next(steps + 1) * ((RandomDelayMax - RandomDelayMin) / steps);
    }

    public void play()
    {
        if (Enabled) PlayOnLayer(aniname);
    }

    public void playString(string value)
    {
        if (Enabled) PlayOnLayer(value);
    }

    public void playComback()
    {
        if (!Enabled) return;
        LookUpLayer();
        if (backFlag == 1)
        {
            if (doEvent) aniEvent.Invoke();
            Play(aniname);
        }
        else
        {
            if (doEvent) anibackEvent.Invoke();
            Play(anibackname);
        }
        backFlag = -backFlag;
    }

    public void playComback(int value)
    {
        backFlag = value;
        playComback();
    }

    public void setBackFlag(int value) => playComback(value);

    public void setAnianme(string value) => aniname = value;

    public void setDoEvent(bool value) => doEvent = value;

    /// <summary>Freezes the state machine; nothing here starts it again.</summary>
    public void stop()
    {
        if (Ref.Exists(animator)) animator!.speed = 0;
    }

    public void setFloat(float value)
    {
        if (Ref.Exists(animator)) animator!.SetFloat(key, value);
    }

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
        if (!string.IsNullOrEmpty(layerName) && Ref.Exists(animator)) layerIndex = animator!.GetLayerIndex(layerName);
    }

    private void Play(string state)
    {
        if (Ref.Exists(animator)) animator!.Play(state, layerIndex);
    }
}
