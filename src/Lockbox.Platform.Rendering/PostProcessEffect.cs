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
