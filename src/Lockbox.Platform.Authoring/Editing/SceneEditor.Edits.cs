using System.Globalization;
using System.Numerics;
using Lockbox.Platform.Content;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring.Editing;

public sealed partial class SceneEditor
{
    // ---- transforms ------------------------------------------------------------------------------------------

    /// <summary>Writes an object's local place, turn and size; only the numbers that changed are rewritten.</summary>
    public bool SetTransform(EditorObject o, string label, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Edit($"{label} {o.Name}", () =>
        {
            var (_, before, _) = TransformOf(o);
            WriteVector(o, "position", position);
            var was = Angles.FromEuler(before);
            // The same turn written again would only churn the text.
            if (MathF.Abs(Quaternion.Dot(was, Quaternion.Normalize(rotation))) < 0.999999f)
            {
                var e = Angles.ToEuler(rotation);
                WriteVector(o, "rotation", new Vector3(ValueText.NearestTurn(e.X, before.X), ValueText.NearestTurn(e.Y, before.Y), ValueText.NearestTurn(e.Z, before.Z)));
            }
            WriteVector(o, "scale", scale);
        }, () => o);

    public bool SetPosition(EditorObject o, Vector3 position) => Edit($"move {o.Name}", () => WriteVector(o, "position", position), () => o);
    public bool SetRotation(EditorObject o, Vector3 degrees) => Edit($"rotate {o.Name}", () => WriteVector(o, "rotation", degrees), () => o);
    public bool SetScale(EditorObject o, Vector3 scale) => Edit($"scale {o.Name}", () => WriteVector(o, "scale", scale), () => o);

    /// <summary>
    /// The local place, turn (Euler degrees as written) and size the file gives an object; for a prefab's object
    /// inside a placement, what its overrides give, else what the prefab does.
    /// </summary>
    public (Vector3 Position, Vector3 Rotation, Vector3 Scale) TransformOf(EditorObject o)
    {
        var node = KeysNode(o);
        var (p, r, s) = Unwritten(o);
        return (ReadVector(node?["position"], p), ReadVector(node?["rotation"], r), ReadVector(node?["scale"], s));
    }

    /// <summary>What an object's place, turn and size are when the file does not write them.</summary>
    private static (Vector3 Position, Vector3 Rotation, Vector3 Scale) Unwritten(EditorObject o) =>
        o.InPrefab && o.Live?.Transform is { } t ? (t.LocalPosition, Angles.ToEuler(t.LocalRotation), t.LocalScale) : (Vector3.Zero, Vector3.Zero, Vector3.One);

    /// <summary>
    /// The text object that holds an object's own keys (name, tag, position ...): its node, or for a prefab's object
    /// inside a placement its entry in the placement's overrides (null until one is written).
    /// </summary>
    private TextValue? KeysNode(EditorObject o) => o.InPrefab ? NodeOf(o.Owner!)?["overrides"]?[o.OverridePath] : NodeOf(o);

    /// <summary>Sets one of an object's own keys as JSON text; a prefab's object gets it in its placement's overrides.</summary>
    private void WriteKey(EditorObject o, string key, string literal)
    {
        if (o.InPrefab) SetPath(NodeOf(o.Owner!) ?? throw new InvalidOperationException($"{o.Owner} is no longer in the file"), ["overrides", o.OverridePath, key], literal);
        else Document.SetMember(NodeOf(o) ?? throw new InvalidOperationException($"{o} is no longer in the file"), key, literal);
    }

    private static Vector3 ReadVector(TextValue? v, Vector3 fallback)
    {
        if (v is not { Kind: '[' } || v.Items.Count != 3) return fallback;
        Span<float> f = stackalloc float[3];
        for (int i = 0; i < 3; i++)
            if (!float.TryParse(v.Items[i].Text, NumberStyles.Float, CultureInfo.InvariantCulture, out f[i])) return fallback;
        return new Vector3(f[0], f[1], f[2]);
    }

    private void WriteVector(EditorObject o, string key, Vector3 value)
    {
        if (!o.InPrefab && NodeOf(o) is null) throw new InvalidOperationException($"{o} is no longer in the file");
        var written = KeysNode(o)?[key];
        if (written is { Kind: '[' } && written.Items.Count == 3 && written.Items.TrueForAll(i => i.Kind == 'n'))
        {
            // Each number is its own span: the ones that did not change keep their text, and with it the line's layout.
            for (int i = 2; i >= 0; i--)
            {
                var item = KeysNode(o)![key]!.Items[i];
                if (!ValueText.Means(item.Text, value[i])) Document.Replace(item, ValueText.Number(value[i]));
            }
            return;
        }
        var (p, r, s) = Unwritten(o);
        var fallback = key switch { "position" => p, "rotation" => r, _ => s };
        if (written is null && ValueText.Vector(value) == ValueText.Vector(fallback)) return;
        WriteKey(o, key, ValueText.Vector(value));
    }

    // ---- settings --------------------------------------------------------------------------------------------

    /// <summary>
    /// Writes one setting of the <paramref name="component"/>-th component as JSON text (<c>75</c>, <c>"hello"</c>,
    /// <c>[1, 0, 0]</c>). On a prefab placement it becomes an override of the prefab's root.
    /// </summary>
    public bool SetSetting(EditorObject o, int component, string setting, string literal) =>
        Edit($"set {setting} of {o.Name}", () =>
        {
            var node = NodeOf(o) ?? throw new InvalidOperationException($"{o} is no longer in the file");
            if (TextValue.Parse(literal) is null) throw new InvalidOperationException($"\"{literal}\" is not a value");
            if (o.Owner is null)
            {
                var comp = ComponentNode(node, component);
                Document.SetMember(comp, setting, literal);
                return;
            }
            var kind = OverrideKindOf(o, component);
            SetPath(node, ["overrides", o.OverridePath, kind, setting], literal);
        }, () => o);

    /// <summary>
    /// Writes one of an object's own keys (<c>tag</c>, <c>layer</c>, <c>active</c>) as JSON text; a placement takes
    /// them as its prefab root's.
    /// </summary>
    public bool SetObjectKey(EditorObject o, string key, string literal) =>
        Edit($"set {key} of {o.Name}", () =>
        {
            if (TextValue.Parse(literal) is null) throw new InvalidOperationException($"\"{literal}\" is not a value");
            WriteKey(o, key, literal);
        }, () => o);

    /// <summary>An object's own key as the file writes it, or null when the file leaves it out.</summary>
    public string? WrittenKey(EditorObject o, string key) => KeysNode(o)?[key] is { } v ? Document.Text[v.Start..v.End] : null;

    /// <summary>Sets a key at the end of a chain of objects, making the objects the chain lacks.</summary>
    private void SetPath(TextValue start, string[] keys, string literal)
    {
        var node = start;
        for (int i = 0; i < keys.Length - 1; i++)
        {
            if (node[keys[i]] is { Kind: '{' } next)
            {
                node = next;
                continue;
            }
            var text = literal;
            for (int k = keys.Length - 1; k > i; k--) text = $"{{ {SceneDocument.Quote(keys[k])}: {text} }}";
            Document.SetMember(node, keys[i], text);
            return;
        }
        Document.SetMember(node, keys[^1], literal);
    }

    /// <summary>How an override names a placement root's component: "Kind", or "Kind[n]" for the n-th of its kind.</summary>
    private string OverrideKindOf(EditorObject o, int component)
    {
        var comps = o.Live?.Components ?? throw new InvalidOperationException($"{o}: the preview does not load");
        if ((uint)component >= (uint)comps.Count) throw new InvalidOperationException($"{o} has no component {component}");
        var type = comps[component].GetType();
        int nth = 0;
        for (int i = 0; i < component; i++)
            if (comps[i].GetType() == type) nth++;
        return nth == 0 ? type.Name : $"{type.Name}[{nth}]";
    }

    private static TextValue ComponentNode(TextValue obj, int component)
    {
        if (obj["components"] is not { Kind: '[' } list || (uint)component >= (uint)list.Items.Count)
            throw new InvalidOperationException($"no component {component} written in the file");
        return list.Items[component];
    }

    /// <summary>A setting's text as the file writes it for this object, or null when the file leaves it at its default.</summary>
    public string? WrittenSetting(EditorObject o, int component, string setting)
    {
        if (NodeOf(o) is not { } node) return null;
        TextValue? v;
        if (o.Owner is null)
        {
            if (node["components"] is not { Kind: '[' } list || (uint)component >= (uint)list.Items.Count) return null;
            v = list.Items[component][setting];
        }
        else
        {
            try { v = node["overrides"]?[o.OverridePath]?[OverrideKindOf(o, component)]?[setting]; }
            catch (InvalidOperationException) { return null; }
        }
        return v is null ? null : Document.Text[v.Start..v.End];
    }

    // ---- objects and components --------------------------------------------------------------------------------

    /// <summary>Adds a component of a kind to an object written in the file.</summary>
    public bool AddComponent(EditorObject o, string kind) =>
        Edit($"add {kind} to {o.Name}", () =>
        {
            if (o.Owner is not null) throw FromPrefab(o, "its components");
            if (ComponentTypes.Find(kind) is null) throw new InvalidOperationException($"unknown component kind \"{kind}\"");
            var node = NodeOf(o)!;
            var item = $"{{ \"type\": {SceneDocument.Quote(kind)} }}";
            if (node["components"] is { Kind: '[' } list) Document.InsertItem(list, list.Items.Count, item);
            else Document.SetMember(node, "components", $"[ {item} ]");
        }, () => o);

    public bool RemoveComponent(EditorObject o, int component) =>
        Edit($"remove a component of {o.Name}", () =>
        {
            if (o.Owner is not null) throw FromPrefab(o, "its components");
            var node = NodeOf(o)!;
            ComponentNode(node, component);
            Document.RemoveItem(node["components"]!, component);
        }, () => o);

    /// <summary>Adds an empty object under <paramref name="parent"/> (a root when null) at a local place.</summary>
    public EditorObject? AddObject(string name, EditorObject? parent, Vector3 position, string? meshKind = null)
    {
        var text = $"{{ \"name\": {SceneDocument.Quote(name)}, \"position\": {ValueText.Vector(position)}"
                 + (meshKind is null ? "" : $", \"components\": [ {{ \"type\": \"MeshRenderer\", \"mesh\": {SceneDocument.Quote(meshKind)} }} ]")
                 + " }";
        return Insert($"add {name}", text, parent);
    }

    /// <summary>Places a prefab of content/prefabs under <paramref name="parent"/> (a root when null) at a local place.</summary>
    public EditorObject? PlacePrefab(string prefab, EditorObject? parent, Vector3 position)
    {
        if (!Catalog.PrefabNames.Contains(prefab, StringComparer.Ordinal))
        {
            Refused = $"no prefab named \"{prefab}\"";
            return null;
        }
        return Insert($"place {prefab}", $"{{ \"prefab\": {SceneDocument.Quote(prefab)}, \"position\": {ValueText.Vector(position)} }}", parent);
    }

    /// <summary>The tags an object may carry: the built-in ones, then those content/project.json lists.</summary>
    public IReadOnlyList<string> Tags => _tags ??= [.. ProjectSettings.BuiltinTags, .. (Catalog.Project.Tags ?? new HashSet<string>(StringComparer.Ordinal)).Where(t => !ProjectSettings.BuiltinTags.Contains(t, StringComparer.Ordinal)).Order(StringComparer.Ordinal)];

    private IReadOnlyList<string>? _tags;

    /// <summary>The prefabs the palette offers.</summary>
    public IReadOnlyCollection<string> Prefabs => Catalog.PrefabNames;

    private EditorObject? Insert(string label, string text, EditorObject? parent)
    {
        int[]? address = null;
        bool ok = Edit(label, () => address = AppendChild(parent, text), () => address is null ? null : _flat.Find(o => o.Address.AsSpan().SequenceEqual(address)));
        return ok ? Selected : null;
    }

    /// <summary>Appends an object's text to a parent's children (or the roots); the new object's address.</summary>
    private int[] AppendChild(EditorObject? parent, string text)
    {
        if (parent is { Owner: not null }) throw FromPrefab(parent, "its children");
        var holder = parent is null ? Document.Root : NodeOf(parent) ?? throw new InvalidOperationException($"{parent} is no longer in the file");
        var key = parent is null ? "objects" : "children";
        int index;
        if (holder[key] is { Kind: '[' } list)
        {
            index = list.Items.Count;
            Document.InsertItem(list, index, text);
        }
        else
        {
            // A new list of objects is written one object a line, so the file stays one an author can read.
            index = 0;
            Document.SetMember(holder, key, "[\n]");
            var fresh = parent is null ? Document.Root : NodeOf(parent)!;
            Document.InsertItem(fresh[key]!, 0, text);
        }
        return parent is null ? [index] : [.. parent.Address, index];
    }

    public bool RemoveObject(EditorObject o) =>
        Edit($"remove {o.Name}", () =>
        {
            if (o.InPrefab) throw FromPrefab(o, "it (switch it off with \"active\" instead)");
            RemoveAt(o.Address);
        }, () => null);

    /// <summary>Why an edit that would change what a prefab holds is not made on its placement.</summary>
    private static InvalidOperationException FromPrefab(EditorObject o, string what) =>
        new($"{o} {(o.InPrefab ? "is inside" : "is")} a placement of \"{o.Owner!.Prefab}\": {what} come{(what.StartsWith("its ", StringComparison.Ordinal) ? "" : "s")} from the prefab");

    private void RemoveAt(int[] address)
    {
        var list = address.Length == 1 ? Document.Root["objects"]! : NodeAt(address[..^1])!["children"]!;
        Document.RemoveItem(list, address[^1]);
    }

    /// <summary>A copy of an object (and its children) right after it, named "NAME (2)" so paths stay apart.</summary>
    public EditorObject? Duplicate(EditorObject o)
    {
        int[] copyAddress = [.. o.Address[..^1], o.Address[^1] + 1];
        bool ok = Edit($"duplicate {o.Name}", () =>
        {
            if (o.InPrefab) throw FromPrefab(o, "it");
            var node = NodeOf(o)!;
            var text = Document.Extract(node);
            var list = o.Address.Length == 1 ? Document.Root["objects"]! : NodeAt(o.Address[..^1])!["children"]!;
            Document.InsertItem(list, o.Address[^1] + 1, text);
            var copy = NodeAt(copyAddress)!;
            Document.SetMember(copy, "name", SceneDocument.Quote(FreeName(o.Parent, o.Name)));
        }, () => _flat.Find(x => x.Address.AsSpan().SequenceEqual(copyAddress)));
        return ok ? Selected : null;
    }

    private string FreeName(EditorObject? parent, string name)
    {
        if (!(parent?.Children ?? _roots).Exists(s => s.Name == name)) return name;
        var siblings = parent?.Children ?? _roots;
        var stem = name;
        if (stem.EndsWith(')') && stem.LastIndexOf(" (", StringComparison.Ordinal) is var open and > 0
            && int.TryParse(stem.AsSpan(open + 2, stem.Length - open - 3), CultureInfo.InvariantCulture, out _))
            stem = stem[..open];
        for (int n = 2; ; n++)
        {
            var candidate = $"{stem} ({n})";
            if (!siblings.Exists(s => s.Name == candidate)) return candidate;
        }
    }

    /// <summary>
    /// Moves an object under another (a root when null), last among its children, keeping where it stands and how
    /// it is turned in the world.
    /// </summary>
    public bool Reparent(EditorObject o, EditorObject? parent)
    {
        if (o.InPrefab || parent is { Owner: not null })
        {
            Refused = $"{(o.InPrefab ? o : parent)} is a prefab's: what its placement holds comes from the prefab";
            return false;
        }
        if (parent is not null && parent.IsUnder(o))
        {
            Refused = $"{o.Name} cannot go under itself";
            return false;
        }
        if (o.Parent == parent) return true;
        int[]? newAddress = null;
        return Edit($"move {o.Name} under {parent?.Name ?? "the scene"}", () =>
        {
            // The world pose is kept: the place and turn are written relative to the new parent before the move.
            if (o.Live is { } live)
            {
                var parentLive = parent?.Live;
                var toLocal = Matrix4x4.Identity;
                if (parentLive is not null) Matrix4x4.Invert(parentLive.Transform.LocalToWorld, out toLocal);
                var pos = Vector3.Transform(live.Transform.Position, toLocal);
                var rot = Quaternion.Inverse(parentLive?.Transform.Rotation ?? Quaternion.Identity) * live.Transform.Rotation;
                WriteVector(o, "position", pos);
                var old = ReadVector(NodeOf(o)!["rotation"], Vector3.Zero);
                if (MathF.Abs(Quaternion.Dot(Angles.FromEuler(old), rot)) < 0.999999f)
                {
                    var e = Angles.ToEuler(rot);
                    WriteVector(o, "rotation", new Vector3(ValueText.NearestTurn(e.X, old.X), ValueText.NearestTurn(e.Y, old.Y), ValueText.NearestTurn(e.Z, old.Z)));
                }
            }
            var text = Document.Extract(NodeOf(o)!);
            // Appended last under the new parent, so no address before it moves; then the original goes.
            var appended = AppendChild(parent, text);
            RemoveAt(o.Address);
            newAddress = Shifted(appended, o.Address);
        }, () => newAddress is null ? null : _flat.Find(x => x.Address.AsSpan().SequenceEqual(newAddress)));
    }

    /// <summary>An address after the object at <paramref name="removed"/> left its list.</summary>
    private static int[] Shifted(int[] address, int[] removed)
    {
        var result = (int[])address.Clone();
        int depth = removed.Length - 1;
        if (address.Length > depth && address.AsSpan(0, depth).SequenceEqual(removed.AsSpan(0, depth)) && address[depth] > removed[depth])
            result[depth]--;
        return result;
    }

    // ---- event lists ------------------------------------------------------------------------------------------

    /// <summary>
    /// Adds an entry to an event list: <paramref name="picked"/> is one of <see cref="Inspector.OperationsOn"/> for the
    /// target ("Kind.operation(argument)"), and <paramref name="argument"/> the argument's JSON text when it takes one.
    /// </summary>
    public bool AddEntry(EditorObject o, int component, string setting, string target, string picked, string? argument = null) =>
        Edit($"add an entry to {setting} of {o.Name}", () =>
        {
            int open = picked.IndexOf('(', StringComparison.Ordinal);
            if (open < 0 || !picked.EndsWith(')')) throw new InvalidOperationException($"\"{picked}\" is not an operation");
            var head = picked[..open];
            var argKey = picked[(open + 1)..^1];
            int dot = head.LastIndexOf('.');
            var entry = $"{{ \"target\": {SceneDocument.Quote(target)}"
                      + (dot < 0 ? "" : $", \"component\": {SceneDocument.Quote(head[..dot])}")
                      + $", \"op\": {SceneDocument.Quote(head[(dot + 1)..])}";
            if (argKey.Length > 0)
            {
                if (argument is null || TextValue.Parse(argument) is null) throw new InvalidOperationException($"{picked} needs a {argKey} argument");
                entry += $", {SceneDocument.Quote(argKey)}: {argument}";
            }
            entry += " }";
            if (WrittenList(o, component, setting) is { } list) Document.InsertItem(list, list.Items.Count, entry);
            else if (o.Owner is null) Document.SetMember(ComponentNode(NodeOf(o)!, component), setting, $"[ {entry} ]");
            else
            {
                // On a placement a new list would replace the prefab's own entries: when it has some, it is added after them.
                var key = LiveCount(o, component, setting) == 0 ? setting : setting + "+";
                SetPath(NodeOf(o)!, ["overrides", o.OverridePath, OverrideKindOf(o, component), key], $"[ {entry} ]");
            }
        }, () => o);

    /// <summary>
    /// The entries the file writes for an event list: the object's own, or for a placement (and a prefab's object in
    /// it) its override's, the list that replaces the prefab's or else the one added after it; null when none is written.
    /// </summary>
    public TextValue? WrittenList(EditorObject o, int component, string setting)
    {
        if (NodeOf(o) is not { } node) return null;
        if (o.Owner is null)
            return node["components"] is { Kind: '[' } components && (uint)component < (uint)components.Items.Count
                && components.Items[component][setting] is { Kind: '[' } own ? own : null;
        TextValue? kind;
        try { kind = node["overrides"]?[o.OverridePath]?[OverrideKindOf(o, component)]; }
        catch (InvalidOperationException) { return null; }
        return kind?[setting] is { Kind: '[' } replaced ? replaced : kind?[setting + "+"] is { Kind: '[' } added ? added : null;
    }

    /// <summary>How many entries an event list has in the preview (for a placement, the prefab's own while nothing overrides them).</summary>
    private static int LiveCount(EditorObject o, int component, string setting)
    {
        if (o.Live is not { } live || (uint)component >= (uint)live.Components.Count) return 0;
        var c = live.Components[component];
        var model = TypeModel.Of(c.GetType()).Settings.FirstOrDefault(s => s.Name == setting);
        var value = model?.Member is System.Reflection.FieldInfo f ? f.GetValue(c) : (model?.Member as System.Reflection.PropertyInfo)?.GetValue(c);
        return (value as Events.EventListBase)?.Count ?? 0;
    }

    /// <summary>Rewrites the argument of an entry (JSON text; a bare word is taken as a text for text, asset and object arguments).</summary>
    public bool SetEntryArgument(EditorObject o, int component, string setting, int index, string argument) =>
        Edit($"set an argument of {setting} of {o.Name}", () =>
        {
            if (WrittenList(o, component, setting) is not { } list || (uint)index >= (uint)list.Items.Count)
                throw new InvalidOperationException($"{setting} has no entry {index}");
            var entry = list.Items[index];
            var key = Array.Find(EntryArgumentKeys, k => entry[k] is not null) ?? throw new InvalidOperationException("the entry's operation takes no argument");
            var literal = TextValue.Parse(argument) is { } parsed && (parsed.Kind != 'n' || key is "int" or "float" or "bool")
                ? argument
                : SceneDocument.Quote(argument);
            Document.Replace(entry[key]!, literal);
        }, () => o);

    /// <summary>Aims an entry at another object (a path from the scene's roots).</summary>
    public bool SetEntryTarget(EditorObject o, int component, string setting, int index, string target) =>
        Edit($"aim an entry of {setting} of {o.Name}", () =>
        {
            if (WrittenList(o, component, setting) is not { } list || (uint)index >= (uint)list.Items.Count)
                throw new InvalidOperationException($"{setting} has no entry {index}");
            var entry = list.Items[index];
            if (entry["target"] is { } written) Document.Replace(written, SceneDocument.Quote(target));
            else Document.SetMember(entry, "target", SceneDocument.Quote(target));
        }, () => o);

    internal static readonly string[] EntryArgumentKeys = ["int", "float", "text", "bool", "object", "componentArg", "asset"];

    public bool RemoveEntry(EditorObject o, int component, string setting, int index) =>
        Edit($"remove an entry of {setting} of {o.Name}", () =>
        {
            if (WrittenList(o, component, setting) is not { } list || (uint)index >= (uint)list.Items.Count)
                throw new InvalidOperationException($"{setting} has no entry {index}");
            Document.RemoveItem(list, index);
        }, () => o);

    /// <summary>Renames an object (a placement's name replaces its prefab root's).</summary>
    public bool Rename(EditorObject o, string name) =>
        Edit($"rename {o.Name}", () => WriteKey(o, "name", SceneDocument.Quote(name)), () => o);
}
