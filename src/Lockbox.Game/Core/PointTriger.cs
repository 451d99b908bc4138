namespace Lockbox.Game.Core;

/// <summary>
/// Turns the pointer events of its object into event lists, with a delayed list after a drag ends. While
/// <see cref="enable"/> is off every pointer event is ignored, the end of a drag included.
/// </summary>
[Description("Turns pointer events on its object (click, hover, drag) into event lists, with a delayed list after a drag ends. The object needs a collider (3D) or a UIRect (interface).")]
public class PointTriger : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
                           IBeginDragHandler, IDragHandler, IEndDragHandler, IDragIntent, IInteractable
{
    [Description("Seconds between endDrag and endDragDelay.")]
    public float delayCount;
    [Description("false: every pointer event is ignored.")]
    public bool enable = true;
    [Description("Fires on a click (not on the release that ends a drag).")]
    public EventList poinClick = new();
    [Description("Fires when the pointer comes over the object.")]
    public EventList pointEnter = new();
    [Description("Fires when the pointer leaves the object.")]
    public EventList pointExit = new();
    [Description("Fires when a drag on the object starts.")]
    public EventList beginDrag = new();
    [Description("Fires every frame the object is dragged.")]
    public EventList onDrag = new();
    [Description("Fires when a drag ends.")]
    public EventList endDrag = new();
    [Description("Fires delayCount seconds after a drag ended.")]
    public EventList endDragDelay = new();

    /// <summary>A drag is in progress.</summary>
    [Description("A drag is in progress.")]
    public bool draging;

    [Description("Switches the pointer events on or off.")]
    public void setEnable(bool value) => enable = value;

    /// <summary>Only a trigger with something to do on a drag is dragged by the aiming dot; the others stay clicks.</summary>
    public bool WantsDrag => enable && (beginDrag.Count > 0 || onDrag.Count > 0 || endDrag.Count > 0 || endDragDelay.Count > 0
                                        || beginDrag.RuntimeCount > 0 || onDrag.RuntimeCount > 0 || endDrag.RuntimeCount > 0 || endDragDelay.RuntimeCount > 0);

    // It has no reach of its own: what it does is the scene's (a drag that snaps into place near its slot).
    bool IInteractable.CanUse => IsActiveAndEnabled && (WantsDrag || (enable && (poinClick.Count > 0 || poinClick.RuntimeCount > 0)));
    bool IInteractable.InReach => true;

    public void OnBeginDrag(PointerEvent e)
    {
        if (!enable) return;
        beginDrag.Invoke();
        draging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (enable) onDrag.Invoke();
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!enable) return;
        endDrag.Invoke();
        Schedule(nameof(delayDndDragSuccess), delayCount);
        draging = false;
    }

    private void delayDndDragSuccess() => endDragDelay.Invoke();

    // The release that ends a drag is no click.
    public void OnPointerClick(PointerEvent e)
    {
        if (enable && !draging) poinClick.Invoke();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        if (enable) pointEnter.Invoke();
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (enable) pointExit.Invoke();
    }
}
