using Lockbox.Game.Inventory;
using Lockbox.Game.Mechanics;

namespace Lockbox.Game.Tests;

/// <summary>
/// Tests that read or write the run-wide values (<see cref="Bags.BagsViewing"/>, <see cref="LaserClick.currentpriority"/>)
/// share one collection, so they never run side by side; each starts from the values a run starts with.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWide
{
    public const string Name = "game-wide values";

    public static void Reset()
    {
        Bags.BagsViewing = false;
        LaserClick.currentpriority = -1;
    }
}
