using System.Globalization;

namespace Lockbox.Game.Core;

/// <summary>
/// A tick timer: counts ticks every <see cref="inv"/> seconds from <see cref="start"/>, fires a list on each tick and
/// another on time-out, can pause, and can keep its elapsed ticks in the preferences store across scenes.
/// </summary>
[Description("A tick timer: counts a tick every inv seconds once started, fires a list on each tick and another on time-out, can pause, and can keep its elapsed ticks under a stored key across scenes.")]
public class TimerController : Component
{
    /// <summary>Preference that first-run-only timers (<see cref="firstOnce"/>) set; the player's death clears it.</summary>
    public const string FirstKey = "First";


    [Description("Seconds between ticks.")]
    public float inv = 1f;

    /// <summary>Ticks after which the timer times out; a negative value never times out.</summary>
    [Description("Ticks after which the timer times out; a negative value never times out.")]
    public float timeout = 3f;
    [Description("Fires when the timer starts.")]
    public EventList onTimestart = new();
    [Description("Fires when the timer times out.")]
    public EventList onTimeout = new();
    [Description("Fires on every tick before the time-out.")]
    public EventList onTimer = new();

    /// <summary>Delay of <see cref="onDelayTimeout"/> after a time-out; 0 or less fires none.</summary>
    [Description("Delay of onDelayTimeout after a time-out; 0 or less fires none.")]
    public float delayTimeout;
    [Description("Fires delayTimeout seconds after the time-out.")]
    public EventList onDelayTimeout = new();
    [Description("true: starts when the scene starts.")]
    public bool autoStart;
    [Description("With autoStart: starts only on the first run of the game (until the player's death clears the mark).")]
    public bool firstOnce;

    /// <summary>Preference key of the elapsed ticks; empty keeps them only for the scene.</summary>
    [Description("Preference key of the elapsed ticks; empty keeps them only for the scene.")]
    public string saveKey = "";

    /// <summary>Ticks elapsed.</summary>
    [Description("Ticks elapsed.")]
    public int timer;

    /// <summary>No tick chain may continue.</summary>
    [Description("No tick chain may continue.")]
    public bool finish = true;

    /// <summary>Ticks are skipped (the chain keeps running).</summary>
    [Description("Ticks are skipped (the chain keeps running).")]
    public bool pausing;

    private bool HasSaveKey => !string.IsNullOrEmpty(saveKey);

    protected override void Start()
    {
        int stored = HasSaveKey ? Engine.Prefs.GetInt(saveKey, 0) : 0;
        if (stored != 0)
        {
            // Restored ticks wait, not counting, for the next start (or time out at once).
            timer = stored;
            pausing = true;
            if (TimedOut()) TimeOut();
            else start();
        }
        if (!autoStart) return;
        if (!firstOnce) start();
        else if (Engine.Prefs.GetInt(FirstKey, 0) == 0)
        {
            start();
            Engine.Prefs.SetInt(FirstKey, 1);
        }
    }

    /// <summary>Resumes a paused timer; otherwise, when enabled, starts a tick chain whose first tick runs at once.</summary>
    [Description("Resumes a paused timer; otherwise, when enabled, starts a tick chain whose first tick runs at once.")]
    public void start()
    {
        if (pausing)
        {
            pausing = false;
            return;
        }
        if (!Enabled) return;
        onTimestart.Invoke();
        finish = false;
        count();
    }

    [Description("Skips ticks until resumed.")]
    public void pause() => pausing = true;

    [Description("Counts ticks again.")]
    public void resume() => pausing = false;

    /// <summary>Ends the chain at its next unpaused tick.</summary>
    [Description("Ends the chain at its next unpaused tick.")]
    public void stop()
    {
        timer = 0;
        finish = true;
    }

    /// <summary>Forgets the stored ticks; <see cref="timer"/> stays.</summary>
    [Description("Forgets the stored ticks; timer stays.")]
    public void clear()
    {
        if (HasSaveKey) Engine.Prefs.DeleteKey(saveKey);
    }

    /// <summary>Steps the two-digit counter shown in <paramref name="text"/>: "00" to "60", then "00" again. Other content stays.</summary>
    [Description("Steps the two-digit counter shown in text: \"00\" to \"60\", then \"00\" again. Other content stays.")]
    public void textAdd(TextMesh text)
    {
        if (!Ref.Exists(text) || !int.TryParse(text.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        int next = n == 60 ? 0 : n + 1;
        string digits = next.ToString(CultureInfo.InvariantCulture);
        text.text = next <= 9 ? "0" + digits : digits;
    }

    private void count()
    {
        if (!pausing)
        {
            if (finish) return;
            timer++;
            if (HasSaveKey) Engine.Prefs.SetInt(saveKey, timer);
            if (TimedOut())
            {
                TimeOut();
                return;
            }
            onTimer.Invoke();
        }
        Schedule(nameof(count), inv);
    }

    private bool TimedOut() => timeout >= 0 && timeout <= timer;

    private void TimeOut()
    {
        onTimeout.Invoke();
        if (delayTimeout > 0) Schedule(nameof(delayTimeOutSuccess), delayTimeout);
        timer = 0;
        finish = true;
    }

    private void delayTimeOutSuccess() => onDelayTimeout.Invoke();
}
