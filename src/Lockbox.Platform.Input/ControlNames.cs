using Lockbox.Platform.Content;

namespace Lockbox.Platform.Input;

/// <summary>
/// Fills "{key:Action}" in shown texts with the player's binding of that action on the device in use: the first key
/// on the keyboard ("E", "Esc"), the first button on a gamepad as its family marks it ("A", "✕"), falling back to the
/// key where the pad has none. An axis is named by one side ("{key:Vertical+}", the key that walks forward) or both
/// ("{key:Horizontal}", "A/D"); on a gamepad by its buttons, else by its stick ("左摇杆"). Several controls, parted by
/// commas, are named together ("{key:Vertical+,Horizontal-,Vertical-,Horizontal+}" is "WASD"). Texts fill again at once
/// when the device, the bindings or the connected pads change.
/// </summary>
public sealed class ControlNames(InputState input, Translator translator) : ITextFields
{
    public const string Prefix = "key:";
    /// <summary>Names the gamepad's binding whatever the device in use ("按下 {pad:Click} 键开始游戏" with a pad connected).</summary>
    public const string PadPrefix = "pad:";
    [Text] public const string LeftStickText = "左摇杆";
    [Text] public const string RightStickText = "右摇杆";
    [Text] public const string LeftMouseText = "鼠标左键";
    [Text] public const string RightMouseText = "鼠标右键";
    [Text] public const string MiddleMouseText = "鼠标中键";

    private InputDevice _device;
    private InputBindings? _bindings;
    private int _pads = -1;
    private int _version;

    public int Version
    {
        get
        {
            var device = input.Device;
            var bindings = input.Bindings;
            int pads = input.JoystickNamesVersion;
            if (device != _device || !ReferenceEquals(bindings, _bindings) || pads != _pads)
            {
                _device = device;
                _bindings = bindings;
                _pads = pads;
                _version++;
            }
            return _version;
        }
    }

    private GamepadFamily Family => ControlGlyphs.FamilyOf(input);

    public string? Field(string name)
    {
        bool pad;
        string list;
        if (name.StartsWith(Prefix, StringComparison.Ordinal)) (pad, list) = (input.Device == InputDevice.Gamepad, name[Prefix.Length..]);
        else if (name.StartsWith(PadPrefix, StringComparison.Ordinal)) (pad, list) = (true, name[PadPrefix.Length..]);
        else return null;
        var controls = list.Split(',');
        if (controls.Length == 1) return Name(controls[0], pad);
        // A set of controls ("{key:Vertical+,Horizontal-,Vertical-,Horizontal+}"): keycaps of one letter run together
        // ("WASD"), others stand apart, and one name for several (a stick) is said once.
        var names = new List<string>(controls.Length);
        foreach (var c in controls)
        {
            if (Name(c, pad) is not { } n) return null;
            if (!names.Contains(n)) names.Add(n);
        }
        return string.Join(names.TrueForAll(n => n.Length == 1) ? "" : " ", names);
    }

    private string? Name(string control, bool pad)
    {
        var bindings = input.Bindings;
        if (bindings.Buttons.TryGetValue(control, out var button)) return pad ? PadName(button) ?? KeyName(button) : KeyName(button) ?? PadName(button);

        int side = control.Length > 1 ? control[^1] switch { '+' => 1, '-' => -1, _ => 0 } : 0;
        var axisName = side == 0 ? control : control[..^1];
        if (!bindings.Axes.TryGetValue(axisName, out var axis)) return null;
        return pad ? PadName(axis, side) ?? KeyName(axis, side) : KeyName(axis, side) ?? PadName(axis, side);
    }

    private string? KeyName(ButtonBinding b) =>
        b.Keys.Count > 0 ? ControlGlyphs.Name(b.Keys[0]) : b.MouseButtons.Count > 0 ? MouseName(b.MouseButtons[0]) : null;

    private string? PadName(ButtonBinding b) => b.GamepadButtons.Count > 0 ? ControlGlyphs.Name(b.GamepadButtons[0], Family) : null;

    private static string? KeyName(AxisBinding a, int side)
    {
        string? negative = a.NegativeKeys.Count > 0 ? ControlGlyphs.Name(a.NegativeKeys[0]) : null;
        string? positive = a.PositiveKeys.Count > 0 ? ControlGlyphs.Name(a.PositiveKeys[0]) : null;
        return side switch
        {
            > 0 => positive,
            < 0 => negative,
            _ => negative is not null && positive is not null ? negative + "/" + positive : negative ?? positive,
        };
    }

    private string? PadName(AxisBinding a, int side)
    {
        var family = Family;
        var buttons = side > 0 ? a.PositiveGamepadButtons : side < 0 ? a.NegativeGamepadButtons : [];
        if (buttons.Count > 0) return ControlGlyphs.Name(buttons[0], family);
        if (side == 0 && a.NegativeGamepadButtons.Count > 0 && a.PositiveGamepadButtons.Count > 0)
            return ControlGlyphs.Name(a.NegativeGamepadButtons[0], family) + "/" + ControlGlyphs.Name(a.PositiveGamepadButtons[0], family);
        return a.GamepadAxis switch
        {
            GamepadAxis.LeftX or GamepadAxis.LeftY => translator.Translate(LeftStickText),
            GamepadAxis.RightX or GamepadAxis.RightY => translator.Translate(RightStickText),
            { } trigger => ControlGlyphs.TriggerName(trigger, family),
            null => null,
        };
    }

    private string MouseName(int button) => translator.Translate(button switch
    {
        0 => LeftMouseText,
        1 => RightMouseText,
        _ => MiddleMouseText,
    });
}
