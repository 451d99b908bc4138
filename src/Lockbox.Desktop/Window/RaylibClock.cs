using Lockbox.Platform.Hosting;
using Raylib_cs;

namespace Lockbox.Desktop.Window;

/// <summary>Real frame time as raylib paced it; a stall (a dragged window, a debugger) counts as a quarter second at most.</summary>
internal sealed class RaylibClock : IFrameClock
{
    public const float LongestFrame = 0.25f;

    public float NextDelta() => Math.Min(Raylib.GetFrameTime(), LongestFrame);
}
