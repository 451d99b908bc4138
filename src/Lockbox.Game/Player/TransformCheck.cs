/*
 * Compares the local rotation with that of the previous physics step and keeps the result in
 * activeObj, which a difference sets and a match clears. A turn thus fires one start event,
 * nothing while it goes on, and one end event at the first step without change. The check method
 * stands apart from this: it reads the current scale and angles when called and ignores the
 * tracked state.
 */
namespace Lockbox.Game.Player;

/// <summary>
/// Watches its object's local rotation each physics step and fires <see cref="rotationStartEvent"/> when it starts
/// turning and <see cref="rotationEndEvent"/> when it has stood still for a step; <see cref="check"/> tests its scale
/// and angles against two open ranges.
/// </summary>
[Description("Watches its object's local rotation each physics step and fires rotationStartEvent when it starts turning and rotationEndEvent when it has stood still for a step; check tests its scale and angles against two open ranges.")]
public class TransformCheck : Component, IFixedUpdate
{
    [Description("Fires on check when the scale or the angles lie in their ranges.")]
    public EventList checkOK = new();
    [Description("Fires on check when neither lies in its range.")]
    public EventList checkFail = new();
    [Description("Lower end of the scale range (compared by length).")]
    public Vector3 scaleStart;
    [Description("Upper end of the scale range (compared by length).")]
    public Vector3 scaleEnd;
    [Description("Lower end of the angle range (compared by length).")]
    public Vector3 rotationStart;
    [Description("Upper end of the angle range (compared by length).")]
    public Vector3 rotationEnd;
    [Description("Fires when the object starts turning.")]
    public EventList rotationStartEvent = new();
    [Description("Fires when the object has stood still for a physics step after turning.")]
    public EventList rotationEndEvent = new();
    [Description("The object is turning.")]
    public bool activeObj;
    [Description("The rotation seen at the last physics step.")]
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
            // Still false when nothing turned, or when a start listener cleared the flag; in that
            // case no end event follows.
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

    /// <summary>
    /// Exact comparison without tolerance, so the slightest change counts as turning.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    [Description("Tests the scale and the angles against their ranges.")]
    public void check()
    {
        // Squared lengths order the same as lengths. With ends (1,1,1) and (2,2,2) the range is 3
        // to 12: scale (1.5,1.5,1.5) gives 6.75 and passes, (1,1,1) gives 3 and does not.
        float s = Transform.LocalScale.LengthSquared();
        float r = Transform.LocalEulerAngles.LengthSquared();
        bool scaled = scaleStart.LengthSquared() < s && s < scaleEnd.LengthSquared();
        bool turned = rotationStart.LengthSquared() < r && r < rotationEnd.LengthSquared();
        (scaled || turned ? checkOK : checkFail).Invoke();
    }
}
