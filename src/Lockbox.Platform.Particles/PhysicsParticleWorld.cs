/*
 * Adapts the physics world's raycast to the interface particle systems cast through, translating
 * each hit into a ParticleRayHit that names the collider's object.
 */
using System.Numerics;
using Lockbox.Platform.Physics;

namespace Lockbox.Platform.Particles;

/// <summary>Particle hits against the engine's physics colliders (triggers let particles through).</summary>
public sealed class PhysicsParticleWorld(PhysicsWorld physics) : IParticleCollisionWorld
{
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out ParticleRayHit hit)
    {
        if (physics.Raycast(origin, direction, out var h, maxDistance, layerMask, includeTriggers: false))
        {
            hit = new ParticleRayHit(h.Collider.SceneObject, h.Point, h.Normal, h.Distance);
            return true;
        }
        // The out value must be set on a miss too; callers go by the returned bool.
        hit = default;
        return false;
    }
}
