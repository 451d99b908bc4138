namespace Lockbox.Game.Core;

/// <summary>
/// A status level between 0 and 1 with a bar: each change is evaluated after <see cref="startDelay"/> and fires every
/// threshold list the level meets (at most 0.6, 0.4, 0.1; inclusive).
/// </summary>
[Description("A status level from 0 to 1 with a bar (health, light): each change is evaluated after startDelay and fires every threshold list the level meets (0.6 and less, 0.4 and less, 0.1 and less).")]
public class StatusController : Component
{
    private const float AlertLevel = 0.6f;
    private const float SkillLevel = 0.4f;
    private const float EmptyLevel = 0.1f;

    /// <summary>Delay of <see cref="delayBloodEmpty"/> after <see cref="bloodEmpty"/>; 0 or less fires none.</summary>
    [Description("Delay of delayBloodEmpty after bloodEmpty; 0 or less fires none.")]
    public float delay;
    [Description("Seconds between a change and its evaluation.")]
    public float startDelay;
    [Description("Fires when the level is 0.4 or less after a change.")]
    public EventList bloodSkill = new();
    [Description("Fires when the level is 0.6 or less after a change.")]
    public EventList bloodAlert = new();
    [Description("Fires when the level is 0.1 or less after a change.")]
    public EventList bloodEmpty = new();
    [Description("Fires delay seconds after bloodEmpty.")]
    public EventList delayBloodEmpty = new();
    [Description("Fires after every evaluated change.")]
    public EventList bloodSeted = new();

    /// <summary>The level before the first frame: the bar's full value.</summary>
    [Description("The level before the first frame: the bar's full value.")]
    public float max;
    [Description("The level, from 0 to 1.")]
    public float blood = 1f;
    [Description("An image whose fill shows the level.")]
    public Image? statusBar;

    protected override void Start() => max = blood;

    /// <summary>Adds <paramref name="value"/> to the level (it does not replace it) and evaluates after <see cref="startDelay"/>.</summary>
    [Description("Adds value to the level (it does not replace it) and evaluates after startDelay.")]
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
