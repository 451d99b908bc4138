using System.Numerics;
using Lockbox.Platform.Rendering;
using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Physics;

/// <summary>A pointer hit on a 3D object.</summary>
public readonly record struct PickHit(SceneObject Object, Vector3 Point, float Distance, Camera Camera);

/// <summary>The physics world of the running scene (interim: no bodies yet).</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal void Step(float dt) { }

    /// <summary>The nearest object under a screen point, through each enabled camera that carries a pointer raycaster.</summary>
    public bool Pick(Vector2 screen, out PickHit hit)
    {
        hit = default;
        return false;
    }

    internal void UpdateVisibility() { }
    internal void ObjectDestroyed(SceneObject o) { }
    internal void Clear() { }
}
