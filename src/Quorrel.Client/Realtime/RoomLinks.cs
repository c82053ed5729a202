using Quorrel.Engine;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Client.Realtime;

/// <summary>
/// Opens the room service's connection over the chosen transport. Automatic takes reliable UDP where the server
/// answers on it and falls back to WebSocket where UDP is blocked or not served; a server reached over https keeps
/// to wss, because the UDP transport is not encrypted and the first message carries the room token.
/// </summary>
internal static class RoomLinks
{
    public static async Task<(RealtimeLink Link, RoomTransport Transport)> ConnectAsync(Uri serverBase, RoomTransport transport,
        Action<RealtimeEnvelope> onNotification, Action<string> onClosed, CancellationToken cancel)
    {
        if (transport == RoomTransport.Udp || (transport == RoomTransport.Automatic && serverBase.Scheme == Uri.UriSchemeHttp))
        {
            try
            {
                var link = await UdpLink.ConnectAsync(serverBase, onNotification, onClosed, cancel);
                Debug.Log($"Room service: connected over UDP port {serverBase.Port}.");
                return (link, RoomTransport.Udp);
            }
            catch (UdpUnavailableException e) when (transport == RoomTransport.Automatic)
            {
                Debug.Log($"Room service: UDP port {serverBase.Port} unavailable ({e.Message}); connecting over WebSocket.");
            }
        }
        return (await RealtimeSocket.ConnectAsync(ServiceAddress.WebSocket(serverBase, "v1/rooms"), onNotification, onClosed, cancel), RoomTransport.WebSocket);
    }
}
