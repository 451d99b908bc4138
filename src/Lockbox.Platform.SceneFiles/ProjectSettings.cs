using Lockbox.Platform.Scene;
using Lockbox.Platform.Web;

namespace Lockbox.Platform.Content;

/// <summary>The game's own settings from content/project.json: name, first scene, layer names and tags.</summary>
public sealed class ProjectSettings
{
    public const string FileName = ContentRoot.ProjectFileName;

    /// <summary>Tags every project has, listed or not.</summary>
    public static readonly IReadOnlyList<string> BuiltinTags = ["Untagged", "MainCamera"];

    public string Name { get; init; } = "Lockbox";
    public string StartScene { get; init; } = "TitleScene";

    /// <summary>Layer number (0-31) to name.</summary>
    public IReadOnlyDictionary<int, string> Layers { get; init; } = new Dictionary<int, string>();

    /// <summary>The tags scenes may use; null lets any tag through (scenes made in tests).</summary>
    public IReadOnlySet<string>? Tags { get; init; }

    /// <summary>How the game reaches its table service (the "online" block).</summary>
    public OnlineSettings Online { get; init; } = OnlineSettings.Default;

    /// <summary>
    /// The preference keys that are settings, kept once for every save slot ("saveSlots.settings"); every other key is
    /// progress, kept per slot. Null: no save slots, the store holds every key (scenes made in tests).
    /// </summary>
    public IReadOnlyList<string>? SlotSettings { get; init; }

    /// <summary>How deep objects may nest in one scene, counted through every prefab placed ("limits.nesting").</summary>
    public int MaxNesting { get; init; } = DefaultMaxNesting;

    /// <summary>How many objects one scene may expand to, prefabs placed ("limits.objects").</summary>
    public int MaxObjects { get; init; } = DefaultMaxObjects;

    public const int DefaultMaxNesting = 64, DefaultMaxObjects = 200_000;

    /// <summary>The highest limits a project may set: deeper trees or bigger scenes than these are no scene any more.</summary>
    public const int CeilingNesting = 1_000, CeilingObjects = 5_000_000;

    /// <summary>Where the settings were read from, for messages; empty for settings made in code.</summary>
    public string File { get; init; } = "";

    /// <summary>The engine's built-in layer names only, any tag allowed.</summary>
    public static ProjectSettings Default { get; } = new();

    private LayerNames? _layerNames;

    /// <summary>The layer names for <see cref="EngineOptions.Layers"/>.</summary>
    public LayerNames LayerNames => _layerNames ??= new LayerNames(Layers);

    public bool IsKnownTag(string tag) => Tags is null || Tags.Contains(tag) || BuiltinTags.Contains(tag, StringComparer.Ordinal);

    /// <summary>The layer of a name; -1 when no layer has it.</summary>
    public int LayerOf(string name) => LayerNames.LayerOf(name);

    /// <summary>Reads content/project.json; problems (file:line) go to <paramref name="problems"/> and defaults fill in.</summary>
    public static ProjectSettings Load(ContentRoot content, List<string> problems)
    {
        var path = content.ProjectFile;
        if (!System.IO.File.Exists(path))
        {
            problems.Add($"{FileName}: missing (the game's name, start scene, layers and tags)");
            return Default;
        }
        byte[] bytes;
        try { bytes = content.Read(path, ContentFile.SettingsLimit); }
        catch (ContentFileException e)
        {
            problems.Add($"{FileName}: {e.Reason}");
            return Default;
        }
        return Parse(FileName, bytes, problems);
    }

    /// <summary>Reads project.json and throws when it has problems (program start).</summary>
    public static ProjectSettings Load(ContentRoot content)
    {
        var problems = new List<string>();
        var settings = Load(content, problems);
        if (problems.Count > 0) throw new InvalidDataException(string.Join("\n", problems));
        return settings;
    }

    public static ProjectSettings Parse(string file, string text, List<string> problems) =>
        Parse(file, System.Text.Encoding.UTF8.GetBytes(text), problems);

    public static ProjectSettings Parse(string file, byte[] utf8, List<string> problems)
    {
        JsonNode root;
        try { root = JsonTree.Parse(file, utf8, problems); }
        catch (JsonSyntaxError e)
        {
            problems.Add(e.ToString());
            return Default;
        }
        if (root.Kind != JsonKind.Object)
        {
            problems.Add($"{root.Where}: project settings must be an object");
            return Default;
        }
        string name = "Lockbox", start = "TitleScene";
        var layers = new Dictionary<int, string>();
        HashSet<string>? tags = null;
        int maxNesting = DefaultMaxNesting, maxObjects = DefaultMaxObjects;
        var online = OnlineSettings.Default;
        List<string>? slotSettings = null;
        foreach (var (key, keyOffset, value) in root.Members)
        {
            switch (key)
            {
                case "name": name = Text(value, "name", problems) ?? name; break;
                case "startScene": start = Text(value, "startScene", problems) ?? start; break;
                case "layers": ReadLayers(value, layers, problems); break;
                case "tags":
                    tags = new HashSet<string>(StringComparer.Ordinal);
                    if (value.Kind != JsonKind.Array) problems.Add($"{value.Where}: \"tags\" must be an array of texts");
                    else
                        foreach (var t in value.Items)
                        {
                            if (t.Kind != JsonKind.String || t.Text.Length == 0) problems.Add($"{t.Where}: a tag must be a non-empty text");
                            else if (!tags.Add(t.Text)) problems.Add($"{t.Where}: tag \"{t.Text}\" is listed twice");
                        }
                    break;
                case "limits": ReadLimits(value, ref maxNesting, ref maxObjects, problems); break;
                case "online": online = OnlineSettings.Read(value, problems); break;
                case "saveSlots": slotSettings = ReadSaveSlots(value, problems); break;
                case "$schema": case "meta": break;
                default:
                    problems.Add($"{root.Source.Where(keyOffset)}: unknown key \"{key}\"{ContentReader.Suggest(key, Keys)} ({string.Join(", ", Keys)})");
                    break;
            }
        }
        return new ProjectSettings
        {
            Name = name, StartScene = start, Layers = layers, Tags = tags, File = file, MaxNesting = maxNesting, MaxObjects = maxObjects,
            Online = online, SlotSettings = slotSettings,
        };
    }

    private static readonly string[] Keys = ["name", "startScene", "layers", "tags", "limits", "online", "saveSlots"];

    private static List<string>? ReadSaveSlots(JsonNode value, List<string> problems)
    {
        var reader = new ContentReader(problems);
        if (reader.Of(value, JsonKind.Object, "\"saveSlots\"") is not { } slots) return null;
        reader.KnownKeys(slots, "saveSlots: ", "settings");
        var keys = new List<string>();
        if (slots["settings"] is not { } list) return keys;
        if (list.Kind != JsonKind.Array)
        {
            problems.Add($"{list.Where}: \"saveSlots.settings\" must be an array of preference keys");
            return keys;
        }
        foreach (var k in list.Items)
        {
            if (k.Kind != JsonKind.String || k.Text.Length == 0) problems.Add($"{k.Where}: a preference key must be a non-empty text");
            else if (keys.Contains(k.Text)) problems.Add($"{k.Where}: \"{k.Text}\" is listed twice");
            else keys.Add(k.Text);
        }
        return keys;
    }

    private static void ReadLimits(JsonNode value, ref int nesting, ref int objects, List<string> problems)
    {
        var reader = new ContentReader(problems);
        if (reader.Of(value, JsonKind.Object, "\"limits\"") is not { } limits) return;
        reader.KnownKeys(limits, "limits: ", "nesting", "objects");
        if (limits["nesting"] is { } n) nesting = Limit(n, "limits.nesting", CeilingNesting, nesting, problems);
        if (limits["objects"] is { } o) objects = Limit(o, "limits.objects", CeilingObjects, objects, problems);
    }

    private static int Limit(JsonNode value, string what, int ceiling, int current, List<string> problems)
    {
        if (value.TryGetInt(out var n) && n >= 1 && n <= ceiling) return n;
        problems.Add($"{value.Where}: \"{what}\" must be a whole number from 1 to {ceiling}, not {value.Describe()}");
        return current;
    }

    private static string? Text(JsonNode value, string key, List<string> problems)
    {
        if (value.Kind == JsonKind.String && value.Text.Length > 0) return value.Text;
        problems.Add($"{value.Where}: \"{key}\" must be a non-empty text, not {value.Describe()}");
        return null;
    }

    private static void ReadLayers(JsonNode value, Dictionary<int, string> layers, List<string> problems)
    {
        if (value.Kind != JsonKind.Object)
        {
            problems.Add($"{value.Where}: \"layers\" must be an object of layer number to name, e.g. {{ \"8\": \"Bags\" }}");
            return;
        }
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, keyOffset, name) in value.Members)
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n > 31)
            {
                problems.Add($"{value.Source.Where(keyOffset)}: layer \"{key}\" is not a number 0-31");
                continue;
            }
            if (name.Kind != JsonKind.String || name.Text.Length == 0)
            {
                problems.Add($"{name.Where}: the name of layer {n} must be a non-empty text");
                continue;
            }
            if (seen.TryGetValue(name.Text, out var other))
            {
                problems.Add($"{name.Where}: layer name \"{name.Text}\" is used by layers {other} and {n}");
                continue;
            }
            seen[name.Text] = n;
            layers[n] = name.Text;
        }
    }
}
