using System.Reflection;
using System.Text.Json;
using Lockbox.Platform.Authoring;

namespace Lockbox.Game.Core;

/// <summary>
/// Makes a level remember what the player did in it. Every level has one without a line in its file: the player's
/// body brings it (<see cref="Attach"/>), so a scene with a player is a level that remembers. It notes the state of
/// every object the scene file made (active, parent, layer, pose; each component's enabled flag and plain values; renderer colours and
/// materials, animator states) when the scene ends, and puts it back when the scene is entered again, before any
/// component starts. So an opened drawer, a taken key, a hung lamp, a lit lamp or a pushed crate is as the player
/// left it, and no scene wires the rebuilding of what its stored values mean. What the player carries is part of it:
/// an item in the bag or the hand is an object whose parent is the bag or the hand.
/// </summary>
/// <remarks>
/// The player's own body, the interface and cameras are not kept (the player comes in by the door, screens start
/// closed); what the player holds is. A component with a delayed response still pending when the scene ends starts afresh, since its pending
/// half will never run. The state is kept in the preferences under "Room." and the scene's name.
/// </remarks>
[Description("Makes a level remember what the player did in it. Every scene with a player body has one by itself (the player brings it; a file need not place it, and the editor's preview gets none). It notes the state of every object the scene file made (shown or hidden, parent, layer, pose; each component's switch and plain values; colours and materials, animation states) when the scene ends, and puts it back when the scene is entered again, before any component starts: an opened drawer, a taken key or a pushed crate is as the player left it. The player's body, the interface and the cameras are not kept; what the player carries is. The state is stored under \"Room.\" and the scene's name.")]
public class RoomMemory : Component, IUpdate
{
    /// <summary>The preference key prefix; the scene's name follows it.</summary>
    public const string KeyPrefix = "Room.";

    private const int Version = 2;

    /// <summary>
    /// Gives the running scene its memory on <paramref name="body"/>, unless it has one already or is the editor's
    /// preview (which neither puts a played room back nor notes itself into the profile).
    /// </summary>
    public static void Attach(Engine engine, SceneObject body)
    {
        if (engine.Scenes.Quiet || engine.FindObjectOfType<RoomMemory>(includeInactive: true) is not null) return;
        body.AddComponent<RoomMemory>();
    }

    private readonly List<SceneObject> _objects = new();
    private readonly HashSet<SceneObject> _kept = new();
    private string _scene = "";

    protected override void Awake()
    {
        _scene = Engine.Scenes.ActiveSceneName;
        // Numbered now, before anything moves, so an object keeps its number wherever it goes in the tree.
        var roots = Engine.Roots;
        for (int i = 0; i < roots.Count; i++) Number(roots[i], keep: true);
        _asBuilt = ByIndex(Parts(busy: null));
        Engine.Scenes.SceneLoaded += Restore;
        Engine.Scenes.SceneEnding += Capture;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= Restore;
        Engine.Scenes.SceneEnding -= Capture;
    }

    private string Key => KeyPrefix + _scene;

    private void Number(SceneObject o, bool keep)
    {
        // Screens are not kept, nor anything on them; the player's body and the cameras are numbered (an item may
        // be parented to the bag or the hand) but not kept themselves, while what they hold (the pen in the hand,
        // the bag) is.
        keep &= o.GetComponent<UIRect>() is null && o.GetComponent<Canvas>() is null;
        _objects.Add(o);
        if (keep && o.Tag != "Player" && o.GetComponent<Camera>() is null) _kept.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Number(children[i], keep);
    }

    // ---- noting --------------------------------------------------------------------------------------------

    private void Capture(string scene)
    {
        if (scene != _scene || IsDestroyed) return;
        var pending = new List<PendingCall>();
        Engine.Scheduler.CopyPending(pending);
        var busy = new HashSet<Component>();
        foreach (var p in pending) busy.Add(p.Target);

        var now = Parts(busy);
        var o = new System.Text.StringBuilder();
        o.Append("{\"v\":").Append(Version).Append(",\"n\":").Append(_objects.Count).Append(",\"o\":[");
        bool first = true;
        foreach (var (i, parts) in now)
        {
            // Only what play has changed is kept: a part as the scene file (or its start) makes it is left to the
            // file, so an edited scene shows its edits.
            var changed = Changed(i, parts);
            if (changed is null) continue;
            if (!first) o.Append(',');
            first = false;
            o.Append(changed);
        }
        o.Append("]}");
        Engine.Prefs.SetString(Key, o.ToString());
    }

    /// <summary>The parts of each kept object: its own state first, then one per component ("" for one left alone).</summary>
    private List<(int Index, string[] Parts)> Parts(HashSet<Component>? busy)
    {
        var index = new Dictionary<SceneObject, int>(_objects.Count);
        for (int i = 0; i < _objects.Count; i++) index[_objects[i]] = i;
        var all = new List<(int, string[])>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!_kept.Contains(o)) continue;
            if (o.IsDestroyed) { all.Add((i, ["gone"])); continue; }
            var components = o.Components;
            var parts = new string[components.Count + 1];
            parts[0] = Json(w =>
            {
                w.WriteStartObject();
                w.WriteBoolean("a", o.ActiveSelf);
                w.WriteNumber("l", o.Layer);
                w.WriteNumber("p", o.Parent is { } parent ? index.GetValueOrDefault(parent, -2) : -1);
                var t = o.Transform;
                WriteFloats(w, "t", t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z,
                    t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W,
                    t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
                w.WriteEndObject();
            });
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                parts[c + 1] = Skipped(component) || busy?.Contains(component) == true ? "" : Json(w =>
                {
                    w.WriteStartObject();
                    WriteComponent(w, component);
                    w.WriteEndObject();
                });
            }
            all.Add((i, parts));
        }
        return all;
    }

    private Dictionary<int, string[]>? _asBuilt;
    private Dictionary<int, string[]>? _asStarted;

    /// <summary>The object's record with the parts that differ from the scene as built and as started, or null.</summary>
    private string? Changed(int i, string[] parts)
    {
        var o = _objects[i];
        var record = new System.Text.StringBuilder();
        record.Append("{\"i\":").Append(i).Append(",\"name\":").Append(JsonSerializer.Serialize(o.Name));
        if (parts[0] == "gone") return record.Append(",\"gone\":true}").ToString();
        bool any = false;
        if (Differs(i, 0, parts))
        {
            record.Append(",\"s\":").Append(parts[0]);
            any = true;
        }
        record.Append(",\"c\":[");
        for (int c = 1; c < parts.Length; c++)
        {
            if (c > 1) record.Append(',');
            record.Append("{\"k\":").Append(JsonSerializer.Serialize(o.Components[c - 1].GetType().Name));
            if (parts[c].Length > 0 && Differs(i, c, parts))
            {
                record.Append(",\"d\":").Append(parts[c]);
                any = true;
            }
            record.Append('}');
        }
        record.Append("]}");
        return any ? record.ToString() : null;
    }

    private bool Differs(int i, int part, string[] parts)
    {
        static string? At(Dictionary<int, string[]>? d, int i, int part) =>
            d is not null && d.TryGetValue(i, out var p) && part < p.Length ? p[part] : null;
        return At(_asBuilt, i, part) != parts[part] || At(_asStarted, i, part) != parts[part];
    }

    private static Dictionary<int, string[]> ByIndex(List<(int Index, string[] Parts)> parts)
    {
        var d = new Dictionary<int, string[]>(parts.Count);
        foreach (var (i, p) in parts) d[i] = p;
        return d;
    }

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Kinds whose state lives elsewhere (the store, the device) or that must start as authored.</summary>
    private static bool Skipped(Component c) =>
        c is RoomMemory or Saver or AudioSource or PointerRaycaster or Shell.SceneController;

    private static void WriteComponent(Utf8JsonWriter w, Component c)
    {
        w.WriteBoolean("e", c.Enabled);
        w.WriteStartObject("f");
        foreach (var f in Plain.Of(c.GetType())) WriteValue(w, f.Name, f.GetValue(c));
        w.WriteEndObject();
        switch (c)
        {
            case Renderer r:
                w.WriteStartArray("m");
                for (int s = 0; s < r.MaterialCount; s++)
                {
                    var m = r.PeekMaterial(s);
                    w.WriteStartObject();
                    if (m is not null)
                    {
                        WriteFloats(w, "color", m.color.R, m.color.G, m.color.B, m.color.A);
                        w.WriteString("texture", m.texture);
                        w.WriteString("shader", m.shader.Name);
                        w.WriteNumber("queue", m.renderQueue);
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                break;
            case Animator a:
                w.WriteStartArray("s");
                for (int l = 0; l < a.layerCount; l++)
                {
                    var info = a.GetCurrentAnimatorStateInfo(l);
                    w.WriteStartObject();
                    w.WriteString("name", info.Name);
                    w.WriteNumber("time", info.Loop ? info.NormalizedTime % 1f : MathF.Min(info.NormalizedTime, 1f));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                break;
        }
    }

    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(float.IsFinite(v) ? v : 0f);
        w.WriteEndArray();
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case float f: w.WriteNumber(name, float.IsFinite(f) ? f : 0f); break;
            case string s: w.WriteString(name, s); break;
            case Enum e: w.WriteNumber(name, Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v: WriteFloats(w, name, v.X, v.Y); break;
            case Vector3 v: WriteFloats(w, name, v.X, v.Y, v.Z); break;
            case Color c: WriteFloats(w, name, c.R, c.G, c.B, c.A); break;
        }
    }

    // ---- putting back --------------------------------------------------------------------------------------

    private string? _restored;

    private void Restore(string scene)
    {
        Engine.Scenes.SceneLoaded -= Restore;
        if (scene != _scene) return;
        string text = Engine.Prefs.GetString(Key, "");
        if (text.Length == 0) return;
        if (Apply(text)) _restored = text;
    }

    /// <summary>
    /// Once more in the first frame, after every component has started: start lists that replay stored values (a
    /// drawer's "open" showing the letter it held) must not undo what the player did after them (the letter taken).
    /// </summary>
    public void Update()
    {
        if (_asStarted is not null) return;
        // What the scene shows once started, before the second putting back: a part the start lists change is kept
        // even where the player has put it back as the file has it.
        _asStarted = ByIndex(Parts(busy: null));
        if (_restored is null) return;
        var text = _restored;
        _restored = null;
        Apply(text);
    }

    private bool Apply(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // A scene file changed since the state was noted: its numbers no longer mean the same objects.
            if (root.GetProperty("v").GetInt32() != Version || root.GetProperty("n").GetInt32() != _objects.Count)
            {
                Engine.Prefs.DeleteKey(Key);
                return false;
            }
            var records = root.GetProperty("o");
            foreach (var r in records.EnumerateArray()) RestoreObject(r, poseOnly: false);
            // Poses again once every parent is in place, so a local pose is read in its own parent's frame.
            foreach (var r in records.EnumerateArray()) RestoreObject(r, poseOnly: true);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Engine.Log.Write($"{_scene}: the remembered state of the room could not be read ({e.Message}); the room starts afresh");
            Engine.Prefs.DeleteKey(Key);
            return false;
        }
    }

    private void RestoreObject(JsonElement r, bool poseOnly)
    {
        int i = r.GetProperty("i").GetInt32();
        if ((uint)i >= (uint)_objects.Count) return;
        var o = _objects[i];
        if (o.Name != r.GetProperty("name").GetString() || o.IsDestroyed) return;
        if (r.TryGetProperty("gone", out _))
        {
            if (!poseOnly) Engine.Destroy(o);
            return;
        }
        if (!r.TryGetProperty("s", out var own))
        {
            if (!poseOnly) RestoreComponents(o, r);
            return;
        }
        if (poseOnly)
        {
            var t = Floats(own.GetProperty("t"));
            if (t.Length != 10) return;
            o.Transform.LocalPosition = new Vector3(t[0], t[1], t[2]);
            o.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(t[3], t[4], t[5], t[6]));
            o.Transform.LocalScale = new Vector3(t[7], t[8], t[9]);
            return;
        }
        int p = own.GetProperty("p").GetInt32();
        if (p == -1) { if (o.Parent is not null) o.SetParent(null, worldPositionStays: false); }
        else if ((uint)p < (uint)_objects.Count && _objects[p] is { IsDestroyed: false } parent && parent != o.Parent
                 && !parent.IsDescendantOf(o))
            o.SetParent(parent, worldPositionStays: false);
        o.Layer = own.GetProperty("l").GetInt32();
        o.SetActive(own.GetProperty("a").GetBoolean());
        RestoreComponents(o, r);
    }

    private static void RestoreComponents(SceneObject o, JsonElement r)
    {
        var components = o.Components;
        int c = 0;
        foreach (var cr in r.GetProperty("c").EnumerateArray())
        {
            if (c >= components.Count) break;
            var component = components[c++];
            if (component.GetType().Name != cr.GetProperty("k").GetString()) break;
            if (cr.TryGetProperty("d", out var d)) RestoreComponent(component, d, d.GetProperty("e").GetBoolean());
        }
    }

    private static void RestoreComponent(Component c, JsonElement r, bool enabled)
    {
        foreach (var f in Plain.Of(c.GetType()))
            if (r.GetProperty("f").TryGetProperty(f.Name, out var v) && ReadValue(v, f.FieldType) is { } value && !Equals(value, f.GetValue(c)))
                f.SetValue(c, value);
        switch (c)
        {
            case Renderer renderer when r.TryGetProperty("m", out var materials):
            {
                int s = 0;
                foreach (var m in materials.EnumerateArray())
                {
                    var slot = s++;
                    if (!m.TryGetProperty("color", out var colour) || renderer.PeekMaterial(slot) is not { } now) continue;
                    var k = Floats(colour);
                    if (k.Length != 4) continue;
                    var color = new Color(k[0], k[1], k[2], k[3]);
                    string texture = m.GetProperty("texture").GetString() ?? "";
                    var shader = Shader.Find(m.GetProperty("shader").GetString() ?? "") ?? now.shader;
                    int queue = m.GetProperty("queue").GetInt32();
                    // Untouched materials stay shared; only a changed one gets the renderer's own copy.
                    if (now.color.Equals(color) && now.texture == texture && now.shader == shader && now.renderQueue == queue) continue;
                    var material = renderer.GetMaterial(slot)!;
                    material.color = color;
                    material.texture = texture;
                    material.shader = shader;
                    material.renderQueue = queue;
                }
                break;
            }
            case Animator animator when r.TryGetProperty("s", out var states):
            {
                int l = 0;
                foreach (var s in states.EnumerateArray())
                {
                    string name = s.GetProperty("name").GetString() ?? "";
                    if (name.Length > 0 && animator.HasState(l, name)) animator.Play(name, l, s.GetProperty("time").GetSingle());
                    l++;
                }
                break;
            }
        }
        c.Enabled = enabled;
    }

    private static float[] Floats(JsonElement e)
    {
        var a = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray()) a[i++] = x.GetSingle();
        return a;
    }

    private static object? ReadValue(JsonElement v, Type type)
    {
        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(float)) return v.GetSingle();
            if (type.IsEnum) return Enum.ToObject(type, v.GetInt32());
        }
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (v.ValueKind != JsonValueKind.Array) return null;
        var f = Floats(v);
        if (type == typeof(Vector2) && f.Length == 2) return new Vector2(f[0], f[1]);
        if (type == typeof(Vector3) && f.Length == 3) return new Vector3(f[0], f[1], f[2]);
        if (type == typeof(Color) && f.Length == 4) return new Color(f[0], f[1], f[2], f[3]);
        return null;
    }

    /// <summary>The public plain-valued fields of a component kind (flags, numbers, texts, vectors, colours).</summary>
    private static class Plain
    {
        private static readonly Dictionary<Type, FieldInfo[]> ByType = new();

        public static FieldInfo[] Of(Type type)
        {
            lock (ByType)
            {
                if (!ByType.TryGetValue(type, out var fields))
                    ByType[type] = fields = Array.FindAll(type.GetFields(BindingFlags.Instance | BindingFlags.Public),
                        f => !f.IsInitOnly && IsPlain(f.FieldType));
                return fields;
            }
        }

        private static bool IsPlain(Type t) =>
            t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color);
    }
}
