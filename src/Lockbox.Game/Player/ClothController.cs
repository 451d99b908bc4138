/*
 * Rewrites the steady acceleration of the cloth on the same object, looked up on each call;
 * without a cloth, both setters do nothing.
 */
namespace Lockbox.Game.Player;

/// <summary>Sets the wind on the cloth of its object.</summary>
[Description("Sets the wind on the cloth of its object.")]
public class ClothController : Component
{
    private Cloth? Cloth => GetComponent<Cloth>();

    [Description("Sets the steady wind along z on the cloth of this object.")]
    public void setExternalZ(float value)
    {
        if (Cloth is { } c) c.externalAcceleration = c.externalAcceleration with { Z = value };
    }

    [Description("Sets the steady wind to the gust spread's x and y and the given z (as older scenes expect).")]
    public void setRandomZ(float value)
    {
        // Replaces all three components, so an x or y set on externalAcceleration before is lost.
        if (Cloth is { } c) c.externalAcceleration = new Vector3(c.randomAcceleration.X, c.randomAcceleration.Y, value);
    }
}
