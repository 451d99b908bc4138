using System.Numerics;
using Lockbox.Platform.Animation;
using Lockbox.Platform.Rendering;

namespace Lockbox.Platform.Particles;

/// <summary>A colour key of a gradient.</summary>
public readonly record struct GradientKey(float Time, Color Color) : ITimedKey;
