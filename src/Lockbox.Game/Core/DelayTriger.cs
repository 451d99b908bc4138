namespace Lockbox.Game.Core;

/// <summary>
/// The area trigger. Entering and leaving its volume each run a delayed response with a ready flag of their own,
/// after the other object passes the name, tag and stored-value gate; entries are ignored while the trigger's
/// point on screen lies under one of the blocking panels. Separately it watches one object's distance and fires
/// when that object comes within or goes beyond a radius, resting a second after every change.
/// </summary>
public class DelayTriger : Component, IUpdate, ITriggerEnter, ITriggerExit
{
    /// <summary>How long the distance watch rests after each change, in seconds of game time.</summary>
    public const float DistanceRest = 1f;

    public float delayCount = 1f;
    public EventList delayStart = new();
    public EventList delayEnd = new();
    public EventList delayExitStart = new();
    public EventList delayExitEnd = new();
    public string names = "";
    public string tagname = "";
    public string saverkey = "";
    public string savervalue = "";
    public SceneObject? distanceObj;
    public float distance;
    public EventList distancedIn = new();
    public EventList distancedOut = new();

    /// <summary>The object of the last accepted entry; cleared by an accepted leave.</summary>
    public SceneObject? currentTarget;

    /// <summary>The current target before the last accepted entry.</summary>
    public SceneObject? lastTarget;

    public List<SceneObject> desableAreaObjs = new();

    /// <summary>The watched object is inside the radius.</summary>
    public bool distanced;

    /// <summary>The distance watch may act (false while it rests).</summary>
    public bool distancenable = true;

    /// <summary>Ready for an entry.</summary>
    public bool triger = true;

    /// <summary>Ready for a leave.</summary>
    public bool trigerexit = true;

    public void debug(string value) => Engine.Log.Write(value);

    public void destoryTarget(SceneObject? obj)
    {
        if (Ref.Exists(obj)) Engine.Destroy(obj);
    }

    public void destoryCurrentTarget() => destoryTarget(currentTarget);

    public void setTagnameCurrentTarget(string tagname)
    {
        if (Ref.Exists(currentTarget)) currentTarget!.Tag = tagname;
    }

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
