using Lockbox.Platform.Scene;
using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

/// <summary>A number of particles emitted at once, <see cref="cycles"/> times, <see cref="interval"/> seconds apart.</summary>
public sealed class ParticleBurst
{
    [Description("Seconds into each cycle when the burst comes.")]
    public float time;
    [Description("Particles emitted at once.")]
    public int count = 30;
    [Description("How many times the burst comes.")]
    public int cycles = 1;
    [Description("Seconds between the times of one burst.")]
    public float interval = 0.01f;
}
