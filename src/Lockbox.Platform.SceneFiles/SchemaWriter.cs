/*
 * Builds a JSON Schema as a tree of JsonObject nodes, from which an editor can complete and check
 * scene and prefab files. BuildSchema drives the work: it fills one "$defs" table with shared
 * value shapes, then definitions per component kind, then objects, placements, overrides and
 * scenes, which point at one another by name through "$ref". Context.Settings and Context.Value
 * call each other to turn C# setting types into schemas, adding record definitions to that same
 * table. Build and WriteFile turn the finished tree into text. A JSON node can have one parent
 * only, so helpers return new nodes, and a node needed in several places is cloned.
 */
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
/// editor can complete and check them, with the code's descriptions of kinds, settings and operations. The schema
/// refuses what the loader refuses where a schema can say it (kinds, settings, prefab names, the form of object paths,
/// operation names); whether a path reaches an object and an asset exists stays the loader's to judge.
/// </summary>
public static class SchemaWriter
{
    /// <summary>
    /// The schema relies on this draft: "unevaluatedProperties" and keywords beside a "$ref" have
    /// no effect under draft 7, so lowering it would leave components open to unknown keys.
    /// </summary>
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>The schema as indented JSON text.</summary>
    /// <param name="prefabs">The prefab names a placement may use; null allows any name.</param>
    /// <param name="parameters">The parameters each prefab declares, which its placements may set; null allows any.</param>
    public static string Build(ProjectSettings? project = null, IEnumerable<Type>? kinds = null, IEnumerable<string>? prefabs = null,
                               IReadOnlyDictionary<string, string[]>? parameters = null) =>
        BuildSchema(project ?? ProjectSettings.Default, kinds, prefabs, parameters).ToJsonString(new JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });

    /// <summary>Writes the schema to a file (the program's --schema option).</summary>
    public static void WriteFile(string path, ProjectSettings? project = null) => File.WriteAllText(path, Build(project) + "\n");

    /// <summary>
    /// Returns a new tree on each call. Null kinds means every kind in ComponentTypes; null prefabs
    /// or parameters leaves out the matching check rather than refusing everything. References are
    /// plain strings that nothing here verifies, so a renamed "$defs" key must be renamed wherever
    /// it is referred to.
    /// </summary>
    public static JsonObject BuildSchema(ProjectSettings project, IEnumerable<Type>? kinds = null, IEnumerable<string>? prefabs = null,
                                         IReadOnlyDictionary<string, string[]>? parameters = null)
    {
        // Copied so that sorting leaves the caller's collection alone. Ordinal order by name keeps
        // the output the same whatever the culture or the order in which the kinds arrive.
        var all = new List<Type>(kinds ?? ComponentTypes.All.Values);
        all.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var defs = new JsonObject();
        // Shares the table itself, not a copy: converting a kind's settings may add "record."
        // definitions to it along the way.
        var context = new Context(defs);

        defs["vec2"] = Numbers(2);
        defs["vec3"] = Numbers(3);
        defs["vec4"] = Numbers(4);
        // The string branch accepts any text, so a misspelt colour name passes here; the array
        // branch checks for three or four numbers but not for the 0..1 range.
        defs["color"] = new JsonObject
        {
            ["description"] = "\"#RGB\", \"#RGBA\", \"#RRGGBB\", \"#RRGGBBAA\", a colour name, or [r, g, b(, a)] in 0..1",
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "string" },
                new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 }),
        };
        // The form for a path that must be present. "path" below wraps it to allow null as well,
        // for references that may be left empty.
        defs["target"] = new JsonObject
        {
            ["type"] = "string",
            ["pattern"] = PathPattern,
            ["description"] = "object path: names joined by '/' (from the scene's roots; in a prefab from its root, \".\" = the root)",
        };
        defs["path"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(Ref("target"), new JsonObject { ["type"] = "null" }),
            ["description"] = "object path: names joined by '/' (from the scene's roots; in a prefab from its root, \".\" = the root)",
        };
        // Null is allowed here too, as a component reference may point at nothing.
        defs["componentPath"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string", ["pattern"] = ComponentPathPattern }, new JsonObject { ["type"] = "null" }),
            ["description"] = "object path, optionally with #Kind or #Kind[n] to pick the component",
        };
        // Layers are the 32 slots 0 to 31. Unnamed slots are left out of the names, yet can still
        // be written by number through the integer branch of "layer".
        var layers = new JsonArray();
        for (int i = 0; i < 32; i++)
            if (project.LayerNames.NameOf(i) is { Length: > 0 } n) layers.Add(n);
        defs["layer"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["enum"] = layers },
                new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }),
        };
        // Without a tag list in the project any string passes; with one, only the listed and
        // built-in tags do.
        var tag = new JsonObject { ["type"] = "string" };
        if (project.Tags is { } tags)
        {
            // The sorted set drops a built-in tag that the project lists again, since enum values
            // should be unique, and gives a stable order.
            var known = new SortedSet<string>(tags, StringComparer.Ordinal);
            known.UnionWith(ProjectSettings.BuiltinTags);
            tag["enum"] = new JsonArray(known.Select(t => (JNode)t).ToArray());
        }
        defs["tag"] = tag;

        // Closed to other keys, so an object counts as a parameter reference only when "$param" is
        // all it holds.
        defs["param"] = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "inside a prefab: stands for the value of one of the prefab's parameters",
            ["required"] = new JsonArray("$param"),
            ["properties"] = new JsonObject { ["$param"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 } },
            ["additionalProperties"] = false,
        };
        // Serves as a template: each use below takes a deep clone, because attaching this array in
        // one place would make a second attachment throw.
        var kindNames = new JsonArray(all.Select(t => (JNode)t.Name).ToArray());
        defs["entry"] = Entry(kindNames, all);

        // Collects two if/then rules per kind for "component", while overrideKinds collects one
        // key pattern per kind for "override". Both are filled in the loop and attached after it.
        var dispatch = new JsonArray();
        var overrideKinds = new JsonObject();
        foreach (var kind in all)
        {
            var reference = KindReference.Of(kind);
            // A setting called "type" is the kind's name unless "$type" names the kind: it is left out of the shared
            // settings and added where it is the component's own.
            var settings = context.Settings(kind, withEnabled: true, reference);
            // Context.Settings always sets "properties" to an object, so the casts hold. The clone
            // has no parent and can therefore be attached elsewhere; it is null for a kind without
            // a setting called "type".
            var ownType = ((JsonObject)settings["properties"]!)["type"]?.DeepClone();
            ((JsonObject)settings["properties"]!).Remove("type");
            // Left open on purpose of composition: "additionalProperties" here would refuse the
            // "type", "$type" and "list+" keys that the referring definitions add. Those
            // definitions close themselves with "unevaluatedProperties", which does see the keys
            // matched through the "$ref".
            defs["settings." + kind.Name] = settings;
            // The form where "type" names the kind. The kind's own "type" setting, if it has one,
            // cannot be written in this form.
            defs["component." + kind.Name] = new JsonObject
            {
                ["$ref"] = "#/$defs/settings." + kind.Name,
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = kind.Name } },
                ["unevaluatedProperties"] = false,
            };
            // The form where "$type" names the kind, which frees "type" for the kind's own
            // setting. For a kind without such a setting, "type" stays unknown and is refused.
            defs["component$." + kind.Name] = new JsonObject
            {
                ["$ref"] = "#/$defs/settings." + kind.Name,
                ["properties"] = WithOwnType(new JsonObject { ["$type"] = new JsonObject { ["const"] = kind.Name } }, ownType),
                ["unevaluatedProperties"] = false,
            };
            // "required" is needed in the condition because "properties" holds for a key that is
            // absent; without it, a component lacking "$type" would match this rule for every kind
            // at once.
            dispatch.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["required"] = new JsonArray("$type"),
                    ["properties"] = new JsonObject { ["$type"] = new JsonObject { ["const"] = kind.Name } },
                },
                ["then"] = new JsonObject { ["$ref"] = "#/$defs/component$." + kind.Name },
            });
            // Applies when "$type" is absent, so that a "type" holding a setting's value is not
            // read as a kind. A component with neither key meets this condition for all kinds, but
            // the "anyOf" of "component" refuses it anyway.
            dispatch.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["not"] = new JsonObject { ["required"] = new JsonArray("$type") },
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = kind.Name } },
                },
                ["then"] = new JsonObject { ["$ref"] = "#/$defs/component." + kind.Name },
            });
            // An override may add entries to an event list ("list+") instead of replacing it.
            var overridden = WithOwnType(new JsonObject(), ownType?.DeepClone());
            // For an event list called opened, an override may hold "opened" to replace the list
            // or "opened+" to extend it. The plus form exists in overrides alone, not in the
            // component definitions.
            foreach (var s in reference.Settings)
                if (s.IsEventList)
                    overridden[s.Name + "+"] = new JsonObject
                    {
                        ["type"] = "array",
                        ["items"] = Ref("entry"),
                        ["description"] = $"entries added after the list's own: {s.Description}",
                    };
            // An override names a component by its kind, with an optional index: for a kind K,
            // both "K" and "K[2]" match. The anchors matter because "patternProperties" matches
            // anywhere in a key, so without them K's settings would also be applied to longer kind
            // names containing K.
            overrideKinds["^" + kind.Name + @"(\[[0-9]+\])?$"] = new JsonObject
            {
                ["$ref"] = "#/$defs/settings." + kind.Name,
                ["properties"] = overridden,
                ["unevaluatedProperties"] = false,
            };
        }
        // The two parts work together. A dispatch rule whose condition fails passes silently, so
        // an unknown kind name would slip through "allOf"; the "anyOf" demands a known name under
        // one of the two keys.
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["anyOf"] = new JsonArray(
                new JsonObject { ["required"] = new JsonArray("$type"), ["properties"] = new JsonObject { ["$type"] = new JsonObject { ["enum"] = kindNames.DeepClone() } } },
                new JsonObject { ["required"] = new JsonArray("type"), ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = kindNames.DeepClone() } } }),
            ["allOf"] = dispatch,
        };

        defs["object"] = ObjectDef(placement: false);
        defs["placement"] = ObjectDef(placement: true, prefabs);
        // Added afterwards because the rules depend on which prefab is named, which the fixed
        // property list cannot express.
        if (parameters is not null) defs["placement"]!["allOf"] = PlacementParameters(parameters);
        defs["prefab"] = ObjectDef(placement: false, prefabRoot: true);
        var objectKeys = ObjectProperties();
        // Keys are either object properties such as "position" or component kinds matched by
        // pattern. Both lists stand in this same schema object, so plain "additionalProperties" is
        // enough to refuse the rest.
        defs["override"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = objectKeys,
            ["patternProperties"] = overrideKinds,
            ["additionalProperties"] = false,
        };
        // The presence of "prefab" alone decides how an entry of "objects" or "children" is read.
        // As if/then/else applies one branch, errors come from the matching form and not from
        // both.
        defs["node"] = new JsonObject
        {
            ["if"] = new JsonObject { ["required"] = new JsonArray("prefab") },
            ["then"] = new JsonObject { ["$ref"] = "#/$defs/placement" },
            ["else"] = new JsonObject { ["$ref"] = "#/$defs/object" },
        };
        // "meta" has an empty schema, which accepts any value, and "$schema" is allowed so that a
        // scene can name its schema.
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

        // Tests for "objects" first and "prefab" second, so each file is checked as exactly one of
        // scene, placement or prefab, with prefab as the fallback.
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
            // A prefab file's root may declare parameters; a root that places a prefab is a placement.
            ["else"] = new JsonObject
            {
                ["if"] = new JsonObject { ["required"] = new JsonArray("prefab") },
                ["then"] = Ref("placement"),
                ["else"] = Ref("prefab"),
            },
            ["$defs"] = defs,
        };
    }

    /// <summary>
    /// Gives a new node each time, so a caller may attach it directly or add keywords such as a
    /// description beside the reference.
    /// </summary>
    private static JsonObject Ref(string name) => new() { ["$ref"] = "#/$defs/" + name };

    /// <summary>Names joined by '/', each made of characters other than '/', '#' and '\\' or of '\\'-escaped ones.</summary>
    private const string Name = @"(?:[^/#\\]|\\.)+";
    /// <summary>
    /// "Room/Door" matches, and so does "." as a one-character name. An empty string, "/Door" and
    /// "Room//Door" fail because each name needs at least one character. In "A\/B" the escaped
    /// slash belongs to the name, making it a single step.
    /// </summary>
    private const string PathPattern = "^" + Name + "(?:/" + Name + ")*$";
    /// <summary>
    /// The same path with an optional component part: "Room/Door", "Door#K" and "Door#K[1]" match.
    /// "#K" fails because a path must come first, and "Door#K[]" fails because the brackets need
    /// digits.
    /// </summary>
    private const string ComponentPathPattern = "^" + Name + "(?:/" + Name + @")*(?:#[A-Za-z_][A-Za-z0-9_]*(?:\[[0-9]+\])?)?$";

    /// <summary>A placement of a prefab may set only the parameters that prefab declares.</summary>
    private static JsonArray PlacementParameters(IReadOnlyDictionary<string, string[]> parameters)
    {
        // Yields one rule per listed prefab, checking the key names under "parameters" but not
        // their values. A prefab with no names gets an empty enum, so any parameter set on it is
        // refused; a prefab missing from the dictionary gets no rule and may be given any.
        var rules = new JsonArray();
        foreach (var (prefab, names) in parameters)
            rules.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["prefab"] = new JsonObject { ["const"] = prefab } } },
                ["then"] = new JsonObject
                {
                    ["properties"] = new JsonObject
                    {
                        ["parameters"] = new JsonObject { ["propertyNames"] = new JsonObject { ["enum"] = new JsonArray(names.Select(n => (JNode)n).ToArray()) } },
                    },
                },
            });
        return rules;
    }

    /// <summary>A value, or (inside a prefab) a parameter standing for one.</summary>
    private static JsonObject OrParameter(JsonObject value) => new() { ["anyOf"] = new JsonArray(value, Ref("param")) };

    /// <summary>
    /// Adds to the object passed in and returns that same object, for use inside initializers.
    /// ownType must not have a parent yet, which is why the second caller passes a clone.
    /// </summary>
    private static JsonObject WithOwnType(JsonObject properties, JNode? ownType)
    {
        if (ownType is not null) properties["type"] = ownType;
        return properties;
    }

    /// <summary>
    /// Equal minimum and maximum fix the length: Numbers(3) accepts [0, 1, 0] and refuses [0, 1].
    /// </summary>
    private static JsonObject Numbers(int count) => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = count,
        ["maxItems"] = count,
    };

    /// <summary>
    /// Built anew per call because ObjectDef adds further keys to the result, and those must not
    /// leak into "override", which uses the plain set. None of these keys is required.
    /// </summary>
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

    /// <summary>
    /// Produces three forms: a plain object, a prefab root that may declare parameters, and a
    /// placement that must name a prefab and may set parameters and overrides.
    /// </summary>
    private static JsonObject ObjectDef(bool placement, IEnumerable<string>? prefabs = null, bool prefabRoot = false)
    {
        var properties = ObjectProperties();
        // Here "parameters" holds declarations, each with an optional default of any JSON value
        // and a description. In a placement the same key holds the values themselves.
        if (prefabRoot)
            properties["parameters"] = new JsonObject
            {
                ["type"] = "object",
                ["description"] = "named values a placement sets once; { \"$param\": NAME } stands for one inside the prefab",
                ["additionalProperties"] = new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject { ["default"] = new JsonObject(), ["description"] = new JsonObject { ["type"] = "string" } },
                    ["additionalProperties"] = false,
                },
            };
        properties["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") };
        properties["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") };
        // Holds the properties object by reference, so the placement keys added to it below still
        // end up in this definition.
        var def = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (placement)
        {
            properties["prefab"] = new JsonObject { ["type"] = "string", ["description"] = "content/prefabs/NAME.prefab.json" };
            // Sorted ordinally so the output does not depend on the order in which the prefab
            // names arrive. With null, any string is accepted.
            if (prefabs is not null)
                properties["prefab"]!["enum"] = new JsonArray(prefabs.Order(StringComparer.Ordinal).Select(p => (JNode)p).ToArray());
            properties["parameters"] = new JsonObject
            {
                ["type"] = "object",
                ["description"] = "values of the prefab's parameters (paths start from where the placement stands)",
            };
            // The keys are paths and are not checked against a pattern, since the empty string is
            // valid here although PathPattern refuses it.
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

    /// <summary>
    /// Describes one call in an event list: a target, an operation on it and its argument. The
    /// conditional rules narrow "op" to the names that fit the chosen component.
    /// </summary>
    private static JsonObject Entry(JsonArray kindNames, List<Type> all)
    {
        // Cloned before the object's own kind is added, so that this extra name is accepted in an
        // entry's "component" but not as a kind in an object's component list.
        var kinds = (JsonArray)kindNames.DeepClone();
        kinds.Add(ComponentTypes.SceneObjectKind);
        // The operation must be one the called kind has: a kind named in "component" (or one derived from it, as the
        // target's component may be), or the object itself when "component" is left out.
        var byKind = new JsonArray
        {
            new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["anyOf"] = new JsonArray(
                        new JsonObject { ["not"] = new JsonObject { ["required"] = new JsonArray("component") } },
                        new JsonObject { ["properties"] = new JsonObject { ["component"] = new JsonObject { ["const"] = ComponentTypes.SceneObjectKind } } }),
                },
                ["then"] = new JsonObject { ["properties"] = new JsonObject { ["op"] = OperationNames([typeof(SceneObject)]) } },
            },
        };
        // kind.IsAssignableFrom keeps the kind itself and those derived from it. If D derives from
        // B, naming B allows the operations of both, while naming D does not draw on B's entry in
        // the list.
        foreach (var kind in all)
            byKind.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["required"] = new JsonArray("component"),
                    ["properties"] = new JsonObject { ["component"] = new JsonObject { ["const"] = kind.Name } },
                },
                ["then"] = new JsonObject { ["properties"] = new JsonObject { ["op"] = OperationNames(all.Where(kind.IsAssignableFrom)) } },
            });
        // "target", "component", "op" and "on" make four keys, so an entry that uses them all has
        // room for one argument under the limit of five.
        return new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("target", "op"),
            ["allOf"] = byKind,
            ["properties"] = new JsonObject
            {
                ["target"] = OrParameter(Ref("target")),
                ["component"] = new JsonObject { ["enum"] = kinds, ["description"] = "left out: the target object itself" },
                ["op"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["on"] = new JsonObject { ["type"] = "boolean" },
                ["value"] = new JsonObject { ["type"] = "boolean", ["description"] = "in a slider's or toggle's change event: the call receives the new value" },
                ["int"] = OrParameter(new JsonObject { ["type"] = "integer" }),
                ["float"] = OrParameter(new JsonObject { ["type"] = "number" }),
                ["text"] = OrParameter(new JsonObject { ["type"] = "string" }),
                ["bool"] = OrParameter(new JsonObject { ["type"] = "boolean" }),
                ["object"] = OrParameter(Ref("path")),
                ["componentArg"] = OrParameter(Ref("componentPath")),
                ["asset"] = OrParameter(new JsonObject { ["type"] = "string" }),
            },
            ["additionalProperties"] = false,
            // At most one argument key.
            ["maxProperties"] = 5,
        };
    }

    /// <summary>The operation names the loader binds on these kinds, each with its description where the code gives one.</summary>
    private static JsonObject OperationNames(IEnumerable<Type> kinds)
    {
        // Maps each operation name to its description, or null. Names met through several kinds
        // are merged, and ordinal sorting keeps the output stable.
        var described = new SortedDictionary<string, string?>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            // Names must go in before descriptions: the "??=" below reads the entry first, and the
            // dictionary throws on a missing key. An operation that KindReference describes must
            // therefore also be listed by OperationBinder.
            foreach (var (name, _, _) in OperationBinder.Operations(kind)) described.TryAdd(name, null);
            // SceneObject is not a component kind and has its own source of descriptions. When
            // several kinds describe the same name, the first description found stays.
            foreach (var o in kind == typeof(SceneObject) ? KindReference.ObjectOperations() : KindReference.Of(kind).Operations)
                if (o.Description is not null) described[o.Name] ??= o.Description;
        }
        // Uses one "const" per name instead of a single "enum", because an enum has no place for a
        // description of each value.
        var choices = new JsonArray();
        foreach (var (name, text) in described)
            choices.Add(text is null ? new JsonObject { ["const"] = name } : new JsonObject { ["const"] = name, ["description"] = text });
        return new JsonObject { ["anyOf"] = choices };
    }

    /// <summary>
    /// Carries the shared "$defs" table through the recursion between Settings and Value, so that a
    /// record type found deep inside another is still defined at the top level.
    /// </summary>
    private sealed class Context(JsonObject defs)
    {
        /// <summary>
        /// Returns an object schema that is still open to unknown keys; the caller must close it in
        /// the way its use requires. Records pass no reference, so their descriptions come from
        /// attributes and their settings get no default.
        /// </summary>
        public JsonObject Settings(Type type, bool withEnabled, KindReference? reference = null)
        {
            var properties = new JsonObject();
            if (withEnabled) properties["enabled"] = new JsonObject { ["type"] = "boolean", ["description"] = "false: the component starts switched off" };
            foreach (var s in TypeModel.Of(type).Settings)
            {
                var value = Value(s.Type, s.Asset);
                // Settings are matched to the reference by name. One without a match, or without a
                // description there, falls back to the attribute on its member.
                var described = reference?.Settings.FirstOrDefault(r => r.Name == s.Name);
                var text = described?.Description ?? DescriptionAttribute.Of(s.Member);
                // Value may already have described the form of the value. With the text "Played on
                // opening" and the form "Euler degrees", the result reads "Played on opening
                // (Euler degrees)".
                if (text is not null)
                {
                    // A $ref keeps its sibling keywords in draft 2020-12; the asset folder follows the meaning.
                    value["description"] = value["description"] is { } kindText ? $"{text} ({kindText})" : text;
                }
                // Inside a prefab the value may be a parameter; the meaning and default stay on the setting.
                var setting = new JsonObject();
                if (value["description"] is { } meaning)
                {
                    // Must come before the assignment: the description node still belongs to
                    // value, and giving it a second parent would throw. Once moved, it describes
                    // the whole setting and not just one branch of the "anyOf".
                    value.Remove("description");
                    setting["description"] = meaning;
                }
                // The default is kept as JSON text and parsed, so "1.5" becomes a number and not a
                // string. A null default is left out, and text that is not valid JSON would throw
                // here.
                if (described?.Default is { } d && d != "null" && JNode.Parse(d) is { } parsed) setting["default"] = parsed;
                setting["anyOf"] = new JsonArray(value, Ref("param"));
                properties[s.Name] = setting;
            }
            var def = new JsonObject { ["type"] = "object", ["properties"] = properties };
            if ((reference?.Description ?? DescriptionAttribute.Of(type)) is { } about) def["description"] = about;
            return def;
        }

        /// <summary>
        /// The tests run from specific to general, and the order counts: components and event lists
        /// are classes too, and would otherwise reach the record branch near the end. The asset
        /// attribute belongs to the setting and affects strings, including strings inside arrays
        /// and lists.
        /// </summary>
        private JsonObject Value(Type type, AssetAttribute? asset)
        {
            if (type == typeof(string))
                return asset is null
                    ? new JsonObject { ["type"] = "string" }
                    : new JsonObject { ["type"] = "string", ["description"] = $"a file under {asset.Describe("")}" };
            if (type == typeof(int) || type == typeof(long)) return new JsonObject { ["type"] = "integer" };
            if (type == typeof(float) || type == typeof(double)) return new JsonObject { ["type"] = "number" };
            if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
            // Enum values are written by name with exact case; the schema refuses their numbers.
            if (type.IsEnum) return new JsonObject { ["enum"] = new JsonArray(Enum.GetNames(type).Select(n => (JNode)n).ToArray()) };
            if (type == typeof(Vector2)) return Ref("vec2");
            if (type == typeof(Vector3)) return Ref("vec3");
            if (type == typeof(Vector4)) return Ref("vec4");
            // Written as three angles like an object's "rotation", not as the four numbers of a
            // quaternion, hence the reference to "vec3".
            if (type == typeof(Quaternion)) return new JsonObject { ["$ref"] = "#/$defs/vec3", ["description"] = "Euler degrees" };
            if (type == typeof(Color)) return Ref("color");
            if (type == typeof(SceneObject)) return Ref("path");
            // The component type appears in the description only, as a pattern cannot tell which
            // components the object at a path has.
            if (typeof(Component).IsAssignableFrom(type))
                return new JsonObject { ["$ref"] = "#/$defs/componentPath", ["description"] = $"an object with a {type.Name}" };
            if (typeof(EventListBase).IsAssignableFrom(type))
                return new JsonObject { ["type"] = "array", ["items"] = Ref("entry") };
            // Recurses on the element type, so nested collections and lists of records work, and
            // passes the asset attribute on to describe each item.
            if (type.IsArray) return new JsonObject { ["type"] = "array", ["items"] = Value(type.GetElementType()!, asset) };
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return new JsonObject { ["type"] = "array", ["items"] = Value(type.GetGenericArguments()[0], asset) };
            // Here the attribute sits on the value's type and not on the setting. Such a value is
            // written as a file name, or as null for none.
            if (type.GetCustomAttribute<AssetAttribute>() is { } a)
                return new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = $"a file under {a.Describe("")}" };
            // Concrete types outside the System namespaces are treated as records with settings of
            // their own. A type without a namespace also passes, because the null result is not
            // equal to true.
            if (!type.IsAbstract && !type.IsInterface && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
            {
                // Uses the full name so that records sharing a short name in different namespaces
                // get separate definitions.
                var name = "record." + type.FullName;
                // A type seen before, or one still being converted further up the call chain, goes
                // straight to the reference. That reference finds its definition by name, so it
                // reaches the finished settings once they replace the placeholder.
                if (!defs.ContainsKey(name))
                {
                    defs[name] = new JsonObject(); // placeholder first, so a type that contains itself ends
                    var settings = Settings(type, withEnabled: false);
                    // Records can close themselves directly because, unlike component settings, no
                    // other definition adds keys to them.
                    settings["additionalProperties"] = false;
                    defs[name] = settings;
                }
                return Ref(name);
            }
            // Carries a description but no constraint, so the schema accepts any value for such a
            // setting.
            return new JsonObject { ["description"] = $"{type.Name}: not writable in scene files" };
        }
    }
}
