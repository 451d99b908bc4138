namespace Lockbox.Game.Core;

/// <summary>A list of flags: every refresh fires <see cref="success"/> when all are true (or there are none), <see cref="fail"/> otherwise.</summary>
public class ConditionController : Component
{
    public EventList success = new();
    public EventList fail = new();
    public List<bool> conditions = new();

    /// <summary>Sets flag <paramref name="index"/> and refreshes; an index outside the list changes and fires nothing.</summary>
    public void setConditionTrue(int index) => Set(index, true);

    /// <summary>Clears flag <paramref name="index"/> and refreshes; an index outside the list changes and fires nothing.</summary>
    public void setConditionFalse(int index) => Set(index, false);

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
