/*
 * Turns a JSON bindings file into named buttons, axes and interface names, and writes them back
 * out in the same format. Declare, LoadFile, Load and LoadOnto lead to one private Read, which
 * copies a basis, lays the file's entries over the copy through ReadSection and ReadInterface, and
 * checks the interface names last. Problems gather in a list while reading; Declare throws them
 * together, the others pass them to the log. An instance is changed only while it is a fresh copy
 * inside this class, so new bindings mean a new object, which ControlNames relies on when it
 * compares references.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lockbox.Platform.Content;

namespace Lockbox.Platform.Input;

/// <summary>
/// Which keys, mouse buttons and gamepad controls feed the named buttons and axes, and which of them the interface
/// reads (<see cref="Interface"/>). The names live in content/input.json only: the game builds that file into itself
/// and hands it to the engine (<c>EngineOptions.FallbackBindings</c>, read with <see cref="Declare"/>), so that a
/// missing or damaged file still leaves the game playable. docs/input.md explains the choices and the file format.
/// </summary>
public sealed class InputBindings
{
    /// <summary>
    /// Read accepts exactly this number. Raising it makes files written with the old one, a
    /// player's saved changes included, be refused whole, not read in part.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// These tables make the enum member names part of the file format: renaming a member makes
    /// files that use the old name report it as unknown. Lookup is ordinal, so "a" does not match
    /// "A".
    /// </summary>
    private static readonly Dictionary<string, Key> KeysByName = KeyNames();
    private static readonly Dictionary<string, GamepadButton> PadButtonsByName = NamesOf<GamepadButton>();
    private static readonly Dictionary<string, GamepadAxis> PadAxesByName = NamesOf<GamepadAxis>();
    private static readonly Dictionary<string, MouseAxis> MouseAxesByName = NamesOf<MouseAxis>();

    /// <summary>
    /// Written only while a copy is being built. Editing it on an instance already in use would go
    /// unnoticed by ControlNames, which refills its texts when the bindings reference changes.
    /// </summary>
    private readonly Dictionary<string, ButtonBinding> _buttons;
    private readonly Dictionary<string, AxisBinding> _axes;

    /// <summary>
    /// Keeps the dictionaries it is given without copying them, so callers must hand over fresh
    /// ones, as Copy and Empty do.
    /// </summary>
    private InputBindings(Dictionary<string, ButtonBinding> buttons, Dictionary<string, AxisBinding> axes, InterfaceInput ui)
    {
        _buttons = buttons;
        _axes = axes;
        Interface = ui;
    }

    /// <summary>No buttons, no axes, an interface only the pointer drives.</summary>
    public static InputBindings Empty { get; } = new(new(StringComparer.Ordinal), new(StringComparer.Ordinal), InterfaceInput.None);

    /// <summary>
    /// A read-only view of the live dictionary, not a snapshot. ControlNames looks a name up here
    /// before it tries Axes, so a name found in both is shown as the button.
    /// </summary>
    public IReadOnlyDictionary<string, ButtonBinding> Buttons => _buttons;
    public IReadOnlyDictionary<string, AxisBinding> Axes => _axes;
    public InterfaceInput Interface { get; private set; }

    /// <summary>A copy with one button bound differently (tools, tests).</summary>
    public InputBindings WithButton(string name, ButtonBinding binding)
    {
        // The indexer replaces an existing button or adds a new one; the name is not checked
        // against those already bound.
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
        // CheckInterface does not run here, so names that match no button or axis stay as given
        // until a file is read onto this copy.
        copy.Interface = ui;
        return copy;
    }

    /// <summary>
    /// Copies the dictionaries but shares the binding objects in them. That is enough because the
    /// readers here replace a binding through "with" and leave the old object as it was.
    /// </summary>
    private InputBindings Copy() => new(new(_buttons, StringComparer.Ordinal), new(_axes, StringComparer.Ordinal), Interface);

    /// <summary>
    /// Reads the bindings a game ships with, which bring their own names: the base every other bindings file of the
    /// game is read onto. A problem in it is the game's own fault, so it throws.
    /// </summary>
    public static InputBindings Declare(string file, byte[] utf8)
    {
        var problems = new List<string>();
        // Empty is one shared instance, but Read works on a copy of its basis, so the declared
        // names do not end up in it.
        var shipped = Read(file, utf8, problems.Add, Empty, declare: true);
        // Thrown after the whole file has been read, so one exception lists every problem found,
        // parted by semicolons.
        if (problems.Count > 0) throw new InvalidDataException($"the shipped {file}: {string.Join("; ", problems)}");
        return shipped;
    }

    /// <summary>
    /// Reads a bindings file onto the game's bindings (<paramref name="basis"/>). Whatever it leaves out, or gets
    /// wrong, keeps the game's binding; every problem is one log line naming file:line:column.
    /// </summary>
    public static InputBindings Load(string json, InputBindings? basis, Action<string> log) =>
        Load(FileName, System.Text.Encoding.UTF8.GetBytes(json ?? ""), basis, log);

    /// <summary>Reads a bindings file onto <paramref name="basis"/> (a player's changes onto the game's bindings).</summary>
    public static InputBindings LoadOnto(string json, InputBindings basis, Action<string> log) =>
        Read(PlayerBindings.PrefsKey, System.Text.Encoding.UTF8.GetBytes(json ?? ""), log, basis, declare: false);

    /// <summary>
    /// Reads a bindings file onto <paramref name="basis"/>; with <paramref name="declare"/> the file brings its own
    /// names, otherwise a name the basis lacks is a problem.
    /// </summary>
    private static InputBindings Read(string file, byte[] utf8, Action<string> log, InputBindings basis, bool declare)
    {
        // Checked up front because log is called only when there are problems; a null would
        // otherwise show up only with a damaged file.
        ArgumentNullException.ThrowIfNull(log);
        // Lines wait in a list until reading is over, since Refuse may still add words to the last
        // of them. Logging each one at once would send it out without that ending.
        var problems = new List<string>();
        var result = Read(file, utf8, new ContentReader(problems), basis, declare);
        foreach (var line in problems) log(line);
        return result;
    }

    public const string FileName = ContentRoot.InputFileName;

    /// <summary>Reads a bindings file onto the game's bindings; with none (no game handed its own), the file brings its names.</summary>
    public static InputBindings Load(string file, byte[] utf8, InputBindings? basis, Action<string> log) =>
        Read(file, utf8, log, basis ?? Empty, declare: basis is null);

    private static InputBindings Read(string file, byte[] utf8, ContentReader reader, InputBindings basis, bool declare)
    {
        // Made before anything is checked, so each way out, a refused file too, returns a new
        // object and leaves the basis unchanged.
        var result = basis.Copy();
        if (reader.ReadObject(file, utf8, "an input bindings file") is not { } root)
        {
            Refuse(reader);
            return result;
        }
        // A missing version, one that is not an integer and a different number are treated alike:
        // nothing else in the file is read, so entries in an unknown format cannot be half
        // applied.
        if (root["version"] is not { } version || !version.TryGetInt(out int v) || v != FormatVersion)
        {
            // Points at the version value if there is one, else at the root object, so the log
            // line has a position either way.
            reader.Problem(root["version"] ?? root, $"expected \"version\": {FormatVersion}; using the default bindings");
            return result;
        }
        foreach (var (key, keyOffset, value) in root.Members)
        {
            switch (key)
            {
                // Already checked above; the case keeps it from being reported as an unknown
                // entry.
                case "version": break;
                case "buttons": ReadSection(reader, value, "button", result._buttons, ReadButton, declare); break;
                case "axes": ReadSection(reader, value, "axis", result._axes, ReadAxis, declare); break;
                case "interface": result.Interface = ReadInterface(reader, value, result.Interface); break;
                default:
                    reader.Problem(root, keyOffset, $"unknown entry \"{key}\"{ContentReader.Suggest(key, ["version", "buttons", "axes", "interface"])} ignored");
                    break;
            }
        }
        // Must come after the loop: members arrive in file order, so "interface" may stand before
        // the "buttons" and "axes" that bind its names. It runs without an interface entry as
        // well, on the names taken from the basis, and then reports at the root.
        result.Interface = CheckInterface(result, root["interface"] ?? root, reader);
        return result;
    }

    /// <summary>
    /// Feeds the spelling hints. A new interface field has to be added here, in the switch and
    /// message of ReadInterface, in CheckInterface and in ToJson.
    /// </summary>
    private static readonly string[] InterfaceFields = ["submit", "up", "down", "navigate", "adjust", "pointX", "pointY"];

    /// <summary>
    /// Takes the names as written and does not ask whether they are bound, because the sections
    /// that bind them may not have been read yet; CheckInterface settles that.
    /// </summary>
    private static InterfaceInput ReadInterface(ContentReader reader, JsonNode section, InterfaceInput ui)
    {
        if (section.Kind != JsonKind.Object)
        {
            reader.Problem(section, "the interface entry is not an object; keeping the default interface names");
            return ui;
        }
        foreach (var (field, keyOffset, value) in section.Members)
        {
            if (value.Kind != JsonKind.String)
            {
                // A value of the wrong kind leaves the earlier name in place, unlike a string that
                // names nothing bound, which CheckInterface later empties.
                reader.Problem(value, $"\"{field}\" of the interface should be the name of a button or axis, not {value.Describe()}; keeping its default");
                continue;
            }
            string name = value.Text;
            switch (field)
            {
                case "submit": ui = ui with { Submit = name }; break;
                case "up": ui = ui with { Up = name }; break;
                case "down": ui = ui with { Down = name }; break;
                case "navigate": ui = ui with { Navigate = name }; break;
                case "adjust": ui = ui with { Adjust = name }; break;
                case "pointX": ui = ui with { PointX = name }; break;
                case "pointY": ui = ui with { PointY = name }; break;
                default:
                    reader.Problem(section, keyOffset, $"unknown field \"{field}\" of the interface{ContentReader.Suggest(field, InterfaceFields)} ignored (submit, up, down, navigate, adjust, pointX, pointY)");
                    break;
            }
        }
        return ui;
    }

    /// <summary>An interface name must be a bound button (submit, up, down) or axis (navigate, adjust, pointX, pointY); others read nothing.</summary>
    private static InterfaceInput CheckInterface(InputBindings b, JsonNode at, ContentReader reader)
    {
        string Button(string field, string name) => Known(field, name, "button", b._buttons.ContainsKey(name), b._buttons.Keys);
        string Axis(string field, string name) => Known(field, name, "axis", b._axes.ContainsKey(name), b._axes.Keys);
        string Known(string field, string name, string what, bool bound, IEnumerable<string> names)
        {
            // An empty name passes without a problem: it is how a field says that it reads no
            // control.
            if (name.Length == 0 || bound) return name;
            // Prefers the position of the written value. It falls back to the whole node when the
            // field was not written, or when the interface entry is not an object and so has no
            // fields to look up.
            var place = at.Kind == JsonKind.Object && at[field] is { } written ? written : at;
            reader.Problem(place, $"\"{field}\" of the interface names no {what} \"{name}\"{ContentReader.Suggest(name, names)}; the interface reads none there");
            // The basis name does not come back here. With a button "Jump" bound, "submit": "Jmp"
            // is reported with a hint and leaves Submit empty.
            return "";
        }
        var ui = b.Interface;
        // Built anew instead of through "with", so a field of InterfaceInput that is not listed
        // here would lose what the file or the basis gave it.
        return new InterfaceInput
        {
            Submit = Button("submit", ui.Submit), Up = Button("up", ui.Up), Down = Button("down", ui.Down),
            Navigate = Axis("navigate", ui.Navigate), Adjust = Axis("adjust", ui.Adjust),
            PointX = Axis("pointX", ui.PointX), PointY = Axis("pointY", ui.PointY),
        };
    }

    /// <summary>The last problem of a file that could not be read at all says what the game does about it.</summary>
    private static void Refuse(ContentReader reader)
    {
        // Changes the last line in place; the check covers a reader that failed without noting a
        // problem, where the index from the end would throw.
        var problems = reader.Problems;
        if (problems.Count > 0) problems[^1] += "; using the default bindings";
    }

    /// <summary>Reads a bindings file from disk onto the game's bindings; a missing or unreadable file gives them and a log line.</summary>
    public static InputBindings LoadFile(string path, InputBindings? basis, Action<string> log)
    {
        byte[] bytes;
        try
        {
            // input.json sits at the top of the content folder, which it may not lead out of.
            bytes = ContentFile.Read(path, ContentFile.SettingsLimit, Path.GetDirectoryName(Path.GetFullPath(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A file that cannot be read costs one log line and no exception; with no basis the
            // result has no buttons or axes at all.
            log($"Input bindings: cannot read '{path}' ({ex.Message}); using the default bindings.");
            return basis ?? Empty;
        }
        // Passes only the file name on, so problem lines show "input.json" and not the full path.
        return Load(Path.GetFileName(path), bytes, basis, log);
    }

    /// <summary>
    /// Lets ReadSection serve buttons and axes alike: the reader gets the current binding and
    /// returns the one to store.
    /// </summary>
    private delegate T ReadEntry<T>(ContentReader reader, JsonNode entry, string name, T current);

    /// <summary>
    /// Writes straight into the dictionary of the copy made by Read. Names the section does not
    /// mention are not touched, which is how they keep the basis binding.
    /// </summary>
    private static void ReadSection<T>(ContentReader reader, JsonNode section, string what, Dictionary<string, T> into, ReadEntry<T> read,
                                       bool declare) where T : new()
    {
        if (section.Kind != JsonKind.Object)
        {
            reader.Problem(section, $"the {what} list is not an object; keeping the default {what}s");
            return;
        }
        foreach (var (name, keyOffset, entry) in section.Members)
        {
            // A name the basis lacks is reported and skipped, unless the file may declare names;
            // then it starts from a new T, whose own defaults fill the fields the entry leaves
            // out.
            if (!into.TryGetValue(name, out var current))
            {
                if (!declare)
                {
                    reader.Problem(section, keyOffset, $"unknown {what} \"{name}\"{ContentReader.Suggest(name, into.Keys)} ignored");
                    continue;
                }
                current = new T();
            }
            if (entry.Kind != JsonKind.Object)
            {
                // The dictionary is left alone here, so a known name keeps its binding and a name
                // being declared is not added.
                reader.Problem(entry, $"{what} \"{name}\" is not an object; keeping its default");
                continue;
            }
            into[name] = read(reader, entry, name, current);
        }
    }

    private static readonly string[] ButtonFields = ["keys", "gamepad", "mouse"];
    private static readonly string[] AxisFields =
        ["negativeKeys", "positiveKeys", "negativeGamepad", "positiveGamepad", "gamepadAxis", "mouseAxis", "invert", "deadZone", "mouseScale", "keyScale"];

    /// <summary>
    /// A field in the file replaces the whole list and is not merged with it. With gamepad buttons
    /// A and Start in the basis, "gamepad": ["X"] leaves X alone, "gamepad": [] unbinds them, and
    /// an absent "gamepad" keeps both.
    /// </summary>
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

    /// <summary>
    /// Each field stands by itself: a bad value is reported and keeps what the axis had, while the
    /// other fields of the same entry still apply.
    /// </summary>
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
                // Null is a real value here and for mouseAxis: it takes the axis away, whereas
                // leaving the field out keeps the basis axis.
                case "gamepadAxis": a = a with { GamepadAxis = ReadOptionalName(reader, value, field, where, PadAxesByName, "gamepad axis", a.GamepadAxis) }; break;
                case "mouseAxis": a = a with { MouseAxis = ReadOptionalName(reader, value, field, where, MouseAxesByName, "mouse axis", a.MouseAxis) }; break;
                case "invert":
                    if (value.IsBool) a = a with { Invert = value.Kind == JsonKind.True };
                    else Bad(reader, value, field, where, "true or false");
                    break;
                case "deadZone":
                    // The range is tested on the float, after rounding, so 0.99999999 becomes 1
                    // and is refused.
                    if (TryNumber(value, out float dz) && dz >= 0f && dz < 1f) a = a with { DeadZone = dz };
                    else Bad(reader, value, field, where, "a number from 0 up to (not including) 1");
                    break;
                case "mouseScale":
                    // Takes any finite number, zero and negative ones included, unlike the two
                    // range-checked fields around it.
                    if (TryNumber(value, out float scale)) a = a with { MouseScale = scale };
                    else Bad(reader, value, field, where, "a number");
                    break;
                case "keyScale":
                    // Zero is refused, and so is a number too small for a float: 1e-50 rounds to
                    // 0.
                    if (TryNumber(value, out float keyScale) && keyScale > 0f && keyScale <= 1f) a = a with { KeyScale = keyScale };
                    else Bad(reader, value, field, where, "a number above 0 up to 1");
                    break;
                default: UnknownField(reader, entry, keyOffset, field, where, AxisFields); break;
            }
        }
        return a;
    }

    private static void UnknownField(ContentReader reader, JsonNode entry, int keyOffset, string field, string where, string[] known) =>
        reader.Problem(entry, keyOffset, $"unknown field \"{field}\" of {where}{ContentReader.Suggest(field, known)} ignored");

    /// <summary>
    /// Tests the value after narrowing it to float: 1e39 is a fine double but becomes infinity as a
    /// float, so it fails, and number stays 0.
    /// </summary>
    private static bool TryNumber(JsonNode value, out float number)
    {
        number = 0f;
        if (!value.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
        number = (float)d;
        return true;
    }

    private static void Bad(ContentReader reader, JsonNode value, string field, string where, string expected) =>
        reader.Problem(value, $"\"{field}\" of {where} should be {expected}, not {value.Describe()}; keeping its default");

    /// <summary>
    /// Supplies ReadList with a lookup by exact enum name and, for strings that miss, a hint drawn
    /// from the same table.
    /// </summary>
    private static IReadOnlyList<T> ReadNames<T>(ContentReader reader, JsonNode value, string field, string where,
                                                 Dictionary<string, T> names, string what, IReadOnlyList<T> current) =>
        ReadList(reader, value, field, where, $"a list of {what} names", what, current,
                 (JsonNode item, out T result) =>
                 {
                     // The && below may skip TryGetValue, for example on a number, and an out
                     // parameter must be set on every path.
                     result = default!;
                     return item.Kind == JsonKind.String && names.TryGetValue(item.Text, out result!);
                 },
                 item => item.Kind == JsonKind.String ? ContentReader.Suggest(item.Text, names.Keys) : "");

    /// <summary>
    /// Accepts whole numbers from 0 up to, not including, RawInput.MouseButtonCount. The hint is
    /// empty since a number has no similar name to suggest.
    /// </summary>
    private static IReadOnlyList<int> ReadMouseButtons(ContentReader reader, JsonNode value, string field, string where,
                                                       IReadOnlyList<int> current) =>
        ReadList(reader, value, field, where, "a list of mouse buttons (0 left, 1 right, 2 middle)", "mouse button", current,
                 (JsonNode item, out int b) => item.TryGetInt(out b) && b >= 0 && b < RawInput.MouseButtonCount,
                 _ => "");

    /// <summary>
    /// Needed because Func cannot carry an out parameter.
    /// </summary>
    private delegate bool TryRead<T>(JsonNode item, out T value);

    /// <summary>Reads a list, skipping (and noting) the items it does not understand and repeated items.</summary>
    private static IReadOnlyList<T> ReadList<T>(ContentReader reader, JsonNode value, string field, string where, string expected,
                                                string what, IReadOnlyList<T> current, TryRead<T> tryRead, Func<JsonNode, string> hint)
    {
        // Only a value that is not an array falls back to the current list; an array gives
        // whatever items were understood, even if that is none.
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
                // A repeat is dropped without a problem. For gamepad buttons, ["A", "Q", "A"]
                // gives just A and one line, about "Q". File order is kept, and it matters:
                // ControlNames shows the first entry.
                if (!list.Contains(read)) list.Add(read);
            }
            else reader.Problem(item, $"unknown {what} {Shown(item)}{hint(item)} in \"{field}\" of {where} ignored");
        }
        return list.ToArray();
    }

    /// <summary>
    /// Shows an item in a problem line much as it was written: strings in quotes, numbers as their
    /// text, anything else by its description.
    /// </summary>
    private static string Shown(JsonNode item) => item.Kind switch
    {
        JsonKind.String => $"\"{item.Text}\"",
        JsonKind.Number => item.Text,
        _ => item.Describe(),
    };

    private static T? ReadOptionalName<T>(ContentReader reader, JsonNode value, string field, string where,
                                          Dictionary<string, T> names, string what, T? current) where T : struct
    {
        // Tested before the name lookup so that null clears the axis without a problem; other
        // values that match no name keep the current one.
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
        // This inner using must end before the buffer is read: disposing the writer flushes what
        // it still holds, and without that the text could lack its end.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("buttons");
            foreach (string name in _buttons.Keys)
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
            foreach (string name in _axes.Keys)
            {
                var a = _axes[name];
                w.WriteStartObject(name);
                WriteNames(w, "negativeKeys", a.NegativeKeys);
                WriteNames(w, "positiveKeys", a.PositiveKeys);
                WriteNames(w, "negativeGamepad", a.NegativeGamepadButtons);
                WriteNames(w, "positiveGamepad", a.PositiveGamepadButtons);
                // Null is written out instead of leaving the field away, because on reading an
                // absent field would keep the axis of the basis.
                if (a.GamepadAxis is { } pad) w.WriteString("gamepadAxis", pad.ToString());
                else w.WriteNull("gamepadAxis");
                w.WriteBoolean("invert", a.Invert);
                w.WritePropertyName("deadZone");
                // "R" gives text that reads back as the same float, and the invariant culture
                // keeps the decimal point, since a comma would not be JSON. The value must be
                // finite: WriteRawValue checks its text, so NaN would throw.
                w.WriteRawValue(a.DeadZone.ToString("R", CultureInfo.InvariantCulture));
                if (a.MouseAxis is { } mouse) w.WriteString("mouseAxis", mouse.ToString());
                else w.WriteNull("mouseAxis");
                w.WritePropertyName("mouseScale");
                w.WriteRawValue(a.MouseScale.ToString("R", CultureInfo.InvariantCulture));
                w.WritePropertyName("keyScale");
                w.WriteRawValue(a.KeyScale.ToString("R", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("interface");
            w.WriteString("submit", Interface.Submit);
            w.WriteString("up", Interface.Up);
            w.WriteString("down", Interface.Down);
            w.WriteString("navigate", Interface.Navigate);
            w.WriteString("adjust", Interface.Adjust);
            w.WriteString("pointX", Interface.PointX);
            w.WriteString("pointY", Interface.PointY);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Short lists of names read better on one line.
        string json = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
#pragma warning disable MA0009 // runs over the JSON written just above, never over outside text
        // Joins a list spread over several lines into one, such as ["A", "Start"]. The pattern
        // allows no brackets or braces inside, so a match cannot run on into another list or an
        // object; empty lists hold no white space and stay as they are.
        json = Regex.Replace(json, @"\[\s+([^\[\]{}]*?)\s+\]", m => "[" + Regex.Replace(m.Groups[1].Value, @",\s+", ", ") + "]");
#pragma warning restore MA0009
        return json + "\n";
    }

    /// <summary>
    /// Writes the same ToString names that NamesOf uses as keys, so that ReadNames finds them
    /// again.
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
        // Without this a file could bind None as if it were a key; now it is reported as unknown.
        map.Remove(nameof(Key.None));
        return map;
    }

    private static Dictionary<string, T> NamesOf<T>() where T : struct, Enum
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        // An enum with two names for one value lists that value twice, with the same ToString each
        // time. The indexer takes the repeat, where Add would throw.
        foreach (var v in Enum.GetValues<T>()) map[v.ToString()] = v;
        return map;
    }
}
