namespace Lockbox.Game.Player;

/// <summary>Turns its object about its own axes on command: up axis for <see cref="rotationX"/>, left axis for <see cref="rotationY"/>.</summary>
[Description("Turns its object about its own axes on command: up axis for rotationX, left axis for rotationY.")]
public class RotationController : Component
{
    [Description("Turns the object about its up axis by the given degrees.")]
    public void rotationX(float value) => Transform.Rotate(new Vector3(0, value, 0));

    [Description("Turns the object about its left axis by the given degrees.")]
    public void rotationY(float value) => Transform.Rotate(new Vector3(-value, 0, 0));
}
