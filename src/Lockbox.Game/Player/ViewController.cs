namespace Lockbox.Game.Player;

/// <summary>
/// Turns its object in the hand: every finger that moved turns it by its travel, or, without fingers, the mouse
/// turns it while the left button is held, and the movement axes (keys, left stick) and the gamepad's look axes turn
/// it by <see cref="axisSpeed"/>. Up travel pitches it forward (+), right travel yaws it left (−).
/// </summary>
[Description("Turns its object in the hand: every finger that moved turns it by its travel, or, without fingers, the mouse turns it while the left button is held, and the movement axes (keys, left stick) and the gamepad's look axes turn it by axisSpeed. Up travel pitches it forward (+), right travel yaws it left (−).")]
public class ViewController : Component, IUpdate
{
    /// <summary>Degrees per unit of "Mouse X".</summary>
    [Description("Degrees per unit of \"Mouse X\".")]
    public float sensitivityMouseX = 5f;
    /// <summary>Degrees per unit of "Mouse Y".</summary>
    [Description("Degrees per unit of \"Mouse Y\".")]
    public float sensitivityMouseY = 5f;
    /// <summary>Degrees per pixel of horizontal finger travel.</summary>
    [Description("Degrees per pixel of horizontal finger travel.")]
    public float sensitivityTouchX = 0.2f;
    /// <summary>Degrees per pixel of vertical finger travel.</summary>
    [Description("Degrees per pixel of vertical finger travel.")]
    public float sensitivityTouchY = 0.2f;
    /// <summary>Degrees per second at full deflection of an axis.</summary>
    [Description("Degrees per second at full deflection of an axis.")]
    public float axisSpeed = 120f;

    public void Update()
    {
        var input = Engine.Input;
        int touches = input.TouchCount;
        if (touches > 0)
        {
            // Every moved finger counts, wherever it is on the screen, with the travel it made as it lifted.
            for (int i = 0; i < touches; i++)
            {
                var t = input.GetTouch(i);
                if (t.Phase is not (TouchPhase.Moved or TouchPhase.Ended)) continue;
                Transform.Rotate(new Vector3(t.DeltaPosition.Y * sensitivityTouchY, -(t.DeltaPosition.X * sensitivityTouchX), 0f));
            }
            return;
        }
        if (input.GetMouseButton(0))
            Transform.Rotate(new Vector3(input.GetAxis("Mouse Y") * sensitivityMouseY, -(input.GetAxis("Mouse X") * sensitivityMouseX), 0f));
        // The arrow keys turn it too: a player looking at a thing in the hand reaches for them first.
        float x = input.GetAxis("Horizontal") + input.GetAxis("Mouse XT") + input.GetAxis("LeftRight");
        float y = input.GetAxis("Vertical") + input.GetAxis("Mouse YT") + (input.GetButton("Up") ? 1 : 0) - (input.GetButton("Down") ? 1 : 0);
        if (x != 0 || y != 0)
        {
            float step = axisSpeed * Engine.Time.DeltaTime;
            Transform.Rotate(new Vector3(Math.Clamp(y, -1, 1) * step, -Math.Clamp(x, -1, 1) * step, 0f));
        }
    }
}
