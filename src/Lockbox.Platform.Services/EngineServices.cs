using Lockbox.Platform.Services;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineServices
{
    extension(Engine engine)
    {
        public Analytics Analytics => engine.Get<Analytics>();
        public AppServices App => engine.Get<AppServices>();
        public LinkOpener Links => engine.Get<LinkOpener>();
    }
}
