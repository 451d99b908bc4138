namespace Lockbox.Game.Core;

/// <summary>
/// Couples two objects for an interaction: this controller (the initiator) points at <see cref="currentObj"/>, whose
/// own controller is the target. Both sides' lists fire together, and pointer picking of 3D objects through the main
/// camera is off until the target's delay has passed.
/// </summary>
public class InteractiveController : Component
{
    public float delayCount = 1f;
    public EventList interactiveStart = new();
    public EventList interactiveDelay = new();
    public EventList interactivAction = new();
    public EventList interactivCancel = new();
    public SceneObject? currentObj;

    /// <summary>An interaction or action runs.</summary>
    public bool running;

    private InteractiveController? Target =>
        Ref.Exists(currentObj) ? currentObj!.GetComponent<InteractiveController>() : null;

    public void setCurrentObj(SceneObject value)
    {
        if (!running) currentObj = value;
    }

    public void runInteractive() => Run(interactiveStart, static t => t.interactiveStart);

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
