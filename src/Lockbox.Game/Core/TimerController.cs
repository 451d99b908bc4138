using System.Globalization;

namespace Lockbox.Game.Core;

/// <summary>
/// A tick timer: counts ticks every <see cref="inv"/> seconds from <see cref="start"/>, fires a list on each tick and
/// another on time-out, can pause, and can keep its elapsed ticks in the preferences store across scenes.
/// </summary>
public class TimerController : Component
{
    /// <summary>Preference that first-run-only timers (<see cref="firstOnce"/>) set; the player's death clears it.</summary>
    public const string FirstKey = "First";


    public float inv = 1f;

    /// <summary>Ticks after which the timer times out; a negative value never times out.</summary>
    public float timeout = 3f;
    public EventList onTimestart = new();
    public EventList onTimeout = new();
    public EventList onTimer = new();

    /// <summary>Delay of <see cref="onDelayTimeout"/> after a time-out; 0 or less fires none.</summary>
    public float delayTimeout;
    public EventList onDelayTimeout = new();
    public bool autoStart;
    public bool firstOnce;

    /// <summary>Preference key of the elapsed ticks; empty keeps them only for the scene.</summary>
    public string saveKey = "";

    /// <summary>Ticks elapsed.</summary>
    public int timer;

    /// <summary>No tick chain may continue.</summary>
    public bool finish = true;

    /// <summary>Ticks are skipped (the chain keeps running).</summary>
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

    public void pause() => pausing = true;

    public void resume() => pausing = false;

    /// <summary>Ends the chain at its next unpaused tick.</summary>
    public void stop()
    {
        timer = 0;
        finish = true;
    }

    /// <summary>Forgets the stored ticks; <see cref="timer"/> stays.</summary>
    public void clear()
    {
        if (HasSaveKey) Engine.Prefs.DeleteKey(saveKey);
    }

    /// <summary>Steps the two-digit counter shown in <paramref name="text"/>: "00" to "60", then "00" again. Other content stays.</summary>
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
