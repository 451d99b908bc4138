using Lockbox.Platform.Content;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineContent
{
    extension(Engine engine)
    {
        /// <summary>The content folder this engine reads; null for an engine given only in-memory scenes.</summary>
        public ContentRoot? Content => engine.Find<ContentRoot>();

        /// <summary>The languages and the current one; an engine without one shows every text as written.</summary>
        public Translator Translator => engine.Find<Translator>() ?? SourceOnly(engine);
    }

    private static Translator SourceOnly(Engine engine)
    {
        var t = new Translator();
        engine.Set(t);
        return t;
    }
}
