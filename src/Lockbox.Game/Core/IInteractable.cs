namespace Lockbox.Game.Core;

/// <summary>A click trigger as the aiming feedback sees it: whether it takes clicks now, and whether the player is near enough.</summary>
public interface IInteractable
{
    /// <summary>Enabled, on an active object, and not switched off for clicks.</summary>
    bool CanUse { get; }

    /// <summary>Whether its reach test passes now.</summary>
    bool InReach { get; }
}
