using Lockbox.Platform.Scene;

namespace Lockbox.Platform.Timing;

/// <summary>A scheduled call that has not run yet.</summary>
public readonly record struct PendingCall(Component Target, string Operation, double TimeLeft);
