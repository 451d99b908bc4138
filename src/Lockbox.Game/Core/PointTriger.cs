namespace Lockbox.Game.Core;

/// <summary>
/// Turns the pointer events of its object into event lists, with a delayed list after a drag ends. While
/// <see cref="enable"/> is off every pointer event is ignored, the end of a drag included.
/// </summary>
public class PointTriger : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
                           IBeginDragHandler, IDragHandler, IEndDragHandler, IDragIntent, IInteractable
{
    public float delayCount;
    public bool enable = true;
    public EventList poinClick = new();
    public EventList pointEnter = new();
    public EventList pointExit = new();
    public EventList beginDrag = new();
    public EventList onDrag = new();
    public EventList endDrag = new();
    public EventList endDragDelay = new();

    /// <summary>A drag is in progress.</summary>
    public bool draging;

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
