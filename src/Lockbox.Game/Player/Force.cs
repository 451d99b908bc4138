namespace Lockbox.Game.Player;

/// <summary>Gives its object's rigid body one push of <see cref="forces"/>, each axis spread by <see cref="randomArea"/>.</summary>
[Description("Gives its object's rigid body one push of forces, each axis spread by randomArea.")]
public class Force : Component
{
    [Description("true: pushes once when the scene starts.")]
    public bool auto;
    [Description("The push along each world axis.")]
    public Vector3 forces;
    [Description("Per-axis random extra push, from 0 up to this.")]
    public Vector3 randomArea;

    /// <summary>Where the spread comes from; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void Start()
    {
        if (auto) push();
    }

    [Description("Pushes the body once.")]
    public void push()
    {
        var f = new Vector3(Axis(forces.X, randomArea.X), Axis(forces.Y, randomArea.Y), Axis(forces.Z, randomArea.Z));
        LastPush = f;
        GetComponent<Rigidbody>()?.AddForce(f);
    }

    /// <summary>The force of the last push.</summary>
    public Vector3 LastPush { get; private set; }

    private float Axis(float force, float spread) => spread == 0 ? force : force + Random.NextSingle() * spread;
}
