namespace Lockbox.Platform.Rendering;

/// <summary>
/// The post effects of the picture in one frame: each volume effect at its strongest over the enabled volumes, and
/// the bloom of the top camera that draws to the screen. All zero: the picture is drawn straight to the screen.
/// </summary>
public readonly record struct PostEffects(float Chroma, float DepthOfField, float Grain, float Bloom, float BloomThreshold)
{
    public static readonly PostEffects None = new(0, 0, 0, 0, 1);

    /// <summary>Whether any effect shows, so the picture must be drawn into a texture first.</summary>
    public bool Any => Chroma > 0 || DepthOfField > 0 || Grain > 0 || Bloom > 0;

    /// <param name="volumes">The enabled post-processing volumes.</param>
    /// <param name="byDepth">The cameras in drawing order (<see cref="Camera.ActiveByDepth"/>); the last one that draws to
    /// the screen brings its bloom.</param>
    public static PostEffects Choose(IReadOnlyList<PostProcessVolume> volumes, IReadOnlyList<Camera> byDepth)
    {
        Camera? top = null;
        for (int i = byDepth.Count - 1; i >= 0 && top is null; i--)
            if (byDepth[i].targetTexture is null) top = byDepth[i];
        float chroma = 0, dof = 0, grain = 0, bloom = 0, threshold = 1;
        for (int i = 0; i < volumes.Count; i++)
        {
            chroma = Math.Max(chroma, volumes[i].Strength(PostProcessEffect.ChromaticAberration));
            dof = Math.Max(dof, volumes[i].Strength(PostProcessEffect.DepthOfField));
            grain = Math.Max(grain, volumes[i].Strength(PostProcessEffect.Grain));
        }
        if (top?.GetComponent<Bloom>() is { IsActiveAndEnabled: true } b && b.intensity > 0)
        {
            bloom = b.intensity;
            threshold = b.threshold;
        }
        return new PostEffects(chroma, dof, grain, bloom, threshold);
    }
}
