using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>
/// A component that offers animated properties by name itself (instead of through its public fields), e.g. a light
/// that wants "intensity" and "color.r" to go through its own setters.
/// </summary>
public interface IAnimatable
{
    /// <summary>A channel number for the property, or -1 when the component has no such property.</summary>
    int FindAnimatedProperty(string property);
    void SetAnimatedValue(int channel, float value);
}
