using Lockbox.Platform.Content;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineScenes
{
    extension(Engine engine)
    {
        public SceneManager Scenes => engine.Get<SceneManager>();
    }
}
