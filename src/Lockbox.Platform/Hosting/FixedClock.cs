namespace Lockbox.Platform.Hosting;

/// <summary>Every frame lasts the same time, however long it really took: runs repeat exactly.</summary>
public sealed class FixedClock(float delta = FixedClock.DefaultDelta) : IFrameClock
{
    public const float DefaultDelta = 1f / 60f;

    public float Delta { get; set; } = delta;

    public float NextDelta() => Delta;
}
