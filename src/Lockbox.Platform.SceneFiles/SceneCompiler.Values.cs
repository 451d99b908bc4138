/*
 * Turns the settings written on a component into value plans, checked against the .NET types of
 * the settings. ReadSettings looks up each key in the component's TypeModel and hands the value to
 * ReadValue, which picks a reader by type and comes back through ReadList and ReadRecord for
 * nested values. References become indexes of planned objects and components, so those must be in
 * _objects before any setting that names them is read. Throughout, a null plan means the value was
 * refused and a problem noted, while a ConstantValue holding null is a valid empty value.
 * Materials are shared through _materials and _badMaterials.
 */
using System.Numerics;
using System.Reflection;
using Lockbox.Platform.Events;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

internal sealed partial class SceneCompiler
{
    /// <summary>
    /// Fills c.Values with the settings that could be read, fields first and then properties, each
    /// group in file order. A setting that fails is left out and the loop goes on, so one pass
    /// reports the problems of all of them. With no sources, c.Values stays as it was.
    /// </summary>
    private void ReadSettings(ComponentPlan c)
    {
        if (c.Sources.Count == 0) return;
        // Written straight into the array the plan keeps: fields from the front, marked properties from the back, as
        // they keep invariants across other settings and so go after every field.
        var values = new (SettingModel, ValuePlan)[c.Sources.Count];
        int fields = 0, properties = 0;
        foreach (var source in c.Sources)
        {
            var setting = c.Model.Find(source.Key);
            if (setting is null)
            {
                ProblemAt(source.Value.Source, source.KeyOffset, c.Object,
                    $"{c.Model.Type.Name} has no setting \"{source.Key}\"{Suggest(source.Key, SettingNames(c.Model))}");
                continue;
            }
            // The scope comes from the source, not from the component, because the settings of one
            // component may be written in different places and their paths then start from
            // different roots.
            var value = ReadValue(source.Value, setting.Type, setting.Asset, source.Scope, c.Object, setting.Label);
            if (value is null) continue;
            // The pre-increment makes the first property land in the last slot, ^1, and the next
            // in ^2. Sources F1, P1, F2, P2 give F1, F2, P2, P1.
            if (setting.IsProperty) values[^++properties] = (setting, value);
            else values[fields++] = (setting, value);
        }
        if (fields + properties < values.Length)
        {
            // Some were wrong (the scene is refused) or some are properties: close the gap between the two runs.
            Array.Copy(values, values.Length - properties, values, fields, properties);
            // Cuts off the leftover tail. With five sources of which one failed, two fields and
            // two properties: the properties move from slots 3 and 4 to 2 and 3, and slot 4, now a
            // stale copy, is dropped.
            Array.Resize(ref values, fields + properties);
        }
        // The properties were written from the back: put them back in the order the file gives them.
        Array.Reverse(values, fields, properties);
        c.Values = values;
    }

    private static IEnumerable<string> SettingNames(TypeModel model)
    {
        foreach (var s in model.Settings) yield return s.Name;
    }

    /// <summary>Reads a value for a setting of type <paramref name="type"/>; null (with a problem noted) when it does not fit.</summary>
    private ValuePlan? ReadValue(JsonNode v, Type type, AssetAttribute? asset, Scope scope, int owner, string what)
    {
        // The order of these tests matters: specific types come before the general ones, so that a
        // component, an event list or a shader is caught before the asset and record tests at the
        // end could claim it.
        if (type == typeof(string))
        {
            if (v.Kind != JsonKind.String) return Fail(v, owner, what, "text");
            return asset is null ? new ConstantValue(v.Text) : AssetPath(v, asset, owner, what);
        }
        if (type == typeof(int)) return v.TryGetInt(out var i) ? new ConstantValue(i) : Fail(v, owner, what, "a whole number");
        // The value is tested again after narrowing: 1e39 is a fine double but becomes infinity as
        // a float, and is refused.
        if (type == typeof(float))
            return v.TryGetDouble(out var f) && float.IsFinite((float)f) ? new ConstantValue((float)f) : Fail(v, owner, what, "a number");
        if (type == typeof(double)) return v.TryGetDouble(out var d) ? new ConstantValue(d) : Fail(v, owner, what, "a number");
        if (type == typeof(long))
            return v.TryGetLong(out var l) ? new ConstantValue(l) : Fail(v, owner, what, "a whole number");
        if (type == typeof(bool)) return v.IsBool ? new ConstantValue(v.Kind == JsonKind.True) : Fail(v, owner, what, "true or false");
        if (type.IsEnum) return ReadEnum(v, type, owner, what);
        if (type == typeof(Vector2)) return ReadFloats(v, 2, owner, what) is { } a2 ? new ConstantValue(new Vector2(a2[0], a2[1])) : null;
        if (type == typeof(Vector3))
            return ReadFloats(v, 3, owner, what) is { } a3 ? new ConstantValue(new Vector3(a3[0], a3[1], a3[2])) : null;
        if (type == typeof(Vector4))
            return ReadFloats(v, 4, owner, what) is { } a4 ? new ConstantValue(new Vector4(a4[0], a4[1], a4[2], a4[3])) : null;
        // A rotation is written as three Euler angles in degrees, not as four quaternion parts;
        // the label says so in any problem ReadFloats words.
        if (type == typeof(Quaternion))
            return ReadFloats(v, 3, owner, what + " (Euler degrees)") is { } e ? new ConstantValue(Angles.FromEuler(e[0], e[1], e[2])) : null;
        if (type == typeof(Color)) return ReadColor(v, owner, what);
        if (type == typeof(SceneObject))
        {
            // An explicit null is allowed and clears the reference; it must not be confused with
            // returning null, which refuses the value.
            if (v.IsNull) return new ConstantValue(null);
            if (v.Kind != JsonKind.String) return Fail(v, owner, what, "an object path");
            int target = ResolveObject(v.Text, scope, out var error);
            return target >= 0 ? new ObjectValue(target) : FailWith(v, owner, $"{what}: \"{v.Text}\": {error}");
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            if (v.IsNull) return new ConstantValue(null);
            if (v.Kind != JsonKind.String) return Fail(v, owner, what, $"a path to an object with a {type.Name}");
            int index = ResolveComponent(v, type, scope, owner, what);
            // ResolveComponent has already noted what went wrong, so a negative index only needs
            // passing on.
            return index >= 0 ? new ComponentValue(index) : null;
        }
        if (typeof(EventListBase).IsAssignableFrom(type)) return ReadEventList(v, type, scope, owner, what);
        // Only one-dimensional arrays are lists here; an int[,] falls through to the refusal on
        // the last line. The setting's asset attribute goes along to the elements, so each path in
        // a list of asset paths is checked.
        if (type.IsArray && type.GetArrayRank() == 1) return ReadList(v, type, type.GetElementType()!, asset, scope, owner, what);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(v, type, type.GetGenericArguments()[0], asset, scope, owner, what);
        if (type == typeof(Shader)) return v.IsNull ? new ConstantValue(null) : ReadShader(v, owner, what);
        if (type.GetCustomAttribute<AssetAttribute>() is { } assetClass)
        {
            if (v.IsNull) return new ConstantValue(null);
            if (v.Kind != JsonKind.String) return Fail(v, owner, what, $"a path of a file under {assetClass.Describe("")}");
            return MakeAsset(v, type, assetClass, owner, what);
        }
        if (IsRecord(type)) return ReadRecord(v, type, scope, owner, what);
        return FailWith(v, owner, $"{what}: settings of type {type.Name} cannot be written in scene files");
    }

    private ValuePlan? Fail(JsonNode v, int owner, string what, string wanted) =>
        FailWith(v, owner, $"{what} wants {wanted}, not {v.Describe()}");

    /// <summary>
    /// Always returns null, typed as a plan, so a caller can note the problem and refuse the value
    /// in one expression.
    /// </summary>
    private ValuePlan? FailWith(JsonNode v, int owner, string message)
    {
        Problem(v, owner, message);
        return null;
    }

    private ValuePlan? ReadEnum(JsonNode v, Type type, int owner, string what)
    {
        // Names are compared exactly, case included, before Enum.Parse is called. Parse alone
        // would also take numbers such as "3" and comma-separated names.
        if (v.Kind == JsonKind.String)
            foreach (var name in Enum.GetNames(type))
                if (name == v.Text) return new ConstantValue(Enum.Parse(type, name));
        return Fail(v, owner, what, $"one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private ValuePlan? ReadColor(JsonNode v, int owner, string what)
    {
        if (v.Kind == JsonKind.String)
            return ColorText.TryParse(v.Text, out var c) ? new ConstantValue(c) : Fail(v, owner, what, "a colour (\"#RRGGBB\", \"#RRGGBBAA\", a colour name, or [r, g, b(, a)])");
        // Three parts leave alpha at 1, so [1, 0, 0] is opaque. An array of any other length goes
        // to the general message below, whereas a bad part is reported by ReadFloats itself.
        if (v.Kind == JsonKind.Array && v.Items.Count is 3 or 4)
        {
            var parts = ReadFloats(v, v.Items.Count, owner, what);
            if (parts is null) return null;
            return new ConstantValue(new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f));
        }
        return Fail(v, owner, what, "a colour (\"#RRGGBB\", \"#RRGGBBAA\", a colour name, or [r, g, b(, a)])");
    }

    /// <summary>
    /// Reads every item even after one has failed, so all the bad ones are reported, each under its
    /// index, as in "what[2]". An empty array gives an empty list.
    /// </summary>
    private ValuePlan? ReadList(JsonNode v, Type collection, Type element, AssetAttribute? asset, Scope scope, int owner, string what)
    {
        if (v.Kind != JsonKind.Array) return Fail(v, owner, what, "an array");
        var items = new ValuePlan[v.Items.Count];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            var item = ReadValue(v.Items[i], element, asset, scope, owner, $"{what}[{i}]");
            ok &= item is not null;
            // A failed item leaves a null in this slot, which never gets out: ok is then false and
            // the whole array is dropped.
            items[i] = item!;
        }
        return ok ? new ListValue(collection, element, items) : null;
    }

    /// <summary>
    /// Whether a type can be written as an object of settings. A struct passes without a declared
    /// constructor, as reflection finds no parameterless one on most structs; a class needs a
    /// public one. Types in namespaces starting with "System" are kept out, while a type with no
    /// namespace passes. TextsOf uses the same test, so a change here also changes which texts are
    /// collected.
    /// </summary>
    private static bool IsRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && !typeof(Component).IsAssignableFrom(type) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// One bad or unknown key refuses the whole record, but the remaining keys are still read for
    /// their problems. Keys that are not written are simply absent from the plan. Labels grow with
    /// depth, as in "what.key".
    /// </summary>
    private ValuePlan? ReadRecord(JsonNode v, Type type, Scope scope, int owner, string what)
    {
        if (v.Kind != JsonKind.Object) return Fail(v, owner, what, $"an object of {type.Name}'s settings");
        var model = TypeModel.Of(type);
        var values = new List<(SettingModel, ValuePlan)>();
        bool ok = true;
        foreach (var (key, keyOffset, value) in v.Members)
        {
            var setting = model.Find(key);
            if (setting is null)
            {
                ProblemAt(v.Source, keyOffset, owner, $"{what}: {type.Name} has no setting \"{key}\"{Suggest(key, SettingNames(model))}");
                ok = false;
                continue;
            }
            var item = ReadValue(value, setting.Type, setting.Asset, scope, owner, $"{what}.{key}");
            if (item is null) ok = false;
            else values.Add((setting, item));
        }
        return ok ? new RecordValue(model, values.ToArray()) : null;
    }

    // ---- references ----------------------------------------------------------------------------------

    /// <summary>Resolves "path", "path#Kind" or "path#Kind[n]" to the index of a planned component of <paramref name="type"/>.</summary>
    private int ResolveComponent(JsonNode v, Type type, Scope scope, int owner, string what) =>
        ResolveComponent(v, type, scope, owner, what, out _);

    /// <summary>
    /// As above, and also gives the component's actual kind in found, which may be derived from the
    /// type asked for. On failure it notes one problem, returns -1 and leaves found null.
    /// </summary>
    private int ResolveComponent(JsonNode v, Type type, Scope scope, int owner, string what, out Type? found)
    {
        found = null;
        var error = ObjectPath.TryParse(v.Text, out var path);
        // The object is looked up only if the path parsed; either step leaves its reason in error
        // for the one message below.
        int target = error is null ? ResolveObject(path, scope, out error) : -1;
        if (target < 0)
        {
            Problem(v, owner, $"{what}: \"{v.Text}\": {error}");
            return -1;
        }
        var kind = type;
        if (path.Kind is not null)
        {
            var named = FindKind(path.Kind);
            if (named is null)
            {
                Problem(v, owner, $"{what}: unknown component kind \"{path.Kind}\"{Suggest(path.Kind, ComponentTypes.All.Keys)}");
                return -1;
            }
            // The path may narrow the setting's type to a derived kind but not widen or change it.
            if (!type.IsAssignableFrom(named))
            {
                Problem(v, owner, $"{what}: a {named.Name} is not a {type.Name}");
                return -1;
            }
            kind = named;
        }
        int seen = 0;
        foreach (var c in _objects[target].Components)
        {
            // Only components of the wanted kind are counted, as the increment is skipped for the
            // others. For "path#Kind[1]" on an object with Kind, Other, Kind, the first is passed
            // over at 0, Other does not count, and the third matches at 1.
            if (!kind.IsAssignableFrom(c.Model.Type) || seen++ != path.KindIndex) continue;
            found = c.Model.Type;
            return c.Index;
        }
        var label = path.KindIndex == 0 ? kind.Name : $"{kind.Name}[{path.KindIndex}] (it has {seen})";
        Problem(v, owner, $"{what}: object \"{PathOf(target)}\" has no {label}");
        return -1;
    }

    // ---- assets --------------------------------------------------------------------------------------

    private ValuePlan? AssetPath(JsonNode v, AssetAttribute asset, int owner, string what) =>
        CheckAsset(v, asset, owner, what) is { } resolved ? new ConstantValue(resolved) : null;

    /// <summary>
    /// The path as found under the asset's folder. An unsafe path is a problem (null); a missing file only a warning, so
    /// the scene still starts and the drawing or sound shows a placeholder for it.
    /// </summary>
    private string? CheckAsset(JsonNode v, AssetAttribute asset, int owner, string what)
    {
        var text = v.Text;
        // An empty path and the built-in names stand for no file, so they skip the path check and
        // the lookup.
        if (text.Length == 0 || Array.IndexOf(asset.Builtins, text) >= 0) return text;
        if (ContentRoot.Unsafe(text) is { } why)
        {
            Problem(v, owner, $"{what}: asset path \"{text}\" {why}");
            return null;
        }
        // Without an asset index there is nothing to look in: the path is kept as written, with no
        // warning.
        if (_source.Assets is not { } files) return text;
        if (asset.Extension.Length > 0)
        {
            // For assets written without their extension, the name found must equal the written
            // one exactly; a file found under another spelling still brings the warning. The path
            // returned stays without the extension.
            if (files.TryResolve(asset.Folder, text + asset.Extension, out var named) && named == text + asset.Extension) return text;
            Warn(v, owner, $"{what}: no file {asset.Describe(text + asset.Extension)}");
            return text;
        }
        // Here the path as found is returned, which may differ from the written one.
        if (files.TryResolve(asset.Folder, text, out var resolved)) return resolved;
        var builtins = asset.Builtins.Length > 0 ? $" and is not one of {string.Join(", ", asset.Builtins)}" : "";
        Warn(v, owner, $"{what}: no file {asset.Describe(text)}{builtins}");
        return text;
    }

    private ValuePlan? MakeAsset(JsonNode v, Type type, AssetAttribute asset, int owner, string what)
    {
        var resolved = CheckAsset(v, asset, owner, what);
        if (resolved is null) return null;
        // Materials leave before the constructor lookup because they are parsed from text and
        // shared, not built from a path.
        if (type == typeof(Material)) return ReadMaterial(v, asset.FromContent(resolved), owner, what);
        var ctor = type.GetConstructor([typeof(string)]);
        if (ctor is null) return FailWith(v, owner, $"{what}: asset class {type.Name} has no constructor taking its path");
        var file = asset.FromContent(resolved);
        // Invoke wraps whatever the constructor throws, so the inner exception carries the useful
        // message. It becomes a problem of this setting and does not stop the compile.
        try { return new ConstantValue(ctor.Invoke([file]), file); }
        catch (TargetInvocationException e)
        {
            return FailWith(v, owner, $"{what}: {type.Name} \"{resolved}\" could not be read: {e.InnerException?.Message}");
        }
    }

    /// <summary>A shader is named, not a file: one of those the platform draws ("Standard", "Unlit/Color"...).</summary>
    private ValuePlan? ReadShader(JsonNode v, int owner, string what)
    {
        if (v.Kind != JsonKind.String) return Fail(v, owner, what, "a shader name");
        if (Shader.Find(v.Text) is { } shader) return new ConstantValue(shader);
        return FailWith(v, owner, $"{what}: unknown shader \"{v.Text}\"{Suggest(v.Text, Shader.Names)} (shaders: {string.Join(", ", Shader.Names)})");
    }

    /// <summary>
    /// A material file, read once per load and shared by every setting and entry that names it (renderers copy it
    /// before changing it). A missing file was warned about already and leaves the slot empty.
    /// </summary>
    private ValuePlan? ReadMaterial(JsonNode v, string path, int owner, string what)
    {
        // A cached null has two meanings. If the path is in _badMaterials the file could not be
        // parsed, and the value is refused without a second problem; otherwise there was no text
        // to read, and the setting gets an empty material.
        if (_materials.TryGetValue(path, out var known)) return known is null && _badMaterials.Contains(path) ? null : new ConstantValue(known, path);
        var text = _source.ReadAsset(path);
        Material? material = null;
        if (text is not null)
        {
            var problems = new List<string>();
            material = MaterialLibrary.Parse(path, text, problems);
            if (material is null)
            {
                // Named once, however many settings use the file.
                _materials[path] = null;
                _badMaterials.Add(path);
                // The first problem says what is wrong; --check lists the file's others once, under its own name.
                var more = problems.Count > 1 ? $" (and {problems.Count - 1} more problem(s) in the file)" : "";
                // Relies on Parse adding at least one problem whenever it returns null. Three
                // problems read as the first one plus "(and 2 more problem(s) in the file)".
                return FailWith(v, owner, $"{what}: material {problems[0]}{more}");
            }
        }
        // Stored even when null, so a missing file is not read again for the next setting that
        // names it.
        _materials[path] = material;
        return new ConstantValue(material, path);
    }
}
