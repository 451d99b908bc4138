namespace Lockbox.TableService;

/// <summary>
/// Requests each client address may make: a bucket of <see cref="Burst"/> requests that refills by
/// <see cref="RequestsPerSecond"/>; beyond it the answer is 429 with Retry-After. A game plays at a few requests a
/// minute, so the defaults only stop a client that would starve the others. 0 requests a second turns it off.
/// </summary>
public sealed class ClientRateLimit
{
    public int RequestsPerSecond { get; init; } = 50;
    public int Burst { get; init; } = 200;

    public bool IsOn => RequestsPerSecond > 0;

    public static ClientRateLimit Off { get; } = new() { RequestsPerSecond = 0 };
}
