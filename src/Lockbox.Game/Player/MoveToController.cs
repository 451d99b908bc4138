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
    public float delayCount = 1f;
    public SceneObject? sourceObj;
    public SceneObject? targetObj;
    public EventList moveStart = new();
    public EventList moveEnd = new();
    public EventList moveDelayEnd = new();
    public bool first = true;
    public Vector3 lastPosition;
    public Vector3 lastRotation;
    public Vector3 oldPosition;
    public Vector3 lockAxis;
    public Vector3 lockRotation;
    public DelayTriger? positionDelayTriger;

    private readonly List<Collider> _colliders = new();

    protected override void Start() => oldPosition = Transform.Position;

    public void move()
    {
        if (!Ref.Exists(targetObj) || !Ref.Exists(sourceObj)) return;
        var source = sourceObj!;
        source.GetComponentInParent<Bags>()?.drop(source);
        var t = source.Transform;

        if (source.GetComponent<PlayerController>() is not null)
        {
            t.Position = AxisLock.Apply(lockAxis, targetObj!.Transform.Position);
            t.EulerAngles = AxisLock.Apply(lockRotation, t.EulerAngles);
            Moved();
            return;
        }

        SetColliders(source, false);
        var trigger = Ref.Exists(positionDelayTriger) ? positionDelayTriger : null;
        if (trigger is not null && Ref.Exists(trigger.currentTarget))
        {
            var held = trigger.currentTarget!.Transform;
            t.Position = AxisLock.Apply(lockAxis, held.Position);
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

    public void comeback()
    {
        if (!Ref.Exists(sourceObj) || sourceObj!.Tag != "Player") return;
        var body = sourceObj.Transform;
        moveStart.Invoke();
        var cam = sourceObj.GetComponentInChildren<Camera>();
        if (first)
        {
            first = false;
            Remember(body, cam);
            if (Ref.Exists(targetObj)) body.Position = targetObj!.Transform.Position;
        }
        else
        {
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
        lastRotation = new Vector3(cam is null ? 0 : cam.Transform.EulerAngles.X, body.EulerAngles.Y, 0);
        lastPosition = body.Position;
    }

    public void setParent()
    {
        if (Ref.Exists(sourceObj) && Ref.Exists(targetObj)) sourceObj!.SetParent(targetObj, worldPositionStays: true);
    }

    public void delaySuccess() => moveDelayEnd.Invoke();

    private void Moved() => Reactions.StartDelayed(this, moveEnd, delayCount, nameof(delaySuccess));

    private void SetColliders(SceneObject o, bool on)
    {
        o.GetComponentsInChildren(_colliders, includeInactive: true);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = on;
    }
}
