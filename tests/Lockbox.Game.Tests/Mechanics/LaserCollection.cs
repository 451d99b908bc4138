using Lockbox.Game.Mechanics;

namespace Lockbox.Game.Tests.Mechanics;

/// <summary>
/// Tests that play laser targets share <see cref="LaserClick.currentpriority"/>, one value for the whole process, so
/// they run one at a time, apart from every other test, each starting from no owner. The bag's tests join them, since
/// the bag and talk reset that value too (and keep <c>Bags.BagsViewing</c>, another run-wide value).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LaserCollection
{
    public const string Name = "laser priority";
}

/// <summary>Base of the tests in <see cref="LaserCollection"/>: every test starts with no owner of the beam.</summary>
public abstract class LaserTestBase
{
    protected LaserTestBase() => LaserClick.currentpriority = LaserClick.NoOwner;
}
