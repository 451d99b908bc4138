using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>A pointer hit on a 3D object.</summary>
public readonly record struct PickHit(SceneObject Object, Vector3 Point, float Distance, Camera Camera);
