namespace Lockbox.Game.Mechanics;

/// <summary>
/// A fill gauge on its object's image that counts up to a time-out in fixed steps, empties and fires
/// <see cref="timeOutEvent"/> when full (deprecated by its authors; kept working for older scenes).
/// </summary>
[Description("A fill gauge on its object's image that counts up to a time-out in fixed steps, empties and fires timeOutEvent when full (deprecated by its authors; kept working for older scenes).")]
public class LaserProcess : Component
{
    [Description("Seconds the gauge takes to fill.")]
    public float timerCount = 5f;

    /// <summary>Seconds of game time between two steps.</summary>
    [Description("Seconds of game time between two steps.")]
    public float speed = 0.1f;

    /// <summary>The gauge is running.</summary>
    [Description("The gauge is running.")]
    public bool run;

    /// <summary>Fill added per step, worked out at the start.</summary>
    [Description("Fill added per step, worked out at the start.")]
    public float fillAmountCount;

    [Description("Fires when the gauge is full (then it empties).")]
    public EventList timeOutEvent = new();

    private Image? _image;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        if (_image is null) Engine.Log.Write($"{this}: no Image on the object, the gauge does nothing");
        if (!(timerCount > 0) || !float.IsFinite(timerCount))
            Engine.Log.Write($"{this}: timerCount {timerCount} is not a positive time, the gauge will not count up to it");
        fillAmountCount = 1f / (timerCount / speed);
    }

    [Description("Starts the gauge from empty.")]
    public void runProcess()
    {
        if (_image is null) return;
        run = true;
        _image.fillAmount = 0f;
        timer();
    }

    [Description("Stops the gauge and empties it.")]
    public void resetProcess()
    {
        if (_image is null) return;
        run = false;
        _image.fillAmount = 0f;
    }

    // A step already scheduled when the gauge was reset still comes and, finding it stopped, does nothing.
    private void timer()
    {
        if (!run || _image is null) return;
        if (_image.fillAmount < 1f)
        {
            _image.fillAmount += fillAmountCount;
            Schedule(nameof(timer), speed);
        }
        if (run && _image.fillAmount >= 1f)
        {
            run = false;
            _image.fillAmount = 0f;
            timeOutEvent.Invoke();
        }
    }
}
