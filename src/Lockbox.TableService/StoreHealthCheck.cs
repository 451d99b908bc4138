using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Lockbox.TableService;

/// <summary>Readiness: the store answers (and, for SQLite, its file is still the one opened).</summary>
public sealed class StoreHealthCheck(ITableStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        await store.Problem(cancellationToken) is { } problem ? HealthCheckResult.Unhealthy(problem) : HealthCheckResult.Healthy();
}
