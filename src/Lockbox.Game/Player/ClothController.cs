namespace Lockbox.Game.Player;

/// <summary>Sets the wind on the cloth of its object.</summary>
[Description("Sets the wind on the cloth of its object.")]
public class ClothController : Component
{
    private Cloth? Cloth => GetComponent<Cloth>();

    public void setExternalZ(float value)
    {
        if (Cloth is { } c) c.externalAcceleration = c.externalAcceleration with { Z = value };
    }

    public void setRandomZ(float value)
    {
        if (Cloth is { } c) c.externalAcceleration = new Vector3(c.randomAcceleration.X, c.randomAcceleration.Y, value);
    }
}
