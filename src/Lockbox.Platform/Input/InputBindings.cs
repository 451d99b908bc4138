using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lockbox.Platform.Input;

/// <summary>
/// Which keys, mouse buttons and gamepad controls feed the named buttons and axes. content/input.json holds the
/// shipped defaults (the same as <see cref="Default"/>); docs/input.md explains the choices and the file format.
/// </summary>
public sealed class InputBindings
{
    public const int FormatVersion = 1;

    /// <summary>The buttons the game reads, in the order the file lists them.</summary>
    public static readonly IReadOnlyList<string> ButtonNames =
        ["Click", "Opt", "Bags", "ChangeRole", "Cancel", "Up", "Down", "Look", "DropGoods"];

    /// <summary>The axes the game reads, in the order the file lists them.</summary>
    public static readonly IReadOnlyList<string> AxisNames =
        ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse XT", "Mouse YT", "LeftRight", "UpDown"];

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly Dictionary<string, Key> KeysByName = KeyNames();
    private static readonly Dictionary<string, GamepadButton> PadButtonsByName = NamesOf<GamepadButton>();
    private static readonly Dictionary<string, GamepadAxis> PadAxesByName = NamesOf<GamepadAxis>();
    private static readonly Dictionary<string, MouseAxis> MouseAxesByName = NamesOf<MouseAxis>();

    private readonly Dictionary<string, ButtonBinding> _buttons;
    private readonly Dictionary<string, AxisBinding> _axes;

    private InputBindings(Dictionary<string, ButtonBinding> buttons, Dictionary<string, AxisBinding> axes)
    {
        _buttons = buttons;
        _axes = axes;
    }

    public static InputBindings Default { get; } = CreateDefault();

    public IReadOnlyDictionary<string, ButtonBinding> Buttons => _buttons;
    public IReadOnlyDictionary<string, AxisBinding> Axes => _axes;

    /// <summary>A copy with one button bound differently (tools, tests).</summary>
    public InputBindings WithButton(string name, ButtonBinding binding)
    {
        var copy = Copy();
        copy._buttons[name] = binding;
        return copy;
    }

    /// <summary>A copy with one axis bound differently (tools, tests).</summary>
    public InputBindings WithAxis(string name, AxisBinding binding)
    {
        var copy = Copy();
        copy._axes[name] = binding;
        return copy;
    }

    private InputBindings Copy() => new(new(_buttons, StringComparer.Ordinal), new(_axes, StringComparer.Ordinal));

    private static InputBindings CreateDefault()
    {
        static ButtonBinding Button(Key[] keys, params GamepadButton[] pad) => new() { Keys = keys, GamepadButtons = pad };

        var buttons = new Dictionary<string, ButtonBinding>(StringComparer.Ordinal)
        {
            ["Click"] = Button([Key.E, Key.Enter, Key.KeypadEnter], GamepadButton.A),
            ["Opt"] = Button([Key.F], GamepadButton.Y),
            ["Bags"] = Button([Key.Tab, Key.B], GamepadButton.X),
            ["ChangeRole"] = Button([Key.C], GamepadButton.Back),
            ["Cancel"] = Button([Key.Escape], GamepadButton.B, GamepadButton.Start),
            // The pad's dpad feeds "UpDown" instead: on both, one press would step a menu twice.
            ["Up"] = Button([Key.Up]),
            ["Down"] = Button([Key.Down]),
            ["Look"] = Button([Key.Q], GamepadButton.RightBumper),
            ["DropGoods"] = Button([Key.G], GamepadButton.LeftBumper),
        };
        var axes = new Dictionary<string, AxisBinding>(StringComparer.Ordinal)
        {
            ["Horizontal"] = new() { NegativeKeys = [Key.A], PositiveKeys = [Key.D], GamepadAxis = GamepadAxis.LeftX },
            ["Vertical"] = new() { NegativeKeys = [Key.S], PositiveKeys = [Key.W], GamepadAxis = GamepadAxis.LeftY },
            ["Mouse X"] = new() { MouseAxis = MouseAxis.X },
            ["Mouse Y"] = new() { MouseAxis = MouseAxis.Y },
            ["Mouse XT"] = new() { GamepadAxis = GamepadAxis.RightX },
            ["Mouse YT"] = new() { GamepadAxis = GamepadAxis.RightY },
            ["LeftRight"] = new()
            {
                NegativeKeys = [Key.Left], PositiveKeys = [Key.Right],
                NegativeGamepadButtons = [GamepadButton.DpadLeft], PositiveGamepadButtons = [GamepadButton.DpadRight],
            },
            ["UpDown"] = new()
            {
                NegativeGamepadButtons = [GamepadButton.DpadDown], PositiveGamepadButtons = [GamepadButton.DpadUp],
            },
        };
        return new InputBindings(buttons, axes);
    }

    /// <summary>
    /// Reads a bindings file. Whatever it leaves out, or gets wrong, keeps its default; every problem is one log line.
    /// </summary>
    public static InputBindings Load(string json, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var result = Default.Copy();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", ReadOptions);
        }
        catch (JsonException ex)
        {
            log($"Input bindings: not valid JSON ({ex.Message}); using the default bindings.");
            return result;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log("Input bindings: the file is not a JSON object; using the default bindings.");
                return result;
            }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != FormatVersion)
            {
                log($"Input bindings: expected \"version\": {FormatVersion}; using the default bindings.");
                return result;
            }
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "version": break;
                    case "buttons": ReadSection(member.Value, "button", result._buttons, ReadButton, log); break;
                    case "axes": ReadSection(member.Value, "axis", result._axes, ReadAxis, log); break;
                    default: log($"Input bindings: unknown entry \"{member.Name}\" ignored."); break;
                }
            }
        }
        return result;
    }

    /// <summary>Reads a bindings file from disk; a missing or unreadable file gives the defaults and a log line.</summary>
    public static InputBindings LoadFile(string path, Action<string> log)
    {
        string json;
        try
        {
            // input.json sits at the top of the content folder, which it may not lead out of.
            json = Content.ContentFile.ReadText(path, Content.ContentFile.SettingsLimit, Path.GetDirectoryName(Path.GetFullPath(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"Input bindings: cannot read '{path}' ({ex.Message}); using the default bindings.");
            return Default;
        }
        return Load(json, log);
    }

    private delegate T ReadEntry<T>(JsonElement entry, string name, T current, Action<string> log);

    private static void ReadSection<T>(JsonElement section, string what, Dictionary<string, T> into, ReadEntry<T> read,
                                       Action<string> log)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            log($"Input bindings: the {what} list is not an object; keeping the default {what}s.");
            return;
        }
        foreach (var entry in section.EnumerateObject())
        {
            if (!into.TryGetValue(entry.Name, out var current))
            {
                log($"Input bindings: unknown {what} \"{entry.Name}\" ignored.");
                continue;
            }
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                log($"Input bindings: {what} \"{entry.Name}\" is not an object; keeping its default.");
                continue;
            }
            into[entry.Name] = read(entry.Value, entry.Name, current, log);
        }
    }

    private static ButtonBinding ReadButton(JsonElement entry, string name, ButtonBinding b, Action<string> log)
    {
        string where = $"button \"{name}\"";
        foreach (var field in entry.EnumerateObject())
        {
            switch (field.Name)
            {
                case "keys": b = b with { Keys = ReadNames(field, where, KeysByName, "key", b.Keys, log) }; break;
                case "gamepad":
                    b = b with { GamepadButtons = ReadNames(field, where, PadButtonsByName, "gamepad button", b.GamepadButtons, log) };
                    break;
                case "mouse": b = b with { MouseButtons = ReadMouseButtons(field, where, b.MouseButtons, log) }; break;
                default: log($"Input bindings: unknown field \"{field.Name}\" of {where} ignored."); break;
            }
        }
        return b;
    }

    private static AxisBinding ReadAxis(JsonElement entry, string name, AxisBinding a, Action<string> log)
    {
        string where = $"axis \"{name}\"";
        foreach (var field in entry.EnumerateObject())
        {
            switch (field.Name)
            {
                case "negativeKeys": a = a with { NegativeKeys = ReadNames(field, where, KeysByName, "key", a.NegativeKeys, log) }; break;
                case "positiveKeys": a = a with { PositiveKeys = ReadNames(field, where, KeysByName, "key", a.PositiveKeys, log) }; break;
                case "negativeGamepad":
                    a = a with { NegativeGamepadButtons = ReadNames(field, where, PadButtonsByName, "gamepad button", a.NegativeGamepadButtons, log) };
                    break;
                case "positiveGamepad":
                    a = a with { PositiveGamepadButtons = ReadNames(field, where, PadButtonsByName, "gamepad button", a.PositiveGamepadButtons, log) };
                    break;
                case "gamepadAxis": a = a with { GamepadAxis = ReadOptionalName(field, where, PadAxesByName, "gamepad axis", a.GamepadAxis, log) }; break;
                case "mouseAxis": a = a with { MouseAxis = ReadOptionalName(field, where, MouseAxesByName, "mouse axis", a.MouseAxis, log) }; break;
                case "invert":
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) a = a with { Invert = field.Value.GetBoolean() };
                    else Bad(field, where, "true or false", log);
                    break;
                case "deadZone":
                    if (TryNumber(field.Value, out float dz) && dz >= 0f && dz < 1f) a = a with { DeadZone = dz };
                    else Bad(field, where, "a number from 0 up to (not including) 1", log);
                    break;
                case "mouseScale":
                    if (TryNumber(field.Value, out float scale)) a = a with { MouseScale = scale };
                    else Bad(field, where, "a number", log);
                    break;
                default: log($"Input bindings: unknown field \"{field.Name}\" of {where} ignored."); break;
            }
        }
        return a;
    }

    private static bool TryNumber(JsonElement value, out float number)
    {
        number = 0f;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number);
    }

    private static void Bad(JsonProperty field, string where, string expected, Action<string> log) =>
        log($"Input bindings: \"{field.Name}\" of {where} should be {expected}; keeping its default.");

    private static IReadOnlyList<T> ReadNames<T>(JsonProperty field, string where, Dictionary<string, T> names, string what,
                                                 IReadOnlyList<T> current, Action<string> log) =>
        ReadList(field, where, $"a list of {what} names", what, current, log,
                 (JsonElement item, out T value) =>
                 {
                     value = default!;
                     return item.ValueKind == JsonValueKind.String && names.TryGetValue(item.GetString()!, out value!);
                 });

    private static IReadOnlyList<int> ReadMouseButtons(JsonProperty field, string where, IReadOnlyList<int> current,
                                                       Action<string> log) =>
        ReadList(field, where, "a list of mouse buttons (0 left, 1 right, 2 middle)", "mouse button", current, log,
                 (JsonElement item, out int b) =>
                 {
                     b = 0;
                     return item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out b)
                         && b >= 0 && b < RawInput.MouseButtonCount;
                 });

    private delegate bool TryRead<T>(JsonElement item, out T value);

    /// <summary>Reads a list, skipping (and logging) the items it does not understand and repeated items.</summary>
    private static IReadOnlyList<T> ReadList<T>(JsonProperty field, string where, string expected, string what,
                                                IReadOnlyList<T> current, Action<string> log, TryRead<T> tryRead)
    {
        if (field.Value.ValueKind != JsonValueKind.Array)
        {
            Bad(field, where, expected, log);
            return current;
        }
        var list = new List<T>();
        foreach (var item in field.Value.EnumerateArray())
        {
            if (tryRead(item, out var value))
            {
                if (!list.Contains(value)) list.Add(value);
            }
            else log($"Input bindings: unknown {what} {item.GetRawText()} in \"{field.Name}\" of {where} ignored.");
        }
        return list.ToArray();
    }

    private static T? ReadOptionalName<T>(JsonProperty field, string where, Dictionary<string, T> names, string what,
                                          T? current, Action<string> log) where T : struct
    {
        if (field.Value.ValueKind == JsonValueKind.Null) return null;
        if (field.Value.ValueKind == JsonValueKind.String && names.TryGetValue(field.Value.GetString()!, out var value))
            return value;
        log($"Input bindings: unknown {what} {field.Value.GetRawText()} in \"{field.Name}\" of {where}; keeping its default.");
        return current;
    }

    /// <summary>The bindings in the file format, every field written out (this is how content/input.json is made).</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("buttons");
            foreach (string name in OrderedNames(_buttons.Keys, ButtonNames))
            {
                var b = _buttons[name];
                w.WriteStartObject(name);
                WriteNames(w, "keys", b.Keys);
                WriteNames(w, "gamepad", b.GamepadButtons);
                w.WriteStartArray("mouse");
                foreach (int m in b.MouseButtons) w.WriteNumberValue(m);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("axes");
            foreach (string name in OrderedNames(_axes.Keys, AxisNames))
            {
                var a = _axes[name];
                w.WriteStartObject(name);
                WriteNames(w, "negativeKeys", a.NegativeKeys);
                WriteNames(w, "positiveKeys", a.PositiveKeys);
                WriteNames(w, "negativeGamepad", a.NegativeGamepadButtons);
                WriteNames(w, "positiveGamepad", a.PositiveGamepadButtons);
                if (a.GamepadAxis is { } pad) w.WriteString("gamepadAxis", pad.ToString());
                else w.WriteNull("gamepadAxis");
                w.WriteBoolean("invert", a.Invert);
                w.WritePropertyName("deadZone");
                w.WriteRawValue(a.DeadZone.ToString("R", CultureInfo.InvariantCulture));
                if (a.MouseAxis is { } mouse) w.WriteString("mouseAxis", mouse.ToString());
                else w.WriteNull("mouseAxis");
                w.WritePropertyName("mouseScale");
                w.WriteRawValue(a.MouseScale.ToString("R", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Short lists of names read better on one line.
        string json = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        json = Regex.Replace(json, @"\[\s+([^\[\]{}]*?)\s+\]", m => "[" + Regex.Replace(m.Groups[1].Value, @",\s+", ", ") + "]");
        return json + "\n";
    }

    private static List<string> OrderedNames(IEnumerable<string> present, IReadOnlyList<string> order)
    {
        var names = new List<string>(present);
        names.Sort((x, y) =>
        {
            int ix = IndexOf(order, x), iy = IndexOf(order, y);
            return ix != iy ? ix.CompareTo(iy) : string.CompareOrdinal(x, y);
        });
        return names;

        static int IndexOf(IReadOnlyList<string> list, string name)
        {
            for (int i = 0; i < list.Count; i++) if (list[i] == name) return i;
            return int.MaxValue;
        }
    }

    private static void WriteNames<T>(Utf8JsonWriter w, string property, IReadOnlyList<T> values) where T : struct, Enum
    {
        w.WriteStartArray(property);
        foreach (var v in values) w.WriteStringValue(v.ToString());
        w.WriteEndArray();
    }

    private static Dictionary<string, Key> KeyNames()
    {
        var map = NamesOf<Key>();
        map.Remove(nameof(Key.None));
        return map;
    }

    private static Dictionary<string, T> NamesOf<T>() where T : struct, Enum
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var v in Enum.GetValues<T>()) map[v.ToString()] = v;
        return map;
    }
}
