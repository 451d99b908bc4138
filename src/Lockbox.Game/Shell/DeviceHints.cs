using Lockbox.Platform.Content;
using Lockbox.Platform.UI;

namespace Lockbox.Game.Shell;

/// <summary>
/// Names the controls of the device the player uses now in a hint label, and shows the touch controls only while
/// touch is used. Hidden, they are only see-through: they keep taking touches, so the first touch on the stick holds
/// it although the stick was not yet shown.
/// </summary>
[Description("Names the controls of the device the player uses now in a hint label, and shows the touch controls only while touch is used. Hidden, they are only see-through: they keep taking touches, so the first touch on the stick holds it although the stick was not yet shown.")]
public class DeviceHints : Component, IUpdate
{
    [Description("The label that names the controls.")]
    public Label? label;
    [Description("The hint shown while the keyboard and mouse are used.")]
    [Text] public string keyboardText = "";
    [Description("The hint shown while a gamepad is used.")]
    [Text] public string gamepadText = "";
    [Description("The hint shown while touch is used.")]
    [Text] public string touchText = "";
    /// <summary>Objects whose widgets show only while touch is used (the on-screen stick, touch buttons).</summary>
    [Description("Objects whose widgets show only while touch is used (the on-screen stick, touch buttons).")]
    public List<SceneObject> touchOnly = new();

    private readonly List<Widget> _widgets = new();
    private readonly List<float> _alphas = new();
    private InputDevice? _shown;

    protected override void Start()
    {
        for (int i = 0; i < touchOnly.Count; i++)
            if (Ref.Exists(touchOnly[i])) touchOnly[i].GetComponentsInChildren(_widgets, includeInactive: true);
        for (int i = 0; i < _widgets.Count; i++) _alphas.Add(_widgets[i].color.A);
    }

    public void Update()
    {
        var device = Engine.Input.Device;
        if (device == _shown) return;
        _shown = device;
        if (Ref.Exists(label))
            label!.text = device switch { InputDevice.Gamepad => gamepadText, InputDevice.Touch => touchText, _ => keyboardText };
        bool touch = device == InputDevice.Touch;
        for (int i = 0; i < _widgets.Count; i++)
            if (Ref.Exists(_widgets[i])) _widgets[i].color = _widgets[i].color.WithAlpha(touch ? _alphas[i] : 0f);
    }
}
