using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// Lets the keyboard and a gamepad move the selection over the interface's buttons, sliders and toggles: the
/// interface's down and up buttons released step it, and so does its navigate axis at exactly -1 or 1 (the dpad), at
/// most once every <see cref="repeatDelay"/> seconds of real time while held (<see cref="Input.InterfaceInput"/>, named
/// in content/input.json). The submit button then submits the selected widget.
/// </summary>
[Description("Lets the keyboard and a gamepad move the selection over the interface's buttons, sliders and toggles: the interface's down and up buttons released step it, and so does its navigate axis at exactly -1 or 1 (the dpad), at most once every repeatDelay seconds of real time while held (InterfaceInput, named in content/input.json). The submit button then submits the selected widget.")]
public class MenuNavigation : Component, IUpdate
{
    /// <summary>
    /// Selected when the component starts; unset selects the first selectable. With <see cref="within"/> set: selected
    /// each time that panel comes into view (an end panel opened by a step), so Enter or the pad's A presses it.
    /// </summary>
    [Description("Selected when the component starts; unset selects the first selectable. With within set: selected each time that panel comes into view (an end panel opened by a step), so Enter or the pad's A presses it.")]
    public Selectable? firstSelected;
    [Description("Seconds a held direction waits before it steps again.")]
    public float repeatDelay = 0.25f;

    /// <summary>
    /// Set: only the widgets at or below it are stepped through, and only while its canvas is shown; once the canvas
    /// is hidden, a selection left below it is cleared, so a submit cannot press a widget nobody sees.
    /// </summary>
    [Description("Set: only the widgets at or below it are stepped through, and only while its canvas is shown; once the canvas is hidden, a selection left below it is cleared, so a submit cannot press a widget nobody sees.")]
    public SceneObject? within;

    private double _lockedUntil;
    private bool _shown;

    protected internal override void Start()
    {
        if (Ref.Exists(within)) return;
        if (Ref.Exists(firstSelected)) Engine.UI.SetSelected(firstSelected!.SceneObject);
        else if (Engine.UI.Selected is null) Engine.UI.SelectNext();
    }

    // A navigation on the panel it keeps to stops with it; the next showing selects again, in the very step that
    // shows it (before any Update), so what runs next in that step already finds the button selected.
    protected internal override void OnDisable() => _shown = false;

    protected internal override void OnEnable()
    {
        if (Ref.Exists(within) && within!.ActiveInHierarchy && within.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true }) SelectFirst(within);
    }

    private void SelectFirst(SceneObject root)
    {
        _shown = true;
        if (Ref.Exists(firstSelected) && firstSelected!.SceneObject.IsDescendantOf(root)) Engine.UI.SetSelected(firstSelected.SceneObject);
    }

    public void Update()
    {
        var root = Ref.Exists(within) ? within : null;
        if (root is not null && !(root.ActiveInHierarchy && root.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true }))
        {
            if (Engine.UI.Selected is { } s && (s == root || s.IsDescendantOf(root))) Engine.UI.SetSelected(null);
            _shown = false;
            return;
        }
        if (root is not null && !_shown) SelectFirst(root);
        int step = ReadStep(Engine, ref _lockedUntil, repeatDelay);
        // A panel's navigation leaves alone a selection that another menu holds (the pause menu over an end panel).
        if (root is not null && Engine.UI.Selected is { } held && held != root && !held.IsDescendantOf(root)) return;
        if (step != 0) Engine.UI.Select(step, root);
    }

    /// <summary>
    /// The navigation step of this frame: +1 (down) or -1 (up) from the interface's down and up buttons released, and
    /// from its navigation axis at exactly ±1 at most once every <paramref name="repeatDelay"/> seconds of real time
    /// (kept in <paramref name="lockedUntil"/>).
    /// </summary>
    public static int ReadStep(Engine engine, ref double lockedUntil, float repeatDelay)
    {
        var input = engine.Input;
        var names = input.Bindings.Interface;
        int step = 0;
        if (input.GetButtonUp(names.Down)) step++;
        if (input.GetButtonUp(names.Up)) step--;
        float axis = input.GetAxis(names.Navigate);
        double now = engine.Time.UnscaledTime;
        if ((axis == 1f || axis == -1f) && now >= lockedUntil)
        {
            step += axis == 1f ? -1 : 1;
            lockedUntil = now + repeatDelay;
        }
        return step;
    }
}
