namespace Lockbox.Game.Mechanics;

/// <summary>
/// A laser beam stretched along its object's local z axis. It grows by a fixed step every frame (not every second),
/// starts again from 0 when it would reach its full length, stops where it meets an obstacle (cut back to just
/// inside it, so a beam carried onto a nearer thing does not run on through it) and starts again from 0 once its
/// last obstacle is gone. Colliders tagged "Player" or "Visual" are no obstacles.
/// </summary>
[Description("A laser beam stretched along its object's local z axis. It grows by a fixed step every frame (not every second), starts again from 0 when it would reach its full length, stops where it meets an obstacle (cut back to just inside it, so a beam carried onto a nearer thing does not run on through it) and starts again from 0 once its last obstacle is gone. Colliders tagged \"Player\" or \"Visual\" are no obstacles.")]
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
        // Held up with nothing in its way (its state put back on a later visit, an obstacle gone without a word):
        // it grows on again.
        if (!shoot && _blocking == 0 && !stop) shoot = true;
        if (!shoot || stop) return;
        float z = Transform.LocalScale.Z + Step;
        SetLength(z < FullLength ? z : 0f);
    }


    /// <summary>How far the tip goes into an obstacle it is cut back to, so it stays in contact with it.</summary>
    private const float IntoObstacle = 0.05f;

    private readonly List<RaycastHit> _hits = new();
    private int _blocking;

    // Contacts change the beam also while it is frozen: a frozen beam that loses its last obstacle starts again from 0.
    // An obstacle it meets cuts it back to where its line enters the obstacle: a turn of the view carries a long beam
    // across the telescope, and contacts come a frame or two after the beam grew, so a beam that only stopped growing
    // ran on through the obstacle.
    public void OnTriggerEnter(Collider other)
    {
        if (PassesThrough(other)) return;
        _blocking++;
        shoot = false;
        CutTo(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (PassesThrough(other)) return;
        _blocking = Math.Max(0, _blocking - 1);
        // Another obstacle still in the beam (the wall behind a target) keeps it where it is.
        if (_blocking > 0) return;
        SetLength(0f);
        shoot = true;
    }

    /// <summary>Shortens the beam to just inside <paramref name="other"/> where its centre line meets it (when it does, short of the tip).</summary>
    private void CutTo(Collider other)
    {
        if (GetComponent<BoxCollider>() is not { } box) return;
        float z = Transform.LocalScale.Z;
        float length = (box.center.Z + box.size.Z * 0.5f) * Transform.LossyScale.Z;
        if (!(length > IntoObstacle) || !(z > 0)) return;
        Engine.Physics.RaycastAll(Transform.Position, Transform.Forward, _hits, length);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].Collider != other) continue;
            float to = _hits[i].Distance + IntoObstacle;
            if (to < length) SetLength(z * to / length);
            break;
        }
        _hits.Clear();
    }

    private static bool PassesThrough(Collider other) => other.SceneObject.Tag is "Player" or "Visual";

    private void SetLength(float z)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, z);
    }
}
