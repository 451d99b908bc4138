namespace Lockbox.Game.Shell;

/// <summary>
/// Shows keyboard and gamepad players which button is selected: the <see cref="frame"/> (an interface object whose
/// rectangle stretches round its parent, drawing only a border) is moved under the selected widget and hidden while
/// nothing is selected.
/// </summary>
[Description("Shows keyboard and gamepad players which button is selected: the frame (an interface object whose rectangle stretches round its parent, drawing only a border) is moved under the selected widget and hidden while nothing is selected.")]
public class FocusFrame : Component, IUpdate
{
    [Description("The frame object that is moved under the selected widget.")]
    public SceneObject? frame;

    private SceneObject? _on;

    public void Update()
    {
        if (!Ref.Exists(frame)) return;
        var selected = Engine.UI.Selected;
        if (selected == _on && frame!.ActiveSelf == selected is not null) return;
        _on = selected;
        if (selected is null || selected == frame)
        {
            frame!.SetActive(false);
            return;
        }
        frame!.SetParent(selected, worldPositionStays: false);
        frame.SetActive(true);
    }
}
