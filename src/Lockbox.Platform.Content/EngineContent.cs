using Lockbox.Platform.Content;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineContent
{
    extension(Engine engine)
    {
        /// <summary>The content folder this engine reads; null for an engine given only in-memory scenes.</summary>
        public ContentRoot? Content => engine.Find<ContentRoot>();
    }
}
