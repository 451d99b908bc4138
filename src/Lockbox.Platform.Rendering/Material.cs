namespace Lockbox.Platform.Rendering;

/// <summary>
/// How a surface looks: colour, texture, shader, render queue, and the float/colour properties and keywords that
/// shaders read ("_SrcBlend", "_DstBlend", "_ZWrite", "_Mode", "_ALPHABLEND_ON", ...). Renderers hold their own
/// instances, so changing a renderer's material never changes another object. Scene files name a material file of
/// content/materials (see <see cref="MaterialLibrary"/>): "Ghost" or "Ghost.json".
/// </summary>
[Content.Asset(Content.ContentRoot.MaterialsFolder)]
public sealed class Material
{
    /// <summary>Render queue value meaning "the shader's own queue".</summary>
    public const int ShaderQueue = -1;
    public const int TransparentQueue = 3000;

    // GL blend factors as the blend properties store them.
    public const int BlendZero = 0, BlendOne = 1, BlendSrcAlpha = 5, BlendOneMinusSrcAlpha = 10;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader = Shader.Standard;
    private int _renderQueue = ShaderQueue;

    public Material(string name = "Material") => this.name = name;

    /// <summary>A copy of <paramref name="source"/> (same shader, colour, texture, properties and keywords).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        texture = source.texture;
        renderTexture = source.renderTexture;
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var k in source._keywords) _keywords.Add(k);
        Source = source.Source ?? source;
    }

    public string name;
    public Color color = Color.White;
    /// <summary>Texture file under content/textures (empty: none).</summary>
    public string texture = "";
    /// <summary>A camera's render target shown on this surface instead of <see cref="texture"/>.</summary>
    public RenderTexture? renderTexture;

    /// <summary>The asset this instance was copied from (null for an original).</summary>
    public Material? Source { get; }

    /// <summary>The renderer that owns this instance (null for a shared asset).</summary>
    public Renderer? Owner { get; internal set; }

    /// <summary>Goes up on every change, so a renderer can cache what it derives.</summary>
    public int Version { get; private set; }

    public Shader shader
    {
        get => _shader;
        set { if (value is not null) { _shader = value; Version++; } }
    }

    /// <summary>The queue this material draws in; set -1 to use the shader's. 3000 and above draw after opaque geometry.</summary>
    public int renderQueue
    {
        get => _renderQueue == ShaderQueue ? _shader.RenderQueue : _renderQueue;
        set { _renderQueue = value < 0 ? ShaderQueue : value; Version++; }
    }

    public bool IsTransparent => renderQueue >= TransparentQueue;

    /// <summary>Whether drawing writes depth (the "_ZWrite" property; on unless set to 0).</summary>
    public bool ZWrite => GetFloat("_ZWrite", 1f) != 0f;

    /// <summary>Whether the surface blends with what is behind it by its alpha.</summary>
    public bool AlphaBlend => IsKeywordEnabled("_ALPHABLEND_ON") || IsKeywordEnabled("_ALPHAPREMULTIPLY_ON") ||
                              (HasProperty("_SrcBlend") && (int)GetFloat("_SrcBlend") == BlendSrcAlpha) ||
                              (_shader.RenderQueue >= TransparentQueue && _renderQueue == ShaderQueue);

    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property) || property == "_Color";

    public float GetFloat(string property, float fallback = 0f) => _floats.TryGetValue(property, out var v) ? v : fallback;
    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }
    public int GetInt(string property) => (int)GetFloat(property);
    public void SetInt(string property, int value) => SetFloat(property, value);

    public Color GetColor(string property) => property == "_Color" ? color : _colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value; else _colors[property] = value;
        Version++;
    }

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public IReadOnlyCollection<string> Keywords => _keywords;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Fade rendering: blends by alpha, writes no depth, draws in the transparent queue.</summary>
    public void SetFade()
    {
        SetInt("_SrcBlend", BlendSrcAlpha);
        SetInt("_DstBlend", BlendOneMinusSrcAlpha);
        SetInt("_ZWrite", 0);
        DisableKeyword("_ALPHATEST_ON");
        EnableKeyword("_ALPHABLEND_ON");
        DisableKeyword("_ALPHAPREMULTIPLY_ON");
        renderQueue = TransparentQueue;
    }

    /// <summary>Opaque rendering: no blending, writes depth, the shader's own queue.</summary>
    public void SetOpaque()
    {
        SetInt("_SrcBlend", BlendOne);
        SetInt("_DstBlend", BlendZero);
        SetInt("_ZWrite", 1);
        DisableKeyword("_ALPHATEST_ON");
        DisableKeyword("_ALPHABLEND_ON");
        DisableKeyword("_ALPHAPREMULTIPLY_ON");
        renderQueue = ShaderQueue;
    }

    public override string ToString() => name;
}
