using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load.Matchmaking;

/// <summary>
/// One player of the matchmaking load, searching as the desktop client does: a random join of its mode on its own
/// node; a redirect is followed by a second connection that authenticates on the room's node and joins by name,
/// replacing the first only once seated; no match, or a redirect that fails, creates an open room of the mode. Then
/// it counts its room's members from the notifications and checks the order of the events it receives.
/// </summary>
internal sealed class MatchPlayer
{
    /// <summary>Opens a connection to the node of that index for this player, telling the listener what arrives.</summary>
    public delegate Task<MatchConnection> Connector(int node, MatchPlayer player, MatchConnection.Listener listener);

    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly LoadIdentity _identity;
    private readonly IReadOnlyList<Uri> _nodes;
    private readonly Connector _connect;
    private readonly MatchConnection.Listener _listener;
    // The sequence number of the last event from each sender, and the room's number of the last event: both only rise.
    private readonly Dictionary<int, long> _lastFromSender = [];
    private long _lastNumber;
    private long _nextId;
    private int _members;
    private long _sequence;
    private volatile bool _ended;
    private MatchConnection? _room;

    public MatchPlayer(int index, LoadIdentity identity, int homeNode, IReadOnlyList<Uri> nodes, Connector connect)
    {
        Index = index;
        HomeNode = homeNode;
        _identity = identity;
        _nodes = nodes;
        _connect = connect;
        _listener = new MatchConnection.Listener(Notified, Lost);
    }

    public int Index { get; }
    public int HomeNode { get; }
    public int RoomNode { get; private set; } = -1;
    public string? RoomName { get; private set; }
    public int Members => Volatile.Read(ref _members);
    /// <summary>How often its searches were redirected, how many of those failed, and how many rooms it made.</summary>
    public int Redirects { get; private set; }
    public int RedirectsFailed { get; private set; }
    public int RoomsCreated { get; private set; }
    /// <summary>Why the last redirect it followed did not seat it: the error code, or what went wrong on the way.</summary>
    public string? LastRedirectFailure { get; private set; }
    /// <summary>When the room's connection ended without this player ending it (Stopwatch timestamp), or 0.</summary>
    public long TableLostAt { get; private set; }
    /// <summary>Events that arrived with a sender's sequence not one after the last, or the room's number not above the last.</summary>
    public long OutOfOrder { get; private set; }

    /// <summary>A room event from another member arrived: its sender's clock stamp, read from the content.</summary>
    public event Action<MatchPlayer, long>? EventReceived;

    /// <summary>The connection the player sits in its room with, while it has one.</summary>
    public MatchConnection? RoomConnection => TableLostAt == 0 ? _room : null;

    /// <summary>Connects to the home node and searches there.</summary>
    public async Task MatchAsync(string mode) => await SearchAsync(await ConnectAsync(HomeNode), HomeNode, mode);

    /// <summary>Leaves the room, which did not fill, staying connected to its node, as a player who gives up waiting.</summary>
    public async Task LeaveAsync()
    {
        if (ErrorOf(await AskAsync(_room!, RoomMessageTypes.LeaveRoom, new EmptyPayload(), Json.EmptyPayload)) is { } refused)
            throw new InvalidOperationException($"Leaving the room was refused: {refused.Message}");
        Interlocked.Exchange(ref _members, 0);
        RoomName = null;
    }

    /// <summary>After <see cref="LeaveAsync"/>: searches again from the node it is on.</summary>
    public Task SearchAgainAsync(string mode) => SearchAsync(_room!, RoomNode, mode);

    private async Task SearchAsync(MatchConnection connection, int node, string mode)
    {
        var expected = new Dictionary<string, JsonElement> { ["m"] = JsonSerializer.SerializeToElement(mode) };
        var reply = await AskAsync(connection, RoomMessageTypes.JoinRandomRoom, new JoinRandomRoomRequest(expected), Json.JoinRandomRoomRequest);
        if (reply.Type == RoomMessageTypes.Redirect && await FollowAsync(EnvelopeCodec.ReadPayload(reply, Json.RoomRedirectReply)))
        {
            await connection.CloseAsync();
            return;
        }
        if (reply.Type is RoomMessageTypes.Redirect || ErrorOf(reply)?.Code == ErrorCodes.NoMatch)
        {
            reply = await AskAsync(connection, RoomMessageTypes.CreateRoom, new CreateRoomRequest(null, 4, true, true, expected, ["m"]), Json.CreateRoomRequest);
            RoomsCreated++;
        }
        Seat(connection, node, Joined(reply));
    }

    /// <summary>The second connection: whether it seated the player on the room's node.</summary>
    private async Task<bool> FollowAsync(RoomRedirectReply target)
    {
        Redirects++;
        var node = Uri.TryCreate(target.Server, UriKind.Absolute, out var server) ? _nodes.ToList().FindIndex(n => n.Authority == server.Authority) : -1;
        if (node < 0)
            throw new InvalidOperationException($"A redirect to {target.Server}, which is not one of --nodes.");
        MatchConnection? connection = null;
        try
        {
            connection = await ConnectAsync(node);
            var reply = await AskAsync(connection, RoomMessageTypes.JoinRoom, new JoinRoomRequest(target.Room), Json.JoinRoomRequest);
            if (reply.Type == RoomMessageTypes.Redirect || ErrorOf(reply) is { })
            {
                RedirectsFailed++;
                LastRedirectFailure = reply.Type == RoomMessageTypes.Redirect ? "redirected again" : ErrorOf(reply)!.Code;
                await connection.CloseAsync();
                return false;
            }
            Seat(connection, node, Joined(reply));
            return true;
        }
        catch (Exception e) when (e is WebSocketException or SocketException or InvalidOperationException or TimeoutException)
        {
            RedirectsFailed++;
            LastRedirectFailure = e.Message;
            if (connection is not null)
                await connection.CloseAsync();
            return false;
        }
    }

    private void Seat(MatchConnection connection, int node, RoomJoinedReply room)
    {
        _room = connection;
        RoomNode = node;
        RoomName = room.Name;
        // Members who entered before this reply was read were counted already.
        Interlocked.Add(ref _members, room.Players.Count);
    }

    /// <summary>The next timed event, stamped with the sender's clock, its index and its sequence number.</summary>
    public byte[] NextEvent() => EnvelopeCodec.Encode(RoomMessageTypes.Event, null,
        RoomEvent.WithText(50, string.Create(CultureInfo.InvariantCulture, $"{Stopwatch.GetTimestamp()};{Index};{++_sequence}")), Json.RoomEvent);

    /// <summary>Sends the next timed event on the room's connection; false once it is gone.</summary>
    public ValueTask<bool> SendEventAsync() => _room!.SendAsync(NextEvent());

    /// <summary>The run is over: the room's connection ends, which is no lost table.</summary>
    public Task EndAsync()
    {
        _ended = true;
        return _room?.CloseAsync() ?? Task.CompletedTask;
    }

    private async Task<MatchConnection> ConnectAsync(int node)
    {
        var connection = await _connect(node, this, _listener);
        var reply = await AskAsync(connection, RoomMessageTypes.Authenticate,
            new AuthenticateRequest(LoadSeats.AppId, LoadSeats.GameVersion, _identity.Id, _identity.Token), Json.AuthenticateRequest);
        if (ErrorOf(reply) is { } refused)
            throw new InvalidOperationException($"{_nodes[node]} refused the room token: {refused.Message}");
        return connection;
    }

    private Task<RealtimeEnvelope> AskAsync<T>(MatchConnection connection, string type, T payload, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        var id = Interlocked.Increment(ref _nextId);
        return connection.AskAsync(id, EnvelopeCodec.Encode(type, id, payload, info));
    }

    private void Lost(MatchConnection connection)
    {
        if (ReferenceEquals(connection, _room) && !_ended)
            TableLostAt = Stopwatch.GetTimestamp();
    }

    private void Notified(MatchConnection connection, RealtimeEnvelope envelope)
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
                var sequence = long.Parse(text[(text.LastIndexOf(';') + 1)..], CultureInfo.InvariantCulture);
                // The room numbers every event, the receiver's own too, so its numbers rise with gaps; a sender's run without.
                if (received.Number <= _lastNumber || sequence != _lastFromSender.GetValueOrDefault(received.Sender) + 1)
                    OutOfOrder++;
                _lastNumber = received.Number;
                _lastFromSender[received.Sender] = sequence;
                EventReceived?.Invoke(this, long.Parse(text[..text.IndexOf(';')], CultureInfo.InvariantCulture));
                break;
        }
    }

    private static ErrorPayload? ErrorOf(RealtimeEnvelope reply) =>
        reply.Type == RoomMessageTypes.Error ? EnvelopeCodec.ReadPayload(reply, Json.ErrorPayload) : null;

    private static RoomJoinedReply Joined(RealtimeEnvelope reply) => ErrorOf(reply) is { } error
        ? throw new InvalidOperationException($"The room service refused the join: {error.Code} {error.Message}")
        : EnvelopeCodec.ReadPayload(reply, Json.RoomJoinedReply);
}
