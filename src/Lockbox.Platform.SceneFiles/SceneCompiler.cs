using System.Numerics;
using System.Text;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>What a scene's files may reach while it is read: prefabs, project settings and asset files.</summary>
internal interface IContentSource
{
    ProjectSettings Project { get; }

    /// <summary>Asset files to check paths against; null checks none.</summary>
    AssetFiles? Assets { get; }

    /// <summary>The file of a prefab (its name in messages and its bytes), or null when there is none.</summary>
    (string File, byte[] Text)? ReadPrefab(string name);

    /// <summary>The bytes of an asset file, by its path relative to content/, or null when there is none.</summary>
    byte[]? ReadAsset(string path);
}

/// <summary>
/// Turns a scene file into a <see cref="ScenePlan"/>: first the object tree (prefabs placed, overrides applied), then
/// every setting and event-list entry, collecting every problem on the way. One instance reads one scene.
/// </summary>
internal sealed partial class SceneCompiler
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] PlacementKeys = ["prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides", "components", "children"];

    private readonly IContentSource _source;
    private readonly List<string> _problems = new();
    private readonly List<string> _warnings = new();
    private readonly List<ObjectPlan> _objects = new();
    private readonly List<ComponentPlan> _components = new();
    private readonly List<int> _roots = new();
    private readonly Dictionary<string, Rendering.Material?> _materials = new(StringComparer.Ordinal);
    private readonly HashSet<string> _badMaterials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SourceText Source, JsonNode Root)?> _prefabs = new(StringComparer.Ordinal);
    private readonly List<string> _prefabStack = new();
    private Dictionary<(int Parent, string Name), int>? _childIndex;
    private readonly Dictionary<(int Base, string Path), int> _resolved = new();
    private readonly Dictionary<string, Type?> _kinds = new(StringComparer.Ordinal);
    private readonly List<int> _depths = new();
    /// <summary>Set once a limit of the project was passed: the tree stops growing and the scene is refused.</summary>
    private bool _overLimit;

    private SceneCompiler(IContentSource source) => _source = source;

    /// <summary>Reads and checks a whole scene; throws <see cref="SceneLoadException"/> with every problem found.</summary>
    /// <remarks>
    /// Most scenes read in one pass over the bytes; anything that pass does not take, or any problem, is read again the
    /// long way, which alone words the problems, so every message is the same whichever way a scene went.
    /// </remarks>
    /// <param name="texts">Also note the texts a player can see (<see cref="ScenePlan.Texts"/>).</param>
    public static ScenePlan Compile(string scene, string file, byte[] text, IContentSource source, Action<float>? progress, bool texts = false) =>
        CompileOnce(scene, file, text, source, progress, texts) ?? CompileLongWay(scene, file, text, source, progress, texts);

    /// <summary>The one-pass reading alone: null when it gave up (a problem, or a shape it leaves to the long way).</summary>
    internal static ScenePlan? CompileOnce(string scene, string file, byte[] text, IContentSource source, Action<float>? progress, bool texts = false)
    {
        var compiler = new SceneCompiler(source) { _texts = texts ? new List<UsedText>() : null };
        var plan = compiler.RunOnce(scene, file, text, progress);
        if (plan is null) return null;
        plan.Warnings = compiler._warnings.ToArray();
        if (compiler._texts is { } found) plan.Texts = found;
        return plan;
    }

    /// <summary>The reading that words every problem: the whole file into a tree, then the tree walked.</summary>
    internal static ScenePlan CompileLongWay(string scene, string file, byte[] text, IContentSource source, Action<float>? progress, bool texts = false)
    {
        var compiler = new SceneCompiler(source) { _texts = texts ? new List<UsedText>() : null };
        var plan = compiler.Run(scene, file, text, progress);
        if (compiler._problems.Count > 0) throw new SceneLoadException(scene, compiler._problems);
        plan!.Warnings = compiler._warnings.ToArray();
        if (compiler._texts is { } found) plan.Texts = found;
        return plan;
    }

    /// <summary>Checks a prefab on its own, placed alone at the root of an empty scene.</summary>
    public static ScenePlan CompilePrefab(string prefab, IContentSource source, bool texts = false)
    {
        var text = Encoding.UTF8.GetBytes($"{{ \"objects\": [ {{ \"prefab\": {System.Text.Json.JsonSerializer.Serialize(prefab)} }} ] }}");
        return Compile(prefab, $"(placement of prefab {prefab})", text, source, null, texts);
    }

    private ScenePlan? Run(string scene, string file, byte[] text, Action<float>? progress)
    {
        JsonNode root;
        try { root = JsonTree.Parse(file, text, _problems); }
        catch (JsonSyntaxError e)
        {
            _problems.Add(e.ToString());
            return null;
        }
        progress?.Invoke(0.2f);
        var scope = new Scope(root.Source, -1);
        if (root.Kind != JsonKind.Object) Problem(root, -1, "a scene file must be an object: { \"objects\": [ ... ] }");
        else
        {
            foreach (var (key, keyOffset, value) in root.Members)
            {
                if (key is "$schema" or "meta") continue;
                if (key != "objects")
                {
                    ProblemAt(root.Source, keyOffset, -1, $"unknown key \"{key}\" at the top of a scene (objects, meta, $schema)");
                    continue;
                }
                if (value.Kind != JsonKind.Array)
                {
                    Problem(value, -1, "\"objects\" must be an array of objects");
                    continue;
                }
                ReadObjects(value, -1, scope);
            }
            if (root["objects"] is null) Problem(root, -1, "a scene needs \"objects\": [ ... ]");
        }
        progress?.Invoke(0.4f);
        return Settle(scene, progress);
    }

    /// <summary>Once the tree stands: every setting read and checked, and the plan made when nothing was wrong.</summary>
    private ScenePlan? Settle(string scene, Action<float>? progress)
    {
        _treeDone = true;
        // A tree cut short at a limit would only add settings problems that are not the author's.
        for (int i = 0; i < _components.Count && !_overLimit; i++)
        {
            ReadSettings(_components[i]);
            if (progress is not null && (i & 255) == 255) progress(0.4f + 0.55f * i / _components.Count);
        }
        progress?.Invoke(1f);
        if (_problems.Count > 0) return null;
        if (_texts is not null) CollectTexts(_texts);
        // The plan outlives the file's text; letting go of the JSON nodes frees most of what reading took.
        foreach (var c in _components)
        {
            c.Sources.Clear();
            c.Sources.TrimExcess();
        }
        return new ScenePlan(scene, _objects.ToArray(), _components.ToArray());
    }

    // ---- the object tree -----------------------------------------------------------------------------

    /// <summary>What is left to do on the object tree; a stack of these stands in for recursion.</summary>
    private enum Step { Visit, Members, Placed }

    private struct Work
    {
        public Step Step;
        public JsonNode Node;
        /// <summary>Visit, Placed: the parent; Members: the object whose members are read.</summary>
        public int Object;
        public Scope Scope;
        /// <summary>Visit: the name an object without one takes (a prefab's root); Placed: the prefab.</summary>
        public string? Name;
        /// <summary>Members: the next member to read.</summary>
        public int Member;
        /// <summary>Visit: where to note the object made (-1: nowhere); Placed: where the prefab's root was noted.</summary>
        public int Slot;
        /// <summary>Placed: where to note the placement's object.</summary>
        public int Outer;
        /// <summary>Members: the node is a prefab placement; Placed, Members: its prefab was found.</summary>
        public bool Placement, Loaded;
    }

    private readonly List<Work> _work = new();
    private readonly List<int> _slots = new();

    /// <summary>
    /// Reads the objects of an array and everything under them, in file order. Objects nest through prefabs without a
    /// bound of the file's own, so the walk keeps its own stack: a deep tree costs heap, never the thread's stack.
    /// </summary>
    private void ReadObjects(JsonNode items, int parent, Scope scope)
    {
        int floor = _work.Count;
        PushObjects(items, parent, scope);
        Drain(floor);
    }

    /// <summary>One object and everything under it (a placement the one-pass reader hands over).</summary>
    private void ReadObject(JsonNode node, int parent, Scope scope)
    {
        int floor = _work.Count;
        _work.Add(new Work { Step = Step.Visit, Node = node, Object = parent, Scope = scope, Slot = -1 });
        Drain(floor);
    }

    /// <summary>Does the work on the stack above <paramref name="floor"/>.</summary>
    private void Drain(int floor)
    {
        while (_work.Count > floor)
        {
            var w = _work[^1];
            _work.RemoveAt(_work.Count - 1);
            switch (w.Step)
            {
                case Step.Visit: Visit(w); break;
                case Step.Members: ReadMembers(w); break;
                default:
                    _prefabStack.RemoveAt(_prefabStack.Count - 1);
                    FinishPlacement(w.Node, w.Object, w.Scope, _slots[w.Slot], w.Loaded, w.Outer);
                    break;
            }
        }
    }

    /// <summary>Queues the items of an array as objects under <paramref name="parent"/>, the first on top.</summary>
    private void PushObjects(JsonNode items, int parent, Scope scope)
    {
        for (int i = items.Items.Count - 1; i >= 0; i--)
            _work.Add(new Work { Step = Step.Visit, Node = items.Items[i], Object = parent, Scope = scope, Slot = -1 });
    }

    private void Note(int slot, int index)
    {
        if (slot >= 0) _slots[slot] = index;
    }

    private void Visit(Work w)
    {
        var node = w.Node;
        int parent = w.Object;
        if (node.Kind != JsonKind.Object)
        {
            Problem(node, parent, $"an object must be a JSON object, not {node.Describe()}");
            Note(w.Slot, -1);
            return;
        }
        if (!WithinLimits(node, parent))
        {
            Note(w.Slot, -1);
            return;
        }
        if (node["prefab"] is not null)
        {
            BeginPlacement(node, parent, w.Scope, w.Slot);
            return;
        }
        var o = NewObject(parent);
        if (node["name"] is null)
        {
            if (w.Name is null) Problem(node, parent, "an object needs a \"name\"");
            o.Name = w.Name ?? "";
        }
        Note(w.Slot, o.Index);
        _work.Add(new Work { Step = Step.Members, Node = node, Object = o.Index, Scope = w.Scope });
    }

    /// <summary>
    /// Reads an object's (or a placement's) members from <see cref="Work.Member"/> on. Children go on the stack with
    /// the rest of the members after them, so everything is read in the order the file gives it.
    /// </summary>
    private void ReadMembers(Work w)
    {
        var node = w.Node;
        var o = _objects[w.Object];
        var members = node.Members;
        for (int i = w.Member; i < members.Count; i++)
        {
            var (key, keyOffset, value) = members[i];
            if (w.Placement && key == "prefab") continue;
            if (ReadObjectProperty(o, key, value)) continue;
            switch (key)
            {
                case "components": ReadComponents(o, value, w.Scope); break;
                case "children":
                    if (value.Kind != JsonKind.Array)
                    {
                        Problem(value, o.Index, "\"children\" must be an array of objects");
                        break;
                    }
                    _work.Add(w with { Member = i + 1 });
                    PushObjects(value, o.Index, w.Scope);
                    return;
                case "overrides" when w.Placement:
                    if (w.Loaded) ReadOverrides(value, o.Index, w.Scope);
                    break;
                default:
                    ProblemAt(node.Source, keyOffset, o.Index, w.Placement
                        ? $"unknown key \"{key}\" in a prefab placement{Suggest(key, PlacementKeys)}"
                        : $"unknown object key \"{key}\"{Suggest(key, ObjectKeys)}");
                    break;
            }
        }
    }

    private ObjectPlan NewObject(int parent)
    {
        var o = new ObjectPlan { Index = _objects.Count, Parent = parent };
        _objects.Add(o);
        _depths.Add(parent < 0 ? 1 : _depths[parent] + 1);
        if (parent >= 0) _objects[parent].Children.Add(o.Index); else _roots.Add(o.Index);
        return o;
    }

    /// <summary>
    /// Whether one more object may stand under <paramref name="parent"/>. Prefabs that place prefabs can nest without
    /// end or double at every step; past the project's limits the tree stops growing, so reading stays bounded in time,
    /// memory and stack, and the scene is refused with one problem per limit.
    /// </summary>
    private bool WithinLimits(JsonNode node, int parent)
    {
        if (_overLimit) return false;
        var project = _source.Project;
        if (_objects.Count >= project.MaxObjects)
        {
            Problem(node, parent, $"the scene expands to more than {project.MaxObjects} objects (the limit \"limits.objects\" of {ProjectFile}); prefabs that place prefabs multiply");
            _overLimit = true;
        }
        else if (parent >= 0 && _depths[parent] >= project.MaxNesting)
        {
            Problem(node, parent, $"objects nest deeper than {project.MaxNesting} levels (the limit \"limits.nesting\" of {ProjectFile}), prefabs placed included");
            _overLimit = true;
        }
        return !_overLimit;
    }

    /// <summary>The keys an object, a placement and an override share; false when <paramref name="key"/> is none of them.</summary>
    private bool ReadObjectProperty(ObjectPlan o, string key, JsonNode value)
    {
        switch (key)
        {
            case "name":
                if (value.Kind == JsonKind.String && value.Text.Length > 0) o.Name = value.Text;
                else Problem(value, o.Index, $"\"name\" must be a non-empty text, not {value.Describe()}");
                return true;
            case "tag":
                if (value.Kind != JsonKind.String) Problem(value, o.Index, $"\"tag\" must be a text, not {value.Describe()}");
                else if (!_source.Project.IsKnownTag(value.Text))
                    Problem(value, o.Index, $"unknown tag \"{value.Text}\" (tags are listed in {ProjectFile})");
                else o.Tag = value.Text;
                return true;
            case "layer":
                if (value.TryGetInt(out var n))
                {
                    if (n is >= 0 and <= 31) o.Layer = n;
                    else Problem(value, o.Index, $"layer {value.Text} is not 0-31");
                }
                else if (value.Kind == JsonKind.String)
                {
                    int layer = _source.Project.LayerOf(value.Text);
                    if (layer >= 0) o.Layer = layer;
                    else Problem(value, o.Index, $"unknown layer \"{value.Text}\" (layers are named in {ProjectFile})");
                }
                else Problem(value, o.Index, $"\"layer\" must be a layer name or a number 0-31, not {value.Describe()}");
                return true;
            case "active":
                if (value.IsBool) o.Active = value.Kind == JsonKind.True;
                else Problem(value, o.Index, $"\"active\" must be true or false, not {value.Describe()}");
                return true;
            case "position":
                if (ReadFloats(value, 3, o.Index, "position") is { } p) o.Position = new Vector3(p[0], p[1], p[2]);
                return true;
            case "rotation":
                if (ReadFloats(value, 3, o.Index, "rotation (Euler degrees)") is { } r) o.Rotation = Angles.FromEuler(r[0], r[1], r[2]);
                return true;
            case "scale":
                if (ReadFloats(value, 3, o.Index, "scale") is { } s) o.Scale = new Vector3(s[0], s[1], s[2]);
                return true;
            default:
                return false;
        }
    }

    private string ProjectFile => _source.Project.File.Length > 0 ? _source.Project.File : ProjectSettings.FileName;

    private void ReadComponents(ObjectPlan o, JsonNode list, Scope scope)
    {
        if (list.Kind != JsonKind.Array)
        {
            Problem(list, o.Index, "\"components\" must be an array of components");
            return;
        }
        foreach (var node in list.Items)
        {
            if (node.Kind != JsonKind.Object)
            {
                Problem(node, o.Index, $"a component must be an object {{ \"type\": ... }}, not {node.Describe()}");
                continue;
            }
            // "$type" names the kind when the component has a setting called "type" of its own.
            var explicitKind = node["$type"];
            var written = explicitKind ?? node["type"];
            if (written is not { Kind: JsonKind.String } type)
            {
                Problem(written ?? node, o.Index, "a component needs \"type\" (or \"$type\"): the component kind");
                continue;
            }
            var kind = FindKind(type.Text);
            if (kind is null)
            {
                Problem(type, o.Index, $"unknown component kind \"{type.Text}\"{Suggest(type.Text, ComponentTypes.All.Keys)}");
                continue;
            }
            var c = new ComponentPlan { Index = _components.Count, Object = o.Index, Model = TypeModel.Of(kind) };
            _components.Add(c);
            o.Components.Add(c);
            ReadComponentMembers(c, node, scope, kindKey: explicitKind is null ? "type" : "$type");
        }
    }

    private void ReadComponentMembers(ComponentPlan c, JsonNode node, Scope scope, string? kindKey)
    {
        // An override replaces the settings it names; they move to the end, in the order it gives them.
        if (c.Sources.Count > 0)
        {
            var named = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, _, _) in node.Members) named.Add(key);
            c.Sources.RemoveAll(source => named.Contains(source.Key));
        }
        foreach (var (key, keyOffset, value) in node.Members)
        {
            if (key == kindKey) continue;
            if (key == "enabled")
            {
                if (value.IsBool) c.Enabled = value.Kind == JsonKind.True;
                else Problem(value, c.Object, $"\"enabled\" must be true or false, not {value.Describe()}");
                continue;
            }
            c.Sources.Add(new SettingSource(key, keyOffset, value, scope));
        }
    }

    // ---- prefabs -------------------------------------------------------------------------------------

    /// <summary>A placement: the prefab's tree is read first (on the stack), then <see cref="FinishPlacement"/>.</summary>
    private void BeginPlacement(JsonNode node, int parent, Scope scope, int slot)
    {
        var nameNode = node["prefab"]!.Value;
        string prefab = nameNode.Kind == JsonKind.String ? nameNode.Text : "";
        var loaded = prefab.Length == 0 ? null : LoadPrefab(prefab, nameNode, parent);
        if (prefab.Length == 0) Problem(nameNode, parent, $"\"prefab\" must be a prefab name, not {nameNode.Describe()}");
        if (loaded is not null && _prefabStack.Contains(prefab))
        {
            Problem(nameNode, parent, $"prefab \"{prefab}\" places itself ({string.Join(" > ", _prefabStack)} > {prefab})");
            loaded = null;
        }
        if (loaded is not { } found)
        {
            FinishPlacement(node, parent, scope, -1, false, slot);
            return;
        }
        _prefabStack.Add(prefab);
        int root = _slots.Count;
        _slots.Add(-1);
        _work.Add(new Work { Step = Step.Placed, Node = node, Object = parent, Scope = scope, Name = prefab, Slot = root, Outer = slot, Loaded = true });
        _work.Add(new Work { Step = Step.Visit, Node = found.Root, Object = parent, Scope = new Scope(found.Source, _objects.Count), Name = prefab, Slot = root });
    }

    private void FinishPlacement(JsonNode node, int parent, Scope scope, int root, bool loaded, int slot)
    {
        if (root < 0 && _overLimit)
        {
            Note(slot, -1);
            return;
        }
        // A placement whose prefab is missing still stands as an object, so paths through it report only once.
        if (root < 0)
        {
            var stand = NewObject(parent);
            stand.Name = node["prefab"] is { Kind: JsonKind.String } name ? name.Text : "";
            root = stand.Index;
            loaded = false;
        }
        Note(slot, root);
        _work.Add(new Work { Step = Step.Members, Node = node, Object = root, Scope = scope, Placement = true, Loaded = loaded });
    }

    private (SourceText Source, JsonNode Root)? LoadPrefab(string name, JsonNode at, int parent)
    {
        if (_prefabs.TryGetValue(name, out var cached)) return cached;
        (SourceText, JsonNode)? result = null;
        if (ContentRoot.Unsafe(name) is null && _source.ReadPrefab(name) is { } file)
        {
            try
            {
                var root = JsonTree.Parse(file.File, file.Text, _problems);
                if (root.Kind != JsonKind.Object) Problem(root, -1, "a prefab file must be one object { \"name\": ..., ... }");
                else result = (root.Source, root);
            }
            catch (JsonSyntaxError e) { _problems.Add(e.ToString()); }
        }
        else Problem(at, parent, $"unknown prefab \"{name}\" (prefabs are content/prefabs/NAME.prefab.json)");
        _prefabs[name] = result;
        return result;
    }

    private void ReadOverrides(JsonNode overrides, int root, Scope scope)
    {
        if (overrides.Kind != JsonKind.Object)
        {
            Problem(overrides, root, "\"overrides\" must be an object of { \"Path/In/Prefab\": { ... } }");
            return;
        }
        foreach (var (path, pathOffset, changes) in overrides.Members)
        {
            string? error = null;
            int target = path is "" or "." ? root : ResolveObject(path, new Scope(overrides.Source, root), out error);
            if (target < 0)
            {
                ProblemAt(overrides.Source, pathOffset, root, $"override path \"{path}\": {error}");
                continue;
            }
            if (changes.Kind != JsonKind.Object)
            {
                Problem(changes, target, "an override must be an object of object keys and component kinds");
                continue;
            }
            var o = _objects[target];
            foreach (var (key, keyOffset, value) in changes.Members)
            {
                if (ReadObjectProperty(o, key, value)) continue;
                var component = FindOverriddenComponent(o, key, out var why);
                if (component is null)
                {
                    ProblemAt(overrides.Source, keyOffset, target, why!);
                    continue;
                }
                if (value.Kind != JsonKind.Object)
                {
                    Problem(value, target, $"the override of {key} must be an object of its settings");
                    continue;
                }
                ReadComponentMembers(component, value, scope, kindKey: null);
            }
        }
    }

    private ComponentPlan? FindOverriddenComponent(ObjectPlan o, string key, out string? why)
    {
        why = null;
        string kindName = key;
        int index = 0;
        int open = key.IndexOf('[');
        if (open > 0 && key.EndsWith(']') && int.TryParse(key.AsSpan(open + 1, key.Length - open - 2), System.Globalization.CultureInfo.InvariantCulture, out index) && index >= 0)
            kindName = key[..open];
        var kind = FindKind(kindName);
        if (kind is null)
        {
            why = $"\"{key}\" is neither an object key nor a component kind{Suggest(kindName, ComponentTypes.All.Keys)}";
            return null;
        }
        int seen = 0;
        foreach (var c in o.Components)
            if (kind.IsAssignableFrom(c.Model.Type) && seen++ == index) return c;
        why = index == 0 ? $"the prefab object has no {kindName} to override" : $"the prefab object has no {kindName}[{index}] (it has {seen})";
        return null;
    }

    // ---- paths ---------------------------------------------------------------------------------------

    /// <summary>Set once the tree is complete: paths then resolve through an index of the children by name.</summary>
    private bool _treeDone;

    /// <summary>Made when the first path is resolved: a scene that names no object by path never pays for it.</summary>
    private Dictionary<(int Parent, string Name), int>? ChildIndex => _treeDone ? _childIndex ??= MakeChildIndex() : null;

    private Dictionary<(int Parent, string Name), int> MakeChildIndex()
    {
        var index = new Dictionary<(int, string), int>(_objects.Count);
        foreach (var o in _objects)
        {
            var key = (o.Parent, o.Name);
            // -2 marks a name that two siblings share: a path through it is ambiguous.
            index[key] = index.ContainsKey(key) ? -2 : o.Index;
        }
        return index;
    }

    private int Child(int parent, string name)
    {
        if (ChildIndex is { } childIndex) return childIndex.TryGetValue((parent, name), out var i) ? i : -1;
        int found = -1;
        foreach (var i in parent < 0 ? _roots : _objects[parent].Children)
            if (_objects[i].Name == name) found = found == -1 ? i : -2;
        return found;
    }

    /// <summary>A component kind by name; looked up once per scene, as the shared table takes a lock.</summary>
    private Type? FindKind(string name)
    {
        if (!_kinds.TryGetValue(name, out var kind)) _kinds[name] = kind = ComponentTypes.Find(name);
        return kind;
    }

    private int ResolveObject(string text, Scope scope, out string? error)
    {
        // Many entries and settings name the same objects; paths are resolved once the tree is complete.
        if (_treeDone && _resolved.TryGetValue((scope.Base, text), out var known))
        {
            error = null;
            return known;
        }
        int found = ResolveUncached(text, scope, out error);
        if (found >= 0 && _treeDone) _resolved[(scope.Base, text)] = found;
        return found;
    }

    private int ResolveUncached(string text, Scope scope, out string? error)
    {
        error = ObjectPath.TryParse(text, out var parsed);
        if (error is not null) return -1;
        if (parsed.Kind is not null)
        {
            error = "an object path takes no '#' part here (a name with '#' is written '\\#')";
            return -1;
        }
        return ResolveObject(parsed, scope, out error);
    }

    private int ResolveObject(ObjectPath.Parsed path, Scope scope, out string? error)
    {
        error = null;
        if (path.IsSelf)
        {
            if (scope.InPrefab) return scope.Base;
            error = "\".\" (the prefab's root) means something only inside a prefab";
            return -1;
        }
        if (path.Names.Count == 0)
        {
            error = "the path names no object";
            return -1;
        }
        int current = scope.Base;
        for (int k = 0; k < path.Names.Count; k++)
        {
            var name = path.Names[k];
            int next = Child(current, name);
            if (next >= 0)
            {
                current = next;
                continue;
            }
            error = next == -2
                ? $"two objects are named \"{name}\" under {Under(path, k, scope)}; the path is ambiguous"
                : $"no object \"{name}\" under {Under(path, k, scope)}";
            return -1;
        }
        return current;
    }

    private static string Under(ObjectPath.Parsed path, int steps, Scope scope)
    {
        if (steps == 0) return scope.InPrefab ? "the prefab's root" : "the scene's roots";
        var walked = new string[steps];
        for (int i = 0; i < steps; i++) walked[i] = ObjectPath.Escape(path.Names[i]);
        return $"\"{string.Join('/', walked)}\"";
    }

    internal string PathOf(int index)
    {
        if (index < 0 || index >= _objects.Count) return "";
        var names = new List<string>();
        for (int i = index; i >= 0; i = _objects[i].Parent) names.Add(ObjectPath.Escape(_objects[i].Name));
        names.Reverse();
        return string.Join('/', names);
    }

    // ---- problems ------------------------------------------------------------------------------------

    private void Problem(JsonNode at, int obj, string message) => ProblemAt(at.Source, at.Offset, obj, message);

    /// <summary>Something the scene can start without (a missing sound or model): reported, not fatal.</summary>
    private void Warn(JsonNode at, int obj, string message)
    {
        if (!_reported.Add((at.Source, at.Offset, message))) return;
        _warnings.Add(obj < 0 ? $"{at.Source.Where(at.Offset)}: {message}" : $"{at.Source.Where(at.Offset)}: {PathOf(obj)}: {message}");
    }

    private void ProblemAt(SourceText source, int offset, int obj, string message)
    {
        // A prefab placed many times would repeat each of its problems for every placement; the first names it.
        if (!_reported.Add((source, offset, message))) return;
        _problems.Add(obj < 0 ? $"{source.Where(offset)}: {message}" : $"{source.Where(offset)}: {PathOf(obj)}: {message}");
    }

    private readonly HashSet<(SourceText, int, string)> _reported = new();

    private float[]? ReadFloats(JsonNode value, int count, int obj, string what)
    {
        if (value.Kind == JsonKind.Array && value.Items.Count == count)
        {
            var result = new float[count];
            bool ok = true;
            for (int i = 0; i < count; i++)
            {
                // A number past a float's range (1e39) would be infinity in the scene.
                ok &= value.Items[i].TryGetDouble(out var d) && float.IsFinite((float)d);
                result[i] = (float)d;
            }
            if (ok) return result;
        }
        Problem(value, obj, $"{what} must be an array of {count} numbers, not {value.Describe()}");
        return null;
    }

    private static string Suggest(string written, IEnumerable<string> known) => ContentReader.Suggest(written, known);
}
