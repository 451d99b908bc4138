using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Particles;

/// <summary>What a particle does when it hits a collider.</summary>
public enum ParticleHitResponse { Die, Bounce }
