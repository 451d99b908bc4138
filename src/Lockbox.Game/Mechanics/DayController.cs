namespace Lockbox.Game.Mechanics;

/// <summary>Holds a day and a night material for scenes that wire it; switching between them does nothing.</summary>
[Description("Holds a day and a night material for scenes that wire it; switching between them does nothing.")]
public class DayController : Component
{
    public Material? dayMat;
    public Material? nightMat;

    public void toDay() { }

    public void toNight() { }
}
