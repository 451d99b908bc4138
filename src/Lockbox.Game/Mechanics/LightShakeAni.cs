namespace Lockbox.Game.Mechanics;

/// <summary>
/// Makes the light on its object pulse: range and intensity swing up and down by <see cref="offset"/> every frame
/// (per frame, not per second), with optional random skipping and a pause at each turn. A stop asked for by
/// <see cref="stopit"/> waits for the low end of the swing, so the light always stops near its start values.
/// </summary>
[Description("Makes the light on its object pulse: range and intensity swing up and down by offset every frame (per frame, not per second), with optional random skipping and a pause at each turn. A stop asked for by stopit waits for the low end of the swing, so the light always stops near its start values.")]
public class LightShakeAni : Component, IUpdate
{
    /// <summary>Step per frame; its sign is the direction of the swing.</summary>
    [Description("Step per frame; its sign is the direction of the swing.")]
    public float offset = 0.1f;
    /// <summary>Upper end of the swing counter.</summary>
    [Description("Upper end of the swing counter.")]
    public float max = 1f;
    /// <summary>The light's range follows the swing.</summary>
    [Description("The light's range follows the swing.")]
    public bool range = true;
    /// <summary>The light's intensity follows the swing.</summary>
    [Description("The light's intensity follows the swing.")]
    public bool intensity = true;
    /// <summary>Skip about half of the frames at random.</summary>
    [Description("Skip about half of the frames at random.")]
    public bool random;
    /// <summary>Pause in seconds at each turn of the swing; 0: none.</summary>
    [Description("Pause in seconds at each turn of the swing; 0: none.")]
    public float continued;
    /// <summary>A pause is under way.</summary>
    [Description("A pause is under way.")]
    public bool continuedRunning;
    /// <summary>The swing is stopped; a scene may start it stopped.</summary>
    [Description("The swing is stopped; a scene may start it stopped.")]
    public bool stop;
    /// <summary>A stop has been asked for and waits for the low end.</summary>
    [Description("A stop has been asked for and waits for the low end.")]
    public bool readystop;
    /// <summary>The swing counter.</summary>
    [Description("The swing counter.")]
    public float count;

    /// <summary>The light on this object, found when the component starts.</summary>
    public Light? lights { get; private set; }

    /// <summary>Where the frame skipping draws from; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void Start() => lights = GetComponent<Light>();

    [Description("Stops the pulse when it next reaches its low end.")]
    public void stopit() => readystop = true;

    [Description("Starts the pulse again.")]
    public void playit()
    {
        stop = false;
        readystop = false;
    }

    public void Update()
    {
        var light = lights;
        if (!Ref.Exists(light)) return;

        // Only at the low end does a requested stop take effect; the turn it makes there is the one the swing would make.
        if (count <= 0f && readystop)
        {
            stop = true;
            readystop = false;
            Turn();
        }
        if (stop) return;
        if (random && Random.Next(0, 100) > 50) return;

        if (count >= 0f && count < max)
        {
            count += offset;
            if (range) light!.range += offset;
            if (intensity) light!.intensity += offset;
            return;
        }

        // The counter has left 0..max: turn now, or after a pause.
        if (continued != 0f)
        {
            if (continuedRunning) return;
            continuedRunning = true;
            Schedule(nameof(intervalContinued), continued);
        }
        else Turn();
    }

    private void intervalContinued()
    {
        continuedRunning = false;
        Turn();
    }

    private void Turn()
    {
        count -= offset;
        offset = -offset;
    }
}
