using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Particles;

/// <summary>
/// The colliders particles can hit. The physics world implements it; a particle system casts each particle's motion
/// of one step as a ray (<paramref name="direction"/> normalised, at most <paramref name="maxDistance"/> long).
/// </summary>
public interface IParticleCollisionWorld
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out ParticleRayHit hit);
}
