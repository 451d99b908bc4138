namespace Lockbox.Game.Core;

/// <summary>
/// The click trigger: a click on the object within reach (or a release of "Click") fires the next list of the click
/// group queue, or, once the queue is empty, starts the delayed response. An optional a/b toggle fires first.
/// </summary>
[Description("The click trigger: a click on the object within reach fires the next list of clickGroup, or, once that queue is empty, starts its delayed response (delayStart at once, delayEnd after delayCount); it ignores clicks until the response ends. An optional a/b toggle fires first. The object needs a collider to be clicked.")]
public class DelayClick : Component, IUpdate, IPointerClickHandler, IInteractable
{
    [Description("A queue of lists: each click fires and removes the first; once empty, clicks start the delayed response.")]
    public List<EventList> clickGroup = new();
    [Description("Seconds between delayStart and delayEnd.")]
    public float delayCount = 1f;
    [Description("Fires when a click starts the delayed response.")]
    public EventList delayStart = new();
    [Description("Fires delayCount seconds after delayStart; then the trigger takes clicks again.")]
    public EventList delayEnd = new();
    [Description("With abcheck on: fires on clicks made on side a.")]
    public EventList aCheck = new();
    [Description("With abcheck on: fires on clicks made on side b.")]
    public EventList bCheck = new();
    [Description("How near the camera must be, in metres, for a click to count.")]
    public float operateDistance = 6f;
    [Description("The camera whose distance counts; none: the scene's main camera.")]
    public Camera? mainCamera;
    [Description("true: each click also flips an a/b toggle, firing aCheck or bCheck.")]
    public bool abcheck;

    /// <summary>Side of the a/b toggle in effect: true = a.</summary>
    [Description("Side of the a/b toggle in effect: true = a.")]
    public bool check;

    /// <summary>Ready for clicks; false while a delayed response runs.</summary>
    [Description("Ready for clicks; false while a delayed response runs.")]
    public bool click = true;

    /// <summary>One click: tested against the object's own active flag, the reach and the ready flag.</summary>
    [Description("Acts as a click on the object (the object must be active, the camera within reach, the trigger ready).")]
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

    [Description("Sets the a/b toggle's side (true = a), firing that side's list when it changes.")]
    public void setAbCheck(bool value) => Reactions.SetAb(abcheck, ref check, value, aCheck, bCheck);

    [Description("Switches entry number N (from 0) of delayStart on.")]
    public void setDelayStartEventOn(int index) => Reactions.SetEntry(delayStart, index, true);
    [Description("Switches entry number N (from 0) of delayStart off, so it is skipped.")]
    public void setDelayStartEventOff(int index) => Reactions.SetEntry(delayStart, index, false);
    [Description("Switches entry number N (from 0) of delayEnd on.")]
    public void setDelayEndEventOn(int index) => Reactions.SetEntry(delayEnd, index, true);
    [Description("Switches entry number N (from 0) of delayEnd off, so it is skipped.")]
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
