namespace Lockbox.Game.Player;

/// <summary>
/// Turns its object about the chosen local axes by <see cref="speed"/> degrees each physics step; after each full
/// turn the axes snap to 0 and, with an <see cref="interval"/>, it rests that long (a negative one: 1 to 9 seconds at random).
/// </summary>
[Description("Turns its object about the chosen local axes by speed degrees each physics step; after each full turn the axes snap to 0 and, with an interval, it rests that long (a negative one: 1 to 9 seconds at random).")]
public class AutoRotationController : Component, IFixedUpdate
{
    [Description("Degrees turned each physics step.")]
    public float speed = 1f;
    [Description("true: turns about the local x axis.")]
    public bool speedX;
    [Description("true: turns about the local y axis.")]
    public bool speedY = true;
    [Description("true: turns about the local z axis.")]
    public bool speedZ;
    [Description("Seconds of rest after each full turn; 0: none; negative: 1 to 9 seconds at random.")]
    public float interval;
    [Description("Degrees turned since the last full turn.")]
    public float count;
    [Description("true: the turning rests.")]
    public bool stop;

    /// <summary>Where random rests come from; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    [Description("Starts the turning again.")]
    public void run() => stop = false;

    public void FixedUpdate()
    {
        if (stop) return;
        var e = Transform.LocalEulerAngles;
        if (speedX) e.X += speed;
        if (speedY) e.Y += speed;
        if (speedZ) e.Z += speed;
        count += speed;
        if (count >= 360)
        {
            if (speedX) e.X = 0;
            if (speedY) e.Y = 0;
            if (speedZ) e.Z = 0;
            if (interval > 0)
            {
                stop = true;
                Schedule(nameof(run), interval);
            }
            else if (interval < 0)
            {
                stop = true;
                Schedule(nameof(run), Random.Next(1, 10));
            }
            count = 0;
        }
        Transform.LocalEulerAngles = e;
    }
}
