namespace Lockbox.Game.Core;

/// <summary>
/// The multi-object trigger: keeps the objects inside its volume in order of entry and, whenever an entry leaves
/// the set complete, fires a match (or, when the order is wrong, a mismatch) with delayed lists after. It has no
/// ready flag and handles contacts whether enabled or not.
/// </summary>
[Description("The multi-object trigger: keeps the objects inside its trigger volume in order of entry and, when the set of target objects is complete, fires a match (or, with order on and the wrong order, a mismatch), with delayed lists after.")]
public class MutilTriger : Component, ITriggerEnter, ITriggerExit
{
    [Description("Seconds between a match list and its delayed list.")]
    public float delayCount;
    [Description("The objects that must all be inside.")]
    public List<SceneObject> targetObjs = new();
    [Description("Fires when all target objects are inside (in order, with order on).")]
    public EventList onMatch = new();
    [Description("Fires delayCount seconds after onMatch.")]
    public EventList onDelayMatch = new();
    [Description("Fires when all are inside in the wrong order (with order on).")]
    public EventList onMatchFail = new();
    [Description("Fires delayCount seconds after onMatchFail.")]
    public EventList onDelayMatchFail = new();
    [Description("true: the objects must enter in the order of targetObjs.")]
    public bool order;
    [Description("true: any objects count, as many as there are targets; a wrong order then empties the set.")]
    public bool freeInput;

    /// <summary>The objects inside the volume, in order of entry.</summary>
    [Description("The objects inside the volume, in order of entry.")]
    public List<SceneObject> targetedObjs = new();

    [Description("Forgets the given object as being inside.")]
    public void removeTarget(SceneObject? obj)
    {
        if (obj is not null) targetedObjs.Remove(obj);
    }

    public void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (targetedObjs.Contains(o)) return;
        targetedObjs.Add(o);
        if (Count() != targetObjs.Count) return;
        if (!order) Match();
        else if (targetedObjs.Count >= targetObjs.Count)
        {
            // Fewer objects inside than targets is only possible with a target named twice: nothing fires then.
            if (InOrder()) Match();
            else Mismatch();
        }
    }

    public void OnTriggerExit(Collider other) => targetedObjs.Remove(other.SceneObject);

    /// <summary>With free input every object inside counts; otherwise each pair of an object inside and an equal target.</summary>
    private int Count()
    {
        if (freeInput) return targetedObjs.Count;
        int count = 0;
        for (int i = 0; i < targetedObjs.Count; i++)
            for (int j = 0; j < targetObjs.Count; j++)
                if (ReferenceEquals(targetedObjs[i], targetObjs[j])) count++;
        return count;
    }

    private bool InOrder()
    {
        for (int i = 0; i < targetObjs.Count; i++)
            if (!ReferenceEquals(targetObjs[i], targetedObjs[i])) return false;
        return true;
    }

    // Scheduled before the list fires, as the delayed step must come whatever the list does.
    private void Match()
    {
        Schedule(nameof(delaySuccess), delayCount);
        onMatch.Invoke();
    }

    private void Mismatch()
    {
        if (freeInput) targetedObjs.Clear();
        Schedule(nameof(delayFailSuccess), delayCount);
        onMatchFail.Invoke();
    }

    private void delaySuccess() => onDelayMatch.Invoke();

    /// <summary>Scheduled end step of a mismatch.</summary>
    private void delayFailSuccess() => onDelayMatchFail.Invoke();
}
