using System.Numerics;
using System.Text.Json;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Content;

/// <summary>
/// The one-pass reader: walks the scene's bytes once, making objects as it meets them; object keys are compared as
/// UTF-8, and only components go into a tree, as their settings are read against their kinds once the objects stand.
/// Prefab placements go into the tree whole and are read as the long way reads them. Anything else it does not take
/// (a problem, a shape or key it does not know) makes it give up, and <see cref="Compile"/> reads the scene the long
/// way, which alone words the problems.
/// </summary>
internal sealed partial class SceneCompiler
{
    private const int NameKey = 0, TagKey = 1, LayerKey = 2, ActiveKey = 3, PositionKey = 4, RotationKey = 5, ScaleKey = 6,
                      ComponentsKey = 7, ChildrenKey = 8;

    /// <summary>The plan, or null when this pass gave up (the compiler is then spent).</summary>
    private ScenePlan? RunOnce(string scene, string file, byte[] text, Action<float>? progress)
    {
        int bom = text.Length >= 3 && text[0] == 0xEF && text[1] == 0xBB && text[2] == 0xBF ? 3 : 0;
        var utf8 = bom > 0 ? text[bom..] : text;
        var source = new SourceText(file, utf8);
        var values = new JsonTree.Builder(source, _problems, 0);
        var reader = new Utf8JsonReader(utf8, JsonTree.Options);
        try
        {
            if (!ReadSceneOnce(ref reader, values, new Scope(source, -1))) return null;
        }
        catch (JsonException) { return null; }
        catch (JsonSyntaxError) { return null; }
        if (_problems.Count > 0) return null;
        progress?.Invoke(0.2f);
        progress?.Invoke(0.4f);
        return Settle(scene, progress);
    }

    private bool ReadSceneOnce(ref Utf8JsonReader reader, JsonTree.Builder values, Scope scope)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        bool objects = false, schema = false, meta = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("objects"u8))
            {
                if (objects) return false;
                objects = true;
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray || !ReadItemsOnce(ref reader, values, -1, scope)) return false;
                continue;
            }
            bool isSchema = reader.ValueTextEquals("$schema"u8);
            if (!isSchema && !reader.ValueTextEquals("meta"u8)) return false;
            ref bool seen = ref isSchema ? ref schema : ref meta;
            if (seen) return false;
            seen = true;
            // Read into the tree only to check what the long way checks of it (keys once each, proper UTF-8).
            reader.Read();
            values.ReadValue(ref reader);
        }
        return objects && reader.TokenType == JsonTokenType.EndObject && !reader.Read();
    }

    /// <summary>The reader stands on an array of objects; it ends on the array's end.</summary>
    private bool ReadItemsOnce(ref Utf8JsonReader reader, JsonTree.Builder values, int parent, Scope scope)
    {
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndArray) return true;
            if (reader.TokenType != JsonTokenType.StartObject || !ReadObjectOnce(ref reader, values, parent, scope)) return false;
        }
        return false;
    }

    private bool ReadObjectOnce(ref Utf8JsonReader reader, JsonTree.Builder values, int parent, Scope scope)
    {
        var project = _source.Project;
        if (_objects.Count >= project.MaxObjects || (parent >= 0 && _depths[parent] >= project.MaxNesting)) return false;
        // A placement names its prefab first (a later "prefab" is a key this pass does not know): it goes whole into
        // the tree and is read as the long way reads it, prefab, overrides and all.
        var start = reader;
        if (!reader.Read()) return false;
        if (reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("prefab"u8))
        {
            reader = start;
            int before = _problems.Count;
            ReadObject(values.ReadValue(ref reader), parent, scope);
            return _problems.Count == before;
        }
        var o = NewObject(parent);
        int seen = 0;
        while (reader.TokenType == JsonTokenType.PropertyName)
        {
            int key = ObjectKeyOf(ref reader);
            if (key < 0 || (seen & (1 << key)) != 0) return false;
            seen |= 1 << key;
            reader.Read();
            if (!ReadObjectKeyOnce(ref reader, values, o, key, scope) || !reader.Read()) return false;
        }
        return (seen & (1 << NameKey)) != 0;
    }

    private static int ObjectKeyOf(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("name"u8)) return NameKey;
        if (reader.ValueTextEquals("position"u8)) return PositionKey;
        if (reader.ValueTextEquals("rotation"u8)) return RotationKey;
        if (reader.ValueTextEquals("components"u8)) return ComponentsKey;
        if (reader.ValueTextEquals("children"u8)) return ChildrenKey;
        if (reader.ValueTextEquals("scale"u8)) return ScaleKey;
        if (reader.ValueTextEquals("active"u8)) return ActiveKey;
        if (reader.ValueTextEquals("tag"u8)) return TagKey;
        if (reader.ValueTextEquals("layer"u8)) return LayerKey;
        return -1;
    }

    /// <summary>One member of an object; the reader stands on its value and ends on the value's last token.</summary>
    private bool ReadObjectKeyOnce(ref Utf8JsonReader reader, JsonTree.Builder values, ObjectPlan o, int key, Scope scope)
    {
        var token = reader.TokenType;
        switch (key)
        {
            case NameKey:
                if (token != JsonTokenType.String || TextOnce(ref reader) is not { Length: > 0 } name) return false;
                o.Name = name;
                return true;
            case TagKey:
                if (token != JsonTokenType.String || TextOnce(ref reader) is not { } tag || !_source.Project.IsKnownTag(tag)) return false;
                o.Tag = tag;
                return true;
            case LayerKey:
                if (token == JsonTokenType.Number)
                {
                    if (!reader.TryGetDouble(out var n) || n != Math.Floor(n) || n is < 0 or > 31) return false;
                    o.Layer = (int)n;
                    return true;
                }
                if (token != JsonTokenType.String || TextOnce(ref reader) is not { } layerName) return false;
                int layer = _source.Project.LayerOf(layerName);
                o.Layer = layer;
                return layer >= 0;
            case ActiveKey:
                if (token is not (JsonTokenType.True or JsonTokenType.False)) return false;
                o.Active = token == JsonTokenType.True;
                return true;
            case PositionKey:
            case RotationKey:
            case ScaleKey:
                if (!ReadThreeOnce(ref reader, out var v)) return false;
                if (key == PositionKey) o.Position = v;
                else if (key == ScaleKey) o.Scale = v;
                else o.Rotation = Angles.FromEuler(v.X, v.Y, v.Z);
                return true;
            case ComponentsKey:
            {
                if (token != JsonTokenType.StartArray) return false;
                int before = _problems.Count;
                ReadComponents(o, values.ReadValue(ref reader), scope);
                return _problems.Count == before;
            }
            default:
                return token == JsonTokenType.StartArray && ReadItemsOnce(ref reader, values, o.Index, scope);
        }
    }

    /// <summary>A text as the tree would hold it; null when it is not proper Unicode (the long way reports that).</summary>
    private static string? TextOnce(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>[x, y, z] of numbers a float holds; the reader ends on the array's end.</summary>
    private static bool ReadThreeOnce(ref Utf8JsonReader reader, out Vector3 value)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.StartArray) return false;
        Span<float> parts = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d)
                || !double.IsFinite(d) || !float.IsFinite((float)d)) return false;
            parts[i] = (float)d;
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) return false;
        value = new Vector3(parts[0], parts[1], parts[2]);
        return true;
    }
}
