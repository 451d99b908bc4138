using Lockbox.Platform.Events;
using Lockbox.Platform.Input;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.UI;

/// <summary>
/// An on/off switch: a pointer click or a submit while selected flips <see cref="isOn"/>; every change fires
/// <see cref="onValueChanged"/> with the new state. The <see cref="graphic"/> (the check mark) is enabled exactly while on.
/// </summary>
[Description("An on/off switch: a pointer click or a submit while selected flips isOn; every change fires onValueChanged with the new state. The graphic (the check mark) is enabled exactly while on.")]
public class Toggle : Selectable, IPointerClickHandler
{
    [Description("Fires with the new state on every change; entries with \"value\": true receive it.")]
    public EventList<bool> onValueChanged = new();
    [Description("The check mark, shown while on.")]
    public Widget? graphic;
    private bool _isOn = true;

    /// <summary>On or off. Set before the toggle first wakes it just stores the state; later a change fires <see cref="onValueChanged"/>.</summary>
    [Setting]
    [Description("On or off. Set before the toggle first wakes it just stores the state; later a change fires onValueChanged.")]
    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without firing <see cref="onValueChanged"/>.</summary>
    [Description("Sets the state without firing onValueChanged.")]
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Sets the state (operation for event lists).</summary>
    [Description("Sets the state, firing onValueChanged when it changes.")]
    public void setIsOn(bool value) => isOn = value;

    public void OnPointerClick(PointerEvent e)
    {
        NotePointerClick();
        Flip();
    }

    protected internal override void OnSubmit() => Flip();

    private void Flip()
    {
        if (IsInteractable) isOn = !_isOn;
    }

    protected internal override void Awake() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (value == _isOn) return;
        _isOn = value;
        // Before waking (a copy or a scene being built) only the state is stored; Awake shows it.
        if (!Awoken) return;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Ref.Exists(graphic)) graphic!.Enabled = _isOn;
    }
}
