namespace Lockbox.Game.Core;

/// <summary>Fires its list the first time it is asked, never again in this scene (deprecated by its authors; kept working for older scenes).</summary>
public class OnceRun : Component
{
    public EventList runEvent = new();
    public bool runed;

    public void run()
    {
        if (runed) return;
        // Marked before firing, so a list that runs this again cannot fire twice.
        runed = true;
        runEvent.Invoke();
    }
}
