using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A light: point (range), spot (range and cone along the object's +Z) or directional (along +Z).</summary>
[Description("A light: point (range), spot (range and cone along the object's +Z) or directional (along +Z).")]
public class Light : Component
{
    [Description("Point (shines all round, up to range), Spot (a cone along the object's +Z) or Directional (parallel light along +Z, like the sun).")]
    public LightType type = LightType.Point;
    [Description("Colour of the light.")]
    public Color color = Color.White;
    [Description("Brightness of the light.")]
    public float intensity = 1f;
    [Description("How far a point or spot light reaches, in metres.")]
    public float range = 10f;
    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    [Description("Full cone angle of a spot light, in degrees.")]
    public float spotAngle = 30f;
}
