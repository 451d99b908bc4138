using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Particles;

/// <summary>Where a particle's path met a collider.</summary>
public readonly record struct ParticleRayHit(SceneObject Object, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>
/// The colliders particles can hit. The physics world implements it; a particle system casts each particle's motion
/// of one step as a ray (<paramref name="direction"/> normalised, at most <paramref name="maxDistance"/> long).
/// </summary>
public interface IParticleCollisionWorld
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out ParticleRayHit hit);
}

/// <summary>
/// Told that particles of a system hit this component's object: at most once per system per frame, however many of
/// its particles hit. <paramref name="system"/> is the particle system's object.
/// </summary>
public interface IParticleCollision
{
    void OnParticleCollision(SceneObject system);
}

/// <summary>What a particle does when it hits a collider.</summary>
public enum ParticleHitResponse { Die, Bounce }
