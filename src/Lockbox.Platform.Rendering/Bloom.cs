using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A camera image effect: bright parts of the picture glow. Switched on and off by its enabled flag.</summary>
[Description("A camera image effect: bright parts of the picture glow. Switched on and off by its enabled flag.")]
public class Bloom : Component
{
    [Description("Strength of the glow.")]
    public float intensity = 1f;
    /// <summary>Brightness (0..1) above which a pixel glows.</summary>
    [Description("Brightness (0..1) above which a pixel glows.")]
    public float threshold = 0.75f;
}
