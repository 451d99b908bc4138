namespace Lockbox.Game.Player;

/// <summary>Per-axis locks as scene authors write them: 0 takes the reference's value, anything else is the fixed value.</summary>
public static class AxisLock
{
    public static Vector3 Apply(Vector3 lockValue, Vector3 reference) => new(
        lockValue.X != 0 ? lockValue.X : reference.X,
        lockValue.Y != 0 ? lockValue.Y : reference.Y,
        lockValue.Z != 0 ? lockValue.Z : reference.Z);
}
