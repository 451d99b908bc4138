using Lockbox.Platform.Storage;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineStorage
{
    extension(Engine engine)
    {
        public PreferencesStore Prefs => engine.Get<PreferencesStore>();
    }
}
