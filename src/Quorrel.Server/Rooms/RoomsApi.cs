using Quorrel.Server.Realtime;

namespace Quorrel.Server.Rooms;

/// <summary>The room service's WebSocket endpoint, /v1/rooms.</summary>
public static class RoomsApi
{
    public static IEndpointConventionBuilder MapRoomsApi(this IEndpointRouteBuilder routes) =>
        routes.MapRealtime("/v1/rooms", "rooms", (connection, services) =>
        {
            var client = new RoomClient(connection, services.GetRequiredService<RoomService>(), services.GetRequiredService<RealtimeAuthenticator>(),
                services.GetRequiredService<TimeProvider>(), services.GetRequiredService<ILogger<RoomClient>>());
            return (client.HandleAsync, client.Disconnected);
        });
}
