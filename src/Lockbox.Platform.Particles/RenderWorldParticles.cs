using Lockbox.Platform.Particles;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform;

/// <summary>The particle systems to draw, kept by registration like the render world's own lists.</summary>
public static class RenderWorldParticles
{
    extension(RenderWorld rendering)
    {
        public List<ParticleSystem> Particles => rendering.Engine.Get<LiveParticleSystems>();
    }
}
