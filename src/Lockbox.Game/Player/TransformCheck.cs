namespace Lockbox.Game.Player;

/// <summary>
/// Watches its object's local rotation each physics step and fires <see cref="rotationStartEvent"/> when it starts
/// turning and <see cref="rotationEndEvent"/> when it has stood still for a step; <see cref="check"/> tests its scale
/// and angles against two open ranges.
/// </summary>
[Description("Watches its object's local rotation each physics step and fires rotationStartEvent when it starts turning and rotationEndEvent when it has stood still for a step; check tests its scale and angles against two open ranges.")]
public class TransformCheck : Component, IFixedUpdate
{
    public EventList checkOK = new();
    public EventList checkFail = new();
    public Vector3 scaleStart;
    public Vector3 scaleEnd;
    public Vector3 rotationStart;
    public Vector3 rotationEnd;
    public EventList rotationStartEvent = new();
    public EventList rotationEndEvent = new();
    public bool activeObj;
    public Quaternion rotation = Quaternion.Identity;

    public void FixedUpdate()
    {
        var now = Transform.LocalRotation;
        if (!activeObj)
        {
            if (!Same(now, rotation))
            {
                activeObj = true;
                rotationStartEvent.Invoke();
            }
            if (!activeObj)
            {
                rotation = now;
                return;
            }
        }
        if (Same(now, rotation))
        {
            activeObj = false;
            rotationEndEvent.Invoke();
        }
        rotation = now;
    }

    private static bool Same(Quaternion a, Quaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    public void check()
    {
        float s = Transform.LocalScale.LengthSquared();
        float r = Transform.LocalEulerAngles.LengthSquared();
        bool scaled = scaleStart.LengthSquared() < s && s < scaleEnd.LengthSquared();
        bool turned = rotationStart.LengthSquared() < r && r < rotationEnd.LengthSquared();
        (scaled || turned ? checkOK : checkFail).Invoke();
    }
}
