namespace Lockbox.Game.Core;

/// <summary>
/// A two-state switch: a click fires the list of the current state at once and, after <see cref="delay"/>, the
/// state's delayed list, then flips the state. <see cref="setCheck"/> jumps to a state firing what a click into it
/// would have fired.
/// </summary>
[Description("A two-state switch (a lamp switch, a lid): a click fires the list of the current state at once and, after delay, the state's delayed list, then flips the state. setCheck jumps to a state, firing what a click into it would have fired.")]
public class BoolClick : Component, IPointerClickHandler, IInteractable
{
    [Description("Fires at once when the switch is clicked while on (true).")]
    public EventList precClickBoolTrue = new();
    [Description("Fires at once when the switch is clicked while off (false).")]
    public EventList precClickBoolFalse = new();
    [Description("Fires delay seconds after a click made while on; then the switch turns off.")]
    public EventList clickBoolTrue = new();
    [Description("Fires delay seconds after a click made while off; then the switch turns on.")]
    public EventList clickBoolFalse = new();
    [Description("false: clicks on the object are ignored (clickRun still works).")]
    public bool clickable = true;
    [Description("How near the camera must be, in metres, for a click to count.")]
    public float operateDistance = 6f;
    [Description("The camera whose distance counts; none: the scene's main camera.")]
    public Camera? mainCamera;
    [Description("Seconds between a click's first list and its delayed list.")]
    public float delay;
    [Description("Fires once when the scene starts.")]
    public EventList initEvent = new();

    /// <summary>A click is between its two lists.</summary>
    [Description("A click is between its two lists.")]
    public bool delaying;

    /// <summary>The state.</summary>
    [Description("The state: true = on. A click made in this state fires the \"True\" lists.")]
    public bool click = true;

    protected override void Start() => initEvent.Invoke();

    /// <summary>A pointer click; the in-game menu sends one without pointer data (null).</summary>
    public void OnPointerClick(PointerEvent? e)
    {
        if (clickable) clickRun();
    }

    [Description("Acts as a click (within reach, and not while a click is still between its lists).")]
    public void clickRun()
    {
        if (delaying || !Reactions.InReach(mainCamera, this, operateDistance)) return;
        (click ? precClickBoolTrue : precClickBoolFalse).Invoke();
        delaying = true;
        Schedule(nameof(boolClick), delay);
    }

    private void boolClick()
    {
        (click ? clickBoolTrue : clickBoolFalse).Invoke();
        delaying = false;
        click = !click;
    }

    bool IInteractable.CanUse => IsActiveAndEnabled && clickable;
    bool IInteractable.InReach => Reactions.InReach(mainCamera, this, operateDistance);

    [Description("Turns the switch to the given state, firing the delayed list a click into that state would fire; nothing when already there.")]
    public void setCheck(bool value)
    {
        if (value == click) return;
        click = value;
        (value ? clickBoolFalse : clickBoolTrue).Invoke();
    }

    [Description("Turns the switch back on (true), as setCheck(true).")]
    public void resetCheck()
    {
        if (!click) setCheck(true);
    }
}
