namespace Lockbox.Game.Core;

/// <summary>
/// A combination: fires <see cref="right"/> (and <see cref="rightDelay"/> after <see cref="delay"/>) whenever every
/// item stands at its target state. There is no memory of success, so each matching check fires again.
/// </summary>
[Description("A combination lock made of ArrayItem parts (dials, switches): each time it checks, it fires right (and rightDelay after delay) when every part stands at its target state. It keeps no memory of success, so every matching check fires again.")]
public class ArrayController : Component
{
    [Description("Seconds between right and rightDelay.")]
    public float delay;
    [Description("The parts of the combination, in order (objects with an ArrayItem).")]
    public List<ArrayItem> array = new();

    /// <summary>Target state of the item at the same position; targets past the last item are ignored.</summary>
    [Description("Target state of the item at the same position; targets past the last item are ignored.")]
    public List<int> status = new();
    [Description("Fires at once when every part stands at its target state.")]
    public EventList right = new();
    [Description("Fires delay seconds after right.")]
    public EventList rightDelay = new();

    /// <summary>Compares the pattern when enabled; a missing item or one without a target never matches, an empty pattern always does.</summary>
    [Description("Compares the pattern when enabled; a missing item or one without a target never matches, an empty pattern always does.")]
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
