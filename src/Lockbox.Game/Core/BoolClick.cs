namespace Lockbox.Game.Core;

/// <summary>
/// A two-state switch: a click fires the list of the current state at once and, after <see cref="delay"/>, the
/// state's delayed list, then flips the state. <see cref="setCheck"/> jumps to a state firing what a click into it
/// would have fired.
/// </summary>
public class BoolClick : Component, IPointerClickHandler, IInteractable
{
    public EventList precClickBoolTrue = new();
    public EventList precClickBoolFalse = new();
    public EventList clickBoolTrue = new();
    public EventList clickBoolFalse = new();
    public bool clickable = true;
    public float operateDistance = 6f;
    public Camera? mainCamera;
    public float delay;
    public EventList initEvent = new();

    /// <summary>A click is between its two lists.</summary>
    public bool delaying;

    /// <summary>The state.</summary>
    public bool click = true;

    protected override void Start() => initEvent.Invoke();

    /// <summary>A pointer click; the in-game menu sends one without pointer data (null).</summary>
    public void OnPointerClick(PointerEvent? e)
    {
        if (clickable) clickRun();
    }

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

    public void setCheck(bool value)
    {
        if (value == click) return;
        click = value;
        (value ? clickBoolFalse : clickBoolTrue).Invoke();
    }

    public void resetCheck()
    {
        if (!click) setCheck(true);
    }
}
