namespace Lockbox.Game.Core;

/// <summary>
/// A keyboard key that presses this object while it shows in the view, as a click on it would: a keypad's digits
/// typed by the number keys instead of aiming at each one. The object's own click trigger still decides (its reach,
/// whether it takes clicks now), so a key typed from across the room does nothing but say it is too far.
/// </summary>
[Description("A keyboard key that presses this object while it shows in the view, as a click on it would: a keypad's digits typed by the number keys instead of aiming at each one. The object's own click trigger still decides (its reach, whether it takes clicks now), so a key typed from across the room does nothing but say it is too far.")]
public class KeyClick : Component, IUpdate
{
    [Description("The key that presses the object (None: no key).")]
    public Key key;
    [Description("A second key that does the same (the number pad's digit, say).")]
    public Key alternateKey;
    /// <summary>
    /// Set for a key that the dot's press answers too (Enter): typed, it presses this object only, not what the dot
    /// rests on, so Enter confirms a typed code even with the dot on a digit.
    /// </summary>
    [Description("Set for a key that the dot's press answers too (Enter): typed, it presses this object only, not what the dot rests on, so Enter confirms a typed code even with the dot on a digit.")]
    public bool overDot;

    public void Update()
    {
        var input = Engine.Input;
        bool typed = (key != Key.None && input.GetKeyDown(key)) || (alternateKey != Key.None && input.GetKeyDown(alternateKey));
        if (!typed && !overDot) return;
        if (Engine.MainCamera is not { } camera) return;
        var s = camera.WorldToScreenPoint(Transform.Position);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > Engine.Screen.Width || s.Y > Engine.Screen.Height) return;
        // In view and in reach, the key is this object's alone from the next frame on (the dot's pass comes first).
        if (overDot && SceneObject.GetComponent<IInteractable>() is { CanUse: true, InReach: true })
            Engine.Pointer.KeepKeysFromTheDot(key, alternateKey);
        if (!typed) return;
        // Typed from too far, the key says so rather than doing nothing (a key the dot answers too stays the dot's).
        if (SceneObject.GetComponent<IInteractable>() is { CanUse: true, InReach: false })
        {
            if (!overDot) Engine.FindObjectOfType<IReachNotice>()?.SayTooFar();
            return;
        }
        Engine.Pointer.ClickObject(SceneObject);
    }
}
