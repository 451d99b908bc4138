using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lockbox.Platform.Events;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;
using JNode = System.Text.Json.Nodes.JsonNode;

namespace Lockbox.Platform.Content;

/// <summary>
/// Writes a JSON Schema (draft 2020-12) of scene and prefab files with every component kind and its settings, so an
/// editor can complete and check them. The loader remains the judge: paths, operations and assets are checked there.
/// </summary>
public static class SchemaWriter
{
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>The schema as indented JSON text.</summary>
    public static string Build(ProjectSettings? project = null, IEnumerable<Type>? kinds = null) =>
        BuildSchema(project ?? ProjectSettings.Default, kinds).ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Writes the schema to a file (the program's --schema option).</summary>
    public static void WriteFile(string path, ProjectSettings? project = null) => File.WriteAllText(path, Build(project) + "\n");

    public static JsonObject BuildSchema(ProjectSettings project, IEnumerable<Type>? kinds = null)
    {
        var all = new List<Type>(kinds ?? ComponentTypes.All.Values);
        all.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var defs = new JsonObject();
        var context = new Context(defs);

        defs["vec2"] = Numbers(2);
        defs["vec3"] = Numbers(3);
        defs["vec4"] = Numbers(4);
        defs["color"] = new JsonObject
        {
            ["description"] = "\"#RGB\", \"#RGBA\", \"#RRGGBB\", \"#RRGGBBAA\", a colour name, or [r, g, b(, a)] in 0..1",
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "string" },
                new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 }),
        };
        defs["path"] = new JsonObject
        {
            ["type"] = new JsonArray("string", "null"),
            ["description"] = "object path: names joined by '/' (from the scene's roots; in a prefab from its root, \".\" = the root)",
        };
        defs["componentPath"] = new JsonObject
        {
            ["type"] = new JsonArray("string", "null"),
            ["description"] = "object path, optionally with #Kind or #Kind[n] to pick the component",
        };
        var layers = new JsonArray();
        for (int i = 0; i < 32; i++)
            if (project.LayerNames.NameOf(i) is { Length: > 0 } n) layers.Add(n);
        defs["layer"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["enum"] = layers },
                new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }),
        };
        var tag = new JsonObject { ["type"] = "string" };
        if (project.Tags is { } tags)
        {
            var known = new SortedSet<string>(tags, StringComparer.Ordinal);
            known.UnionWith(ProjectSettings.BuiltinTags);
            tag["enum"] = new JsonArray(known.Select(t => (JNode)t).ToArray());
        }
        defs["tag"] = tag;

        var kindNames = new JsonArray(all.Select(t => (JNode)t.Name).ToArray());
        defs["entry"] = Entry(kindNames);

        var dispatch = new JsonArray();
        var overrideKinds = new JsonObject();
        foreach (var kind in all)
        {
            defs["settings." + kind.Name] = context.Settings(kind, withEnabled: true);
            defs["component." + kind.Name] = new JsonObject
            {
                ["$ref"] = "#/$defs/settings." + kind.Name,
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = kind.Name } },
                ["unevaluatedProperties"] = false,
            };
            // With "$type" naming the kind, "type" is the component's own setting.
            defs["component$." + kind.Name] = new JsonObject
            {
                ["$ref"] = "#/$defs/settings." + kind.Name,
                ["properties"] = new JsonObject { ["$type"] = new JsonObject { ["const"] = kind.Name } },
                ["unevaluatedProperties"] = false,
            };
            dispatch.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["required"] = new JsonArray("$type"),
                    ["properties"] = new JsonObject { ["$type"] = new JsonObject { ["const"] = kind.Name } },
                },
                ["then"] = new JsonObject { ["$ref"] = "#/$defs/component$." + kind.Name },
            });
            dispatch.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["not"] = new JsonObject { ["required"] = new JsonArray("$type") },
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = kind.Name } },
                },
                ["then"] = new JsonObject { ["$ref"] = "#/$defs/component." + kind.Name },
            });
            overrideKinds["^" + kind.Name + @"(\[[0-9]+\])?$"] = new JsonObject
            {
                ["$ref"] = "#/$defs/settings." + kind.Name,
                ["unevaluatedProperties"] = false,
            };
        }
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["anyOf"] = new JsonArray(
                new JsonObject { ["required"] = new JsonArray("$type"), ["properties"] = new JsonObject { ["$type"] = new JsonObject { ["enum"] = kindNames.DeepClone() } } },
                new JsonObject { ["required"] = new JsonArray("type"), ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = kindNames.DeepClone() } } }),
            ["allOf"] = dispatch,
        };

        defs["object"] = ObjectDef(placement: false);
        defs["placement"] = ObjectDef(placement: true);
        var objectKeys = ObjectProperties();
        defs["override"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = objectKeys,
            ["patternProperties"] = overrideKinds,
            ["additionalProperties"] = false,
        };
        defs["node"] = new JsonObject
        {
            ["if"] = new JsonObject { ["required"] = new JsonArray("prefab") },
            ["then"] = new JsonObject { ["$ref"] = "#/$defs/placement" },
            ["else"] = new JsonObject { ["$ref"] = "#/$defs/object" },
        };
        defs["scene"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("objects"),
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["meta"] = new JsonObject(),
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") },
            },
            ["additionalProperties"] = false,
        };

        return new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = $"{project.Name} scene or prefab file",
            ["description"] = "A scene (content/scenes/NAME.scene.json: { \"objects\": [...] }) or a prefab (content/prefabs/NAME.prefab.json: one object).",
            // Scene files have comments and trailing commas; editors that read these keywords (VS Code) then accept them.
            ["allowComments"] = true,
            ["allowTrailingCommas"] = true,
            ["if"] = new JsonObject { ["required"] = new JsonArray("objects") },
            ["then"] = Ref("scene"),
            ["else"] = Ref("node"),
            ["$defs"] = defs,
        };
    }

    private static JsonObject Ref(string name) => new() { ["$ref"] = "#/$defs/" + name };

    private static JsonObject Numbers(int count) => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = count,
        ["maxItems"] = count,
    };

    private static JsonObject ObjectProperties() => new()
    {
        ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
        ["tag"] = Ref("tag"),
        ["layer"] = Ref("layer"),
        ["active"] = new JsonObject { ["type"] = "boolean" },
        ["position"] = Ref("vec3"),
        ["rotation"] = new JsonObject { ["$ref"] = "#/$defs/vec3", ["description"] = "Euler degrees (x pitch, y yaw, z roll)" },
        ["scale"] = Ref("vec3"),
    };

    private static JsonObject ObjectDef(bool placement)
    {
        var properties = ObjectProperties();
        properties["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") };
        properties["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") };
        var def = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (placement)
        {
            properties["prefab"] = new JsonObject { ["type"] = "string", ["description"] = "content/prefabs/NAME.prefab.json" };
            properties["overrides"] = new JsonObject
            {
                ["type"] = "object",
                ["description"] = "paths relative to the prefab's root (\"\" is the root) to object keys and component settings",
                ["additionalProperties"] = Ref("override"),
            };
            def["required"] = new JsonArray("prefab");
        }
        return def;
    }

    private static JsonObject Entry(JsonArray kindNames)
    {
        var kinds = (JsonArray)kindNames.DeepClone();
        kinds.Add(ComponentTypes.SceneObjectKind);
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("target", "op"),
            ["properties"] = new JsonObject
            {
                ["target"] = Ref("path"),
                ["component"] = new JsonObject { ["enum"] = kinds, ["description"] = "left out: the target object itself" },
                ["op"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["on"] = new JsonObject { ["type"] = "boolean" },
                ["value"] = new JsonObject { ["type"] = "boolean", ["description"] = "in a slider's or toggle's change event: the call receives the new value" },
                ["int"] = new JsonObject { ["type"] = "integer" },
                ["float"] = new JsonObject { ["type"] = "number" },
                ["text"] = new JsonObject { ["type"] = "string" },
                ["bool"] = new JsonObject { ["type"] = "boolean" },
                ["object"] = Ref("path"),
                ["componentArg"] = Ref("componentPath"),
                ["asset"] = new JsonObject { ["type"] = "string" },
            },
            ["additionalProperties"] = false,
            // At most one argument key.
            ["maxProperties"] = 5,
        };
    }

    private sealed class Context(JsonObject defs)
    {
        public JsonObject Settings(Type type, bool withEnabled)
        {
            var properties = new JsonObject();
            if (withEnabled) properties["enabled"] = new JsonObject { ["type"] = "boolean" };
            foreach (var s in TypeModel.Of(type).Settings) properties[s.Name] = Value(s.Type, s.Asset);
            return new JsonObject { ["type"] = "object", ["properties"] = properties };
        }

        private JsonObject Value(Type type, AssetAttribute? asset)
        {
            if (type == typeof(string))
                return asset is null
                    ? new JsonObject { ["type"] = "string" }
                    : new JsonObject { ["type"] = "string", ["description"] = $"a file under {asset.Describe("")}" };
            if (type == typeof(int) || type == typeof(long)) return new JsonObject { ["type"] = "integer" };
            if (type == typeof(float) || type == typeof(double)) return new JsonObject { ["type"] = "number" };
            if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
            if (type.IsEnum) return new JsonObject { ["enum"] = new JsonArray(Enum.GetNames(type).Select(n => (JNode)n).ToArray()) };
            if (type == typeof(Vector2)) return Ref("vec2");
            if (type == typeof(Vector3)) return Ref("vec3");
            if (type == typeof(Vector4)) return Ref("vec4");
            if (type == typeof(Quaternion)) return new JsonObject { ["$ref"] = "#/$defs/vec3", ["description"] = "Euler degrees" };
            if (type == typeof(Color)) return Ref("color");
            if (type == typeof(SceneObject)) return Ref("path");
            if (typeof(Component).IsAssignableFrom(type))
                return new JsonObject { ["$ref"] = "#/$defs/componentPath", ["description"] = $"an object with a {type.Name}" };
            if (typeof(EventListBase).IsAssignableFrom(type))
                return new JsonObject { ["type"] = "array", ["items"] = Ref("entry") };
            if (type.IsArray) return new JsonObject { ["type"] = "array", ["items"] = Value(type.GetElementType()!, asset) };
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return new JsonObject { ["type"] = "array", ["items"] = Value(type.GetGenericArguments()[0], asset) };
            if (type.GetCustomAttribute<AssetAttribute>() is { } a)
                return new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = $"a file under {a.Describe("")}" };
            if (!type.IsAbstract && !type.IsInterface && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
            {
                var name = "record." + type.FullName;
                if (!defs.ContainsKey(name))
                {
                    defs[name] = new JsonObject(); // placeholder first, so a type that contains itself ends
                    var settings = Settings(type, withEnabled: false);
                    settings["additionalProperties"] = false;
                    defs[name] = settings;
                }
                return Ref(name);
            }
            return new JsonObject { ["description"] = $"{type.Name}: not writable in scene files" };
        }
    }
}
