using System.Numerics;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Particles;

/// <summary>
/// Told that particles of a system hit this component's object: at most once per system per frame, however many of
/// its particles hit. <paramref name="system"/> is the particle system's object.
/// </summary>
public interface IParticleCollision
{
    void OnParticleCollision(SceneObject system);
}
