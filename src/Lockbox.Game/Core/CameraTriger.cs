namespace Lockbox.Game.Core;

/// <summary>
/// A delayed response when the object comes into a camera's view and another when it leaves it. There is no ready
/// flag: each change of visibility schedules its own end step.
/// </summary>
public class CameraTriger : Component, IBecameVisible, IBecameInvisible
{
    public float delayCount = 1f;
    public EventList delayStart = new();
    public EventList delayEnd = new();
    public EventList delayExitStart = new();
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
