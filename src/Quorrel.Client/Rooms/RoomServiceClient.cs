using Quorrel.Client.Realtime;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Client.Rooms;

/// <summary>
/// The room service over reliable UDP or WebSocket (<see cref="RoomTransport"/>). Every state change and notification
/// happens in an action posted to the device's main loop, so the game reads a consistent state from its own thread
/// without locks. A connection that drops while the client sits in a room is opened again by itself
/// (<see cref="RoomRejoin"/>), and the seat taken back with the events missed meanwhile.
/// </summary>
public sealed class RoomServiceClient(Uri serverBase, Action<Action> post, RoomTransport transport = RoomTransport.Automatic) : IRoomService, IAsyncDisposable
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private RealtimeLink? _socket;
    // The first connection while it opens; cancelled by a Disconnect meanwhile.
    private CancellationTokenSource? _connecting;
    private readonly RoomTransportChoice _transport = new(transport);
    // The node the room connection goes to: the server, or the node a join was redirected to.
    private Uri? _roomServer;
    private bool _closing;
    private List<RoomPlayer> _players = [];
    private int _masterActorNumber;
    private ServiceConnectSettings? _settings;
    private ServiceAuthentication? _authentication;
    private RoomRejoin? _rejoin;
    // Where the room's event stream stands for this client, and its own events of the room, to send again after a rejoin.
    private long _lastEventNumber;
    private readonly SentRoomEvents _sent = new();
    // Set by DropConnection: no rejoin attempt before this timestamp, as a network that stays away would allow.
    private long _offlineUntil;

    public bool IsConnectedToMaster { get; private set; }
    public bool InLobby { get; private set; }
    public bool InRoom => RoomName is not null;
    public string? RoomName { get; private set; }
    public int RoomMaxPlayers { get; private set; }
    public bool RoomIsOpen { get; private set; }
    public bool RoomIsVisible { get; private set; }
    public IReadOnlyDictionary<string, object> RoomProperties { get; private set; } = new Dictionary<string, object>();
    public IReadOnlyList<RoomPlayer> Players => _players;
    public RoomPlayer? LocalPlayer => _players.FirstOrDefault(p => p.IsLocal);
    public bool IsMasterClient => LocalPlayer is { } local && local.ActorNumber == _masterActorNumber;
    public IReadOnlyList<RoomListing> RoomList { get; private set; } = [];
    public float BackgroundTimeout { get; set; } = 60;
    /// <summary>What carries the current connection; null while there is none.</summary>
    public RoomTransport? ConnectedTransport { get; private set; }
    /// <summary>How long a dropped connection is tried again before the room is given up.</summary>
    public TimeSpan ReconnectWindow { get; set; } = TimeSpan.FromSeconds(30);
    public bool IsReconnecting => _rejoin is not null;
    /// <summary>How long a new UDP link may leave the login unanswered before the client takes WebSocket instead.</summary>
    public TimeSpan UdpAnswerTimeout { get => _transport.UdpAnswerTimeout; set => _transport.UdpAnswerTimeout = value; }
    /// <summary>Silence after which a UDP link counts as lost (and a room seat is rejoined).</summary>
    public TimeSpan UdpDisconnectTimeout { get => _transport.UdpDisconnectTimeout; set => _transport.UdpDisconnectTimeout = value; }

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    public event Action? RoomListUpdated;
    public event Action<string>? Disconnected;
    public event Action? JoinRandomFailed;
    public event Action? CreatedRoom;
    public event Action<string>? CreateRoomFailed;
    public event Action<string>? JoinRoomFailed;
    public event Action? JoinedRoom;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<byte, RoomEventContent, int>? EventReceived;
    public event Action<RoomPlayer>? PlayerReconnecting;
    public event Action<RoomPlayer>? PlayerReturned;
    public event Action? ConnectionInterrupted;
    public event Action? ConnectionRestored;

    public void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication)
    {
        _settings = settings;
        _authentication = authentication;
        _ = ConnectAsync(settings, authentication);
    }

    private async Task ConnectAsync(ServiceConnectSettings settings, ServiceAuthentication authentication)
    {
        if (_socket is not null || _connecting is not null)
            return;
        _closing = false;
        var connecting = _connecting = new CancellationTokenSource();
        try
        {
            await OpenAsync(serverBase, AuthenticateRequest(settings, authentication), opened => post(() => Adopt(connecting, opened)), connecting.Token);
        }
        catch (Exception e) when (IsConnectFailure(e))
        {
            post(() =>
            {
                if (!ReferenceEquals(_connecting, connecting))
                    return;
                _connecting = null;
                Disconnected?.Invoke(e.Message);
            });
        }
    }

    // The first connection, answered: kept when the login was accepted and the client still wants it.
    private void Adopt(CancellationTokenSource connecting, OpenedRoomLink opened)
    {
        if (!ReferenceEquals(_connecting, connecting))
        {
            _ = opened.Link.DisposeAsync().AsTask();
            return;
        }
        _connecting = null;
        if (RealtimeLink.ErrorOf(opened.Answer) is { } refused)
        {
            // The service closes a refused connection with the error's code as its reason.
            _ = opened.Link.DisposeAsync().AsTask();
            OnClosed(refused.Code);
            return;
        }
        _socket = opened.Link;
        _roomServer = serverBase;
        ConnectedTransport = opened.Transport;
        IsConnectedToMaster = true;
        ConnectedToMaster?.Invoke();
    }

    /// <summary>Opens a link to the node that holds the room (the one a join was redirected to, else the server) and logs in.</summary>
    internal Task<OpenedRoomLink> OpenAsync(AuthenticateRequest login, CancellationToken cancel) => OpenAsync(_roomServer ?? serverBase, login, _ => { }, cancel);

    /// <summary>Opens a link over the client's transport choice and logs in; only the current link's news changes the state.</summary>
    private Task<OpenedRoomLink> OpenAsync(Uri server, AuthenticateRequest login, Action<OpenedRoomLink> onOpened, CancellationToken cancel) =>
        RoomLinks.ConnectAsync(server, _transport, login, onOpened,
            (link, envelope) => post(() =>
            {
                if (ReferenceEquals(_socket, link)) OnNotification(envelope);
            }),
            (link, reason) => post(() =>
            {
                if (!ReferenceEquals(_socket, link)) return;
                _socket = null;
                OnDropped(reason);
            }), cancel);

    internal static AuthenticateRequest AuthenticateRequest(ServiceConnectSettings settings, ServiceAuthentication authentication) =>
        new(settings.AppId, settings.GameVersion, authentication.UserId, authentication.Token);

    internal static bool IsConnectFailure(Exception e) =>
        e is System.Net.WebSockets.WebSocketException or HttpRequestException or OperationCanceledException or UdpUnavailableException;

    public void Disconnect()
    {
        if (_rejoin is { } rejoin)
        {
            rejoin.Cancel();
            _rejoin = null;
            _closing = true;
            post(() => OnClosed(ConnectionReasons.ClosedByClient));
            return;
        }
        if (_connecting is { } connecting)
        {
            _connecting = null;
            connecting.Cancel();
            post(() => OnClosed(ConnectionReasons.ClosedByClient));
            return;
        }
        if (_socket is not { } socket)
            return;
        _closing = true;
        // Forgotten at once, so a Connect right after (the next user's login) opens a new connection instead of
        // finding this one still closing; the state is cleared on the main loop before any news of the new one.
        _socket = null;
        SayGoodbye(socket);
        _ = socket.DisposeAsync().AsTask();
        post(() => OnClosed(ConnectionReasons.ClosedByClient));
    }

    /// <summary>
    /// Drops the connection as a network failure would (no goodbye); in a room the client then rejoins by itself, its
    /// first attempt no sooner than <paramref name="offlineFor"/> (a network that stays away that long).
    /// </summary>
    public void DropConnection(TimeSpan offlineFor = default)
    {
        _offlineUntil = TimeProvider.System.GetTimestamp() + (long)(offlineFor.TotalSeconds * TimeProvider.System.TimestampFrequency);
        _socket?.Abort();
    }

    // A seat left on purpose goes at once; the service holds it for a rejoin only when the connection just drops.
    private void SayGoodbye(RealtimeLink socket)
    {
        if (InRoom)
            socket.Post(RoomMessageTypes.LeaveRoom, new EmptyPayload(), Json.EmptyPayload);
    }

    public void JoinLobby() => _socket?.Request(RoomMessageTypes.JoinLobby, new EmptyPayload(), Json.EmptyPayload, reply => post(() =>
    {
        if (RealtimeSocket.ErrorOf(reply) is not null)
            return;
        InLobby = true;
        JoinedLobby?.Invoke();
    }));

    public void JoinRandomRoom(IReadOnlyDictionary<string, object> expectedProperties) =>
        _socket?.Request(RoomMessageTypes.JoinRandomRoom, new JoinRandomRoomRequest(RoomPropertyValues.ToJson(expectedProperties)),
            Json.JoinRandomRoomRequest, reply => post(() =>
            {
                if (reply.Type == RoomMessageTypes.Redirect)
                    _ = FollowRedirectAsync(EnvelopeCodec.ReadPayload(reply, Json.RoomRedirectReply), _ => JoinRandomFailed?.Invoke());
                else if (RealtimeSocket.ErrorOf(reply) is not null)
                    JoinRandomFailed?.Invoke();
                else
                    EnterRoom(EnvelopeCodec.ReadPayload(reply, Json.RoomJoinedReply), created: false);
            }));

    public void CreateRoom(string? name, RoomOptions options)
    {
        var request = new CreateRoomRequest(name, options.MaxPlayers, options.IsOpen, options.IsVisible,
            RoomPropertyValues.ToJson(options.CustomProperties), [.. options.LobbyListedKeys]);
        _socket?.Request(RoomMessageTypes.CreateRoom, request, Json.CreateRoomRequest, reply => post(() =>
        {
            if (RealtimeSocket.ErrorOf(reply) is { } error)
                CreateRoomFailed?.Invoke(error.Message);
            else
                EnterRoom(EnvelopeCodec.ReadPayload(reply, Json.RoomJoinedReply), created: true);
        }));
    }

    public void JoinRoom(string name) =>
        _socket?.Request(RoomMessageTypes.JoinRoom, new JoinRoomRequest(name), Json.JoinRoomRequest, reply => post(() =>
        {
            if (reply.Type == RoomMessageTypes.Redirect)
                _ = FollowRedirectAsync(EnvelopeCodec.ReadPayload(reply, Json.RoomRedirectReply), reason => JoinRoomFailed?.Invoke(reason));
            else if (RealtimeSocket.ErrorOf(reply) is { } error)
                JoinRoomFailed?.Invoke(error.Message);
            else
                EnterRoom(EnvelopeCodec.ReadPayload(reply, Json.RoomJoinedReply), created: false);
        }));

    /// <summary>
    /// The room found lives on another node of the server's cluster: a connection to that node, authenticated with the
    /// same token, joins it by name, and only once it sits there does it replace the current connection, so a refusal
    /// leaves the client where it was.
    /// </summary>
    private async Task FollowRedirectAsync(RoomRedirectReply target, Action<string> failed)
    {
        var previous = _socket;
        // The token goes to the named node, so a server reached over https is never left for a plain connection.
        if (_settings is not { } settings || _authentication is not { } authentication || !Uri.TryCreate(target.Server, UriKind.Absolute, out var server)
            || (server.Scheme != Uri.UriSchemeHttps && (server.Scheme != Uri.UriSchemeHttp || serverBase.Scheme == Uri.UriSchemeHttps)))
        {
            failed("The room is on a server that cannot be reached.");
            return;
        }
        OpenedRoomLink opened;
        try
        {
            opened = await OpenAsync(server, AuthenticateRequest(settings, authentication), _ => { }, CancellationToken.None);
        }
        catch (Exception e) when (IsConnectFailure(e))
        {
            post(() => failed(e.Message));
            return;
        }
        var link = opened.Link;
        if (RealtimeLink.ErrorOf(opened.Answer) is { } refused)
        {
            _ = link.DisposeAsync().AsTask();
            post(() => failed(refused.Message));
            return;
        }
        Debug.Log($"Room service: the room {target.Room} is on {server}; joining it there.");
        link.Request(RoomMessageTypes.JoinRoom, new JoinRoomRequest(target.Room), Json.JoinRoomRequest, joined => post(() =>
        {
            // Disconnected or moved meanwhile: this connection is no longer wanted.
            if (!ReferenceEquals(_socket, previous))
            {
                _ = link.DisposeAsync().AsTask();
                return;
            }
            if (joined.Type != RoomMessageTypes.JoinRoom || RealtimeSocket.ErrorOf(joined) is not null)
            {
                _ = link.DisposeAsync().AsTask();
                failed(RealtimeSocket.ErrorOf(joined)?.Message ?? "The room could not be reached.");
                return;
            }
            _socket = link;
            _roomServer = server;
            ConnectedTransport = opened.Transport;
            if (previous is not null)
                _ = previous.DisposeAsync().AsTask();
            EnterRoom(EnvelopeCodec.ReadPayload(joined, Json.RoomJoinedReply), created: false);
        }));
    }

    /// <summary>Leaves the room; the client is then back on the master server (and reports so) but not in the lobby.</summary>
    public void LeaveRoom()
    {
        if (_rejoin is { } rejoin)
        {
            // Left while away: the reconnection goes on, but only back to the master server.
            rejoin.GiveUpSeat();
            ClearRoom();
            LeftRoom?.Invoke();
            return;
        }
        LeaveRoomNow();
    }

    private void LeaveRoomNow() => _socket?.Request(RoomMessageTypes.LeaveRoom, new EmptyPayload(), Json.EmptyPayload, reply => post(() =>
    {
        if (RealtimeSocket.ErrorOf(reply) is not null)
            return;
        ClearRoom();
        LeftRoom?.Invoke();
        ConnectedToMaster?.Invoke();
    }));

    public void SetRoomOpen(bool open) => SetFlags(open, null);

    public void SetRoomVisible(bool visible) => SetFlags(null, visible);

    private void SetFlags(bool? open, bool? visible)
    {
        if (!InRoom)
            return;
        RoomIsOpen = open ?? RoomIsOpen;
        RoomIsVisible = visible ?? RoomIsVisible;
        _socket?.Post(RoomMessageTypes.SetRoomFlags, new SetRoomFlagsRequest(open, visible), Json.SetRoomFlagsRequest);
    }

    /// <summary>Sends the event, or keeps it for the rejoin while the connection is away.</summary>
    public void RaiseEvent(byte code, RoomEventContent content)
    {
        if (!InRoom)
            return;
        var roomEvent = new RoomEvent(code, content.Integer, content.Text, 0);
        _sent.Add(roomEvent);
        _socket?.Post(RoomMessageTypes.Event, roomEvent, Json.RoomEvent);
    }

    public void SendOutgoingNow() => _socket?.Flush();

    public void SetApplicationPaused(bool paused) =>
        _socket?.Post(RoomMessageTypes.SetBackground, new SetBackgroundRequest(paused, BackgroundTimeout), Json.SetBackgroundRequest);

    private void EnterRoom(RoomJoinedReply room, bool created)
    {
        _lastEventNumber = 0;
        _sent.Clear();
        RoomName = room.Name;
        RoomMaxPlayers = room.MaxPlayers;
        RoomIsOpen = room.IsOpen;
        RoomIsVisible = room.IsVisible;
        RoomProperties = RoomPropertyValues.FromJson(room.CustomProperties);
        _masterActorNumber = room.MasterActorNumber;
        _players = room.Players.Select(p => ToPlayer(p, room.ActorNumber)).ToList();
        // Joining a room takes the client out of the lobby.
        InLobby = false;
        if (created)
            CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
    }

    private void OnNotification(RealtimeEnvelope envelope)
    {
        switch (envelope.Type)
        {
            case RoomMessageTypes.Event when InRoom:
                Receive(EnvelopeCodec.ReadPayload(envelope, Json.RoomEvent));
                break;
            case RoomMessageTypes.RoomList:
                RoomList = EnvelopeCodec.ReadPayload(envelope, Json.RoomListMessage).Rooms
                    .Select(r => new RoomListing(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen, r.IsVisible, RoomPropertyValues.FromJson(r.Properties)))
                    .ToList();
                RoomListUpdated?.Invoke();
                break;
            case RoomMessageTypes.PlayerEntered when InRoom:
                var entered = ToPlayer(EnvelopeCodec.ReadPayload(envelope, Json.PlayerMessage).Player, LocalPlayer?.ActorNumber ?? 0);
                _players = [.. _players, entered];
                PlayerEntered?.Invoke(entered);
                break;
            case RoomMessageTypes.PlayerLeft when InRoom:
                var actor = EnvelopeCodec.ReadPayload(envelope, Json.PlayerMessage).Player.ActorNumber;
                if (_players.FirstOrDefault(p => p.ActorNumber == actor) is { } left)
                {
                    _players = _players.Where(p => p != left).ToList();
                    PlayerLeft?.Invoke(left);
                }
                break;
            case RoomMessageTypes.PlayerReconnecting when InRoom:
                if (PlayerOf(envelope) is { } away)
                    PlayerReconnecting?.Invoke(away);
                break;
            case RoomMessageTypes.PlayerReturned when InRoom:
                if (PlayerOf(envelope) is { } back)
                    PlayerReturned?.Invoke(back);
                break;
            case RoomMessageTypes.MasterClientSwitched when InRoom:
                _masterActorNumber = EnvelopeCodec.ReadPayload(envelope, Json.MasterClientSwitchedMessage).ActorNumber;
                if (_players.FirstOrDefault(p => p.ActorNumber == _masterActorNumber) is { } master)
                    MasterClientSwitched?.Invoke(master);
                break;
            case RoomMessageTypes.RoomUpdated when InRoom:
                var flags = EnvelopeCodec.ReadPayload(envelope, Json.RoomUpdatedMessage);
                RoomIsOpen = flags.IsOpen;
                RoomIsVisible = flags.IsVisible;
                break;
        }
    }

    private RoomPlayer? PlayerOf(RealtimeEnvelope envelope)
    {
        var actor = EnvelopeCodec.ReadPayload(envelope, Json.PlayerMessage).Player.ActorNumber;
        return _players.FirstOrDefault(p => p.ActorNumber == actor);
    }

    private void Receive(RoomEvent roomEvent)
    {
        _lastEventNumber = Math.Max(_lastEventNumber, roomEvent.Number);
        var content = roomEvent.Integer is { } number ? RoomEventContent.Of(number)
            : roomEvent.Text is { } text ? RoomEventContent.Of(text) : RoomEventContent.None;
        EventReceived?.Invoke(roomEvent.Code, content, roomEvent.Sender);
    }

    // The link ended by itself. In a room, the seat is held for a while: try to take it back before telling anyone.
    private void OnDropped(string reason)
    {
        // A link of the rejoin that fails before it is adopted: the rejoin itself tries again.
        if (_rejoin is not null)
            return;
        if (InRoom && !_closing && _settings is { } settings && _authentication is { } authentication && LocalPlayer is { } local)
        {
            Debug.Log($"Room service: connection lost ({reason}); rejoining room {RoomName}.");
            ConnectedTransport = null;
            IsConnectedToMaster = false;
            _rejoin = new RoomRejoin(this, post, settings, authentication, new RejoinRoomRequest(RoomName!, local.ActorNumber, _lastEventNumber),
                ReconnectWindow, reason, _offlineUntil);
            ConnectionInterrupted?.Invoke();
            return;
        }
        OnClosed(reason);
    }

    /// <summary>The rejoin reached its end (on the main loop): the seat is back, the room was given up, or the link stays down.</summary>
    internal void RejoinEnded(RoomRejoin rejoin, RealtimeLink? socket, RoomTransport transport, RealtimeEnvelope? reply, string reason)
    {
        if (!ReferenceEquals(_rejoin, rejoin))
        {
            if (socket is not null)
                _ = socket.DisposeAsync().AsTask();
            return;
        }
        _rejoin = null;
        if (socket is null)
        {
            OnClosed(reason);
            return;
        }
        _socket = socket;
        ConnectedTransport = transport;
        IsConnectedToMaster = true;
        if (reply is null)
        {
            // The room was left while away: back on the master server only.
            ConnectedToMaster?.Invoke();
            return;
        }
        if (RealtimeSocket.ErrorOf(reply) is { } error)
        {
            Debug.Log($"Room service: the seat could not be taken back ({error.Code}: {error.Message}).");
            _socket = null;
            _ = socket.DisposeAsync().AsTask();
            OnClosed("the seat at the table was given up: " + error.Message);
            return;
        }
        CatchUp(socket, EnvelopeCodec.ReadPayload(reply, Json.RoomRejoinedReply));
    }

    // Back in the seat: the members and master as they are now, the others' missed events in order, then the own events
    // the room never got.
    private void CatchUp(RealtimeLink socket, RoomRejoinedReply rejoined)
    {
        var room = rejoined.Room;
        var before = _players;
        _players = room.Players.Select(p => ToPlayer(p, room.ActorNumber)).ToList();
        RoomIsOpen = room.IsOpen;
        RoomIsVisible = room.IsVisible;
        foreach (var gone in before.Where(p => _players.All(q => q.ActorNumber != p.ActorNumber)))
            PlayerLeft?.Invoke(gone);
        foreach (var entered in _players.Where(p => before.All(q => q.ActorNumber != p.ActorNumber)))
            PlayerEntered?.Invoke(entered);
        if (_masterActorNumber != room.MasterActorNumber)
        {
            _masterActorNumber = room.MasterActorNumber;
            if (_players.FirstOrDefault(p => p.ActorNumber == _masterActorNumber) is { } master)
                MasterClientSwitched?.Invoke(master);
        }
        foreach (var missed in rejoined.Events)
            Receive(missed);
        if (_sent.Since(rejoined.EventsReceived) is { } unsent)
        {
            foreach (var roomEvent in unsent)
                socket.Post(RoomMessageTypes.Event, roomEvent, Json.RoomEvent);
        }
        else
        {
            // Own events older than this client keeps were lost on the way: the boards cannot be made equal again.
            SayGoodbye(socket);
            _socket = null;
            _ = socket.DisposeAsync().AsTask();
            OnClosed("events sent before the connection dropped were lost");
            return;
        }
        Debug.Log($"Room service: back in room {RoomName} after {rejoined.Events.Count} missed events.");
        ConnectionRestored?.Invoke();
    }

    private void OnClosed(string reason)
    {
        var wasInLobby = InLobby;
        ConnectedTransport = null;
        IsConnectedToMaster = false;
        InLobby = false;
        ClearRoom();
        if (wasInLobby)
            LeftLobby?.Invoke();
        Disconnected?.Invoke(_closing ? ConnectionReasons.ClosedByClient : reason);
    }

    private void ClearRoom()
    {
        RoomName = null;
        RoomMaxPlayers = 0;
        RoomIsOpen = false;
        RoomIsVisible = false;
        RoomProperties = new Dictionary<string, object>();
        _players = [];
        _masterActorNumber = 0;
    }

    private static RoomPlayer ToPlayer(RoomPlayerMessage player, int localActorNumber) =>
        new(player.ActorNumber, player.NickName, player.UserId, player.ActorNumber == localActorNumber);

    public async ValueTask DisposeAsync()
    {
        _closing = true;
        _rejoin?.Cancel();
        _connecting?.Cancel();
        if (_socket is { } socket)
        {
            SayGoodbye(socket);
            await socket.DisposeAsync();
        }
    }
}
