using Lockbox.Platform.Input;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// What buttons, sliders and toggles share: the interactable flag, a look per state tinting a target graphic, the
/// pointer hover and press that drive the state, and keyboard/gamepad selection through <see cref="UISystem.Selected"/>.
/// </summary>
/// <remarks>
/// The state is, in this order of precedence: Disabled when not interactable; Pressed while a pointer that went down
/// on it is still over it, or while the submit button that will submit it is held; Selected while it is the
/// interface's selected widget; Highlighted while a pointer is over it; otherwise Normal. A pointer press does not
/// select (selection belongs to keyboard and gamepad navigation), so a later submit press meant for the world never
/// presses a button that was merely clicked with the mouse.
/// </remarks>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [Description("false: the widget ignores the pointer and keys and shows disabledColor.")]
    public bool interactable = true;
    /// <summary>The widget tinted by the state colours; unset, the first widget on the same object.</summary>
    [Description("The widget tinted by the state colours; unset, the first widget on the same object.")]
    public Widget? targetGraphic;
    [Description("Tint while nothing happens to it.")]
    public Color normalColor = Color.White;
    [Description("Tint while the pointer is over it.")]
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [Description("Tint while it is pressed.")]
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [Description("Tint while it is the selected widget (keyboard and gamepad).")]
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    [Description("Tint while it is not interactable.")]
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private int _inside, _down;
    private long _pointerClickFrame = -1;

    public SelectionState State
    {
        get
        {
            if (!interactable) return SelectionState.Disabled;
            if ((_down > 0 && _inside > 0) || IsSubmitHeld) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            return _inside > 0 ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public Color CurrentColor => State switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    public Widget? TargetGraphic => Ref.Exists(targetGraphic) ? targetGraphic : SceneObject.GetComponent<Widget>();

    public bool IsSelected => Engine.UI.Selected == SceneObject;

    /// <summary>Interactable, enabled and on an active object: what input needs before it acts.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public bool IsPointerInside => _inside > 0;
    public bool IsPointerDown => _down > 0;

    private bool IsSubmitHeld => Engine.UI.SubmitArmed == this && Engine.Input.GetButton(Engine.Input.Bindings.Interface.Submit);

    /// <summary>Makes this the interface's selected widget.</summary>
    [Description("Makes this the interface's selected widget.")]
    public void Select() => Engine.UI.SetSelected(SceneObject);

    public virtual void OnPointerEnter(PointerEvent e) => _inside++;
    public virtual void OnPointerExit(PointerEvent e) => _inside = Math.Max(0, _inside - 1);
    public virtual void OnPointerDown(PointerEvent e) => _down++;
    public virtual void OnPointerUp(PointerEvent e) => _down = Math.Max(0, _down - 1);

    /// <summary>The submit button was released while this was selected (and it was selected when the button went down).</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>Notes a pointer click in this frame, so a submit of the same frame does not repeat it.</summary>
    protected void NotePointerClick() => _pointerClickFrame = Engine.Time.FrameCount;

    internal bool ClickedByPointerThisFrame => _pointerClickFrame == Engine.Time.FrameCount;

    protected internal override void OnDisable()
    {
        _inside = _down = 0;
    }
}
