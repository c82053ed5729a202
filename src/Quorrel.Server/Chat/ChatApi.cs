/*
 * Gives each WebSocket connection on the chat route its own ChatClient, built from the connection
 * and services of the host, and returns that client's message handler and disconnect callback for
 * MapRealtime to use.
 */
using Quorrel.Server.Hosting;
using Quorrel.Server.Realtime;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Chat;

/// <summary>The chat service's WebSocket endpoint, /v1/chat.</summary>
public static class ChatApi
{
    public static IEndpointConventionBuilder MapChatApi(this IEndpointRouteBuilder routes) =>
        routes.MapRealtime("/v1/chat", "chat", (connection, services) =>
        {
            var client = new ChatClient(connection, services.GetRequiredService<PresenceRegistry>(),
                services.GetRequiredService<RealtimeAuthenticator>(), services.GetRequiredService<IStore>(), services.GetRequiredService<ServerSettings>());
            return (client.HandleAsync, client.Disconnected);
        });
}
