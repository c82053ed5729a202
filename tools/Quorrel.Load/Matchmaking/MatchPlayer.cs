using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load.Matchmaking;

/// <summary>
/// One player of the matchmaking load over WebSocket, searching as the desktop client does: a random join of its mode
/// on its own node; a redirect is followed by a second connection that authenticates on the room's node and joins by
/// name, replacing the first only once seated; no match, or a redirect that fails, creates an open room of the mode.
/// Then it counts its room's members from the notifications and checks the order of the events it receives.
/// </summary>
internal sealed class MatchPlayer(int index, LoadIdentity identity, int homeNode, IReadOnlyList<Uri> nodes)
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly ConcurrentDictionary<long, (ClientWebSocket Socket, TaskCompletionSource<RealtimeEnvelope> Reply)> _replies = new();
    private volatile bool _ended;
    // The sequence number of the last event from each sender, and the room's number of the last event: both only rise.
    private readonly Dictionary<int, long> _lastFromSender = [];
    private long _lastNumber;
    private long _nextId;
    private int _members;
    private long _sequence;

    public int Index => index;
    public int HomeNode => homeNode;
    public int RoomNode { get; private set; } = -1;
    public string? RoomName { get; private set; }
    public int Members => Volatile.Read(ref _members);
    /// <summary>How often its searches were redirected, how many of those failed, and how many rooms it made.</summary>
    public int Redirects { get; private set; }
    public int RedirectsFailed { get; private set; }
    public int RoomsCreated { get; private set; }
    /// <summary>Why the last redirect it followed did not seat it: the error code, or what went wrong on the way.</summary>
    public string? LastRedirectFailure { get; private set; }
    /// <summary>When the room's connection closed without this player closing it (Stopwatch timestamp), or 0.</summary>
    public long TableLostAt { get; private set; }
    /// <summary>Events that arrived with a sender's sequence or the room's number not one after the last.</summary>
    public long OutOfOrder { get; private set; }

    private ClientWebSocket? _socket;

    /// <summary>A room event from another member arrived: its sender's clock stamp, read from the content.</summary>
    public event Action<MatchPlayer, long>? EventReceived;

    /// <summary>Connects to the home node and searches there.</summary>
    public async Task MatchAsync(string mode) => await SearchAsync(await ConnectAsync(homeNode), homeNode, mode);

    /// <summary>Leaves the room, which did not fill, and searches again from the node it is on, as a player who gives up waiting.</summary>
    public async Task SearchAgainAsync(string mode)
    {
        var socket = _socket!;
        if (ErrorOf(await RequestAsync(socket, id => EnvelopeCodec.Encode(RoomMessageTypes.LeaveRoom, id, new EmptyPayload(), Json.EmptyPayload))) is { } refused)
            throw new InvalidOperationException($"Leaving the room was refused: {refused.Message}");
        Interlocked.Exchange(ref _members, 0);
        RoomName = null;
        await SearchAsync(socket, RoomNode, mode);
    }

    private async Task SearchAsync(ClientWebSocket socket, int node, string mode)
    {
        var expected = new Dictionary<string, JsonElement> { ["m"] = JsonSerializer.SerializeToElement(mode) };
        var reply = await RequestAsync(socket, id => EnvelopeCodec.Encode(RoomMessageTypes.JoinRandomRoom, id,
            new JoinRandomRoomRequest(expected), Json.JoinRandomRoomRequest));
        if (reply.Type == RoomMessageTypes.Redirect && await FollowAsync(EnvelopeCodec.ReadPayload(reply, Json.RoomRedirectReply)) is not null)
        {
            await CloseAsync(socket);
            return;
        }
        if (reply.Type is RoomMessageTypes.Redirect || ErrorOf(reply)?.Code == ErrorCodes.NoMatch)
        {
            reply = await RequestAsync(socket, id => EnvelopeCodec.Encode(RoomMessageTypes.CreateRoom, id,
                new CreateRoomRequest(null, 4, true, true, expected, ["m"]), Json.CreateRoomRequest));
            RoomsCreated++;
        }
        Seat(socket, node, Joined(reply));
    }

    /// <summary>The second connection: seated on the room's node, or null when it refused or could not be reached.</summary>
    private async Task<ClientWebSocket?> FollowAsync(RoomRedirectReply target)
    {
        Redirects++;
        var node = Uri.TryCreate(target.Server, UriKind.Absolute, out var server) ? nodes.ToList().FindIndex(n => n.Authority == server.Authority) : -1;
        if (node < 0)
            throw new InvalidOperationException($"A redirect to {target.Server}, which is not one of --nodes.");
        ClientWebSocket? socket = null;
        try
        {
            socket = await ConnectAsync(node);
            var reply = await RequestAsync(socket, id => EnvelopeCodec.Encode(RoomMessageTypes.JoinRoom, id, new JoinRoomRequest(target.Room), Json.JoinRoomRequest));
            if (reply.Type == RoomMessageTypes.Redirect || ErrorOf(reply) is not null)
            {
                RedirectsFailed++;
                LastRedirectFailure = reply.Type == RoomMessageTypes.Redirect ? "redirected again" : ErrorOf(reply)!.Code;
                await CloseAsync(socket);
                return null;
            }
            Seat(socket, node, Joined(reply));
            return socket;
        }
        catch (Exception e) when (e is WebSocketException or InvalidOperationException)
        {
            RedirectsFailed++;
            LastRedirectFailure = e.Message;
            socket?.Abort();
            return null;
        }
    }

    private void Seat(ClientWebSocket socket, int node, RoomJoinedReply room)
    {
        _socket = socket;
        RoomNode = node;
        RoomName = room.Name;
        Interlocked.Add(ref _members, room.Players.Count);
    }

    /// <summary>Sends the next timed event; false once the room's connection is gone.</summary>
    public async Task<bool> SendEventAsync()
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Stopwatch.GetTimestamp()};{index};{++_sequence}");
        try
        {
            await _socket!.SendAsync(EnvelopeCodec.Encode(RoomMessageTypes.Event, null, RoomEvent.WithText(50, text), Json.RoomEvent),
                WebSocketMessageType.Text, true, CancellationToken.None);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>The run is over: the room's connection ends, which is no lost table.</summary>
    public void Abort()
    {
        _ended = true;
        _socket?.Abort();
    }

    private async Task<ClientWebSocket> ConnectAsync(int node)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        await socket.ConnectAsync(LoadSeats.WebSocketUri(nodes[node], "v1/rooms"), CancellationToken.None);
        _ = ReceiveAsync(socket);
        var reply = await RequestAsync(socket, id => EnvelopeCodec.Encode(RoomMessageTypes.Authenticate, id,
            new AuthenticateRequest(LoadSeats.AppId, LoadSeats.GameVersion, identity.Id, identity.Token), Json.AuthenticateRequest));
        if (ErrorOf(reply) is { } refused)
            throw new InvalidOperationException($"{nodes[node]} refused the room token: {refused.Message}");
        return socket;
    }

    private async Task<RealtimeEnvelope> RequestAsync(ClientWebSocket socket, Func<long, byte[]> request)
    {
        var id = Interlocked.Increment(ref _nextId);
        var reply = new TaskCompletionSource<RealtimeEnvelope>(TaskCreationOptions.RunContinuationsAsynchronously);
        _replies[id] = (socket, reply);
        await socket.SendAsync(request(id), WebSocketMessageType.Text, true, CancellationToken.None);
        return await reply.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private static async Task CloseAsync(ClientWebSocket socket)
    {
        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            socket.Abort();
        }
    }

    /// <summary>Reads one connection until it closes: replies go to their requests, notifications update the room.</summary>
    private async Task ReceiveAsync(ClientWebSocket socket)
    {
        var buffer = new byte[16_384];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                var envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, result.Count));
                if (envelope.Id is { } id && _replies.TryRemove(id, out var waiting))
                    waiting.Reply.TrySetResult(envelope);
                else
                    Notified(envelope);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        foreach (var (id, waiting) in _replies)
            if (waiting.Socket == socket && _replies.TryRemove(id, out _))
                waiting.Reply.TrySetException(new WebSocketException("The connection closed before the reply."));
        if (socket == _socket && !_ended)
            TableLostAt = Stopwatch.GetTimestamp();
        socket.Dispose();
    }

    private void Notified(RealtimeEnvelope envelope)
    {
        switch (envelope.Type)
        {
            case RoomMessageTypes.PlayerEntered:
                Interlocked.Increment(ref _members);
                break;
            case RoomMessageTypes.PlayerLeft:
                Interlocked.Decrement(ref _members);
                break;
            case RoomMessageTypes.Event:
                var received = EnvelopeCodec.ReadPayload(envelope, Json.RoomEvent);
                var text = received.Text.AsSpan();
                var first = text.IndexOf(';');
                var sequence = long.Parse(text[(text.LastIndexOf(';') + 1)..], CultureInfo.InvariantCulture);
                // The room numbers every event, the receiver's own too, so its numbers rise with gaps; a sender's run without.
                if (received.Number <= _lastNumber || sequence != _lastFromSender.GetValueOrDefault(received.Sender) + 1)
                    OutOfOrder++;
                _lastNumber = received.Number;
                _lastFromSender[received.Sender] = sequence;
                EventReceived?.Invoke(this, long.Parse(text[..first], CultureInfo.InvariantCulture));
                break;
        }
    }

    private static ErrorPayload? ErrorOf(RealtimeEnvelope reply) =>
        reply.Type == RoomMessageTypes.Error ? EnvelopeCodec.ReadPayload(reply, ProtocolJsonContext.Default.ErrorPayload) : null;

    private static RoomJoinedReply Joined(RealtimeEnvelope reply) => ErrorOf(reply) is { } error
        ? throw new InvalidOperationException($"The room service refused the join: {error.Code} {error.Message}")
        : EnvelopeCodec.ReadPayload(reply, Json.RoomJoinedReply);
}
