using Microsoft.AspNetCore.Http.Features;

namespace Quorrel.Server.Realtime;

/// <summary>Marks an endpoint whose WebSockets write queued frames in batches (<see cref="FrameBatchingStream"/>).</summary>
public sealed class FrameBatchingMetadata;

public static class FrameBatchingMiddleware
{
    /// <summary>
    /// Wraps the upgrade of requests to endpoints marked with <see cref="FrameBatchingMetadata"/>. It must run before
    /// the WebSocket middleware, which takes the upgrade feature as it finds it.
    /// </summary>
    public static IApplicationBuilder UseFrameBatching(this IApplicationBuilder app) =>
        app.Use((context, next) =>
        {
            if (context.GetEndpoint()?.Metadata.GetMetadata<FrameBatchingMetadata>() is not null
                && context.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true } upgrade)
                context.Features.Set<IHttpUpgradeFeature>(new FrameBatchingUpgradeFeature(upgrade));
            return next(context);
        });
}
