/*
 * Repositions objects and the player at once, with no travel in between. The move method puts
 * sourceObj at targetObj or at the object a trigger volume holds, while comeback swaps a player
 * between two places, with first, lastPosition and lastRotation as its memory from call to call.
 * Both end in Moved, which hands on moveEnd and the delayed delaySuccess, but a move with an empty
 * trigger volume skips it. Such a move relies on the place that Start recorded.
 */
using Lockbox.Game.Core;
using Lockbox.Game.Inventory;

namespace Lockbox.Game.Player;

/// <summary>
/// Moves <see cref="sourceObj"/> to <see cref="targetObj"/> (or to what a trigger volume holds) with per-axis locks,
/// places the player, and sends the player to a place and back with the view they had.
/// </summary>
[Description("Moves sourceObj to targetObj (or to what a trigger volume holds) with per-axis locks, places the player, and sends the player to a place and back with the view they had.")]
public class MoveToController : Component
{
    [Description("Seconds between moveEnd and moveDelayEnd.")]
    public float delayCount = 1f;
    [Description("The object moved (or the player).")]
    public SceneObject? sourceObj;
    [Description("Where it is moved to.")]
    public SceneObject? targetObj;
    [Description("Fires when comeback starts.")]
    public EventList moveStart = new();
    [Description("Fires after each move.")]
    public EventList moveEnd = new();
    [Description("Fires delayCount seconds after moveEnd.")]
    public EventList moveDelayEnd = new();
    [Description("true until the first comeback (which sends the player to targetObj).")]
    public bool first = true;
    [Description("Where the player stood before the last comeback.")]
    public Vector3 lastPosition;
    [Description("How the player looked before the last comeback (pitch, yaw).")]
    public Vector3 lastRotation;
    [Description("This object's place when the scene started.")]
    public Vector3 oldPosition;
    [Description("A coordinate that is not 0 holds that axis of the moved position at that value.")]
    public Vector3 lockAxis;
    [Description("An angle that is not 0 holds that axis of the moved rotation at that value.")]
    public Vector3 lockRotation;
    [Description("A trigger volume: the object is moved to the object it holds (none held: back to this object's start).")]
    public DelayTriger? positionDelayTriger;

    private readonly List<Collider> _colliders = new();

    protected override void Start() => oldPosition = Transform.Position;

    [Description("Moves sourceObj to targetObj (or to what the trigger volume holds), out of the bag if it was in it.")]
    public void move()
    {
        // targetObj must exist even when the trigger volume supplies the place.
        if (!Ref.Exists(targetObj) || !Ref.Exists(sourceObj)) return;
        var source = sourceObj!;
        // Dropped before the place is written, so that nothing drop does to the object here can
        // override it.
        source.GetComponentInParent<Bags>()?.drop(source);
        var t = source.Transform;

        if (source.GetComponent<PlayerController>() is not null)
        {
            // A lockAxis of (0, 1.5, 0) with the target at (3, 0, 4) gives (3, 1.5, 4). A lock
            // cannot hold an axis at 0, since 0 means unlocked.
            t.Position = AxisLock.Apply(lockAxis, targetObj!.Transform.Position);
            t.EulerAngles = AxisLock.Apply(lockRotation, t.EulerAngles);
            Moved();
            return;
        }

        // Off while the place and angles are written, on inactive children too.
        SetColliders(source, false);
        // An existing but empty trigger volume sends the object to oldPosition, without locks or
        // end events.
        var trigger = Ref.Exists(positionDelayTriger) ? positionDelayTriger : null;
        if (trigger is not null && Ref.Exists(trigger.currentTarget))
        {
            var held = trigger.currentTarget!.Transform;
            t.Position = AxisLock.Apply(lockAxis, held.Position);
            // Here the angles come from the held object; the branch for targetObj keeps the
            // source's own, apart from locked axes.
            t.EulerAngles = AxisLock.Apply(lockRotation, held.EulerAngles);
            Moved();
        }
        else if (trigger is not null) t.Position = oldPosition;
        else
        {
            t.Position = AxisLock.Apply(lockAxis, targetObj!.Transform.Position);
            t.EulerAngles = AxisLock.Apply(lockRotation, t.EulerAngles);
            Moved();
        }
        SetColliders(source, true);
    }

    [Description("Sends the player to targetObj, and the next time back to where they stood, looking as they did.")]
    public void comeback()
    {
        if (!Ref.Exists(sourceObj) || sourceObj!.Tag != "Player") return;
        var body = sourceObj.Transform;
        moveStart.Invoke();
        var cam = sourceObj.GetComponentInChildren<Camera>();
        if (first)
        {
            // Cleared even if targetObj is missing; the player then stays put, yet the place is
            // remembered and Moved still runs.
            first = false;
            Remember(body, cam);
            if (Ref.Exists(targetObj)) body.Position = targetObj!.Transform.Position;
        }
        else
        {
            // Read out before Remember overwrites them. From A the first call goes to targetObj; a
            // second call made at C returns to A and stores C, so the third goes to C, not to
            // targetObj.
            var place = lastPosition;
            float yaw = lastRotation.Y, pitch = lastRotation.X;
            Remember(body, cam);
            body.Position = place;
            body.EulerAngles = new Vector3(0, yaw, 0);
            if (cam is not null) cam.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        }
        Moved();
    }

    private void Remember(Transform body, Camera? cam)
    {
        // Yaw is taken from the body and pitch from the camera; with no camera, pitch is stored as
        // 0.
        lastRotation = new Vector3(cam is null ? 0 : cam.Transform.EulerAngles.X, body.EulerAngles.Y, 0);
        lastPosition = body.Position;
    }

    [Description("Puts sourceObj under targetObj.")]
    public void setParent()
    {
        if (Ref.Exists(sourceObj) && Ref.Exists(targetObj)) sourceObj!.SetParent(targetObj, worldPositionStays: true);
    }

    [Description("Fires moveDelayEnd now.")]
    public void delaySuccess() => moveDelayEnd.Invoke();

    private void Moved() => Reactions.StartDelayed(this, moveEnd, delayCount, nameof(delaySuccess));

    private void SetColliders(SceneObject o, bool on)
    {
        o.GetComponentsInChildren(_colliders, includeInactive: true);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = on;
    }
}
