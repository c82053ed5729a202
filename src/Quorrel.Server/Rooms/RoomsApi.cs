using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Rooms;

/// <summary>The room service's WebSocket endpoint, /v1/rooms.</summary>
public static class RoomsApi
{
    public static IEndpointConventionBuilder MapRoomsApi(this IEndpointRouteBuilder routes) =>
        routes.Map("/v1/rooms", async (HttpContext context, RoomService service, RealtimeAuthenticator authenticator,
            ServerSettings settings, TimeProvider clock, ILogger<RoomClient> logger, IHostApplicationLifetime lifetime) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return Results.Problem(statusCode: StatusCodes.Status400BadRequest, title: "This endpoint speaks WebSocket only.");
            using var socket = await context.WebSockets.AcceptWebSocketAsync(RealtimeEndpoint.AcceptContext(settings));
            await using var connection = new RealtimeConnection(socket, settings, logger);
            var client = new RoomClient(connection, service, authenticator, clock, logger);
            await RealtimeEndpoint.RunAsync(connection, client.HandleAsync, client.Disconnected, settings, clock, logger, lifetime.ApplicationStopping);
            return Results.Empty;
        });
}
