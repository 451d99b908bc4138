using Lockbox.Platform.Authoring;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineAuthoring
{
    extension(Engine engine)
    {
        /// <summary>Tools for scene authors: the event trace, the debug overlay, the last hot-reload error.</summary>
        public AuthorTools Authoring => engine.Get<AuthorTools>();
    }
}
