using Lockbox.Game.Core;

namespace Lockbox.Game.Mechanics;

/// <summary>
/// Copies a template object once, after a delay, or repeatedly, and places each copy at its own object or at the
/// object that a trigger volume last accepted, with any world coordinate optionally held at a fixed value. Copies
/// belong to the scene. No more than <see cref="maxAliveCopies"/> of its copies live at once, so a repeating
/// controller with a short timer cannot fill the scene until the game stalls.
/// </summary>
[Description("Copies a template object once, after a delay, or repeatedly, and places each copy at its own object or at the object that a trigger volume last accepted, with any world coordinate optionally held at a fixed value. Copies belong to the scene. No more than maxAliveCopies of its copies live at once, so a repeating controller with a short timer cannot fill the scene until the game stalls.")]
public class CloneController : Component
{
    [Description("The template object that is copied.")]
    public SceneObject? targetObj;
    [Description("Seconds before a copy with auto, delayCloneRun and repeat.")]
    public float timer = 1f;
    [Description("Fires after each copy is placed.")]
    public EventList cloneEvent = new();
    [Description("Fires before each copy is made.")]
    public EventList readyCloneEvent = new();
    [Description("true: the first copy comes timer seconds after the scene starts.")]
    public bool auto;
    [Description("true: every copy schedules the next one timer seconds later.")]
    public bool repeat;

    /// <summary>A coordinate that is not 0 replaces that world coordinate of each copy's position.</summary>
    [Description("A coordinate that is not 0 replaces that world coordinate of each copy's position.")]
    public Vector3 lockAxis;

    [Description("The object the copies are put under; unset: this object (or its parent when placed by a trigger).")]
    public SceneObject? cloneToObj;
    [Description("A trigger volume: each copy is placed at the object it last accepted (none accepted: no copy is placed).")]
    public DelayTriger? positionDelayTriger;

    /// <summary>How many of its copies may live at once; at the cap no copy is made (a repeat goes on waiting).</summary>
    [Description("How many of its copies may live at once; at the cap no copy is made (a repeat goes on waiting).")]
    public int maxAliveCopies = 1000;

    private readonly List<SceneObject> _copies = new();
    private bool _reportedCap, _reportedSelf;

    protected override void Start()
    {
        if (auto) Schedule(nameof(cloneRun), timer);
    }

    [Description("Makes one copy after timer seconds.")]
    public void delayCloneRun() => Schedule(nameof(cloneRun), timer);

    /// <summary>One copy now; a controller on an inactive object makes none, which also ends its repeat.</summary>
    [Description("One copy now; a controller on an inactive object makes none, which also ends its repeat.")]
    public void cloneRun()
    {
        // Scheduled calls still come while the object is inactive; the chain of copies lasts only while it is active.
        if (!SceneObject.ActiveInHierarchy) return;
        readyCloneEvent.Invoke();
        if (!Ref.Exists(targetObj)) return;
        if (SelfReplicating())
        {
            if (!_reportedSelf)
                Engine.Log.Write($"{this}: its template {targetObj!.Path} holds this controller with auto and repeat set; every copy would start a chain of its own, so none is made");
            _reportedSelf = true;
            return;
        }
        if (AtCap())
        {
            if (repeat) Schedule(nameof(cloneRun), timer);
            return;
        }
        var template = targetObj!;
        var copy = Engine.Copy(template);
        _copies.Add(copy);

        SceneObject? parent;
        Vector3 p;
        SceneObject? seen = null;
        bool byTrigger = Ref.Exists(positionDelayTriger);
        if (byTrigger)
        {
            seen = positionDelayTriger!.currentTarget;
            // Without an object seen there is no place for the copy: it stays where and as it was made.
            if (!Ref.Exists(seen)) return;
            p = seen!.Transform.Position;
            parent = Ref.Exists(cloneToObj) ? cloneToObj : SceneObject.Parent;
        }
        else
        {
            parent = Ref.Exists(cloneToObj) ? cloneToObj : SceneObject;
            p = Transform.Position;
        }
        copy.SetParent(parent, worldPositionStays: true);
        if (lockAxis.X != 0) p.X = lockAxis.X;
        if (lockAxis.Y != 0) p.Y = lockAxis.Y;
        if (lockAxis.Z != 0) p.Z = lockAxis.Z;
        copy.Transform.Position = p;
        copy.Name = template.Name;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        copy.SetActive(true);
        if (byTrigger && copy.GetComponent<DelayTriger>() is { } trigger) trigger.lastTarget = seen;
        cloneEvent.Invoke();
        if (repeat) Schedule(nameof(cloneRun), timer);
    }

    // A copy of a template holding this controller carries it along and, started by auto, repeats too: the copies
    // would multiply every timer seconds, past any cap one controller keeps.
    private bool SelfReplicating() => auto && repeat && (SceneObject == targetObj || SceneObject.IsDescendantOf(targetObj!));

    private bool AtCap()
    {
        _copies.RemoveAll(static c => !Ref.Exists(c));
        if (_copies.Count < maxAliveCopies) return false;
        if (!_reportedCap)
            Engine.Log.Write($"{this}: {_copies.Count} copies alive, the most it keeps (maxAliveCopies); no more until some are gone");
        _reportedCap = true;
        return true;
    }
}
