using System.Net.WebSockets;
using Quorrel.Protocol.Realtime;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Realtime;

/// <summary>What the room and chat endpoints share: keep-alive, the authentication deadline and per-connection fault isolation.</summary>
public static class RealtimeEndpoint
{
    public static WebSocketAcceptContext AcceptContext(ServerSettings settings) => new()
    {
        KeepAliveInterval = settings.KeepAliveInterval,
        KeepAliveTimeout = settings.KeepAliveTimeout,
    };

    public static async Task RunAsync(RealtimeConnection connection, Func<RealtimeEnvelope, ValueTask> handle, Action disconnected,
        ServerSettings settings, TimeProvider clock, ILogger logger, CancellationToken shutdown)
    {
        using var authenticateDeadline = clock.CreateTimer(_ =>
        {
            if (connection.UserId is null)
                connection.Close(RealtimeConnection.AuthenticationFailed, "authentication_timeout");
        }, null, settings.AuthenticateTimeout, Timeout.InfiniteTimeSpan);
        try
        {
            await connection.RunAsync(async envelope =>
            {
                try
                {
                    await handle(envelope);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // A fault of this server answers a generic error and ends this connection only.
                    logger.LogError(e, "Handling \"{Type}\" of {UserId} failed", envelope.Type, connection.UserId);
                    connection.SendError(envelope.Id, Protocol.ErrorCodes.InternalError, "The server failed to handle this message.");
                    connection.Close(WebSocketCloseStatus.InternalServerError, Protocol.ErrorCodes.InternalError);
                }
            }, shutdown);
        }
        finally
        {
            disconnected();
        }
    }
}
