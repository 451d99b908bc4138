namespace Lockbox.Platform;

/// <summary>
/// Gives each system type one slot in every engine's table, so finding a system is an array read. The numbering is
/// per process and fixed once given: it holds no run state.
/// </summary>
internal static class ServiceSlot
{
    private static int _next = -1;

    internal static int Next() => Interlocked.Increment(ref _next);
}

internal static class ServiceSlot<T> where T : class
{
    internal static readonly int Index = ServiceSlot.Next();
}
