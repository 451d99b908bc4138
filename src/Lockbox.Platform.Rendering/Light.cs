using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A light: point (range), spot (range and cone along the object's +Z) or directional (along +Z).</summary>
[Description("A light: point (range), spot (range and cone along the object's +Z) or directional (along +Z).")]
public class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;
}
