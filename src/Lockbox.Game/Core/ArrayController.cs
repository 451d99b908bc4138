namespace Lockbox.Game.Core;

/// <summary>
/// A combination: fires <see cref="right"/> (and <see cref="rightDelay"/> after <see cref="delay"/>) whenever every
/// item stands at its target state. There is no memory of success, so each matching check fires again.
/// </summary>
public class ArrayController : Component
{
    public float delay;
    public List<ArrayItem> array = new();

    /// <summary>Target state of the item at the same position; targets past the last item are ignored.</summary>
    public List<int> status = new();
    public EventList right = new();
    public EventList rightDelay = new();

    /// <summary>Compares the pattern when enabled; a missing item or one without a target never matches, an empty pattern always does.</summary>
    public void check()
    {
        if (!Enabled) return;
        int matched = 0;
        for (int k = 0; k < array.Count; k++)
            if (k < status.Count && Ref.Exists(array[k]) && array[k].status == status[k]) matched++;
        if (matched == array.Count) Reactions.StartDelayed(this, right, delay, nameof(successRight));
    }

    private void successRight() => rightDelay.Invoke();
}
