/*
 * Turns JSON text into a set of button, axis and interface bindings, and such a set back into
 * text. Loading goes through Read: it copies a basis (Empty for the built-in resource, Default for
 * a game file, the caller's set in LoadOnto), checks the version, lets ReadSection and the field
 * readers replace entries on the copy, then checks the interface names against the finished
 * tables. A section, entry or field of the wrong shape is logged and leaves the value the basis
 * had. The With methods also change only a fresh copy, so a set already handed out keeps its
 * content.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lockbox.Platform.Input;

/// <summary>
/// Which keys, mouse buttons and gamepad controls feed the named buttons and axes, and which of them the interface
/// reads (<see cref="Interface"/>). The names live in content/input.json only: <see cref="Default"/> is that file as
/// shipped, built into the engine so that a missing or damaged file still leaves the game playable. docs/input.md
/// explains the choices and the file format.
/// </summary>
public sealed class InputBindings
{
    /// <summary>
    /// Read compares for equality, so a file with a lower or higher number is refused as a whole;
    /// ToJson writes this same number. Raising it means the built-in file must change with it, or
    /// ReadShipped throws.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The name under which the shipped content/input.json is built into this assembly.</summary>
    private const string ShippedResource = "Lockbox.Platform.input.json";

    /// <summary>
    /// Static fields are initialised in the order they are written. Default's initialiser already
    /// parses a file, so these options and the four name tables must stay above it; moved below,
    /// they would still be null when Read uses them.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Built by KeyNames, not NamesOf directly, so that the None member is no name a file can use.
    /// </summary>
    private static readonly Dictionary<string, Key> KeysByName = KeyNames();
    private static readonly Dictionary<string, GamepadButton> PadButtonsByName = NamesOf<GamepadButton>();
    private static readonly Dictionary<string, GamepadAxis> PadAxesByName = NamesOf<GamepadAxis>();
    private static readonly Dictionary<string, MouseAxis> MouseAxesByName = NamesOf<MouseAxis>();

    /// <summary>
    /// Compared ordinally, so names are case-sensitive. This class writes to the two tables only on
    /// an instance fresh from Copy, before it is returned; keep to that, since Default and Empty
    /// are shared by all callers.
    /// </summary>
    private readonly Dictionary<string, ButtonBinding> _buttons;
    private readonly Dictionary<string, AxisBinding> _axes;

    private InputBindings(Dictionary<string, ButtonBinding> buttons, Dictionary<string, AxisBinding> axes, InterfaceInput ui)
    {
        _buttons = buttons;
        _axes = axes;
        Interface = ui;
    }

    /// <summary>No buttons, no axes, an interface only the pointer drives.</summary>
    public static InputBindings Empty { get; } = new(new(StringComparer.Ordinal), new(StringComparer.Ordinal), InterfaceInput.None);

    // Initialised after Empty, which the shipped file is read onto.
    /// <summary>The shipped content/input.json, the base every bindings file is read onto.</summary>
    public static InputBindings Default { get; } = ReadShipped();

    public IReadOnlyDictionary<string, ButtonBinding> Buttons => _buttons;
    public IReadOnlyDictionary<string, AxisBinding> Axes => _axes;
    /// <summary>
    /// Set after construction only on a fresh copy, by WithInterface and Read. WithInterface takes
    /// the names as given; they are compared with the bound names only when a file is read onto the
    /// set.
    /// </summary>
    public InterfaceInput Interface { get; private set; }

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

    /// <summary>A copy whose interface reads other names (tools, tests).</summary>
    public InputBindings WithInterface(InterfaceInput ui)
    {
        var copy = Copy();
        copy.Interface = ui;
        return copy;
    }

    /// <summary>
    /// Both tables are new, but the binding objects in them are shared with the source. That works
    /// because the readers never alter a binding in place: they build a changed one using "with"
    /// and put it back under its name. The comparer is passed again so that the copy stays ordinal.
    /// </summary>
    private InputBindings Copy() => new(new(_buttons, StringComparer.Ordinal), new(_axes, StringComparer.Ordinal), Interface);

    /// <summary>
    /// Reads onto Empty, which has no names, hence declare: true; without it each button and axis
    /// would be reported as unknown. The problems are collected instead of logged, and a single one
    /// is enough to throw. As this runs in a static initialiser, the failure reaches the first user
    /// of the class as a TypeInitializationException.
    /// </summary>
    private static InputBindings ReadShipped()
    {
        using var stream = typeof(InputBindings).Assembly.GetManifestResourceStream(ShippedResource)
                           ?? throw new InvalidOperationException($"{ShippedResource} is not built into the engine");
        using var reader = new StreamReader(stream);
        var problems = new List<string>();
        var shipped = Read(reader.ReadToEnd(), problems.Add, Empty, declare: true);
        if (problems.Count > 0) throw new InvalidDataException($"the shipped input.json: {string.Join("; ", problems)}");
        return shipped;
    }

    /// <summary>
    /// Reads a bindings file. Whatever it leaves out, or gets wrong, keeps its default; every problem is one log line.
    /// </summary>
    public static InputBindings Load(string json, Action<string> log) => Read(json, log, Default, declare: false);

    /// <summary>Reads a bindings file onto <paramref name="basis"/> (a player's changes onto the game's bindings).</summary>
    public static InputBindings LoadOnto(string json, InputBindings basis, Action<string> log) => Read(json, log, basis, declare: false);

    /// <summary>
    /// Reads a bindings file onto <paramref name="basis"/>; with <paramref name="declare"/> the file brings its own
    /// names, otherwise a name the basis lacks is a problem.
    /// </summary>
    private static InputBindings Read(string json, Action<string> log, InputBindings basis, bool declare)
    {
        // Checked first because the log is the only way a caller learns that something in the file
        // was not applied.
        ArgumentNullException.ThrowIfNull(log);
        // All changes go to this copy. The early returns below hand it back untouched, so a file
        // that fails as a whole yields the content of the basis, which in LoadOnto is the caller's
        // set and not Default.
        var result = basis.Copy();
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
            // Tested before any section is read, so a file without a version, or with another
            // number such as 2, changes nothing at all instead of being applied halfway.
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != FormatVersion)
            {
                log($"Input bindings: expected \"version\": {FormatVersion}; using the default bindings.");
                return result;
            }
            // Entries are applied in file order. If a section appears twice, the second is read on
            // top of what the first left.
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "version": break;
                    case "buttons": ReadSection(member.Value, "button", result._buttons, ReadButton, declare, log); break;
                    case "axes": ReadSection(member.Value, "axis", result._axes, ReadAxis, declare, log); break;
                    case "interface": result.Interface = ReadInterface(member.Value, result.Interface, log); break;
                    default: log($"Input bindings: unknown entry \"{member.Name}\" ignored."); break;
                }
            }
        }
        // Must come after the loop: the interface entry may stand before the buttons and axes it
        // names, and with declare those names do not exist until their sections have been read. It
        // also checks names inherited from the basis.
        result.Interface = CheckInterface(result, log);
        return result;
    }

    /// <summary>
    /// Starts from the current names and replaces only the fields present, so a file that gives
    /// just "submit" keeps the other four. Whether a name is bound is not tested here but in
    /// CheckInterface, once the tables are complete.
    /// </summary>
    private static InterfaceInput ReadInterface(JsonElement section, InterfaceInput ui, Action<string> log)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            log("Input bindings: the interface entry is not an object; keeping the default interface names.");
            return ui;
        }
        foreach (var field in section.EnumerateObject())
        {
            if (field.Value.ValueKind != JsonValueKind.String)
            {
                log($"Input bindings: \"{field.Name}\" of the interface should be the name of a button or axis; keeping its default.");
                continue;
            }
            string name = field.Value.GetString()!;
            switch (field.Name)
            {
                case "submit": ui = ui with { Submit = name }; break;
                case "up": ui = ui with { Up = name }; break;
                case "down": ui = ui with { Down = name }; break;
                case "navigate": ui = ui with { Navigate = name }; break;
                case "adjust": ui = ui with { Adjust = name }; break;
                default: log($"Input bindings: unknown field \"{field.Name}\" of the interface ignored (submit, up, down, navigate, adjust)."); break;
            }
        }
        return ui;
    }

    /// <summary>An interface name must be a bound button (submit, up, down) or axis (navigate, adjust); others read nothing.</summary>
    private static InterfaceInput CheckInterface(InputBindings b, Action<string> log)
    {
        // Buttons and axes are looked up in separate tables, so "navigate" set to the name of an
        // existing button is still refused, and so is "submit" set to an axis.
        string Button(string field, string name) => Known(field, name, "button", b._buttons.ContainsKey(name));
        string Axis(string field, string name) => Known(field, name, "axis", b._axes.ContainsKey(name));
        string Known(string field, string name, string what, bool bound)
        {
            // A name of length zero means that nothing is read for this field; it passes without a
            // log line.
            if (name.Length == 0 || bound) return name;
            log($"Input bindings: \"{field}\" of the interface names no {what} \"{name}\"; the interface reads none there.");
            return "";
        }
        var ui = b.Interface;
        // Built field by field, so an added interface field must be listed here as well as in
        // ReadInterface and ToJson, or its value is lost on each read.
        return new InterfaceInput
        {
            Submit = Button("submit", ui.Submit), Up = Button("up", ui.Up), Down = Button("down", ui.Down),
            Navigate = Axis("navigate", ui.Navigate), Adjust = Axis("adjust", ui.Adjust),
        };
    }

    /// <summary>Reads a bindings file from disk; a missing or unreadable file gives the defaults and a log line.</summary>
    public static InputBindings LoadFile(string path, Action<string> log)
    {
        // Only the file access is guarded, and only against the exception types listed below;
        // others reach the caller. Faults in the content itself are dealt with by Load.
        string json;
        try
        {
            // input.json sits at the top of the content folder, which it may not lead out of.
            json = Content.ContentFile.ReadText(path, Content.ContentFile.SettingsLimit, Path.GetDirectoryName(Path.GetFullPath(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log($"Input bindings: cannot read '{path}' ({ex.Message}); using the default bindings.");
            // Hands out the shared instance itself, whereas Load returns a new one.
            return Default;
        }
        return Load(json, log);
    }

    /// <summary>
    /// The shape shared by ReadButton and ReadAxis, which lets ReadSection walk both tables. It
    /// gets the current binding and returns the one to store.
    /// </summary>
    private delegate T ReadEntry<T>(JsonElement entry, string name, T current, Action<string> log);

    /// <summary>
    /// Reads one table of named entries into the copy that Read is filling. Each entry is read onto
    /// the binding already stored under its name, so fields the file omits keep their value, and a
    /// name given twice accumulates the fields of both.
    /// </summary>
    private static void ReadSection<T>(JsonElement section, string what, Dictionary<string, T> into, ReadEntry<T> read,
                                       bool declare, Action<string> log) where T : new()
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
                if (!declare)
                {
                    log($"Input bindings: unknown {what} \"{entry.Name}\" ignored.");
                    continue;
                }
                // A declared name starts from a blank binding, which is why T needs a
                // parameterless constructor. It enters the table only after the object check
                // below, so a malformed new entry is not added.
                current = new T();
            }
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                log($"Input bindings: {what} \"{entry.Name}\" is not an object; keeping its default.");
                continue;
            }
            into[entry.Name] = read(entry.Value, entry.Name, current, log);
        }
    }

    /// <summary>
    /// Each field given replaces that whole list, without merging: an entry with only "keys" swaps
    /// all the keys and leaves the gamepad and mouse buttons as they were.
    /// </summary>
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

    /// <summary>
    /// Works like ReadButton, field by field onto the current binding. The names in the file differ
    /// from the property names in places ("negativeGamepad" fills NegativeGamepadButtons), so a new
    /// field needs its own case here and a matching line in ToJson.
    /// </summary>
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
                // An explicit null removes the gamepad axis, while leaving the field out keeps the
                // current one; see ReadOptionalName.
                case "gamepadAxis": a = a with { GamepadAxis = ReadOptionalName(field, where, PadAxesByName, "gamepad axis", a.GamepadAxis, log) }; break;
                case "mouseAxis": a = a with { MouseAxis = ReadOptionalName(field, where, MouseAxesByName, "mouse axis", a.MouseAxis, log) }; break;
                case "invert":
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) a = a with { Invert = field.Value.GetBoolean() };
                    else Bad(field, where, "true or false", log);
                    break;
                case "deadZone":
                    // Zero is accepted and 1 is not: 0.2 is stored, whereas 1 or -0.1 is logged
                    // and the former value stays.
                    if (TryNumber(field.Value, out float dz) && dz >= 0f && dz < 1f) a = a with { DeadZone = dz };
                    else Bad(field, where, "a number from 0 up to (not including) 1", log);
                    break;
                case "mouseScale":
                    // Any finite number is taken, including zero and negative ones.
                    if (TryNumber(field.Value, out float scale)) a = a with { MouseScale = scale };
                    else Bad(field, where, "a number", log);
                    break;
                default: log($"Input bindings: unknown field \"{field.Name}\" of {where} ignored."); break;
            }
        }
        return a;
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on anything but a JSON number. The
    /// finite test catches numbers too large for a float: 1e39 lies above the limit of about 3.4e38
    /// and can come back as infinity. Use the number only when the result is true.
    /// </summary>
    private static bool TryNumber(JsonElement value, out float number)
    {
        number = 0f;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number);
    }

    /// <summary>
    /// Only writes the message. The value is kept because the caller then assigns nothing, or
    /// returns what it was given.
    /// </summary>
    private static void Bad(JsonProperty field, string where, string expected, Action<string> log) =>
        log($"Input bindings: \"{field.Name}\" of {where} should be {expected}; keeping its default.");

    /// <summary>
    /// Accepts strings that match a member name exactly, including case; a number is refused even
    /// if it is the value of a member. The kind test must precede GetString, which throws on a JSON
    /// number.
    /// </summary>
    private static IReadOnlyList<T> ReadNames<T>(JsonProperty field, string where, Dictionary<string, T> names, string what,
                                                 IReadOnlyList<T> current, Action<string> log) =>
        ReadList(field, where, $"a list of {what} names", what, current, log,
                 (JsonElement item, out T value) =>
                 {
                     // The out value must be set on every path, and the && below skips the lookup
                     // when the item is not a string.
                     value = default!;
                     return item.ValueKind == JsonValueKind.String && names.TryGetValue(item.GetString()!, out value!);
                 });

    /// <summary>
    /// Accepts whole numbers from 0 to one below RawInput.MouseButtonCount; 1.5 fails in
    /// TryGetInt32 and is logged as unknown.
    /// </summary>
    private static IReadOnlyList<int> ReadMouseButtons(JsonProperty field, string where, IReadOnlyList<int> current,
                                                       Action<string> log) =>
        ReadList(field, where, "a list of mouse buttons (0 left, 1 right, 2 middle)", "mouse button", current, log,
                 (JsonElement item, out int b) =>
                 {
                     b = 0;
                     return item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out b)
                         && b >= 0 && b < RawInput.MouseButtonCount;
                 });

    /// <summary>
    /// A delegate of its own because the Func types cannot carry an out parameter.
    /// </summary>
    private delegate bool TryRead<T>(JsonElement item, out T value);

    /// <summary>Reads a list, skipping (and logging) the items it does not understand and repeated items.</summary>
    private static IReadOnlyList<T> ReadList<T>(JsonProperty field, string where, string expected, string what,
                                                IReadOnlyList<T> current, Action<string> log, TryRead<T> tryRead)
    {
        // A value that is no array keeps the current list, but any array replaces it. So []
        // unbinds everything, and an array holding only unknown items also ends up empty instead
        // of falling back to the former list.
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
                // Keeps the first occurrence and its place, so a, b, a becomes a, b. A repeated
                // item is dropped without a log line, unlike an unknown one.
                if (!list.Contains(value)) list.Add(value);
            }
            else log($"Input bindings: unknown {what} {item.GetRawText()} in \"{field.Name}\" of {where} ignored.");
        }
        return list.ToArray();
    }

    /// <summary>
    /// Has three outcomes: null clears the binding, a known name sets it, and anything else is
    /// logged and returns the current value. The struct constraint makes T? a real nullable, so
    /// that "no axis" differs from the enum's zero member.
    /// </summary>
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
        // The block ends before the buffer is turned into text, since disposing the writer flushes
        // what it still holds; read earlier, the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("buttons");
            foreach (string name in _buttons.Keys)
            {
                var b = _buttons[name];
                w.WriteStartObject(name);
                // Empty lists are written too. When read back, they clear what the basis has,
                // where a missing field would let the basis value through.
                WriteNames(w, "keys", b.Keys);
                WriteNames(w, "gamepad", b.GamepadButtons);
                w.WriteStartArray("mouse");
                foreach (int m in b.MouseButtons) w.WriteNumberValue(m);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("axes");
            foreach (string name in _axes.Keys)
            {
                var a = _axes[name];
                w.WriteStartObject(name);
                WriteNames(w, "negativeKeys", a.NegativeKeys);
                WriteNames(w, "positiveKeys", a.PositiveKeys);
                WriteNames(w, "negativeGamepad", a.NegativeGamepadButtons);
                WriteNames(w, "positiveGamepad", a.PositiveGamepadButtons);
                // An absent axis is written as null for the same reason: leaving it out would make
                // a reader keep the axis of its basis.
                if (a.GamepadAxis is { } pad) w.WriteString("gamepadAxis", pad.ToString());
                else w.WriteNull("gamepadAxis");
                w.WriteBoolean("invert", a.Invert);
                w.WritePropertyName("deadZone");
                // The invariant culture keeps the decimal point: where a comma is used, 0.2 would
                // become 0,2, which is not one JSON number. "R" gives digits that parse back to
                // the same float.
                w.WriteRawValue(a.DeadZone.ToString("R", CultureInfo.InvariantCulture));
                if (a.MouseAxis is { } mouse) w.WriteString("mouseAxis", mouse.ToString());
                else w.WriteNull("mouseAxis");
                w.WritePropertyName("mouseScale");
                w.WriteRawValue(a.MouseScale.ToString("R", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("interface");
            w.WriteString("submit", Interface.Submit);
            w.WriteString("up", Interface.Up);
            w.WriteString("down", Interface.Down);
            w.WriteString("navigate", Interface.Navigate);
            w.WriteString("adjust", Interface.Adjust);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Short lists of names read better on one line.
        string json = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        // Finds arrays without nested brackets or braces, trims the whitespace at both ends and
        // turns each comma plus line break into a comma and one space: "A" and "B" on lines of
        // their own become ["A", "B"]. An empty array is written as [] with no whitespace inside,
        // so it does not match.
        json = Regex.Replace(json, @"\[\s+([^\[\]{}]*?)\s+\]", m => "[" + Regex.Replace(m.Groups[1].Value, @",\s+", ", ") + "]");
        return json + "\n";
    }

    /// <summary>
    /// Writes the same ToString names from which NamesOf builds its tables, so the reader finds
    /// them again.
    /// </summary>
    private static void WriteNames<T>(Utf8JsonWriter w, string property, IReadOnlyList<T> values) where T : struct, Enum
    {
        w.WriteStartArray(property);
        foreach (var v in values) w.WriteStringValue(v.ToString());
        w.WriteEndArray();
    }

    private static Dictionary<string, Key> KeyNames()
    {
        var map = NamesOf<Key>();
        // With None gone from the table, a file that lists it gets the "unknown key" line instead
        // of a binding to no key.
        map.Remove(nameof(Key.None));
        return map;
    }

    private static Dictionary<string, T> NamesOf<T>() where T : struct, Enum
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        // Assigns through the indexer because GetValues repeats a value that two members share,
        // and Add would throw on the second. ToString yields one name for such a value, so only
        // that spelling is accepted in files.
        foreach (var v in Enum.GetValues<T>()) map[v.ToString()] = v;
        return map;
    }
}
