namespace Lockbox.Platform.Rendering;

/// <summary>
/// A shader the renderer knows by name. Materials carry one; the renderer decides how each name is drawn.
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string OutlineName = "Outlined/UltimateOutline";

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public static readonly Shader Standard = Register(StandardName, 2000);
    public static readonly Shader Unlit = Register("Unlit/Color", 2000);
    public static readonly Shader UnlitTexture = Register("Unlit/Texture", 2000);
    public static readonly Shader Outline = Register(OutlineName, 2000);
    public static readonly Shader Transparent = Register("Transparent/Diffuse", 3000);
    public static readonly Shader Particles = Register("Particles/Additive", 3000);

    private Shader(string name, int renderQueue)
    {
        Name = name;
        RenderQueue = renderQueue;
    }

    public string Name { get; }

    /// <summary>The queue a material with this shader draws in unless it sets its own.</summary>
    public int RenderQueue { get; }

    /// <summary>Whether the shader lights the surface (otherwise it shows its colour as it is).</summary>
    public bool Lit => this == Standard || this == Outline || this == Transparent;

    /// <summary>The shader of that name among those available to the game, or null.</summary>
    public static Shader? Find(string? name) => name is not null && Known.TryGetValue(name, out var s) ? s : null;

    public static IEnumerable<string> Names => Known.Keys;

    private static Shader Register(string name, int queue)
    {
        var s = new Shader(name, queue);
        Known[name] = s;
        return s;
    }

    public override string ToString() => Name;
}
