namespace Lockbox.Game.Shell;

/// <summary>Fires <see cref="onEvent"/> when the toggle on its object turns on and <see cref="offEvent"/> when it turns off.</summary>
[Description("Fires onEvent when the toggle on its object turns on and offEvent when it turns off.")]
public class ToggleController : Component
{
    [Description("Fires when the toggle on this object turns off.")]
    public EventList offEvent = new();
    [Description("Fires when the toggle on this object turns on.")]
    public EventList onEvent = new();

    protected override void Start() => GetComponent<Toggle>()?.onValueChanged.AddListener(Changed);

    private void Changed(bool on) => (on ? onEvent : offEvent).Invoke();
}
