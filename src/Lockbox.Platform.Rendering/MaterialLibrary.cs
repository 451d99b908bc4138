/*
 * Loads materials by name from JSON files and keeps each result, so later requests get the same
 * instance. Get checks the name, reads the file and hands the bytes to the Parse that collects
 * problems; the Parse that takes a string wraps the same reader, throws instead and leaves the
 * cache alone. Parsing goes on after a bad setting so that one pass reports as many problems as it
 * can, yet any problem rejects the whole material. Since the result is shared, code that wants to
 * alter a material should copy it first.
 */
using Lockbox.Platform.Content;

namespace Lockbox.Platform.Rendering;

/// <summary>
/// Material assets of content/materials/NAME.json, loaded once and shared; renderers copy them into their own
/// instances. A file looks like:
/// <code>{ "color": "#C08040", "texture": "wood.png", "shader": "Standard", "renderQueue": -1,
///   "floats": { "_Mode": 0 }, "colors": { "_EmissionColor": "#000000" }, "keywords": [] }</code>
/// </summary>
public sealed class MaterialLibrary(ContentRoot content, Action<string>? log = null)
{
    /// <summary>
    /// Keyed by the exact name, case included. A null value records a failed load, which is why Get
    /// tests for the key and not for the value.
    /// </summary>
    private readonly Dictionary<string, Material?> _cache = new(StringComparer.Ordinal);

    public string Directory { get; } = content.Materials;

    /// <summary>The shared material of that name, or null (logged once) when it is missing or unreadable.</summary>
    public Material? Get(string name)
    {
        if (_cache.TryGetValue(name, out var m)) return m;
        m = null;
        // The name becomes part of a path, so separators and ".." are refused before it is
        // combined with the directory.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains(".."))
            log?.Invoke($"material \"{name}\": not a material name");
        else
        {
            var path = Path.Combine(Directory, name + ".json");
            try
            {
                var problems = new List<string>();
                var bytes = content.Read(path, ContentFile.SettingsLimit);
                m = Parse($"materials/{name}.json", bytes, problems);
                if (problems.Count > 0) log?.Invoke($"material {path}: {string.Join("; ", problems)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only file access errors are turned into a null result here; other exceptions
                // reach the caller, and nothing is cached for that name.
                log?.Invoke($"material {path}: {e.Message}");
            }
        }
        // Failures are stored too, so a missing file is neither read nor logged again, and a file
        // added later is not noticed by this instance.
        _cache[name] = m;
        return m;
    }

    private static readonly string[] Keys = ["color", "texture", "shader", "renderQueue", "floats", "colors", "keywords"];

    /// <summary>Reads a material file's text; throws <see cref="FormatException"/> naming everything that is wrong.</summary>
    public static Material Parse(string name, string json)
    {
        var problems = new List<string>();
        var m = Parse($"materials/{name}.json", System.Text.Encoding.UTF8.GetBytes(json), problems);
        return m ?? throw new FormatException(string.Join("; ", problems));
    }

    /// <summary>
    /// Reads a material file (<paramref name="file"/> as messages name it, "materials/NAME.json"); null when it has a
    /// problem, each noted as file:line:column.
    /// </summary>
    public static Material? Parse(string file, byte[] utf8, List<string> problems)
    {
        // The caller's list may already hold problems from elsewhere, so success is judged by
        // whether the count grew during this call.
        int before = problems.Count;
        var reader = new ContentReader(problems);
        if (reader.ReadObject(file, utf8, "a material file") is not { } root) return null;
        // "materials/Ghost.json" gives the material the name "Ghost".
        var m = new Material(Path.GetFileNameWithoutExtension(file));
        foreach (var (key, keyOffset, v) in root.Members)
        {
            switch (key)
            {
                case "color": if (ReadColor(reader, v, "color") is { } main) m.color = main; break;
                case "texture":
                    if (reader.Text(v, "texture") is not { } texture) break;
                    // Unsafe returns the reason a path is refused, or null when it is acceptable;
                    // an empty text skips the check because it means no texture.
                    if (texture.Length > 0 && ContentRoot.Unsafe(texture) is { } why)
                        reader.Problem(v, $"texture \"{texture}\" {why} under content/textures");
                    else m.texture = texture;
                    break;
                case "shader":
                    if (reader.Text(v, "shader") is not { } shaderName) break;
                    if (Shader.Find(shaderName) is { } shader) m.shader = shader;
                    else reader.Problem(v, $"unknown shader \"{shaderName}\"{ContentReader.Suggest(shaderName, Shader.Names)} (shaders: {string.Join(", ", Shader.Names)})");
                    break;
                // A negative number ends up as ShaderQueue in the setter, so the shader's own
                // queue applies.
                case "renderQueue": if (reader.Int(v, "renderQueue") is { } queue) m.renderQueue = queue; break;
                case "floats":
                    if (reader.Of(v, JsonKind.Object, "floats") is not { } floats) break;
                    foreach (var (f, _, value) in floats.Members)
                        if (reader.Number(value, $"floats.{f}") is { } n) m.SetFloat(f, n);
                    break;
                case "colors":
                    if (reader.Of(v, JsonKind.Object, "colors") is not { } colors) break;
                    // The key "_Color" sets the material's main colour, the same field as the
                    // top-level "color", so whichever comes later in the file wins.
                    foreach (var (c, _, value) in colors.Members)
                        if (ReadColor(reader, value, $"colors.{c}") is { } colour) m.SetColor(c, colour);
                    break;
                case "keywords":
                    if (reader.Of(v, JsonKind.Array, "keywords") is not { } keywords) break;
                    foreach (var k in keywords.Items)
                        if (reader.Text(k, "a keyword") is { } word) m.EnableKeyword(word);
                    break;
                default:
                    // The problem is placed at the key's own offset, so the message points at the
                    // misspelt name and not at its value.
                    reader.Problem(root, keyOffset, $"unknown setting \"{key}\"{ContentReader.Suggest(key, Keys)} (settings: {string.Join(", ", Keys)})");
                    break;
            }
        }
        // The fade step below waits until all members are read, so their order in the file does
        // not matter. It is skipped when the file gives its own "_ZWrite"; otherwise SetFade
        // replaces the blend factors and any "renderQueue" read above, so a queue of 2500 becomes
        // 3000.
        if (problems.Count > before) return null;
        // A material saved in fade mode reads back ready to blend.
        if (m.GetInt("_Mode") == 2 && !m.HasProperty("_ZWrite")) m.SetFade();
        return m;
    }

    /// <summary>
    /// Returns null after noting the problem, so callers just skip the assignment and the count
    /// check in Parse rejects the file.
    /// </summary>
    private static Color? ReadColor(ContentReader reader, JsonNode v, string what)
    {
        if (v.Kind == JsonKind.String && ColorText.TryParse(v.Text, out var c)) return c;
        reader.Problem(v, $"\"{what}\" is not a colour text (\"#RRGGBB\", \"#RRGGBBAA\" or a colour name), but {v.Describe()}");
        return null;
    }
}
