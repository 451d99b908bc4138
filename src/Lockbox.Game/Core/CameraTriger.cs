namespace Lockbox.Game.Core;

/// <summary>
/// A delayed response when the object comes into a camera's view and another when it leaves it. There is no ready
/// flag: each change of visibility schedules its own end step.
/// </summary>
[Description("Reacts when its object comes into a camera's view and when it leaves it: each change fires a start list at once and an end list delayCount seconds later. The object needs a renderer (a mesh) to be seen.")]
public class CameraTriger : Component, IBecameVisible, IBecameInvisible
{
    [Description("Seconds between a start list and its end list.")]
    public float delayCount = 1f;
    [Description("Fires when the object comes into view.")]
    public EventList delayStart = new();
    [Description("Fires delayCount seconds after the object came into view.")]
    public EventList delayEnd = new();
    [Description("Fires when the object leaves the view.")]
    public EventList delayExitStart = new();
    [Description("Fires delayCount seconds after the object left the view.")]
    public EventList delayExitEnd = new();

    // Visibility messages reach disabled components too, so the flag is tested here.
    public void OnBecameVisible()
    {
        if (Enabled) Reactions.StartDelayed(this, delayStart, delayCount, nameof(delaySuccess));
    }

    public void OnBecameInvisible()
    {
        if (Enabled) Reactions.StartDelayed(this, delayExitStart, delayCount, nameof(delayExitSuccess));
    }

    private void delaySuccess() => delayEnd.Invoke();
    private void delayExitSuccess() => delayExitEnd.Invoke();
}
