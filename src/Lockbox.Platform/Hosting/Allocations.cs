namespace Lockbox.Platform.Hosting;

/// <summary>Counts the bytes a piece of work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="window"/> up to <paramref name="windows"/> times and returns the fewest bytes any one run
    /// allocated, stopping at the first run that allocated nothing. A real per-frame allocation shows in every run;
    /// the runtime's own one-off work (tiered compilation, type loading) on this thread shows in one at most.
    /// </summary>
    public static long Least(Action window, int windows = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
