using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load;

/// <summary>
/// A client in no room on one node of a cluster that asks for a random room of one mode until the answer is no longer
/// a redirect: how long that node's matchmaking keeps offering another node's room.
/// </summary>
internal sealed class MatchmakingProbe(ClientWebSocket socket, string mode) : IAsyncDisposable
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private long _id = 10;

    /// <summary>Logs a new guest in on <paramref name="node"/> and connects it to that node's room service.</summary>
    public static async Task<MatchmakingProbe> OpenAsync(LoadOptions options, Uri node, string mode)
    {
        using var http = new HttpClient { BaseAddress = node };
        var identity = (await LoadSeats.LogInAsync(options, http, 1))[0];
        var socket = await LoadSeats.OpenAsync(LoadSeats.WebSocketUri(node, "v1/rooms"), identity,
            EnvelopeCodec.Encode(RoomMessageTypes.Ping, 2, new EmptyPayload(), Json.EmptyPayload));
        return new MatchmakingProbe(socket, mode);
    }

    /// <summary>Time from now until the room is no longer offered, or null when it still is after <paramref name="limit"/>.</summary>
    public async Task<TimeSpan?> OfferedForAsync(TimeSpan limit)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < limit)
        {
            if (!await IsOfferedAsync())
                return Stopwatch.GetElapsedTime(start);
            await Task.Delay(50);
        }
        return null;
    }

    /// <summary>Whether a random join of the mode is answered with a redirect now.</summary>
    public async Task<bool> IsOfferedAsync()
    {
        var id = ++_id;
        await socket.SendAsync(EnvelopeCodec.Encode(RoomMessageTypes.JoinRandomRoom, id,
            new JoinRandomRoomRequest(new() { ["m"] = JsonSerializer.SerializeToElement(mode) }), Json.JoinRandomRoomRequest),
            WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[65_536];
        RealtimeEnvelope reply;
        do
            reply = EnvelopeCodec.Decode(buffer.AsSpan(0, (await socket.ReceiveAsync(buffer, CancellationToken.None)).Count));
        while (reply.Id != id);
        return reply.Type == RoomMessageTypes.Redirect;
    }

    public ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
