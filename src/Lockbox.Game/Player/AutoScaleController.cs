namespace Lockbox.Game.Player;

/// <summary>
/// Pulses its object's scale on the chosen axes by <see cref="speed"/> each physics step, the cycle
/// <see cref="count"/> running from 0 up to 1 and back; <see cref="maxedEvent"/> fires at each top.
/// </summary>
[Description("Pulses its object's scale on the chosen axes by speed each physics step, the cycle count running from 0 up to 1 and back; maxedEvent fires at each top.")]
public class AutoScaleController : Component, IFixedUpdate
{
    public float speed = 1f;
    public bool speedX;
    public bool speedY = true;
    public bool speedZ;
    public EventList maxedEvent = new();
    public float count;
    public bool stop;

    public void pause() => stop = true;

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
