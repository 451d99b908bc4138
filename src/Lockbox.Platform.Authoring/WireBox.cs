using System.Numerics;
using System.Reflection;
using System.Text;
using Lockbox.Platform.Content;
using Lockbox.Platform.Input;
using Lockbox.Platform.Physics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Authoring;

/// <summary>A collider or trigger volume to draw as a wire box, in world space.</summary>
public readonly record struct WireBox(Bounds Bounds, bool Trigger);
