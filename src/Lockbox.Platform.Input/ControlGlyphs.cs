namespace Lockbox.Platform.Input;

/// <summary>
/// The marks a player reads on their keyboard and gamepad: "Esc" for <see cref="Key.Escape"/>, "✕" for the bottom
/// button of a PlayStation pad. Names are made once, so naming a control allocates nothing.
/// </summary>
public static class ControlGlyphs
{
    private static readonly string[] KeyNames = MakeKeyNames();

    private static readonly string[] Xbox =
        ["A", "B", "X", "Y", "LB", "RB", "View", "Menu", "LS", "RS", "↑", "↓", "←", "→"];
    private static readonly string[] PlayStation =
        ["✕", "○", "□", "△", "L1", "R1", "Share", "Options", "L3", "R3", "↑", "↓", "←", "→"];
    private static readonly string[] Nintendo =
        ["B", "A", "Y", "X", "L", "R", "−", "+", "LS", "RS", "↑", "↓", "←", "→"];

    /// <summary>The family a joystick's name (as the gamepad database gives it) belongs to; Xbox when it tells none.</summary>
    public static GamepadFamily FamilyOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return GamepadFamily.Xbox;
        if (Has(name, "playstation") || Has(name, "dualshock") || Has(name, "dualsense") || Has(name, "sony")
            || Has(name, "ps3") || Has(name, "ps4") || Has(name, "ps5"))
            return GamepadFamily.PlayStation;
        if (Has(name, "nintendo") || Has(name, "switch") || Has(name, "joy-con") || Has(name, "pro controller"))
            return GamepadFamily.Nintendo;
        return GamepadFamily.Xbox;
    }

    /// <summary>The family of the first connected pad (the scripted one in tests).</summary>
    public static GamepadFamily FamilyOf(InputState input) =>
        FamilyOf(input.JoystickNames.Count > 0 ? input.JoystickNames[0] : null);

    /// <summary>The key as printed on the keycap ("Esc", "Shift", "1", "↑").</summary>
    public static string Name(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : key.ToString();

    /// <summary>The button as printed on a pad of that family.</summary>
    public static string Name(GamepadButton button, GamepadFamily family)
    {
        var names = family switch { GamepadFamily.PlayStation => PlayStation, GamepadFamily.Nintendo => Nintendo, _ => Xbox };
        return (uint)button < (uint)names.Length ? names[(int)button] : button.ToString();
    }

    /// <summary>A trigger's mark on a pad of that family; null for a stick, which is named in words.</summary>
    public static string? TriggerName(GamepadAxis axis, GamepadFamily family) => (axis, family) switch
    {
        (GamepadAxis.LeftTrigger, GamepadFamily.PlayStation) => "L2",
        (GamepadAxis.RightTrigger, GamepadFamily.PlayStation) => "R2",
        (GamepadAxis.LeftTrigger, GamepadFamily.Nintendo) => "ZL",
        (GamepadAxis.RightTrigger, GamepadFamily.Nintendo) => "ZR",
        (GamepadAxis.LeftTrigger, _) => "LT",
        (GamepadAxis.RightTrigger, _) => "RT",
        _ => null,
    };

    private static bool Has(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);

    private static string[] MakeKeyNames()
    {
        var keys = Enum.GetValues<Key>();
        var names = new string[keys.Max(k => (int)k) + 1];
        foreach (var k in keys) names[(int)k] = KeyName(k);
        return names;
    }

    private static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (k - Key.Keypad0)),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.CapsLock => "Caps Lock",
        Key.KeypadEnter => "Num Enter",
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num -",
        Key.KeypadMultiply => "Num *",
        Key.KeypadDivide => "Num /",
        Key.KeypadDecimal => "Num .",
        Key.None => "—",
        _ => k.ToString(),
    };
}
