using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

/// <summary>A number of particles emitted at once, <see cref="cycles"/> times, <see cref="interval"/> seconds apart.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 30;
    public int cycles = 1;
    public float interval = 0.01f;
}
