using Lockbox.Platform.Content;
using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>Something drawn in the interface; with <see cref="raycastTarget"/> it catches the pointer.</summary>
public abstract class Widget : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public ScreenRect ScreenRect => UIRect.Layout(SceneObject);
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label.</summary>
public class Label : Widget
{
    public string text = "";
    public int fontSize = 28;
    public TextAlign alignment = TextAlign.MiddleCenter;

    public Label() => raycastTarget = false;

    public void setText(string value) => text = value ?? "";
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>An image: a sprite or a plain colour, optionally filled only in part (a progress bar or gauge).</summary>
public class Image : Widget
{
    [Asset("textures")] public string sprite = "";
    public FillMethod fillMethod = FillMethod.Horizontal;
    public bool filled;
    private float _fill = 1f;

    /// <summary>How much of the image shows, 0..1.</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fill;
    }
}

/// <summary>A button: a click (pointer, or "Click" while selected) fires <see cref="onClick"/> when interactable.</summary>
public class Button : Component, IPointerClickHandler
{
    public EventList onClick = new();
    public bool interactable = true;

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>Fires the click as if the player had pressed the button.</summary>
    public void Press()
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }
}
