using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Particles;

/// <summary>Where a particle's path met a collider.</summary>
public readonly record struct ParticleRayHit(SceneObject Object, Vector3 Point, Vector3 Normal, float Distance);
