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
    /// <summary>Bit n set: objects on layer n take this light (the player's lamp lights only the bag and the hand, 256 + 4096).</summary>
    [Description("Layers this light reaches: bit n set lights objects on layer n (-1: all; the player's lamp lights only the bag and the hand, 256 + 4096).")]
    public int cullingMask = -1;
    /// <summary>Never moves or changes: baked into the static meshes, which then skip it per pixel.</summary>
    [Description("true: the light never moves or changes, so it is baked into the static meshes (docs/lighting.md).")]
    public bool isStatic;
}
