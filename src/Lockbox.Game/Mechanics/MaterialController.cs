namespace Lockbox.Game.Mechanics;

/// <summary>
/// Changes how an object renders: fade (see-through) or opaque, a material or the shader of one slot, an outline
/// shader, and back to what the object had when the scene started. Acts on the renderer's own material instances,
/// so other objects that use the same materials are not affected.
/// </summary>
[Description("Changes how an object renders: fade (see-through) or opaque, a material or the shader of one slot, an outline shader, and back to what the object had when the scene started. Acts on the renderer's own material instances, so other objects that use the same materials are not affected.")]
public class MaterialController : Component
{
    /// <summary>The object whose renderer is changed; unset: this object.</summary>
    [Description("The object whose renderer is changed; unset: this object.")]
    public SceneObject? sourceObj;
    /// <summary>The slot the shader operations and <see cref="changeMaterialIndex"/> act on.</summary>
    [Description("The slot the shader operations and changeMaterialIndex act on.")]
    public int materialIndex;
    /// <summary>The shader of slot <see cref="materialIndex"/> when the component started.</summary>
    public Shader? oldShader { get; private set; }
    /// <summary>The first material when the component started.</summary>
    public Material? oldMaterial { get; private set; }

    protected override void Start()
    {
        var renderer = Target;
        if (renderer is null) return;
        oldShader = renderer.GetMaterial(materialIndex)?.shader;
        oldMaterial = renderer.GetMaterial(0);
    }

    /// <summary>Every material of the target renderer to fade rendering, in slot order; colours are left alone.</summary>
    [Description("Every material of the target renderer to fade rendering, in slot order; colours are left alone.")]
    public void fadeMaterial()
    {
        var renderer = Target;
        if (renderer is null) return;
        for (int i = 0; i < renderer.MaterialCount; i++) renderer.GetMaterial(i)?.SetFade();
    }

    /// <summary>The start material back into slot 0, then every material to opaque rendering.</summary>
    [Description("The start material back into slot 0, then every material to opaque rendering.")]
    public void resumeMaterial()
    {
        var renderer = Target;
        if (renderer is null) return;
        renderer.SetMaterial(0, oldMaterial);
        for (int i = 0; i < renderer.MaterialCount; i++) renderer.GetMaterial(i)?.SetOpaque();
    }

    [Description("Puts the material into the renderer's first slot.")]
    public void changeMaterial(Material material) => Target?.SetMaterial(0, material);

    [Description("Puts the material into slot materialIndex.")]
    public void changeMaterialIndex(Material material) => Target?.SetMaterial(materialIndex, material);

    [Description("Gives slot materialIndex the shader.")]
    public void changeShader(Shader shader) => SetShader(shader);

    /// <summary>Gives slot <see cref="materialIndex"/> the outline shader; without one of that name the slot keeps its shader.</summary>
    [Description("Gives slot materialIndex the outline shader; without one of that name the slot keeps its shader.")]
    public void outlineShader() => SetShader(Shader.Find(Shader.OutlineName));

    [Description("Gives slot materialIndex back the shader it had when the scene started.")]
    public void resumeShader() => SetShader(oldShader);

    private void SetShader(Shader? shader)
    {
        if (shader is null) return;
        var material = Target?.GetMaterial(materialIndex);
        if (material is not null) material.shader = shader;
    }

    private Renderer? Target => (Ref.Exists(sourceObj) ? sourceObj! : SceneObject).GetComponent<Renderer>();
}
