using Lockbox.Game.Inventory;
using Lockbox.Game.Mechanics;

namespace Lockbox.Game.Tests;

/// <summary>
/// The run-wide values a test may read or write (<see cref="Bags.BagsViewing"/>, <see cref="LaserClick.currentpriority"/>):
/// such tests belong to <see cref="Mechanics.LaserCollection"/>, which runs alone, and start from the values a run starts with.
/// </summary>
public static class GameWide
{
    public const string Name = Mechanics.LaserCollection.Name;

    public static void Reset()
    {
        Bags.BagsViewing = false;
        LaserClick.currentpriority = LaserClick.NoOwner;
    }
}
