using Lockbox.Platform.Physics;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EnginePhysics
{
    extension(Engine engine)
    {
        public PhysicsWorld Physics => engine.Get<PhysicsWorld>();
    }
}
