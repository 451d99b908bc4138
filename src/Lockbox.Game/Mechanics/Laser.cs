namespace Lockbox.Game.Mechanics;

/// <summary>
/// A laser beam stretched along its object's local z axis. It grows by a fixed step every frame (not every second),
/// starts again from 0 when it would reach its full length, stops where it meets an obstacle and starts again from 0
/// once the obstacle is gone. Colliders tagged "Player" or "Visual" are no obstacles.
/// </summary>
[Description("A laser beam stretched along its object's local z axis. It grows by a fixed step every frame (not every second), starts again from 0 when it would reach its full length, stops where it meets an obstacle and starts again from 0 once the obstacle is gone. Colliders tagged \"Player\" or \"Visual\" are no obstacles.")]
public class Laser : Component, IUpdate, ITriggerEnter, ITriggerExit
{
    /// <summary>Growth of the z scale per frame.</summary>
    public const float Step = 0.1f;

    /// <summary>The z scale the beam never reaches: it wraps to 0 instead.</summary>
    public const float FullLength = 2f;

    /// <summary>The beam grows; cleared while an obstacle blocks it.</summary>
    [Description("The beam grows; cleared while an obstacle blocks it.")]
    public bool shoot = true;

    /// <summary>Growth frozen by <see cref="stopLaser"/>.</summary>
    [Description("Growth frozen by stopLaser.")]
    public bool stop;

    [Description("Freezes the beam's growth where it is.")]
    public void stopLaser() => stop = true;

    [Description("Starts the beam again from length 0.")]
    public void resetLaser()
    {
        stop = false;
        SetLength(0f);
        shoot = true;
    }

    public void Update()
    {
        if (!shoot || stop) return;
        float z = Transform.LocalScale.Z + Step;
        SetLength(z < FullLength ? z : 0f);
    }

    // Contacts change the beam also while it is frozen: a frozen beam that loses its obstacle starts again from 0.
    public void OnTriggerEnter(Collider other)
    {
        if (!PassesThrough(other)) shoot = false;
    }

    public void OnTriggerExit(Collider other)
    {
        if (PassesThrough(other)) return;
        SetLength(0f);
        shoot = true;
    }

    private static bool PassesThrough(Collider other) => other.SceneObject.Tag is "Player" or "Visual";

    private void SetLength(float z)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, z);
    }
}
