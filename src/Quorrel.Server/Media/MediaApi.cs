/*
 * Registers the media channel services and serves their WebSocket endpoint. Each accepted socket
 * gets its own MediaConnection and MediaMember, while the MediaChannels singleton is shared by all
 * of them. RunAsync is given the member's two handlers, and the request lasts until it returns. A
 * timer closes connections that have not authenticated in time, and the member is told of the
 * disconnect at the end.
 */
using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Media;

/// <summary>The media channel service's WebSocket endpoint, /v1/media, and its services.</summary>
public static class MediaApi
{
    public const string Path = "/v1/media";

    public static IServiceCollection AddMediaChannels(this IServiceCollection services)
    {
        // Bound once, when first resolved, so later configuration changes have no effect; a
        // missing section gives the defaults.
        services.AddSingleton(sp => sp.GetRequiredService<IConfiguration>().GetSection(MediaSettings.Section).Get<MediaSettings>() ?? new MediaSettings());
        services.AddSingleton<MediaChannels>();
        services.AddHostedService<MediaSeatCheck>();
        return services;
    }

    public static IEndpointConventionBuilder MapMediaApi(this IEndpointRouteBuilder routes) =>
        routes.Map(Path, async (HttpContext context, ServerSettings server, MediaSettings media, MediaChannels channels,
            RealtimeAuthenticator authenticator, TimeProvider clock, ILogger<MediaMember> logger, IHostApplicationLifetime lifetime) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "This endpoint speaks WebSocket only.");
            using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                KeepAliveInterval = server.KeepAliveInterval,
                KeepAliveTimeout = server.KeepAliveTimeout,
            });
            using var connection = new MediaConnection(socket, media, clock, logger);
            var member = new MediaMember(connection, channels, authenticator, server, media, clock);
            // Fires once, as the period is infinite. A UserId set by then means the client
            // authenticated in time, and the timer does nothing.
            using var authenticateDeadline = clock.CreateTimer(_ =>
            {
                if (connection.UserId is null)
                    connection.Close(RealtimeConnection.AuthenticationFailed, "authentication_timeout");
            }, null, server.AuthenticateTimeout, Timeout.InfiniteTimeSpan);
            try
            {
                await connection.RunAsync(member.HandleAsync, message =>
                {
                    try
                    {
                        member.HandleBinary(message);
                    }
                    catch (Exception e)
                    {
                        // A fault of this server ends this connection only.
                        logger.LogError(e, "Relaying media of {UserId} failed", connection.UserId);
                        connection.Close(System.Net.WebSockets.WebSocketCloseStatus.InternalServerError, Protocol.ErrorCodes.InternalError);
                    }
                }, lifetime.ApplicationStopping);
            }
            finally
            {
                // In a finally block so that the member is also told when RunAsync throws; this
                // runs before the timer, connection and socket are disposed.
                member.Disconnected();
            }
            // The request was already answered by the WebSocket upgrade, so nothing more may be
            // written.
            return Results.Empty;
        });
}
