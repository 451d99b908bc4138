using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lockbox.Platform.Content;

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
    /// Reads a bindings file. Whatever it leaves out, or gets wrong, keeps its default; every problem is one log line
    /// naming file:line:column.
    /// </summary>
    public static InputBindings Load(string json, Action<string> log) =>
        Load(FileName, System.Text.Encoding.UTF8.GetBytes(json ?? ""), log);

    public const string FileName = "input.json";

    public static InputBindings Load(string file, byte[] utf8, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var problems = new List<string>();
        var result = Read(file, utf8, new ContentReader(problems));
        foreach (var line in problems) log(line);
        return result;
    }

    private static InputBindings Read(string file, byte[] utf8, ContentReader reader)
    {
        var result = Default.Copy();
        if (reader.ReadObject(file, utf8, "an input bindings file") is not { } root)
        {
            Refuse(reader);
            return result;
        }
        if (root["version"] is not { } version || !version.TryGetInt(out int v) || v != FormatVersion)
        {
            reader.Problem(root["version"] ?? root, $"expected \"version\": {FormatVersion}; using the default bindings");
            return result;
        }
        foreach (var (key, keyOffset, value) in root.Members)
        {
            switch (key)
            {
                case "version": break;
                case "buttons": ReadSection(reader, value, "button", result._buttons, ReadButton); break;
                case "axes": ReadSection(reader, value, "axis", result._axes, ReadAxis); break;
                default:
                    reader.Problem(root, keyOffset, $"unknown entry \"{key}\"{ContentReader.Suggest(key, ["version", "buttons", "axes"])} ignored");
                    break;
            }
        }
        return result;
    }

    /// <summary>The last problem of a file that could not be read at all says what the game does about it.</summary>
    private static void Refuse(ContentReader reader)
    {
        var problems = reader.Problems;
        if (problems.Count > 0) problems[^1] += "; using the default bindings";
    }

    /// <summary>Reads a bindings file from disk; a missing or unreadable file gives the defaults and a log line.</summary>
    public static InputBindings LoadFile(string path, Action<string> log)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"Input bindings: cannot read '{path}' ({ex.Message}); using the default bindings.");
            return Default;
        }
        return Load(Path.GetFileName(path), bytes, log);
    }

    private delegate T ReadEntry<T>(ContentReader reader, JsonNode entry, string name, T current);

    private static void ReadSection<T>(ContentReader reader, JsonNode section, string what, Dictionary<string, T> into, ReadEntry<T> read)
    {
        if (section.Kind != JsonKind.Object)
        {
            reader.Problem(section, $"the {what} list is not an object; keeping the default {what}s");
            return;
        }
        foreach (var (name, keyOffset, entry) in section.Members)
        {
            if (!into.TryGetValue(name, out var current))
            {
                reader.Problem(section, keyOffset, $"unknown {what} \"{name}\"{ContentReader.Suggest(name, into.Keys)} ignored");
                continue;
            }
            if (entry.Kind != JsonKind.Object)
            {
                reader.Problem(entry, $"{what} \"{name}\" is not an object; keeping its default");
                continue;
            }
            into[name] = read(reader, entry, name, current);
        }
    }

    private static readonly string[] ButtonFields = ["keys", "gamepad", "mouse"];
    private static readonly string[] AxisFields =
        ["negativeKeys", "positiveKeys", "negativeGamepad", "positiveGamepad", "gamepadAxis", "mouseAxis", "invert", "deadZone", "mouseScale"];

    private static ButtonBinding ReadButton(ContentReader reader, JsonNode entry, string name, ButtonBinding b)
    {
        string where = $"button \"{name}\"";
        foreach (var (field, keyOffset, value) in entry.Members)
        {
            switch (field)
            {
                case "keys": b = b with { Keys = ReadNames(reader, value, field, where, KeysByName, "key", b.Keys) }; break;
                case "gamepad":
                    b = b with { GamepadButtons = ReadNames(reader, value, field, where, PadButtonsByName, "gamepad button", b.GamepadButtons) };
                    break;
                case "mouse": b = b with { MouseButtons = ReadMouseButtons(reader, value, field, where, b.MouseButtons) }; break;
                default: UnknownField(reader, entry, keyOffset, field, where, ButtonFields); break;
            }
        }
        return b;
    }

    private static AxisBinding ReadAxis(ContentReader reader, JsonNode entry, string name, AxisBinding a)
    {
        string where = $"axis \"{name}\"";
        foreach (var (field, keyOffset, value) in entry.Members)
        {
            switch (field)
            {
                case "negativeKeys": a = a with { NegativeKeys = ReadNames(reader, value, field, where, KeysByName, "key", a.NegativeKeys) }; break;
                case "positiveKeys": a = a with { PositiveKeys = ReadNames(reader, value, field, where, KeysByName, "key", a.PositiveKeys) }; break;
                case "negativeGamepad":
                    a = a with { NegativeGamepadButtons = ReadNames(reader, value, field, where, PadButtonsByName, "gamepad button", a.NegativeGamepadButtons) };
                    break;
                case "positiveGamepad":
                    a = a with { PositiveGamepadButtons = ReadNames(reader, value, field, where, PadButtonsByName, "gamepad button", a.PositiveGamepadButtons) };
                    break;
                case "gamepadAxis": a = a with { GamepadAxis = ReadOptionalName(reader, value, field, where, PadAxesByName, "gamepad axis", a.GamepadAxis) }; break;
                case "mouseAxis": a = a with { MouseAxis = ReadOptionalName(reader, value, field, where, MouseAxesByName, "mouse axis", a.MouseAxis) }; break;
                case "invert":
                    if (value.IsBool) a = a with { Invert = value.Kind == JsonKind.True };
                    else Bad(reader, value, field, where, "true or false");
                    break;
                case "deadZone":
                    if (TryNumber(value, out float dz) && dz >= 0f && dz < 1f) a = a with { DeadZone = dz };
                    else Bad(reader, value, field, where, "a number from 0 up to (not including) 1");
                    break;
                case "mouseScale":
                    if (TryNumber(value, out float scale)) a = a with { MouseScale = scale };
                    else Bad(reader, value, field, where, "a number");
                    break;
                default: UnknownField(reader, entry, keyOffset, field, where, AxisFields); break;
            }
        }
        return a;
    }

    private static void UnknownField(ContentReader reader, JsonNode entry, int keyOffset, string field, string where, string[] known) =>
        reader.Problem(entry, keyOffset, $"unknown field \"{field}\" of {where}{ContentReader.Suggest(field, known)} ignored");

    private static bool TryNumber(JsonNode value, out float number)
    {
        number = 0f;
        if (!value.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
        number = (float)d;
        return true;
    }

    private static void Bad(ContentReader reader, JsonNode value, string field, string where, string expected) =>
        reader.Problem(value, $"\"{field}\" of {where} should be {expected}, not {value.Describe()}; keeping its default");

    private static IReadOnlyList<T> ReadNames<T>(ContentReader reader, JsonNode value, string field, string where,
                                                 Dictionary<string, T> names, string what, IReadOnlyList<T> current) =>
        ReadList(reader, value, field, where, $"a list of {what} names", what, current,
                 (JsonNode item, out T result) =>
                 {
                     result = default!;
                     return item.Kind == JsonKind.String && names.TryGetValue(item.Text, out result!);
                 },
                 item => item.Kind == JsonKind.String ? ContentReader.Suggest(item.Text, names.Keys) : "");

    private static IReadOnlyList<int> ReadMouseButtons(ContentReader reader, JsonNode value, string field, string where,
                                                       IReadOnlyList<int> current) =>
        ReadList(reader, value, field, where, "a list of mouse buttons (0 left, 1 right, 2 middle)", "mouse button", current,
                 (JsonNode item, out int b) => item.TryGetInt(out b) && b >= 0 && b < RawInput.MouseButtonCount,
                 _ => "");

    private delegate bool TryRead<T>(JsonNode item, out T value);

    /// <summary>Reads a list, skipping (and noting) the items it does not understand and repeated items.</summary>
    private static IReadOnlyList<T> ReadList<T>(ContentReader reader, JsonNode value, string field, string where, string expected,
                                                string what, IReadOnlyList<T> current, TryRead<T> tryRead, Func<JsonNode, string> hint)
    {
        if (value.Kind != JsonKind.Array)
        {
            Bad(reader, value, field, where, expected);
            return current;
        }
        var list = new List<T>();
        foreach (var item in value.Items)
        {
            if (tryRead(item, out var read))
            {
                if (!list.Contains(read)) list.Add(read);
            }
            else reader.Problem(item, $"unknown {what} {Shown(item)}{hint(item)} in \"{field}\" of {where} ignored");
        }
        return list.ToArray();
    }

    private static string Shown(JsonNode item) => item.Kind switch
    {
        JsonKind.String => $"\"{item.Text}\"",
        JsonKind.Number => item.Text,
        _ => item.Describe(),
    };

    private static T? ReadOptionalName<T>(ContentReader reader, JsonNode value, string field, string where,
                                          Dictionary<string, T> names, string what, T? current) where T : struct
    {
        if (value.IsNull) return null;
        if (value.Kind == JsonKind.String && names.TryGetValue(value.Text, out var found)) return found;
        var hint = value.Kind == JsonKind.String ? ContentReader.Suggest(value.Text, names.Keys) : "";
        reader.Problem(value, $"unknown {what} {Shown(value)}{hint} in \"{field}\" of {where}; keeping its default");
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
