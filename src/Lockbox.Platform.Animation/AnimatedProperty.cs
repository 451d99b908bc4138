using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Animation;

/// <summary>One animated number bound to a property of a live object; set every frame the clip is applied.</summary>
public abstract class AnimatedProperty
{
    public abstract void Set(float value);
}
