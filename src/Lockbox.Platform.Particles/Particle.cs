using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    /// <summary>The whole life it was given, seconds.</summary>
    public float Lifetime;
    /// <summary>Seconds it has left.</summary>
    public float RemainingLifetime;
}
