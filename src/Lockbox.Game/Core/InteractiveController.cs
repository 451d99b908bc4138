namespace Lockbox.Game.Core;

/// <summary>
/// Couples two objects for an interaction: this controller (the initiator) points at <see cref="currentObj"/>, whose
/// own controller is the target. Both sides' lists fire together, and pointer picking of 3D objects through the main
/// camera is off until the target's delay has passed.
/// </summary>
[Description("Couples two objects for an interaction: this one (the initiator) points at currentObj, whose own InteractiveController is the target. Both sides' lists fire together, and clicking 3D objects is off until the target's delay has passed.")]
public class InteractiveController : Component
{
    [Description("Seconds an interaction aimed at this object lasts (read from the target).")]
    public float delayCount = 1f;
    [Description("Fires when an interaction starts (on both sides).")]
    public EventList interactiveStart = new();
    [Description("Fires when the interaction's delay has passed (on both sides).")]
    public EventList interactiveDelay = new();
    [Description("Fires when an action starts (on both sides).")]
    public EventList interactivAction = new();
    [Description("Fires when the interaction is cancelled (on both sides).")]
    public EventList interactivCancel = new();
    [Description("The other object of the interaction.")]
    public SceneObject? currentObj;

    /// <summary>An interaction or action runs.</summary>
    [Description("An interaction or action runs.")]
    public bool running;

    private InteractiveController? Target =>
        Ref.Exists(currentObj) ? currentObj!.GetComponent<InteractiveController>() : null;

    [Description("Sets the other object (not while an interaction runs).")]
    public void setCurrentObj(SceneObject value)
    {
        if (!running) currentObj = value;
    }

    [Description("Starts an interaction with the current object.")]
    public void runInteractive() => Run(interactiveStart, static t => t.interactiveStart);

    [Description("Starts an action with the current object.")]
    public void runAction() => Run(interactivAction, static t => t.interactivAction);

    private void Run(EventList own, Func<InteractiveController, EventList> targetList)
    {
        if (running || !Ref.Exists(currentObj)) return;
        own.Invoke();
        // Without a controller on the other side there is nothing to wait for.
        if (Target is not { } target) return;
        targetList(target).Invoke();
        Schedule(nameof(delaySuccess), target.delayCount);
        running = true;
        SetPicking(on: false);
    }

    [Description("Cancels the interaction, firing both sides' cancel lists.")]
    public void cancelInteractive()
    {
        if (!Ref.Exists(currentObj)) return;
        interactivCancel.Invoke();
        Target?.interactivCancel.Invoke();
    }

    private void delaySuccess()
    {
        interactiveDelay.Invoke();
        Target?.interactiveDelay.Invoke();
        running = false;
        currentObj = null;
        SetPicking(on: true);
    }

    // Only picking that this controller switched off is switched back on: a main camera that did not pick 3D
    // objects before stays that way.
    private PointerRaycaster? _pickingOff;

    private void SetPicking(bool on)
    {
        if (!on)
        {
            if (Engine.MainCamera?.SceneObject.GetComponent<PointerRaycaster>() is { Enabled: true } raycaster)
            {
                raycaster.Enabled = false;
                _pickingOff = raycaster;
            }
        }
        else if (_pickingOff is not null)
        {
            if (Ref.Exists(_pickingOff)) _pickingOff.Enabled = true;
            _pickingOff = null;
        }
    }
}
