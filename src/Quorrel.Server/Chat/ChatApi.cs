using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Chat;

/// <summary>The chat service's WebSocket endpoint, /v1/chat.</summary>
public static class ChatApi
{
    public static IEndpointConventionBuilder MapChatApi(this IEndpointRouteBuilder routes) =>
        routes.Map("/v1/chat", async (HttpContext context, PresenceRegistry presence, RealtimeAuthenticator authenticator,
            ServerSettings settings, TimeProvider clock, ILogger<ChatClient> logger, IHostApplicationLifetime lifetime) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "This endpoint speaks WebSocket only.");
            using var socket = await context.WebSockets.AcceptWebSocketAsync(RealtimeEndpoint.AcceptContext(settings));
            await using var connection = new RealtimeConnection(socket, settings, logger);
            var client = new ChatClient(connection, presence, authenticator, settings);
            await RealtimeEndpoint.RunAsync(connection, client.HandleAsync, client.Disconnected, settings, clock, logger, lifetime.ApplicationStopping);
            return Results.Empty;
        });
}
