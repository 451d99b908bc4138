using System.Text.Json;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// Material assets of content/materials/NAME.json, loaded once and shared; renderers copy them into their own
/// instances. A file looks like:
/// <code>{ "color": "#C08040", "texture": "wood.png", "shader": "Standard", "renderQueue": -1,
///   "floats": { "_Mode": 0 }, "colors": { "_EmissionColor": "#000000" }, "keywords": [] }</code>
/// </summary>
public sealed class MaterialLibrary(string directory, Action<string>? log = null)
{
    private readonly Dictionary<string, Material?> _cache = new(StringComparer.Ordinal);

    public string Directory { get; } = directory;

    /// <summary>The shared material of that name, or null (logged once) when it is missing or unreadable.</summary>
    public Material? Get(string name)
    {
        if (_cache.TryGetValue(name, out var m)) return m;
        m = null;
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains(".."))
            log?.Invoke($"material \"{name}\": not a material name");
        else
        {
            var path = Path.Combine(Directory, name + ".json");
            // Materials live in content/materials: the file must really lie in the content folder above.
            try { m = Parse(name, Content.ContentFile.ReadText(path, Content.ContentFile.SettingsLimit, Path.GetDirectoryName(Path.GetFullPath(Directory)))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                log?.Invoke($"material {path}: {e.Message}");
            }
        }
        _cache[name] = m;
        return m;
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a material file's text; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static Material Parse(string name, string json)
    {
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material file holds one JSON object");
        var m = new Material(name);
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "color": m.color = ReadColor(p.Value, "color"); break;
                case "texture": m.texture = p.Value.GetString() ?? ""; break;
                case "shader":
                    m.shader = Shader.Find(p.Value.GetString()) ?? throw new FormatException($"unknown shader \"{p.Value.GetString()}\"");
                    break;
                case "renderQueue": m.renderQueue = p.Value.GetInt32(); break;
                case "floats":
                    foreach (var f in p.Value.EnumerateObject()) m.SetFloat(f.Name, f.Value.GetSingle());
                    break;
                case "colors":
                    foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ReadColor(c.Value, c.Name));
                    break;
                case "keywords":
                    foreach (var k in p.Value.EnumerateArray()) m.EnableKeyword(k.GetString() ?? "");
                    break;
                default: throw new FormatException($"unknown setting \"{p.Name}\"");
            }
        }
        // A material saved in fade mode reads back ready to blend.
        if (m.GetInt("_Mode") == 2 && !m.HasProperty("_ZWrite")) m.SetFade();
        return m;
    }

    private static Color ReadColor(JsonElement e, string what) =>
        ColorText.TryParse(e.GetString(), out var c) ? c : throw new FormatException($"\"{what}\" is not a colour text");
}
