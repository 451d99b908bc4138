using Lockbox.Game;
using Lockbox.Platform.Hosting;

namespace Lockbox.Bench;

/// <summary>Hosts with the game's bindings, as the program runs the game.</summary>
public static class BenchHosts
{
    public static HeadlessHost New() => new(options: new EngineOptions { FallbackBindings = GameBindings.Shipped });
}
