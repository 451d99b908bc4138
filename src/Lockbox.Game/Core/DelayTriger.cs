namespace Lockbox.Game.Core;

/// <summary>
/// The area trigger. Entering and leaving its volume each run a delayed response with a ready flag of their own,
/// after the other object passes the name, tag and stored-value gate; entries are ignored while the trigger's
/// point on screen lies under one of the blocking panels. Separately it watches one object's distance and fires
/// when that object comes within or goes beyond a radius, resting a second after every change.
/// </summary>
[Description("The area trigger: when an object (usually the player) enters its collider marked as a trigger, it fires delayStart and, after delayCount, delayEnd; leaving does the same with the exit lists. The other object must pass the name, tag and stored-value tests. It can also watch one object's distance and fire when it comes within or goes beyond a radius.")]
public class DelayTriger : Component, IUpdate, ITriggerEnter, ITriggerExit
{
    /// <summary>How long the distance watch rests after each change, in seconds of game time.</summary>
    public const float DistanceRest = 1f;

    [Description("Seconds between a start list and its end list.")]
    public float delayCount = 1f;
    [Description("Fires when an accepted object enters.")]
    public EventList delayStart = new();
    [Description("Fires delayCount seconds after an entry; then the trigger takes entries again.")]
    public EventList delayEnd = new();
    [Description("Fires when an accepted object leaves.")]
    public EventList delayExitStart = new();
    [Description("Fires delayCount seconds after a leave.")]
    public EventList delayExitEnd = new();
    [Description("Only an object of this exact name counts; empty: any name.")]
    public string names = "";
    [Description("Only an object with this tag counts; empty: any tag.")]
    public string tagname = "";
    [Description("With savervalue: entries count only while this stored key holds savervalue; empty: no such test.")]
    public string saverkey = "";
    [Description("The stored text saverkey must hold.")]
    public string savervalue = "";
    [Description("The object whose distance is watched; none: no distance watch.")]
    public SceneObject? distanceObj;
    [Description("The radius of the distance watch, in metres.")]
    public float distance;
    [Description("Fires when the watched object comes within distance (then the watch rests a second).")]
    public EventList distancedIn = new();
    [Description("Fires when the watched object goes beyond distance (then the watch rests a second).")]
    public EventList distancedOut = new();

    /// <summary>The object of the last accepted entry; cleared by an accepted leave.</summary>
    [Description("The object of the last accepted entry; cleared by an accepted leave.")]
    public SceneObject? currentTarget;

    /// <summary>The current target before the last accepted entry.</summary>
    [Description("The current target before the last accepted entry.")]
    public SceneObject? lastTarget;

    [Description("Interface panels: entries are ignored while the trigger's point on screen lies inside one of them.")]
    public List<SceneObject> desableAreaObjs = new();

    /// <summary>The watched object is inside the radius.</summary>
    [Description("The watched object is inside the radius.")]
    public bool distanced;

    /// <summary>The distance watch may act (false while it rests).</summary>
    [Description("The distance watch may act (false while it rests).")]
    public bool distancenable = true;

    /// <summary>Ready for an entry.</summary>
    [Description("Ready for an entry.")]
    public bool triger = true;

    /// <summary>Ready for a leave.</summary>
    [Description("Ready for a leave.")]
    public bool trigerexit = true;

    [Description("Writes the text to the log.")]
    public void debug(string value) => Engine.Log.Write(value);

    [Description("Removes the given object from the scene.")]
    public void destoryTarget(SceneObject? obj)
    {
        if (Ref.Exists(obj)) Engine.Destroy(obj);
    }

    [Description("Removes the object that entered last from the scene.")]
    public void destoryCurrentTarget() => destoryTarget(currentTarget);

    [Description("Gives the object that entered last the given tag.")]
    public void setTagnameCurrentTarget(string tagname)
    {
        if (Ref.Exists(currentTarget)) currentTarget!.Tag = tagname;
    }

    [Description("Gives the object that entered before the last one the given tag.")]
    public void setTagnameLastTarget(string tagname)
    {
        if (Ref.Exists(lastTarget)) lastTarget!.Tag = tagname;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Enabled || Blocked()) return;
        var o = other.SceneObject;
        if (!triger || !Passes(o)) return;
        if (Ref.Exists(currentTarget)) lastTarget = currentTarget;
        // Set before the start list fires, so that list already acts on the object that has just entered.
        currentTarget = o;
        Reactions.StartDelayed(this, ref triger, delayStart, delayCount, nameof(delaySuccess));
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Enabled || !trigerexit || !Passes(other.SceneObject)) return;
        currentTarget = null;
        Reactions.StartDelayed(this, ref trigerexit, delayExitStart, delayCount, nameof(delayExitSuccess));
    }

    private void delaySuccess() => Reactions.EndDelayed(ref triger, delayEnd);

    private void delayExitSuccess() => Reactions.EndDelayed(ref trigerexit, delayExitEnd);

    /// <summary>Scheduled: lets the distance watch act again after its rest.</summary>
    private void distancedDelay() => distancenable = true;

    /// <summary>The name, tag and stored-value gate, all exact.</summary>
    private bool Passes(SceneObject o) =>
        (tagname.Length == 0 || o.Tag == tagname)
        && (names.Length == 0 || o.Name == names)
        && (saverkey.Length == 0 || Engine.Prefs.GetString(saverkey, "") == savervalue);

    /// <summary>Whether the trigger's own point on screen lies inside a blocking panel, shown or hidden.</summary>
    private bool Blocked()
    {
        if (desableAreaObjs.Count == 0 || Engine.MainCamera is not { } camera) return false;
        var p = camera.WorldToScreenPoint(Transform.Position);
        var point = new Vector2(p.X, p.Y);
        for (int i = 0; i < desableAreaObjs.Count; i++)
        {
            var panel = desableAreaObjs[i];
            if (Ref.Exists(panel) && UIRect.Layout(panel).Contains(point)) return true;
        }
        return false;
    }

    // The distance watch: inclusive going in, exclusive going out, then a rest so an object at the edge toggles
    // at most once a second.
    public void Update()
    {
        if (!distancenable || !Ref.Exists(distanceObj)) return;
        float d = Vector3.Distance(distanceObj!.Transform.Position, Transform.Position);
        if (!distanced)
        {
            if (d > distance) return;
            distanced = true;
            Watched(distancedIn);
        }
        else
        {
            if (d <= distance) return;
            distanced = false;
            Watched(distancedOut);
        }
    }

    private void Watched(EventList list)
    {
        distancenable = false;
        list.Invoke();
        Schedule(nameof(distancedDelay), DistanceRest);
    }
}
