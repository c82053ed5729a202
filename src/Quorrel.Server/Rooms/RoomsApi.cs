using Quorrel.Protocol.Realtime;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Rooms;

/// <summary>The room service's WebSocket endpoint, /v1/rooms; its UDP transport takes its clients from <see cref="Client"/> too.</summary>
public static class RoomsApi
{
    public static IEndpointConventionBuilder MapRoomsApi(this IEndpointRouteBuilder routes) =>
        routes.MapRealtime("/v1/rooms", "rooms", Client);

    /// <summary>The room service's side of a new connection, whatever transport carries it.</summary>
    public static (Func<RealtimeEnvelope, ValueTask> Handle, Action Disconnected) Client(RealtimeConnection connection, IServiceProvider services)
    {
        var client = new RoomClient(connection, services.GetRequiredService<RoomService>(), services.GetRequiredService<RealtimeAuthenticator>(),
            services.GetRequiredService<TimeProvider>(), services.GetRequiredService<ILogger<RoomClient>>());
        return (client.HandleAsync, client.Disconnected);
    }
}
