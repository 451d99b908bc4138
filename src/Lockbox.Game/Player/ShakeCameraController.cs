namespace Lockbox.Game.Player;

/// <summary>
/// Jitters its object's local position while enabled: each frame the last offset is taken back and a new one, at
/// most 0.2 units long, is put on (none with reduced motion). Disabling it leaves the last offset in place.
/// </summary>
public class ShakeCameraController : Component, IUpdate
{
    /// <summary>The offset put on in the last frame.</summary>
    public Vector3 deltaPos;

    /// <summary>Where the offsets come from; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    public void Update()
    {
        var t = Transform;
        var p = t.LocalPosition - deltaPos;
        // With reduced motion the object stays where it belongs.
        deltaPos = PlayerSettings.On(Engine.Prefs, PlayerSettings.ReducedMotionKey) ? Vector3.Zero : InsideUnitSphere(Random) / 5f;
        t.LocalPosition = p + deltaPos;
    }

    /// <summary>A point uniformly distributed in the unit ball (by rejection from the enclosing cube).</summary>
    internal static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
