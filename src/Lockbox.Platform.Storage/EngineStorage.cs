using Lockbox.Platform.Storage;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineStorage
{
    extension(Engine engine)
    {
        public PreferencesStore Prefs => engine.Get<PreferencesStore>();

        /// <summary>The save slots; null when the project has none (the store then holds every key).</summary>
        public SaveSlots? Slots => engine.Find<SaveSlots>();
    }
}
