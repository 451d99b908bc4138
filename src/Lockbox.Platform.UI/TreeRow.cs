using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// A row of a tree list (a hierarchy of things): a click, or a submit while selected, fires <see cref="onClick"/>; a
/// row dragged and let go over another row fires that row's <see cref="onDropped"/> with the dragged row's object
/// (nothing fires when it is let go over itself, over no row, or when either is not interactable). A drag is never a
/// click. <see cref="depth"/> says how far in drawing indents it.
/// </summary>
[Description("A row of a tree list: a click fires onClick; a row dragged onto another row fires that row's onDropped with the dragged row's object.")]
public class TreeRow : Selectable, IPointerClickHandler, IBeginDragHandler, IEndDragHandler
{
    [Description("How deep the row sits in the tree (0: a root); drawing indents it by this much.")]
    public int depth;
    [Description("Fires when the row is clicked or submitted (while interactable).")]
    public EventList onClick = new();
    [Description("Fires on this row when another row is dragged onto it and let go, with that row's object.")]
    public EventList<SceneObject> onDropped = new();

    /// <summary>Whether this row is being dragged now.</summary>
    public bool Dragged { get; private set; }

    public void OnPointerClick(PointerEvent e)
    {
        NotePointerClick();
        if (IsInteractable) onClick.Invoke();
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable) onClick.Invoke();
    }

    public void OnBeginDrag(PointerEvent e) => Dragged = IsInteractable;

    public void OnEndDrag(PointerEvent e)
    {
        if (!Dragged) return;
        Dragged = false;
        if (e.Target is not { } over) return;
        for (var o = over; o is not null; o = o.Parent)
        {
            if (o.GetComponent<TreeRow>() is not { } row) continue;
            if (row != this && row.IsInteractable) row.onDropped.Invoke(SceneObject);
            return;
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Dragged = false;
    }
}
