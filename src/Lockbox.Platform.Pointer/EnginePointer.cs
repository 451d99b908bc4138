using Lockbox.Platform.Input;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EnginePointer
{
    extension(Engine engine)
    {
        public PointerSystem Pointer => engine.Get<PointerSystem>();
    }
}
