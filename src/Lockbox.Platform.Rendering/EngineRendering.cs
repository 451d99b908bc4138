using Lockbox.Platform.Rendering;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineRendering
{
    extension(Engine engine)
    {
        public RenderWorld Rendering => engine.Get<RenderWorld>();
        public IReadOnlyList<Camera> Cameras => engine.Get<RenderWorld>().Cameras;

        /// <summary>The enabled camera tagged "MainCamera" on an active object, if any.</summary>
        public Camera? MainCamera => engine.Get<RenderWorld>().MainCamera;
    }
}
