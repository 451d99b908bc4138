namespace Lockbox.Game.Core;

/// <summary>A list of flags: every refresh fires <see cref="success"/> when all are true (or there are none), <see cref="fail"/> otherwise.</summary>
[Description("A list of flags: every refresh fires success when all are true (or there are none), fail otherwise. For puzzles that need several things done in any order.")]
public class ConditionController : Component
{
    [Description("Fires on refresh when every flag is true.")]
    public EventList success = new();
    [Description("Fires on refresh when a flag is false.")]
    public EventList fail = new();
    [Description("The flags, by index from 0.")]
    public List<bool> conditions = new();

    /// <summary>Sets flag <paramref name="index"/> and refreshes; an index outside the list changes and fires nothing.</summary>
    [Description("Sets flag index and refreshes; an index outside the list changes and fires nothing.")]
    public void setConditionTrue(int index) => Set(index, true);

    /// <summary>Clears flag <paramref name="index"/> and refreshes; an index outside the list changes and fires nothing.</summary>
    [Description("Clears flag index and refreshes; an index outside the list changes and fires nothing.")]
    public void setConditionFalse(int index) => Set(index, false);

    [Description("Tests the flags and fires success or fail.")]
    public void refresh()
    {
        int met = 0;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i]) met++;
        (met == conditions.Count ? success : fail).Invoke();
    }

    private void Set(int index, bool value)
    {
        if (index < 0 || index >= conditions.Count) return;
        conditions[index] = value;
        refresh();
    }
}
