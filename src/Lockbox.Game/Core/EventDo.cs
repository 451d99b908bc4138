namespace Lockbox.Game.Core;

/// <summary>A hub of event lists: fires one by index or in rotation, and switches single entries of all of them.</summary>
[Description("A hub of event lists: fires one by its number or the next in rotation, and switches single entries in all of them. Does nothing while its object is inactive.")]
public class EventDo : Component
{
    [Description("The lists, by number from 0.")]
    public List<EventList> events = new();

    /// <summary>The next list of the rotation.</summary>
    [Description("The next list of the rotation.")]
    public int wheelIndex;

    [Description("Fires list number N (from 0).")]
    public void doEvent(int index)
    {
        if (SceneObject.ActiveSelf) Reactions.FireAt(events, index);
    }

    [Description("Fires the next list of the rotation, then moves on (after the last comes the first).")]
    public void doEventWheel()
    {
        if (!SceneObject.ActiveSelf || events.Count == 0) return;
        Reactions.FireAt(events, wheelIndex);
        wheelIndex++;
        if (wheelIndex >= events.Count) wheelIndex = 0;
    }

    [Description("Switches entry number N (from 0) on in every list.")]
    public void onAction(int index) => Reactions.SetEntryInAll(events, index, true);
    [Description("Switches entry number N (from 0) off in every list, so it is skipped.")]
    public void offAction(int index) => Reactions.SetEntryInAll(events, index, false);
}
