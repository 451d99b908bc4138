namespace Lockbox.Game.Core;

/// <summary>A hub of event lists: fires one by index or in rotation, and switches single entries of all of them.</summary>
public class EventDo : Component
{
    public List<EventList> events = new();

    /// <summary>The next list of the rotation.</summary>
    public int wheelIndex;

    public void doEvent(int index)
    {
        if (SceneObject.ActiveSelf) Reactions.FireAt(events, index);
    }

    public void doEventWheel()
    {
        if (!SceneObject.ActiveSelf || events.Count == 0) return;
        Reactions.FireAt(events, wheelIndex);
        wheelIndex++;
        if (wheelIndex >= events.Count) wheelIndex = 0;
    }

    public void onAction(int index) => Reactions.SetEntryInAll(events, index, true);
    public void offAction(int index) => Reactions.SetEntryInAll(events, index, false);
}
