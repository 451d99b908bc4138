using Lockbox.Platform.Particles;

namespace Lockbox.Game.Mechanics;

/// <summary>Plays one particle system of a list (numbered from 1) and stops the others.</summary>
[Description("Plays one particle system of a list (numbered from 1) and stops the others.")]
public class ParticlesController : Component
{
    [Description("The particle systems, counted from 1.")]
    public List<ParticleSystem> particles = new();

    /// <summary>Stops every system of the list; emitted particles live out their time, child systems follow.</summary>
    [Description("Stops every system of the list; emitted particles live out their time, child systems follow.")]
    public void stopParticles()
    {
        for (int i = 0; i < particles.Count; i++)
            if (Ref.Exists(particles[i])) particles[i].Stop();
    }

    /// <summary>Stops all, then plays number <paramref name="i"/> (from 1); outside 1..count only the stop happens.</summary>
    [Description("Stops all, then plays number i (from 1); outside 1..count only the stop happens.")]
    public void playParticles(int i)
    {
        stopParticles();
        if (i >= 1 && i <= particles.Count && Ref.Exists(particles[i - 1])) particles[i - 1].Play();
    }
}
