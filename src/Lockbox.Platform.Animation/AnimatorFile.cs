/*
 * Turns controller JSON into an AnimatorDefinition and collects the mistakes found on the way.
 * Load reads the bytes and passes them to Parse, which lets the nested Reader build the definition
 * and then runs Validate on it. Both steps write to one problem list, and a definition is returned
 * only if that list stays empty. Reading therefore carries on past most mistakes with substitute
 * values, since a half-built result never leaves Parse. CheckPaths is a separate step that
 * compares the clips of a finished definition with a scene object.
 */
using System.Reflection;
using Lockbox.Platform.Content;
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
    /// <summary>Every problem of a controller file, for the content checker; empty when it is sound.</summary>
    public static IReadOnlyList<string> Check(string path)
    {
        // The definition is dropped; only the problem list matters here, and it also covers a file
        // that cannot be read.
        Load(path, out var problems);
        return problems;
    }

    /// <summary>The paths of <paramref name="definition"/>'s clips that do not exist under <paramref name="root"/>.</summary>
    public static IReadOnlyList<string> CheckPaths(AnimatorDefinition definition, SceneObject root)
    {
        var problems = new List<string>();
        // Only clips assigned to a state are visited, so one that is listed in the file but used
        // by no state is not checked.
        foreach (var clip in Clips(definition))
            foreach (var curve in clip.Curves)
                if (curve.Path.Length > 0 && root.FindChild(curve.Path) is null)
                {
                    var line = $"clip \"{clip.Name}\": no object \"{curve.Path}\" under \"{root.Path}\"";
                    // A vector curve in the file becomes one curve per channel, all with the same
                    // path. Without this test a missing "Hinge" animated in x, y and z would be
                    // listed three times.
                    if (!problems.Contains(line)) problems.Add(line);
                }
        return problems;
    }

    /// <summary>Reads a file; null when it cannot be used. <paramref name="problems"/> lists everything wrong with it.</summary>
    public static AnimatorDefinition? Load(string path, out List<string> problems)
    {
        byte[] bytes;
        // Controllers live in content/animators: the file must really lie in the content folder above.
        var full = Path.GetFullPath(path);
        // The folder passed is two levels up: for content/animators/Door.json it is content. A
        // file error becomes a problem line and a null result; other exceptions reach the caller.
        try { bytes = Content.ContentFile.Read(full, Content.ContentFile.AnimatorLimit, Path.GetDirectoryName(Path.GetDirectoryName(full))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems = [$"animators/{Path.GetFileName(path)}: cannot read: {e.Message}"];
            return null;
        }
        return Parse($"animators/{Path.GetFileName(path)}", bytes, out problems);
    }

    public static AnimatorDefinition? Parse(string json, string name, out List<string> problems) =>
        Parse($"animators/{name}.json", System.Text.Encoding.UTF8.GetBytes(json), out problems);

    /// <summary>Reads a controller file (<paramref name="file"/> as messages name it); every problem names file:line:column.</summary>
    public static AnimatorDefinition? Parse(string file, byte[] utf8, out List<string> problems)
    {
        // ContentReader keeps this same list, so problems reported through it while reading count
        // in the test at the end.
        problems = new List<string>();
        var content = new ContentReader(problems);
        if (content.ReadObject(file, utf8, "a controller file") is not { } root) return null;
        // The definition is named after the file: "animators/Door.json" gives "Door".
        var def = new Reader(content).Read(root, Path.GetFileNameWithoutExtension(file));
        // Validate sees the built definition and not the JSON, so its lines get the file name in
        // front but no position. It runs even after reading problems, so one pass shows both
        // kinds.
        foreach (var problem in def.Validate()) problems.Add($"{file}: {problem}");
        return problems.Count == 0 ? def : null;
    }

    /// <summary>Controller names are plain file names: letters, digits, '_', '-', ' ' and '.' (no path characters).</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.Length <= 128 && !name.StartsWith('.') &&
        name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or ' ' or '.');

    /// <summary>
    /// Yields a clip once even if several states play it, in the order the states are met.
    /// </summary>
    private static IEnumerable<AnimationClip> Clips(AnimatorDefinition def)
    {
        var seen = new HashSet<AnimationClip>();
        foreach (var layer in def.Layers)
            foreach (var s in layer.States)
                if (s.Clip is { } c && seen.Add(c)) yield return c;
    }

    /// <summary>
    /// Builds one definition from one JSON tree. The "at" strings passed around are paths such as
    /// "layers[0].states[2]", used only in messages.
    /// </summary>
    private sealed class Reader(ContentReader content)
    {
        /// <summary>
        /// Clips by name, filled at the start of Read and looked up by ReadState. Names are
        /// case-sensitive, so "Open" and "open" are two clips.
        /// </summary>
        private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

        public AnimatorDefinition Read(JsonNode root, string name)
        {
            var def = new AnimatorDefinition(name);
            Known(root, "", "parameters", "layers", "clips");
            // Clips come before layers because states look them up by name; this way "clips" may
            // stand anywhere in the file.
            if (root["clips"] is { } clips)
            {
                if (clips.Kind != JsonKind.Object) Problem(clips, "clips: must be an object of clips by name");
                else
                    foreach (var (clipName, keyOffset, c) in clips.Members)
                    {
                        if (_clips.ContainsKey(clipName)) continue; // the reader named the twice-written key already
                        _clips[clipName] = ReadClip(c, clipName, $"clips.{clipName}");
                    }
            }
            foreach (var (p, at) in Items(root, "parameters", ""))
            {
                Known(p, at, "name", "type", "default");
                // Text has already reported a missing or wrong name; the empty string only lets
                // reading continue.
                var pname = Text(p, "name", at) ?? "";
                var typeText = Text(p, "type", at) ?? "float";
                AnimatorParameterType type;
                switch (typeText)
                {
                    case "float": type = AnimatorParameterType.Float; break;
                    case "int": type = AnimatorParameterType.Int; break;
                    case "bool": type = AnimatorParameterType.Bool; break;
                    case "trigger": type = AnimatorParameterType.Trigger; break;
                    // Reached only when "type" is present as a text, since a missing or wrong one
                    // was replaced by "float"; that is why the node can be taken without a null
                    // test. The parameter is not added, so conditions that test it are listed as
                    // unknown too.
                    default: Problem(p["type"]!.Value, $"{at}.type: \"{typeText}\" is not float, int, bool or trigger"); continue;
                }
                float dv = 0;
                if (p["default"] is { } d)
                {
                    // Every parameter type stores its default as a float: true becomes 1, false 0.
                    // The finite test follows the cast because a value such as 1e300 fits a double
                    // but becomes infinity as a float.
                    if (d.IsBool) dv = d.Kind == JsonKind.True ? 1 : 0;
                    else if (d.TryGetDouble(out var n) && float.IsFinite((float)n)) dv = (float)n;
                    else Problem(d, $"{at}.default: must be a number or true/false");
                }
                def.AddParameter(pname, type, dv);
            }
            foreach (var (l, at) in Items(root, "layers", ""))
            {
                Known(l, at, "name", "default", "states");
                var layer = def.AddLayer(Text(l, "name", at) ?? "");
                // Without the key the layer keeps the default state it was created with; an
                // explicit null sets it to empty, which Validate accepts.
                if (l["default"] is { } dflt)
                    layer.DefaultState = dflt.IsNull ? "" : Text(l, "default", at);
                foreach (var (s, sat) in Items(l, "states", at)) ReadState(layer, s, sat);
            }
            return def;
        }

        /// <summary>
        /// The state joins its layer before its other keys are read, so a mistake inside it does
        /// not also make transitions to it look unknown.
        /// </summary>
        private void ReadState(AnimatorLayerDefinition layer, JsonNode s, string at)
        {
            Known(s, at, "name", "clip", "speed", "loop", "behaviours", "transitions");
            var state = layer.AddState(Text(s, "name", at) ?? "");
            // A text refers to an entry of "clips", and states naming the same entry share it. An
            // object is a clip written in place: it takes the state's name and is not added to
            // _clips, so no other state can refer to it.
            if (s["clip"] is { } clip)
            {
                if (clip.Kind == JsonKind.String)
                {
                    var clipName = clip.Text;
                    if (_clips.TryGetValue(clipName, out var c)) state.Clip = c;
                    else Problem(clip, $"{at}.clip: unknown clip \"{clipName}\"{ContentReader.Suggest(clipName, _clips.Keys)}");
                }
                else if (clip.Kind == JsonKind.Object) state.Clip = ReadClip(clip, state.Name, at + ".clip");
                else Problem(clip, $"{at}.clip: must be a clip name or a clip");
            }
            // Speed and loop are assigned only when a usable value was read; otherwise the state
            // keeps its own initial values.
            if (Number(s, "speed", at) is { } sp) state.Speed = sp;
            if (Flag(s, "loop", at) is { } loop) state.Loop = loop;
            foreach (var (b, bat) in Items(s, "behaviours", at)) ReadBehaviour(state, b, bat);
            foreach (var (t, tat) in Items(s, "transitions", at))
            {
                Known(t, tat, "to", "exitTime", "conditions");
                // ExitTime stays null when the key is absent. Prepare later sets it to 1 if the
                // transition has no conditions either.
                var tr = new AnimatorTransition(Text(t, "to", tat) ?? "") { ExitTime = Number(t, "exitTime", tat) };
                foreach (var (c, cat) in Items(t, "conditions", tat))
                {
                    Known(c, cat, "parameter", "mode", "threshold");
                    // The mode may be left out and then means "if", so { "parameter": "Opened" }
                    // tests that Opened is set.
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
                    // Dropping the condition would loosen the transition, but the reported problem
                    // keeps the definition from being returned. The message points at the
                    // condition itself if it has no "mode" node.
                    if (mode is null) { Problem(c["mode"] ?? c, $"{cat}.mode: \"{modeText}\" is not if, ifNot, greater, less, equals or notEqual"); continue; }
                    tr.Conditions.Add(new AnimatorCondition(Text(c, "parameter", cat) ?? "", mode.Value, Number(c, "threshold", cat) ?? 0));
                }
                state.Transitions.Add(tr);
            }
        }

        /// <summary>
        /// Resolves the kind and converts its field values once, at load, then stores a function
        /// that makes the behaviour. The keys depend on the kind, so they are checked against the
        /// type's fields and not through Known.
        /// </summary>
        private void ReadBehaviour(AnimatorStateDefinition state, JsonNode b, string at)
        {
            var kind = Text(b, "kind", at);
            if (kind is null) return;
            var type = StateBehaviourTypes.Find(kind);
            if (type is null) { Problem(b["kind"]!.Value, $"{at}.kind: unknown state behaviour \"{kind}\""); return; }
            var values = new List<(FieldInfo Field, object? Value)>();
            foreach (var (fieldName, keyOffset, fieldValue) in b.Members)
            {
                if (fieldName == "kind") continue;
                // Matches public instance fields only, with exact case; a property of the same
                // name is not found. Read-only fields are refused on the next line.
                var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.IsInitOnly) { content.Problem(b, keyOffset, $"{at}: {kind} has no field \"{fieldName}\""); continue; }
                if (TryConvert(fieldValue, field.FieldType, out var value)) values.Add((field, value));
                else Problem(fieldValue, $"{at}.{fieldName}: not a {field.FieldType.Name}");
            }
            // Every call makes a new object and sets the converted values on it. TryConvert yields
            // only strings, numbers, bools and enum values, so the objects share no mutable state
            // through them. The type needs a public parameterless constructor for CreateInstance.
            state.AddBehaviour(() =>
            {
                var made = (StateBehaviour)Activator.CreateInstance(type)!;
                foreach (var (f, v) in values) f.SetValue(made, v);
                return made;
            });
        }

        /// <summary>
        /// Converts a JSON value to exactly the field's type, because SetValue receives it boxed.
        /// False means the type is unsupported or the value does not fit, and the caller reports
        /// it.
        /// </summary>
        private static bool TryConvert(JsonNode e, Type t, out object? value)
        {
            value = null;
            // A null is accepted for a text field and stored as an empty string, so the field does
            // not become null.
            if (t == typeof(string) && e.Kind is JsonKind.String or JsonKind.Null) { value = e.IsNull ? "" : e.Text; return true; }
            if (t == typeof(bool) && e.IsBool) { value = e.Kind == JsonKind.True; return true; }
            if (t == typeof(int) && e.TryGetInt(out var i)) { value = i; return true; }
            if (t == typeof(float) && e.TryGetDouble(out var f) && float.IsFinite((float)f)) { value = (float)f; return true; }
            if (t == typeof(double) && e.TryGetDouble(out var d)) { value = d; return true; }
            // An enum may be given by number, but only one that is a declared value; an undeclared
            // combination of flags is refused.
            if (t.IsEnum && e.TryGetInt(out var n) && Enum.IsDefined(t, n)) { value = Enum.ToObject(t, n); return true; }
            // The name must match a declared one exactly. Enum.Parse alone would also take digits
            // in a text or a comma-separated list, and would throw on an unknown name.
            if (t.IsEnum && e.Kind == JsonKind.String && Array.IndexOf(Enum.GetNames(t), e.Text) >= 0)
            {
                value = Enum.Parse(t, e.Text);
                return true;
            }
            return false;
        }

        /// <summary>
        /// Used for named clips and for those written inside a state. It returns a clip even after
        /// a mistake, so callers need no null test; the reported problem stops the definition from
        /// being used.
        /// </summary>
        private AnimationClip ReadClip(JsonNode c, string name, string at)
        {
            var clip = new AnimationClip(name);
            if (c.Kind != JsonKind.Object) { Problem(c, $"{at}: a clip must be an object"); return clip; }
            Known(c, at, "length", "curves");
            // Without a length the clip keeps the value it has after its curves are added; zero is
            // allowed.
            if (Number(c, "length", at) is { } len)
            {
                if (len >= 0) clip.Length = len; else Problem(c["length"]!.Value, $"{at}.length: must not be negative");
            }
            foreach (var (k, kat) in Items(c, "curves", at))
            {
                Known(k, kat, "path", "component", "property", "keys", "interpolation");
                // Path and component are optional and become empty. CheckPaths does not look up an
                // empty path.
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
                    default: Problem(k["interpolation"]!.Value, $"{kat}.interpolation: \"{interpText}\" is not linear, step or smooth"); continue;
                }
                // "active" switches; it never blends.
                if (property == "active") interp = CurveInterpolation.Step;
                var keys = ReadKeys(k, kat, out int width);
                // ReadKeys has already reported the reason, so only this curve is left out and the
                // next one is read.
                if (keys is null) continue;
                // A single value keeps the property as written, which is how "color.a" addresses
                // one channel directly.
                if (width == 1) { clip.Add(new AnimationCurve(path, component, property, keys[0], interp)); continue; }
                // ReadKeys allows widths 1 to 4, so the last case is always four values. Keys like
                // [1, 0, -100, 0] for "localEulerAngles" have width 3 and give three curves, with
                // -100 going to "localEulerAngles.y".
                string[] channels = width switch { 2 => ["x", "y"], 3 => ["x", "y", "z"], _ => ["r", "g", "b", "a"] };
                for (int i = 0; i < width; i++)
                    clip.Add(new AnimationCurve(path, component, property + "." + channels[i], keys[i], interp));
            }
            return clip;
        }

        /// <summary>Keys as one array per channel; every key must have the same number of values (1 to 4).</summary>
        private Keyframe[][]? ReadKeys(JsonNode k, string at, out int width)
        {
            // Zero means that no key has been accepted yet; the first one sets the width for the
            // rest.
            width = 0;
            // A missing, non-list or empty "keys" ends here. With no node to point at, the message
            // points at the curve.
            if (k["keys"] is not { Kind: JsonKind.Array } keys || keys.Items.Count == 0)
            {
                Problem(k["keys"] ?? k, $"{at}.keys: must be a non-empty list of [time, value...]");
                return null;
            }
            var rows = new List<float[]>();
            int i = 0;
            foreach (var key in keys.Items)
            {
                // A null row marks a key that is not a list or holds something other than a finite
                // number; the test after the loop reports both.
                var row = key.Kind == JsonKind.Array ? new float[key.Items.Count] : null;
                int j = 0;
                if (row is not null)
                    foreach (var n in key.Items)
                    {
                        if (!n.TryGetDouble(out var d) || !float.IsFinite((float)d)) { row = null; break; }
                        row[j++] = (float)d;
                    }
                // A row is the time plus one to four values, hence a length of 2 to 5.
                if (row is null || row.Length < 2 || row.Length > 5)
                {
                    Problem(key, $"{at}.keys[{i}]: must be [time, value] or [time, x, y, z] or [time, r, g, b, a] of numbers");
                    return null;
                }
                if (width == 0) width = row.Length - 1;
                else if (row.Length - 1 != width)
                {
                    Problem(key, $"{at}.keys[{i}]: has {row.Length - 1} value(s), the first key has {width}");
                    return null;
                }
                if (row[0] < 0) { Problem(key, $"{at}.keys[{i}]: time must not be negative"); return null; }
                rows.Add(row);
                i++;
            }
            // Turns rows of keys into one array per channel. Column 0 is the time, so channel ch
            // sits in column ch + 1: rows [0, 5, 6] and [1, 7, 8] give (0, 5), (1, 7) for the
            // first channel and (0, 6), (1, 8) for the second.
            var result = new Keyframe[width][];
            for (int ch = 0; ch < width; ch++)
            {
                result[ch] = new Keyframe[rows.Count];
                for (int r = 0; r < rows.Count; r++) result[ch][r] = new Keyframe(rows[r][0], rows[r][ch + 1]);
            }
            return result;
        }

        private void Problem(JsonNode at, string message) => content.Problem(at, message);

        /// <summary>
        /// Yields the objects of a list together with their path for messages. It runs lazily, so
        /// problems are added while the caller loops. An absent list yields nothing and is no
        /// problem, whereas a value of another kind is reported.
        /// </summary>
        private IEnumerable<(JsonNode, string)> Items(JsonNode o, string name, string at)
        {
            var where = at.Length == 0 ? name : $"{at}.{name}";
            if (o[name] is not { } list) yield break;
            if (list.Kind != JsonKind.Array) { Problem(list, $"{where}: must be a list"); yield break; }
            int i = 0;
            foreach (var item in list.Items)
            {
                if (item.Kind == JsonKind.Object) yield return (item, $"{where}[{i}]");
                else Problem(item, $"{where}[{i}]: must be an object");
                // Rejected items count too, so the index in a message matches the position in the
                // file.
                i++;
            }
        }

        /// <summary>
        /// The prefix is left out at the root, where there is no path to show.
        /// </summary>
        private void Known(JsonNode o, string at, params string[] names) =>
            content.KnownKeys(o, at.Length == 0 ? "" : at + ": ", names);

        /// <summary>
        /// Null means absent or not a text. "required" only decides whether absence is reported; a
        /// value of the wrong kind is reported either way.
        /// </summary>
        private string? Text(JsonNode o, string name, string at, bool required = true)
        {
            if (o[name] is not { } v)
            {
                if (required) Problem(o, $"{at}: \"{name}\" is missing");
                return null;
            }
            if (v.Kind == JsonKind.String) return v.Text;
            Problem(v, $"{at}.{name}: must be a text");
            return null;
        }

        /// <summary>
        /// Absent and null both give null silently. An unusable value also gives null, but only
        /// after it is reported, so callers can treat the cases alike.
        /// </summary>
        private float? Number(JsonNode o, string name, string at)
        {
            if (o[name] is not { } v || v.IsNull) return null;
            if (v.TryGetDouble(out var d) && float.IsFinite((float)d)) return (float)d;
            Problem(v, $"{at}.{name}: must be a number");
            return null;
        }

        /// <summary>
        /// Unlike Number, this reports an explicit null, since only true and false are accepted.
        /// </summary>
        private bool? Flag(JsonNode o, string name, string at)
        {
            if (o[name] is not { } v) return null;
            if (v.IsBool) return v.Kind == JsonKind.True;
            Problem(v, $"{at}.{name}: must be true or false");
            return null;
        }
    }
}
