using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>A button: a pointer click, or a submit while selected, fires <see cref="onClick"/> when interactable.</summary>
[Description("A button: a pointer click, or a submit while selected, fires onClick when interactable.")]
public class Button : Selectable, IPointerClickHandler
{
    [Description("Fires when the button is clicked or submitted (while interactable).")]
    public EventList onClick = new();

    public void OnPointerClick(PointerEvent e)
    {
        NotePointerClick();
        Press();
    }

    /// <summary>Fires the click as if the player had pressed the button.</summary>
    [Description("Fires the click as if the player had pressed the button.")]
    public void Press()
    {
        if (IsInteractable) onClick.Invoke();
    }

    protected internal override void OnSubmit() => Press();
}
