namespace Lockbox.Game.Player;

/// <summary>Turns its object about its own axes on command: up axis for <see cref="rotationX"/>, left axis for <see cref="rotationY"/>.</summary>
[Description("Turns its object about its own axes on command: up axis for rotationX, left axis for rotationY.")]
public class RotationController : Component
{
    public void rotationX(float value) => Transform.Rotate(new Vector3(0, value, 0));

    public void rotationY(float value) => Transform.Rotate(new Vector3(-value, 0, 0));
}
