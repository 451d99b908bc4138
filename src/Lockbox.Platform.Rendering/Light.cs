using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Rendering;

/// <summary>A light: point (range), spot (range and cone along the object's +Z) or directional (along +Z).</summary>
public class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;
    /// <summary>Bit n set: objects on layer n take this light (the player's lamp lights only the bag and the hand, 256 + 4096).</summary>
    public int cullingMask = -1;
    /// <summary>Never moves or changes: baked into the static meshes, which then skip it per pixel.</summary>
    public bool isStatic;
}
