namespace Lockbox.Game.Core;

/// <summary>
/// A keyboard key that presses this object while it shows in the view, as a click on it would: a keypad's digits
/// typed by the number keys instead of aiming at each one. The object's own click trigger still decides (its reach,
/// whether it takes clicks now), so a key typed from across the room does nothing.
/// </summary>
public class KeyClick : Component, IUpdate
{
    public Key key;
    public Key alternateKey;

    public void Update()
    {
        var input = Engine.Input;
        if (!(key != Key.None && input.GetKeyDown(key)) && !(alternateKey != Key.None && input.GetKeyDown(alternateKey))) return;
        if (Engine.MainCamera is not { } camera) return;
        var s = camera.WorldToScreenPoint(Transform.Position);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > Engine.Screen.Width || s.Y > Engine.Screen.Height) return;
        Engine.Pointer.ClickObject(SceneObject);
    }
}
