namespace Lockbox.Game.Mechanics;

/// <summary>Holds a day and a night material for scenes that wire it; switching between them does nothing.</summary>
[Description("Holds a day and a night material for scenes that wire it; switching between them does nothing.")]
public class DayController : Component
{
    [Description("The day material (kept for scenes that wire it).")]
    public Material? dayMat;
    [Description("The night material (kept for scenes that wire it).")]
    public Material? nightMat;

    [Description("Does nothing (kept for older scenes).")]
    public void toDay() { }

    [Description("Does nothing (kept for older scenes).")]
    public void toNight() { }
}
