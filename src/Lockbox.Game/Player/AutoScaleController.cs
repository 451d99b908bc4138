namespace Lockbox.Game.Player;

/// <summary>
/// Pulses its object's scale on the chosen axes by <see cref="speed"/> each physics step, the cycle
/// <see cref="count"/> running from 0 up to 1 and back; <see cref="maxedEvent"/> fires at each top.
/// </summary>
[Description("Pulses its object's scale on the chosen axes by speed each physics step, the cycle count running from 0 up to 1 and back; maxedEvent fires at each top.")]
public class AutoScaleController : Component, IFixedUpdate
{
    [Description("Scale change each physics step (its sign flips at each end of the cycle).")]
    public float speed = 1f;
    [Description("true: pulses the x scale.")]
    public bool speedX;
    [Description("true: pulses the y scale.")]
    public bool speedY = true;
    [Description("true: pulses the z scale.")]
    public bool speedZ;
    [Description("Fires at each top of the pulse.")]
    public EventList maxedEvent = new();
    [Description("Where the pulse stands in its cycle, 0..1.")]
    public float count;
    [Description("true: the pulse is paused.")]
    public bool stop;

    [Description("Pauses the pulse.")]
    public void pause() => stop = true;

    [Description("Starts the pulse again.")]
    public void run() => stop = false;

    public void FixedUpdate()
    {
        if (stop) return;
        var s = Transform.LocalScale;
        if (speedX) s.X += speed;
        if (speedY) s.Y += speed;
        if (speedZ) s.Z += speed;
        count += speed;
        // The turn at the top comes on the step that reaches 1, at the bottom only on the step that goes below 0.
        if (count >= 1) { count = 1; speed = -speed; }
        else if (count < 0) { count = 0; speed = -speed; }
        Transform.LocalScale = s;
        if (count >= 1) maxedEvent.Invoke();
    }
}
