using Lockbox.Platform.Web;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineWeb
{
    extension(Engine engine)
    {
        public WebClient Web => engine.Get<WebClient>();
    }
}
