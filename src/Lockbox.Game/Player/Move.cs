namespace Lockbox.Game.Player;

/// <summary>
/// Slides its object horizontally away from where the main camera stood at <see cref="play"/>: a unit step each
/// frame until <see cref="destinceOffset"/> is used up at |<see cref="offset"/>| per frame.
/// </summary>
[Description("Slides its object horizontally away from where the main camera stood at play: a unit step each frame until destinceOffset is used up at |offset| per frame.")]
public class Move : Component, IUpdate
{
    public float destinceOffset;
    public float offset = 0.1f;
    public bool run;
    public float count;
    public Vector3 target;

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
