namespace Lockbox.Game.Player;

/// <summary>
/// Slides its object horizontally away from where the main camera stood at <see cref="play"/>: a unit step each
/// frame until <see cref="destinceOffset"/> is used up at |<see cref="offset"/>| per frame.
/// </summary>
[Description("Slides its object horizontally away from where the main camera stood at play: a unit step each frame until destinceOffset is used up at |offset| per frame.")]
public class Move : Component, IUpdate
{
    [Description("How far to slide, counted in offset steps.")]
    public float destinceOffset;
    [Description("Amount counted off destinceOffset each frame.")]
    public float offset = 0.1f;
    [Description("The slide is running.")]
    public bool run;
    [Description("How much of destinceOffset is used up.")]
    public float count;
    [Description("The direction towards the camera when the slide started.")]
    public Vector3 target;

    [Description("Starts the slide away from where the main camera stands.")]
    public void play()
    {
        run = true;
        var cam = Engine.MainCamera;
        target = (cam is null ? Transform.Position : cam.Transform.Position) - Transform.Position;
    }

    public void Update()
    {
        if (!run) return;
        var p = Transform.Position;
        if (destinceOffset > 0)
        {
            if (count < destinceOffset)
            {
                var n = target.LengthSquared() > 0 ? Vector3.Normalize(target) : Vector3.Zero;
                p.X -= n.X;
                p.Z -= n.Z;
                count += MathF.Abs(offset);
            }
            else
            {
                run = false;
                count = 0;
            }
        }
        Transform.Position = p;
    }
}
