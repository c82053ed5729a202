/*
 * Probes the store with one account read and turns the outcome into a health result.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Hosting;

/// <summary>Healthy when the store answers a read.</summary>
public sealed class StoreHealthCheck(IStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            // The returned value is ignored, so whether the account exists does not matter; only
            // an exception makes the result unhealthy.
            await store.GetAccountAsync("0000000000000000");
            return HealthCheckResult.Healthy();
        }
        catch (Exception e)
        {
            return HealthCheckResult.Unhealthy("The store does not answer.", e);
        }
    }
}
