/*
 * Turns the JSON text of an animator controller into an AnimatorDefinition, or into a list of
 * problems. Load reads the file and hands the text to Parse, which walks the JSON with a private
 * Reader and then has the finished definition validate itself. The Reader and the validation write
 * to one shared list, and a definition is returned only when that list stays empty, so half-read
 * data never reaches a caller. Because of that, the reading methods can note a problem, put in a
 * harmless value and carry on, which lets one run report many mistakes. Check keeps only the
 * problems, while CheckPaths compares a definition that is already built with a scene object's
 * children.
 */
using System.Reflection;
using System.Text.Json;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>
/// Reads controller files (content/animators/NAME.json; comments and trailing commas allowed) and checks them.
/// <code>
/// { "parameters": [ { "name": "Opened", "type": "bool", "default": false } ],
///   "layers": [ { "name": "Base", "default": "Closed", "states": [
///       { "name": "Closed" },
///       { "name": "Open", "clip": "Open", "speed": 1, "loop": false,
///         "behaviours": [ { "kind": "SomeBehaviour", "someField": true } ],
///         "transitions": [ { "to": "Closed", "exitTime": 1, "conditions": [ { "parameter": "Opened", "mode": "ifNot" } ] } ] } ] } ],
///   "clips": { "Open": { "length": 1, "curves": [
///       { "path": "Hinge", "property": "localEulerAngles", "keys": [[0, 0, 0, 0], [1, 0, -100, 0]], "interpolation": "smooth" },
///       { "path": "Panel", "component": "Image", "property": "color.a", "keys": [[0, 0], [0.3, 1]] } ] } } }
/// </code>
/// A curve's keys are [time, value] or, for a whole vector or colour, [time, x, y, z] / [time, r, g, b, a].
/// </summary>
public static class AnimatorFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Every problem of a controller file, for the content checker; empty when it is sound.</summary>
    public static IReadOnlyList<string> Check(string path)
    {
        // The definition is built in full and then dropped, so a check applies the same rules as a
        // real load.
        Load(path, out var problems);
        return problems;
    }

    /// <summary>The paths of <paramref name="definition"/>'s clips that do not exist under <paramref name="root"/>.</summary>
    public static IReadOnlyList<string> CheckPaths(AnimatorDefinition definition, SceneObject root)
    {
        // An empty curve path is skipped and needs no lookup. Several curves often drive the same
        // object, so each message is added only once: two curves on a missing "Hinge" in one clip
        // give one line.
        var problems = new List<string>();
        foreach (var clip in Clips(definition))
        foreach (var curve in clip.Curves)
            if (curve.Path.Length > 0 && root.FindChild(curve.Path) is null)
            {
                var line = $"clip \"{clip.Name}\": no object \"{curve.Path}\" under \"{root.Path}\"";
                if (!problems.Contains(line)) problems.Add(line);
            }
        return problems;
    }

    /// <summary>Reads a file; null when it cannot be used. <paramref name="problems"/> lists everything wrong with it.</summary>
    public static AnimatorDefinition? Load(string path, out List<string> problems)
    {
        // The allowed folder is two levels above the file: for content/animators/Door.json it is
        // content. The path is made absolute first, because a bare relative name would not have
        // two parent folders to take.
        string text;
        // Controllers live in content/animators: the file must really lie in the content folder above.
        var full = Path.GetFullPath(path);
        try { text = Content.ContentFile.ReadText(full, Content.ContentFile.AnimatorLimit, Path.GetDirectoryName(Path.GetDirectoryName(full))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // I/O and access errors become a problem line, so a caller handles an unreadable file
            // like a badly written one. Other exceptions pass through.
            problems = [$"cannot read: {e.Message}"];
            return null;
        }
        // The controller is named after its file, not by a field inside it: Door.json gives
        // "Door".
        return Parse(text, Path.GetFileNameWithoutExtension(path), out problems);
    }

    /// <summary>
    /// Returns null as soon as there is one problem, even if the rest was read well. Text that is
    /// not valid JSON stops at once with a single problem, since there is no tree to go through.
    /// </summary>
    public static AnimatorDefinition? Parse(string json, string name, out List<string> problems)
    {
        problems = new List<string>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
            return null;
        }
        // JsonElement values are usable only until the document is disposed. The definition must
        // therefore hold plain strings, numbers and objects, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            // The property lookups in Reader throw on anything but an object, so an array or a
            // bare value at the top has to be turned away here.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the file must hold one JSON object");
                return null;
            }
            var reader = new Reader(problems);
            var def = reader.Read(root, name);
            // References between parts are checked only now, when all states and parameters are
            // known. This is why a transition may name a state that comes later in the file.
            problems.AddRange(def.Validate());
            return problems.Count == 0 ? def : null;
        }
    }

    /// <summary>Controller names are plain file names: letters, digits, '_', '-', ' ' and '.' (no path characters).</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.Length <= 128 && !name.StartsWith('.') &&
        name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or ' ' or '.');

    /// <summary>
    /// Yields each clip once even if several states share it. A clip listed in the file but used by
    /// no state is not part of the definition, so it does not appear here and CheckPaths does not
    /// look at it.
    /// </summary>
    private static IEnumerable<AnimationClip> Clips(AnimatorDefinition def)
    {
        var seen = new HashSet<AnimationClip>();
        foreach (var layer in def.Layers)
        foreach (var s in layer.States)
            if (s.Clip is { } c && seen.Add(c)) yield return c;
    }

    /// <summary>
    /// Made anew for each Parse call and bound to that call's problem list. The "at" strings passed
    /// between its methods grow into a path such as layers[0].states[1].clip, which tells the
    /// author of the file where a problem lies.
    /// </summary>
    private sealed class Reader(List<string> problems)
    {
        /// <summary>
        /// Named clips of the file being read. States look them up by exact, case-sensitive name
        /// and share the instance they find.
        /// </summary>
        private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

        public AnimatorDefinition Read(JsonElement root, string name)
        {
            var def = new AnimatorDefinition(name);
            Known(root, "", "parameters", "layers", "clips");
            // Clips are read before layers, whatever their order in the file, because ReadState
            // looks clip names up at once. Moving this below the layers would make every named
            // clip unknown.
            if (root.TryGetProperty("clips", out var clips))
            {
                if (clips.ValueKind != JsonValueKind.Object) problems.Add("clips: must be an object of clips by name");
                else
                    foreach (var c in clips.EnumerateObject())
                        _clips[c.Name] = ReadClip(c.Value, c.Name, $"clips.{c.Name}");
            }
            foreach (var (p, at) in Items(root, "parameters", ""))
            {
                Known(p, at, "name", "type", "default");
                var pname = Text(p, "name", at) ?? "";
                // A missing type is reported, and "float" only lets the reading go on.
                var typeText = Text(p, "type", at) ?? "float";
                AnimatorParameterType type;
                switch (typeText)
                {
                    case "float": type = AnimatorParameterType.Float; break;
                    case "int": type = AnimatorParameterType.Int; break;
                    case "bool": type = AnimatorParameterType.Bool; break;
                    case "trigger": type = AnimatorParameterType.Trigger; break;
                    // The parameter is left out, so conditions that test it are also reported as
                    // unknown by the later validation.
                    default: problems.Add($"{at}.type: \"{typeText}\" is not float, int, bool or trigger"); continue;
                }
                float dv = 0;
                if (p.TryGetProperty("default", out var d))
                {
                    // Defaults are stored as floats for all parameter types: true becomes 1, false
                    // becomes 0.
                    if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) dv = d.GetBoolean() ? 1 : 0;
                    else if (d.ValueKind == JsonValueKind.Number) dv = d.GetSingle();
                    else problems.Add($"{at}.default: must be a number or true/false");
                }
                def.AddParameter(pname, type, dv);
            }
            foreach (var (l, at) in Items(root, "layers", ""))
            {
                Known(l, at, "name", "default", "states");
                var layer = def.AddLayer(Text(l, "name", at) ?? "");
                // Absent and null differ here. With no "default" field DefaultState stays null and
                // the layer starts in its first state, while an explicit null becomes "", which
                // means no starting state.
                if (l.TryGetProperty("default", out var dflt))
                    layer.DefaultState = dflt.ValueKind == JsonValueKind.Null ? "" : Text(l, "default", at);
                foreach (var (s, sat) in Items(l, "states", at)) ReadState(layer, s, sat);
            }
            return def;
        }

        private void ReadState(AnimatorLayerDefinition layer, JsonElement s, string at)
        {
            Known(s, at, "name", "clip", "speed", "loop", "behaviours", "transitions");
            var state = layer.AddState(Text(s, "name", at) ?? "");
            if (s.TryGetProperty("clip", out var clip))
            {
                // A string refers to a clip of the "clips" section, and an object is a clip
                // written in place, which takes the state's name and is not added to the named
                // clips.
                if (clip.ValueKind == JsonValueKind.String)
                {
                    var clipName = clip.GetString()!;
                    if (_clips.TryGetValue(clipName, out var c)) state.Clip = c;
                    else problems.Add($"{at}.clip: unknown clip \"{clipName}\"");
                }
                else if (clip.ValueKind == JsonValueKind.Object) state.Clip = ReadClip(clip, state.Name, at + ".clip");
                else problems.Add($"{at}.clip: must be a clip name or a clip");
            }
            // When speed or loop is absent, the values set by AddState stay: speed 1, not looping.
            if (Number(s, "speed", at) is { } sp) state.Speed = sp;
            if (Flag(s, "loop", at) is { } loop) state.Loop = loop;
            foreach (var (b, bat) in Items(s, "behaviours", at)) ReadBehaviour(state, b, bat);
            foreach (var (t, tat) in Items(s, "transitions", at))
            {
                Known(t, tat, "to", "exitTime", "conditions");
                // Without "exitTime" the value stays null. A transition with conditions may then
                // fire at any time, and one without conditions gets an exit time of 1 in
                // AnimatorDefinition.Prepare.
                var tr = new AnimatorTransition(Text(t, "to", tat) ?? "") { ExitTime = Number(t, "exitTime", tat) };
                foreach (var (c, cat) in Items(t, "conditions", tat))
                {
                    Known(c, cat, "parameter", "mode", "threshold");
                    // The mode may be left out and then means "if", so a bool or trigger test
                    // needs only its parameter name.
                    var modeText = Text(c, "mode", cat, required: false) ?? "if";
                    ConditionMode? mode = modeText switch
                    {
                        "if" or "true" => ConditionMode.If,
                        "ifNot" or "false" => ConditionMode.IfNot,
                        "greater" => ConditionMode.Greater,
                        "less" => ConditionMode.Less,
                        "equals" => ConditionMode.Equals,
                        "notEqual" => ConditionMode.NotEqual,
                        _ => null,
                    };
                    // Dropping a condition would make the transition fire more easily, but the
                    // recorded problem already keeps the definition from being returned.
                    if (mode is null) { problems.Add($"{cat}.mode: \"{modeText}\" is not if, ifNot, greater, less, equals or notEqual"); continue; }
                    tr.Conditions.Add(new AnimatorCondition(Text(c, "parameter", cat) ?? "", mode.Value, Number(c, "threshold", cat) ?? 0));
                }
                state.Transitions.Add(tr);
            }
        }

        /// <summary>
        /// Checks the behaviour's type and field values while the file is read, so mistakes show up
        /// as problems here and not when an animator first makes the behaviour.
        /// </summary>
        private void ReadBehaviour(AnimatorStateDefinition state, JsonElement b, string at)
        {
            var kind = Text(b, "kind", at);
            if (kind is null) return;
            var type = StateBehaviourTypes.Find(kind);
            if (type is null) { problems.Add($"{at}.kind: unknown state behaviour \"{kind}\""); return; }
            var values = new List<(FieldInfo Field, object? Value)>();
            foreach (var p in b.EnumerateObject())
            {
                if (p.Name == "kind") continue;
                // The JSON name must match a public instance field exactly, including case.
                // Properties and static fields are not found, and readonly fields are refused.
                var field = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.IsInitOnly) { problems.Add($"{at}: {kind} has no field \"{p.Name}\""); continue; }
                if (TryConvert(p.Value, field.FieldType, out var value)) values.Add((field, value));
                else problems.Add($"{at}.{p.Name}: not a {field.FieldType.Name}");
            }
            // The maker runs later, once for each instance wanted, after the JSON document is
            // gone. It therefore captures only the type and the converted values. If a field was
            // given twice, the later value wins because the values are set in file order.
            state.AddBehaviour(() =>
            {
                var made = (StateBehaviour)Activator.CreateInstance(type)!;
                foreach (var (f, v) in values) f.SetValue(made, v);
                return made;
            });
        }

        /// <summary>
        /// Converts by the field's type and returns false for any pair it does not handle. A null
        /// is accepted for a string field and becomes "".
        /// </summary>
        private static bool TryConvert(JsonElement e, Type t, out object? value)
        {
            value = null;
            try
            {
                if (t == typeof(string) && e.ValueKind is JsonValueKind.String or JsonValueKind.Null) { value = e.GetString() ?? ""; return true; }
                if (t == typeof(bool) && e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
                if (e.ValueKind == JsonValueKind.Number)
                {
                    // GetInt32 throws FormatException for a fraction such as 1.5 or a value out of
                    // range. The catch below turns that into false, so the caller reports it as a
                    // wrong type.
                    if (t == typeof(int)) { value = e.GetInt32(); return true; }
                    if (t == typeof(float)) { value = e.GetSingle(); return true; }
                    if (t == typeof(double)) { value = e.GetDouble(); return true; }
                    if (t.IsEnum) { value = Enum.ToObject(t, e.GetInt32()); return true; }
                }
                // Enum names are matched with their exact case.
                if (t.IsEnum && e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var ev))
                {
                    value = ev;
                    return true;
                }
            }
            catch (FormatException) { }
            return false;
        }

        private AnimationClip ReadClip(JsonElement c, string name, string at)
        {
            // The clip is returned even when parts of it are wrong, so callers need no null check
            // and go on to find further problems.
            var clip = new AnimationClip(name);
            if (c.ValueKind != JsonValueKind.Object) { problems.Add($"{at}: a clip must be an object"); return clip; }
            Known(c, at, "length", "curves");
            if (Number(c, "length", at) is { } len)
            {
                // Zero is allowed. When "length" is absent or refused, Length is left as the clip
                // itself has it.
                if (len >= 0) clip.Length = len; else problems.Add($"{at}.length: must not be negative");
            }
            foreach (var (k, kat) in Items(c, "curves", at))
            {
                Known(k, kat, "path", "component", "property", "keys", "interpolation");
                var path = Text(k, "path", kat, required: false) ?? "";
                var component = Text(k, "component", kat, required: false) ?? "";
                var property = Text(k, "property", kat) ?? "";
                var interpText = Text(k, "interpolation", kat, required: false) ?? "linear";
                CurveInterpolation interp;
                switch (interpText)
                {
                    case "linear": interp = CurveInterpolation.Linear; break;
                    case "step": interp = CurveInterpolation.Step; break;
                    case "smooth": interp = CurveInterpolation.Smooth; break;
                    default: problems.Add($"{kat}.interpolation: \"{interpText}\" is not linear, step or smooth"); continue;
                }
                // "active" switches; it never blends.
                if (property == "active") interp = CurveInterpolation.Step;
                // ReadKeys has already reported the reason when it returns null, so the curve is
                // just skipped.
                var keys = ReadKeys(k, kat, out int width);
                if (keys is null) continue;
                if (width == 1) { clip.Add(new AnimationCurve(path, component, property, keys[0], interp)); continue; }
                // ReadKeys only lets through widths 1 to 4, and 1 was handled above, so the last
                // case is 4. A curve on "localEulerAngles" with three values per key becomes three
                // curves: localEulerAngles.x, .y and .z.
                string[] channels = width switch { 2 => ["x", "y"], 3 => ["x", "y", "z"], _ => ["r", "g", "b", "a"] };
                for (int i = 0; i < width; i++)
                    clip.Add(new AnimationCurve(path, component, property + "." + channels[i], keys[i], interp));
            }
            return clip;
        }

        /// <summary>Keys as one array per channel; every key must have the same number of values (1 to 4).</summary>
        private Keyframe[][]? ReadKeys(JsonElement k, string at, out int width)
        {
            // Zero means that no key has been read yet. The first key sets the width and later
            // ones must match it.
            width = 0;
            if (!k.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            {
                problems.Add($"{at}.keys: must be a non-empty list of [time, value...]");
                return null;
            }
            var rows = new List<float[]>();
            int i = 0;
            foreach (var key in keys.EnumerateArray())
            {
                var row = key.ValueKind == JsonValueKind.Array ? new float[key.GetArrayLength()] : null;
                int j = 0;
                if (row is not null)
                    foreach (var n in key.EnumerateArray())
                    {
                        // Testing for a finite value also stops numbers too large for a float,
                        // which would otherwise be read as infinity.
                        if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle())) { row = null; break; }
                        row[j++] = n.GetSingle();
                    }
                // The time takes one place, so 2 to 5 entries mean 1 to 4 values. One bad key
                // gives up the whole curve, as the channels could not be lined up without it.
                if (row is null || row.Length < 2 || row.Length > 5)
                {
                    problems.Add($"{at}.keys[{i}]: must be [time, value] or [time, x, y, z] or [time, r, g, b, a] of numbers");
                    return null;
                }
                if (width == 0) width = row.Length - 1;
                else if (row.Length - 1 != width)
                {
                    problems.Add($"{at}.keys[{i}]: has {row.Length - 1} value(s), the first key has {width}");
                    return null;
                }
                if (row[0] < 0) { problems.Add($"{at}.keys[{i}]: time must not be negative"); return null; }
                rows.Add(row);
                i++;
            }
            // Turns rows of keys into one array per channel, each repeating the times. From [0, 0,
            // 0, 0] and [1, 0, -100, 0], channel 1 gets (0, 0) and (1, -100).
            var result = new Keyframe[width][];
            for (int ch = 0; ch < width; ch++)
            {
                result[ch] = new Keyframe[rows.Count];
                for (int r = 0; r < rows.Count; r++) result[ch][r] = new Keyframe(rows[r][0], rows[r][ch + 1]);
            }
            return result;
        }

        /// <summary>
        /// Yields the objects of a list with their paths. A missing list counts as empty, but a
        /// null or other non-list value is a problem. As an iterator it reports only while it is
        /// being enumerated.
        /// </summary>
        private IEnumerable<(JsonElement, string)> Items(JsonElement o, string name, string at)
        {
            var where = at.Length == 0 ? name : $"{at}.{name}";
            if (!o.TryGetProperty(name, out var list)) yield break;
            if (list.ValueKind != JsonValueKind.Array) { problems.Add($"{where}: must be a list"); yield break; }
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Object) yield return (item, $"{where}[{i}]");
                else problems.Add($"{where}[{i}]: must be an object");
                // Refused items are counted too, so the index in later messages still matches the
                // position in the file.
                i++;
            }
        }

        /// <summary>
        /// Reports misspelled fields, which would otherwise be ignored silently and leave a default
        /// in place. The element must be an object, since EnumerateObject throws on other kinds.
        /// </summary>
        private void Known(JsonElement o, string at, params string[] names)
        {
            foreach (var p in o.EnumerateObject())
                if (Array.IndexOf(names, p.Name) < 0)
                    problems.Add($"{(at.Length == 0 ? "" : at + ": ")}unknown field \"{p.Name}\" (known: {string.Join(", ", names)})");
        }

        /// <summary>
        /// Returns null both for a missing field and for a wrong kind. "required" only decides
        /// whether absence is a problem: a value that is not a string, null included, is reported
        /// either way.
        /// </summary>
        private string? Text(JsonElement o, string name, string at, bool required = true)
        {
            if (!o.TryGetProperty(name, out var v))
            {
                if (required) problems.Add($"{at}: \"{name}\" is missing");
                return null;
            }
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            problems.Add($"{at}.{name}: must be a text");
            return null;
        }

        /// <summary>
        /// Absent and null both mean "not given" and are no problem, so the caller's default
        /// applies. A value beyond the range of float, such as 1e39, is reported.
        /// </summary>
        private float? Number(JsonElement o, string name, string at)
        {
            if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return v.GetSingle();
            problems.Add($"{at}.{name}: must be a number");
            return null;
        }

        /// <summary>
        /// Stricter than Number about null: only leaving the field out counts as not given.
        /// </summary>
        private bool? Flag(JsonElement o, string name, string at)
        {
            if (!o.TryGetProperty(name, out var v)) return null;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            problems.Add($"{at}.{name}: must be true or false");
            return null;
        }
    }
}
