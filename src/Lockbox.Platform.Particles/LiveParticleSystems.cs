using Lockbox.Platform.Particles;

namespace Lockbox.Platform;

/// <summary>The enabled particle systems, which the drawing reads beside the render world's lists.</summary>
internal sealed class LiveParticleSystems : List<ParticleSystem>;
