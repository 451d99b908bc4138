namespace Lockbox.Game.Core;

/// <summary>
/// The click trigger: a click on the object within reach (or a release of "Click") fires the next list of the click
/// group queue, or, once the queue is empty, starts the delayed response. An optional a/b toggle fires first.
/// </summary>
public class DelayClick : Component, IUpdate, IPointerClickHandler, IInteractable
{
    public List<EventList> clickGroup = new();
    public float delayCount = 1f;
    public EventList delayStart = new();
    public EventList delayEnd = new();
    public EventList aCheck = new();
    public EventList bCheck = new();
    public float operateDistance = 6f;
    public Camera? mainCamera;
    public bool abcheck;

    /// <summary>Side of the a/b toggle in effect: true = a.</summary>
    public bool check;

    /// <summary>Ready for clicks; false while a delayed response runs.</summary>
    public bool click = true;

    /// <summary>One click: tested against the object's own active flag, the reach and the ready flag.</summary>
    public void clickMe()
    {
        if (!SceneObject.ActiveSelf) return;
        if (!click || !Reactions.InReach(mainCamera, this, operateDistance)) return;
        Reactions.SwitchAb(abcheck, ref check, aCheck, bCheck);
        // A list from the queue leaves the trigger ready (it passed the ready test, so click is still true unless
        // that list clicked this trigger into a response of its own, which must then keep running).
        if (Reactions.TakeFromQueue(clickGroup)) return;
        Reactions.StartDelayed(this, ref click, delayStart, delayCount, nameof(delaySuccess));
    }

    public void setAbCheck(bool value) => Reactions.SetAb(abcheck, ref check, value, aCheck, bCheck);

    public void setDelayStartEventOn(int index) => Reactions.SetEntry(delayStart, index, true);
    public void setDelayStartEventOff(int index) => Reactions.SetEntry(delayStart, index, false);
    public void setDelayEndEventOn(int index) => Reactions.SetEntry(delayEnd, index, true);
    public void setDelayEndEventOff(int index) => Reactions.SetEntry(delayEnd, index, false);

    private void delaySuccess() => Reactions.EndDelayed(ref click, delayEnd);

    // The "Click" button reaches every enabled trigger, wherever the pointer is, unless an aiming dot carries it.
    public void Update()
    {
        if (Reactions.ButtonClicked(Engine)) clickMe();
    }

    public void OnPointerClick(PointerEvent e) => clickMe();

    bool IInteractable.CanUse => IsActiveAndEnabled && SceneObject.ActiveSelf;
    bool IInteractable.InReach => Reactions.InReach(mainCamera, this, operateDistance);
}
