using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>One effect of a post-processing profile; <see cref="enabled"/> is its on/off override.</summary>
public sealed class PostProcessEffect(string name, bool enabled = true, float intensity = 1f)
{
    public const string DepthOfField = "DepthOfField";
    public const string ChromaticAberration = "ChromaticAberration";
    public const string Grain = "Grain";

    public string Name { get; } = name;
    public bool enabled = enabled;
    /// <summary>Strength, 0..1.</summary>
    public float intensity = intensity;
}

/// <summary>A set of post effects, shared by every volume that uses it: a change through one volume shows in all.</summary>
public sealed class PostProcessProfile
{
    public readonly List<PostProcessEffect> settings = new();

    public PostProcessProfile(params PostProcessEffect[] effects) => settings.AddRange(effects);

    /// <summary>The effect named exactly <paramref name="name"/>, if the profile has it.</summary>
    public bool TryGetSettings(string name, out PostProcessEffect effect)
    {
        foreach (var e in settings)
            if (e.Name == name) { effect = e; return true; }
        effect = null!;
        return false;
    }

    public bool HasSettings(string name) => TryGetSettings(name, out _);
}

/// <summary>Applies its profile's effects to the picture, scaled by <see cref="weight"/> (0 = no effect).</summary>
public class PostProcessVolume : Component
{
    public float weight = 1f;
    public PostProcessProfile sharedProfile = new(
        new PostProcessEffect(PostProcessEffect.DepthOfField, false),
        new PostProcessEffect(PostProcessEffect.ChromaticAberration, false),
        new PostProcessEffect(PostProcessEffect.Grain, false));

    /// <summary>Strength of an effect in the picture now: 0 when the volume or the effect is off.</summary>
    public float Strength(string effect) =>
        IsActiveAndEnabled && weight > 0 && sharedProfile.TryGetSettings(effect, out var e) && e.enabled
            ? Math.Clamp(weight, 0f, 1f) * e.intensity
            : 0f;
}

/// <summary>A camera image effect: bright parts of the picture glow. Switched on and off by its enabled flag.</summary>
public class Bloom : Component
{
    public float intensity = 1f;
    /// <summary>Brightness (0..1) above which a pixel glows.</summary>
    public float threshold = 0.75f;
}
