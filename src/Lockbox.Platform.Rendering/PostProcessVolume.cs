using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>Applies its profile's effects to the picture, scaled by <see cref="weight"/> (0 = no effect).</summary>
[Description("Applies its profile's effects to the picture, scaled by weight (0 = no effect).")]
public class PostProcessVolume : Component
{
    [Description("How strongly the volume's effects apply, 0..1.")]
    public float weight = 1f;
    [Description("The effects and their strengths.")]
    public PostProcessProfile sharedProfile = new(
        new PostProcessEffect(PostProcessEffect.DepthOfField, false),
        new PostProcessEffect(PostProcessEffect.ChromaticAberration, false),
        new PostProcessEffect(PostProcessEffect.Grain, false));

    /// <summary>Strength of an effect in the picture now: 0 when the volume or the effect is off.</summary>
    [Description("Strength of an effect in the picture now: 0 when the volume or the effect is off.")]
    public float Strength(string effect) =>
        IsActiveAndEnabled && weight > 0 && sharedProfile.TryGetSettings(effect, out var e) && e.enabled
            ? Math.Clamp(weight, 0f, 1f) * e.intensity
            : 0f;
}
