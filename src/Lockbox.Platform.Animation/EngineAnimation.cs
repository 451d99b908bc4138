using Lockbox.Platform.Animation;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineAnimation
{
    extension(Engine engine)
    {
        public AnimationSystem Animation => engine.Get<AnimationSystem>();
    }
}
