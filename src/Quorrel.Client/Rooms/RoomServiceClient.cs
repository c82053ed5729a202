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
/// without locks.
/// </summary>
public sealed class RoomServiceClient(Uri serverBase, Action<Action> post, RoomTransport transport = RoomTransport.Automatic) : IRoomService, IAsyncDisposable
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private RealtimeLink? _socket;
    private (ServiceConnectSettings Settings, ServiceAuthentication Authentication)? _login;
    private bool _closing;
    private List<RoomPlayer> _players = [];
    private int _masterActorNumber;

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

    public void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication) => _ = ConnectAsync(settings, authentication);

    private async Task ConnectAsync(ServiceConnectSettings settings, ServiceAuthentication authentication)
    {
        if (_socket is not null)
            return;
        _closing = false;
        _login = (settings, authentication);
        try
        {
            var (socket, carrier) = await OpenAsync(serverBase);
            _socket = socket;
            ConnectedTransport = carrier;
            socket.Request(RoomMessageTypes.Authenticate,
                new AuthenticateRequest(settings.AppId, settings.GameVersion, authentication.UserId, authentication.Token),
                Json.AuthenticateRequest, reply => post(() =>
                {
                    if (RealtimeSocket.ErrorOf(reply) is null)
                    {
                        IsConnectedToMaster = true;
                        ConnectedToMaster?.Invoke();
                    }
                }));
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or HttpRequestException or OperationCanceledException or UdpUnavailableException)
        {
            post(() => Disconnected?.Invoke(e.Message));
        }
    }

    /// <summary>A connection to the server whose news reach the state only while it is the current one: one given up may still report.</summary>
    private async Task<(RealtimeLink Link, RoomTransport Transport)> OpenAsync(Uri server)
    {
        RealtimeLink? link = null;
        (link, var carrier) = await RoomLinks.ConnectAsync(server, transport,
            envelope => post(() =>
            {
                if (ReferenceEquals(_socket, link)) OnNotification(envelope);
            }),
            reason => post(() =>
            {
                if (!ReferenceEquals(_socket, link)) return;
                _socket = null;
                OnClosed(reason);
            }), CancellationToken.None);
        return (link, carrier);
    }

    public void Disconnect()
    {
        if (_socket is not { } socket)
            return;
        _closing = true;
        // Forgotten at once, so a Connect right after (the next user's login) opens a new connection instead of
        // finding this one still closing; the state is cleared on the main loop before any news of the new one.
        _socket = null;
        _ = socket.DisposeAsync().AsTask();
        post(() => OnClosed("disconnected by the client"));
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
        if (_login is not { } login || !Uri.TryCreate(target.Server, UriKind.Absolute, out var server)
            || (server.Scheme != Uri.UriSchemeHttps && (server.Scheme != Uri.UriSchemeHttp || serverBase.Scheme == Uri.UriSchemeHttps)))
        {
            failed("The room is on a server that cannot be reached.");
            return;
        }
        RealtimeLink link;
        RoomTransport carrier;
        try
        {
            (link, carrier) = await OpenAsync(server);
        }
        catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or HttpRequestException or OperationCanceledException or UdpUnavailableException)
        {
            post(() => failed(e.Message));
            return;
        }
        Debug.Log($"Room service: the room {target.Room} is on {server}; joining it there.");
        var request = new AuthenticateRequest(login.Settings.AppId, login.Settings.GameVersion, login.Authentication.UserId, login.Authentication.Token);
        link.Request(RoomMessageTypes.Authenticate, request, Json.AuthenticateRequest, authenticated =>
        {
            if (RealtimeSocket.ErrorOf(authenticated) is { } refused)
            {
                _ = link.DisposeAsync().AsTask();
                post(() => failed(refused.Message));
                return;
            }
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
                ConnectedTransport = carrier;
                if (previous is not null)
                    _ = previous.DisposeAsync().AsTask();
                EnterRoom(EnvelopeCodec.ReadPayload(joined, Json.RoomJoinedReply), created: false);
            }));
        });
    }

    /// <summary>Leaves the room; the client is then back on the master server (and reports so) but not in the lobby.</summary>
    public void LeaveRoom() => _socket?.Request(RoomMessageTypes.LeaveRoom, new EmptyPayload(), Json.EmptyPayload, reply => post(() =>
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

    public void RaiseEvent(byte code, RoomEventContent content)
    {
        if (InRoom)
            _socket?.Post(RoomMessageTypes.Event, new RoomEvent(code, content.Integer, content.Text, 0), Json.RoomEvent);
    }

    public void SetApplicationPaused(bool paused) =>
        _socket?.Post(RoomMessageTypes.SetBackground, new SetBackgroundRequest(paused, BackgroundTimeout), Json.SetBackgroundRequest);

    private void EnterRoom(RoomJoinedReply room, bool created)
    {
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
                var roomEvent = EnvelopeCodec.ReadPayload(envelope, Json.RoomEvent);
                var content = roomEvent.Integer is { } number ? RoomEventContent.Of(number)
                    : roomEvent.Text is { } text ? RoomEventContent.Of(text) : RoomEventContent.None;
                EventReceived?.Invoke(roomEvent.Code, content, roomEvent.Sender);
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

    private void OnClosed(string reason)
    {
        var wasInLobby = InLobby;
        ConnectedTransport = null;
        IsConnectedToMaster = false;
        InLobby = false;
        ClearRoom();
        if (wasInLobby)
            LeftLobby?.Invoke();
        Disconnected?.Invoke(_closing ? "disconnected by the client" : reason);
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
        if (_socket is { } socket)
            await socket.DisposeAsync();
    }
}
