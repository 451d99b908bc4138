namespace Lockbox.Game.Core;

/// <summary>
/// Fires randomly chosen lists: each run fires <see cref="resetEvent"/> and then <see cref="synccount"/> independent
/// picks among <see cref="randomEvents"/>, and with <see cref="autoRun"/> repeats every <see cref="delay"/> seconds
/// until stopped for good.
/// </summary>
public class RandomController : Component
{

    public int synccount = 1;
    public float delay;
    public EventList resetEvent = new();
    public List<EventList> randomEvents = new();
    public bool autoStart;
    public bool autoRun = true;

    /// <summary>Set by <see cref="stopDo"/>; never cleared.</summary>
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
    public void startDo() => randomDo();

    public void stopDo() => stop = true;

    /// <summary>A run after <see cref="delay"/> seconds.</summary>
    public void resetDo() => Schedule(nameof(randomDo), delay);

    public void setDelat(float value) => delay = value;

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
