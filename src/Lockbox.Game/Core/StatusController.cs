namespace Lockbox.Game.Core;

/// <summary>
/// A status level between 0 and 1 with a bar: each change is evaluated after <see cref="startDelay"/> and fires every
/// threshold list the level meets (at most 0.6, 0.4, 0.1; inclusive).
/// </summary>
public class StatusController : Component
{
    private const float AlertLevel = 0.6f;
    private const float SkillLevel = 0.4f;
    private const float EmptyLevel = 0.1f;

    /// <summary>Delay of <see cref="delayBloodEmpty"/> after <see cref="bloodEmpty"/>; 0 or less fires none.</summary>
    public float delay;
    public float startDelay;
    public EventList bloodSkill = new();
    public EventList bloodAlert = new();
    public EventList bloodEmpty = new();
    public EventList delayBloodEmpty = new();
    public EventList bloodSeted = new();

    /// <summary>The level before the first frame: the bar's full value.</summary>
    public float max;
    public float blood = 1f;
    public Image? statusBar;

    protected override void Start() => max = blood;

    /// <summary>Adds <paramref name="value"/> to the level (it does not replace it) and evaluates after <see cref="startDelay"/>.</summary>
    public void setBlood(float value)
    {
        blood += value;
        Schedule(nameof(processBlood), startDelay);
    }

    private void processBlood()
    {
        blood = Math.Clamp(blood, 0f, 1f);
        if (Ref.Exists(statusBar)) statusBar!.fillAmount = blood / max;
        bloodSeted.Invoke();
        if (blood <= AlertLevel) bloodAlert.Invoke();
        if (blood <= SkillLevel) bloodSkill.Invoke();
        if (blood <= EmptyLevel)
        {
            bloodEmpty.Invoke();
            if (delay > 0) Schedule(nameof(successBloodEmpty), delay);
        }
    }

    private void successBloodEmpty() => delayBloodEmpty.Invoke();
}
