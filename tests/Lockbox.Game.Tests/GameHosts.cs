using Lockbox.Platform.Hosting;

namespace Lockbox.Game.Tests;

/// <summary>Hosts for tests that press the game's own buttons: the engine gets the game's bindings, as the program hands them.</summary>
public static class GameHosts
{
    public static EngineOptions Options => new() { FallbackBindings = GameBindings.Shipped };

    public static HeadlessHost New() => new(options: Options);
}
