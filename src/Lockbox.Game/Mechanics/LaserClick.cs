namespace Lockbox.Game.Mechanics;

/// <summary>A target that a laser beam can own and that then takes clicks.</summary>
public class LaserClick : Component
{
    /// <summary>Priority of the target that owns the beam, shared by every target of the run; -1 when none does.</summary>
    public static int currentpriority = -1;
}
