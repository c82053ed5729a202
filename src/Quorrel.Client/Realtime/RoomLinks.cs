using System.Net.WebSockets;
using Quorrel.Engine;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Client.Realtime;

/// <summary>
/// Opens the room service's connection over the chosen transport and logs in on it. Automatic takes reliable UDP where
/// the server answers the login on it in time and falls back to WebSocket where UDP is blocked, not served, accepted
/// and then silent, or answered by something that refuses the login; a server reached over https keeps to wss, because
/// the UDP transport is not encrypted and the first message carries the room token.
/// </summary>
internal static class RoomLinks
{
    /// <summary>
    /// The link the service answered the login on (the answer may be a refusal); <paramref name="onOpened"/> hears of it on
    /// the link's receiving thread before any of its notifications or its end.
    /// </summary>
    public static async Task<OpenedRoomLink> ConnectAsync(Uri serverBase, RoomTransportChoice choice, AuthenticateRequest login,
        Action<OpenedRoomLink> onOpened, Action<RealtimeLink, RealtimeEnvelope> onNotification, Action<RealtimeLink, string> onClosed,
        CancellationToken cancel)
    {
        string? udpFailure = null;
        if (choice.TriesUdp(serverBase))
        {
            var automatic = choice.Transport == RoomTransport.Automatic;
            // UDP chosen on its own keeps whatever the service answers, however long the link lives without one.
            var trial = new LinkTrial(RoomTransport.Udp, answer => !automatic || RealtimeLink.ErrorOf(answer) is null, onOpened, onNotification, onClosed);
            try
            {
                var link = await UdpLink.ConnectAsync(serverBase, choice.UdpDisconnectTimeout, trial.Notified, trial.Closed, cancel);
                if (await trial.AuthenticateAsync(link, login, automatic ? choice.UdpAnswerTimeout : Timeout.InfiniteTimeSpan, cancel) is { } opened)
                {
                    Debug.Log($"Room service: connected over UDP port {serverBase.Port}.");
                    return opened;
                }
                udpFailure = trial.Failure;
            }
            catch (UdpUnavailableException e) when (automatic)
            {
                udpFailure = e.Message;
            }
            if (!automatic)
                throw new UdpUnavailableException(udpFailure);
            Debug.Log($"Room service: UDP port {serverBase.Port} not usable ({udpFailure}); connecting over WebSocket.");
        }
        var webSocket = new LinkTrial(RoomTransport.WebSocket, _ => true, onOpened, onNotification, onClosed);
        var socket = await RealtimeSocket.ConnectAsync(ServiceAddress.WebSocket(serverBase, "v1/rooms"), webSocket.Notified, webSocket.Closed, cancel);
        var answered = await webSocket.AuthenticateAsync(socket, login, Timeout.InfiniteTimeSpan, cancel) ?? throw new WebSocketException(webSocket.Failure);
        if (udpFailure is not null && RealtimeLink.ErrorOf(answered.Answer) is null)
            choice.SkipUdp(serverBase);
        return answered;
    }
}
