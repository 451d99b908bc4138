using Lockbox.Platform.Navigation;

namespace Lockbox.Platform;

/// <summary>How components and hosts reach this room's part of the engine (attached by the engine factory).</summary>
public static class EngineNavigation
{
    extension(Engine engine)
    {
        public NavigationSystem Navigation => engine.Get<NavigationSystem>();
    }
}
