namespace Lockbox.Game.Core;

/// <summary>
/// Fires randomly chosen lists: each run fires <see cref="resetEvent"/> and then <see cref="synccount"/> independent
/// picks among <see cref="randomEvents"/>, and with <see cref="autoRun"/> repeats every <see cref="delay"/> seconds
/// until stopped for good.
/// </summary>
[Description("Fires randomly chosen lists: each run fires resetEvent and then synccount independent picks among randomEvents; with autoRun it repeats every delay seconds until stopped.")]
public class RandomController : Component
{

    [Description("How many picks each run makes.")]
    public int synccount = 1;
    [Description("Seconds between runs (and before a run started by resetDo).")]
    public float delay;
    [Description("Fires at the start of every run, before the picks.")]
    public EventList resetEvent = new();
    [Description("The lists to pick from, each equally likely.")]
    public List<EventList> randomEvents = new();
    [Description("true: one run when the scene starts.")]
    public bool autoStart;
    [Description("true: every run schedules the next one.")]
    public bool autoRun = true;

    /// <summary>Set by <see cref="stopDo"/>; never cleared.</summary>
    [Description("Set by stopDo; never cleared.")]
    public bool stop;

    /// <summary>The source of the draws; tests put a seeded or scripted one here.</summary>
    public Random Random { get; set; } = Random.Shared;

    // 2^53 + 1 grid points make both ends of 0..100 reachable, as the bands include them.
    private const long Steps = 1L << 53;

    protected override void Start()
    {
        if (autoStart) randomDo();
    }

    /// <summary>One run now.</summary>
    [Description("Makes one run now.")]
    public void startDo() => randomDo();

    [Description("Stops all runs for good.")]
    public void stopDo() => stop = true;

    /// <summary>A run after <see cref="delay"/> seconds.</summary>
    [Description("Makes one run after delay seconds.")]
    public void resetDo() => Schedule(nameof(randomDo), delay);

    [Description("Sets delay.")]
    public void setDelat(float value) => delay = value;

    [Description("Sets synccount.")]
    public void setSynccount(int value) => synccount = value;

    private void randomDo()
    {
        if (stop || randomEvents.Count == 0) return;
        resetEvent.Invoke();
        for (int i = 0; i < synccount; i++) Pick(Draw())?.Invoke();
        if (autoRun) resetDo();
    }

    /// <summary>A uniform number from 0 to 100, both included.</summary>
    private float Draw() => (float)(Random.NextInt64(0, Steps + 1) * (100.0 / Steps));

    /// <summary>The candidate of the first of n equal bands of 0..100 (ends included) that holds <paramref name="r"/>.</summary>
    private EventList? Pick(float r)
    {
        int n = randomEvents.Count;
        for (int k = 0; k < n; k++)
            if (r >= 100f * k / n && r <= 100f * (k + 1) / n) return randomEvents[k];
        return null;
    }
}
