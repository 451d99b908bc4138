namespace Lockbox.Game.Core;

/// <summary>
/// The values one run of the game shares across its scenes, held by the running engine
/// (<c>Engine.RunState&lt;GameWideState&gt;()</c>): they start fresh with each engine and outlive scene loads.
/// </summary>
public sealed class GameWideState
{
    /// <summary>No laser target owns the beam.</summary>
    public const int NoOwner = -1;

    /// <summary>The bag's viewing flag: written by the bag's operations, read by nothing of the bag itself.</summary>
    public bool BagsViewing;

    /// <summary>Priority of the laser target that owns the beam, shared by every target; <see cref="NoOwner"/> when none does.</summary>
    public int currentpriority = NoOwner;
}
