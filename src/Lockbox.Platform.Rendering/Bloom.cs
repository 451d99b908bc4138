using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A camera image effect: bright parts of the picture glow. Switched on and off by its enabled flag.</summary>
[Description("A camera image effect: bright parts of the picture glow. Switched on and off by its enabled flag.")]
public class Bloom : Component
{
    public float intensity = 1f;
    /// <summary>Brightness (0..1) above which a pixel glows.</summary>
    public float threshold = 0.75f;
}
