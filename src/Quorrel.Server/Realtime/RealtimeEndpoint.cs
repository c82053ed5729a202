using System.Net.WebSockets;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Realtime;

/// <summary>What the room and chat endpoints share: keep-alive, the authentication deadline and per-connection fault isolation.</summary>
public static class RealtimeEndpoint
{
    /// <summary>
    /// Maps a WebSocket endpoint: each accepted socket becomes a <see cref="RealtimeConnection"/> whose messages go
    /// to the handler that <paramref name="createHandler"/> makes for it.
    /// </summary>
    public static IEndpointConventionBuilder MapRealtime(this IEndpointRouteBuilder routes, string path, string service,
        Func<RealtimeConnection, IServiceProvider, (Func<RealtimeEnvelope, ValueTask> Handle, Action Disconnected)> createHandler) =>
        routes.Map(path, async (HttpContext context, ServerSettings settings, TimeProvider clock, AccountConnections accounts,
            ILoggerFactory loggers, IHostApplicationLifetime lifetime) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "This endpoint speaks WebSocket only.");
            var logger = loggers.CreateLogger("Quorrel.Server" + path.Replace('/', '.'));
            using var socket = await context.WebSockets.AcceptWebSocketAsync(AcceptContext(settings));
            using var connection = new WebSocketConnection(socket, service, settings, clock, logger);
            var (handle, disconnected) = createHandler(connection, context.RequestServices);
            try
            {
                await RunAsync(connection, handle, disconnected, settings, clock, logger, lifetime.ApplicationStopping);
            }
            finally
            {
                if (connection.UserId is { } account)
                    accounts.Remove(connection, account);
            }
            return Results.Empty;
        });

    private static WebSocketAcceptContext AcceptContext(ServerSettings settings) => new()
    {
        KeepAliveInterval = settings.KeepAliveInterval,
        KeepAliveTimeout = settings.KeepAliveTimeout,
    };

    private static async Task RunAsync(WebSocketConnection connection, Func<RealtimeEnvelope, ValueTask> handle, Action disconnected,
        ServerSettings settings, TimeProvider clock, ILogger logger, CancellationToken shutdown)
    {
        using var authenticateDeadline = clock.CreateTimer(_ =>
        {
            if (connection.UserId is null)
                connection.Close(RealtimeConnection.AuthenticationFailed, "authentication_timeout");
        }, null, settings.AuthenticateTimeout, Timeout.InfiniteTimeSpan);
        try
        {
            await connection.RunAsync(Guarded(connection, handle, logger), shutdown);
        }
        finally
        {
            disconnected();
        }
    }

    /// <summary>The handler of a connection's messages, made so that a fault of this server ends that connection only.</summary>
    public static Func<RealtimeEnvelope, ValueTask> Guarded(RealtimeConnection connection, Func<RealtimeEnvelope, ValueTask> handle, ILogger logger) =>
        async envelope =>
        {
            try
            {
                await handle(envelope);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A generic error for the client; the cause goes to the log only.
                logger.LogError(e, "Handling \"{Type}\" of {UserId} failed", envelope.Type, connection.UserId);
                connection.SendError(envelope.Id, Protocol.ErrorCodes.InternalError, "The server failed to handle this message.");
                connection.Close(WebSocketCloseStatus.InternalServerError, Protocol.ErrorCodes.InternalError);
            }
        };
}
