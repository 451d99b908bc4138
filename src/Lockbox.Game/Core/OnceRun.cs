namespace Lockbox.Game.Core;

/// <summary>Fires its list the first time it is asked, never again in this scene (deprecated by its authors; kept working for older scenes).</summary>
[Description("Fires its list the first time run is called, never again in this scene.")]
public class OnceRun : Component
{
    [Description("Fires on the first run.")]
    public EventList runEvent = new();
    [Description("true: it has run (a file can start it spent).")]
    public bool runed;

    [Description("Fires runEvent if it has not run yet.")]
    public void run()
    {
        if (runed) return;
        // Marked before firing, so a list that runs this again cannot fire twice.
        runed = true;
        runEvent.Invoke();
    }
}
