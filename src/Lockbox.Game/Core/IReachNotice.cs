namespace Lockbox.Game.Core;

/// <summary>
/// What tells the player that something they used is out of reach (the aiming dot's "too far"), for uses that do not
/// come through the dot: a keypad digit typed by its number key from across the room.
/// </summary>
public interface IReachNotice
{
    void SayTooFar();
}
