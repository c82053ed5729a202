using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Rooms;

/// <summary>
/// One client of the room service: after authentication it is on the master server, may join the lobby,
/// and sits in at most one room. Its messages are handled one at a time, in order.
/// </summary>
public sealed class RoomClient(RealtimeConnection connection, RoomService service, RealtimeAuthenticator authenticator,
    TimeProvider clock, ILogger logger)
{
    private const double MaxBackgroundTimeoutSeconds = 3600;
    private AppRooms? _app;
    private (string AppId, string GameVersion)? _world;
    private ITimer? _backgroundTimer;
    private ITimer? _graceTimer;
    // The server itself dropped the client (background time-out): the seat goes at once, there is nothing to wait for.
    private bool _releaseSeatAtOnce;
    private int _detached;

    public RealtimeConnection Connection { get; } = connection;
    public Room? Room { get; private set; }
    public int ActorNumber { get; private set; }
    public string UserId => Connection.UserId ?? "";

    public RoomPlayerMessage AsPlayer() => new(ActorNumber, UserId, UserId);

    public void Seat(Room room, int actorNumber)
    {
        Room = room;
        ActorNumber = actorNumber;
    }

    public void Unseat()
    {
        Room = null;
        ActorNumber = 0;
    }

    public async ValueTask HandleAsync(RealtimeEnvelope envelope)
    {
        try
        {
            if (_app is null)
                await AuthenticateAsync(envelope);
            else if (Room is null && await RoomRedirects.FindAsync(service.Directory, _app, this, _world!.Value, envelope) is { } elsewhere)
                Connection.Send(RoomMessageTypes.Redirect, envelope.Id, elsewhere, ProtocolJsonContext.Default.RoomRedirectReply);
            else
                Dispatch(_app, envelope);
        }
        catch (ProtocolException e)
        {
            Connection.SendError(envelope.Id, e.Code, e.Message);
        }
    }

    /// <summary>
    /// The connection ended. A seat left without a goodbye is held for the grace period, so its owner can rejoin; then
    /// (or at once) the seat and the lobby place go, and the world when it was the last client in it.
    /// </summary>
    public void Disconnected()
    {
        _backgroundTimer?.Dispose();
        if (_app is not { } app || _world is null)
            return;
        app.LeaveLobby(this);
        var grace = service.SeatGracePeriod;
        if (!_releaseSeatAtOnce && grace > TimeSpan.Zero && app.Hold(this))
        {
            logger.LogInformation("{UserId} dropped; seat {Actor} of {Room} held for {Grace}", UserId, ActorNumber, Room?.Name, grace);
            _graceTimer = clock.CreateTimer(_ =>
            {
                if (app.ReleaseIfHeld(this))
                    logger.LogInformation("{UserId} did not come back within the grace period", UserId);
                Detach();
            }, null, grace, Timeout.InfiniteTimeSpan);
            return;
        }
        app.Leave(this);
        Detach();
    }

    /// <summary>Another connection of the account rejoined this seat, or the seat was released: this client holds nothing now.</summary>
    public void SeatTakenOver()
    {
        _graceTimer?.Dispose();
        Connection.Close(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "seat_taken_over");
        if (Room is null && _graceTimer is not null)
            Detach();
    }

    // The world lives while any client, or any held seat, is attached to it.
    private void Detach()
    {
        if (_world is { } world && Interlocked.Exchange(ref _detached, 1) == 0)
            service.Detach(world.AppId, world.GameVersion);
    }

    private async Task AuthenticateAsync(RealtimeEnvelope envelope)
    {
        if (await authenticator.AcceptAsync(Connection, envelope, requireSameApp: true) is not { } request)
            return;
        _world = (request.AppId, request.GameVersion);
        _app = service.Attach(request.AppId, request.GameVersion);
        Connection.Send(RoomMessageTypes.Authenticate, envelope.Id, new AuthenticateReply(UserId, UserId), ProtocolJsonContext.Default.AuthenticateReply);
    }

    private void Dispatch(AppRooms app, RealtimeEnvelope envelope)
    {
        var context = ProtocolJsonContext.Default;
        switch (envelope.Type)
        {
            case RoomMessageTypes.Event:
                var roomEvent = EnvelopeCodec.ReadPayload(envelope, context.RoomEvent);
                (Room ?? throw NotInRoom()).Relay(this, roomEvent);
                // Like every request, an event with an id is answered once; the game sends its events without one.
                Reply(envelope);
                break;
            case RoomMessageTypes.JoinLobby:
                Reply(envelope);
                app.JoinLobby(this);
                break;
            case RoomMessageTypes.LeaveLobby:
                app.LeaveLobby(this);
                Reply(envelope);
                break;
            case RoomMessageTypes.CreateRoom:
                RequireNoRoom();
                Connection.Reply(envelope, app.Create(this, EnvelopeCodec.ReadPayload(envelope, context.CreateRoomRequest)), context.RoomJoinedReply);
                break;
            case RoomMessageTypes.JoinRoom:
                RequireNoRoom();
                Connection.Reply(envelope, app.Join(this, EnvelopeCodec.ReadPayload(envelope, context.JoinRoomRequest).Name), context.RoomJoinedReply);
                break;
            case RoomMessageTypes.JoinRandomRoom:
                RequireNoRoom();
                var filter = EnvelopeCodec.ReadPayload(envelope, context.JoinRandomRoomRequest).ExpectedProperties;
                Connection.Reply(envelope, app.JoinRandom(this, filter), context.RoomJoinedReply);
                break;
            case RoomMessageTypes.JoinRandomOrCreateRoom:
                RequireNoRoom();
                var both = EnvelopeCodec.ReadPayload(envelope, context.JoinRandomOrCreateRoomRequest);
                Connection.Reply(envelope, app.JoinRandomOrCreate(this, both.ExpectedProperties, both.Room), context.RoomJoinedReply);
                break;
            case RoomMessageTypes.RejoinRoom:
                RequireNoRoom();
                app.Rejoin(this, EnvelopeCodec.ReadPayload(envelope, context.RejoinRoomRequest), reply => Connection.Reply(envelope, reply, context.RoomRejoinedReply));
                break;
            case RoomMessageTypes.LeaveRoom:
                if (Room is null)
                    throw NotInRoom();
                app.Leave(this);
                Reply(envelope);
                break;
            case RoomMessageTypes.SetRoomFlags:
                var flags = EnvelopeCodec.ReadPayload(envelope, context.SetRoomFlagsRequest);
                if (Room is null)
                    throw NotInRoom();
                app.SetFlags(this, flags.IsOpen, flags.IsVisible);
                Reply(envelope);
                break;
            case RoomMessageTypes.SetBackground:
                SetBackground(envelope, EnvelopeCodec.ReadPayload(envelope, context.SetBackgroundRequest));
                break;
            case RoomMessageTypes.Ping:
                Reply(envelope);
                break;
            default:
                throw new ProtocolException(ErrorCodes.UnknownType, $"Unknown message type \"{envelope.Type}\".");
        }
    }

    /// <summary>
    /// In the background the seat is kept only for the client's time-out; coming back in time keeps it. The reply is
    /// queued before the timer is armed: a time-out of 0 s could otherwise close the connection ahead of it.
    /// </summary>
    private void SetBackground(RealtimeEnvelope envelope, SetBackgroundRequest request)
    {
        _backgroundTimer?.Dispose();
        _backgroundTimer = null;
        if (request.Paused && (!double.IsFinite(request.TimeoutSeconds) || request.TimeoutSeconds < 0 || request.TimeoutSeconds > MaxBackgroundTimeoutSeconds))
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"timeoutSeconds is from 0 to {MaxBackgroundTimeoutSeconds}.");
        Reply(envelope);
        if (!request.Paused)
            return;
        _backgroundTimer = clock.CreateTimer(_ =>
        {
            logger.LogInformation("{UserId} stayed in the background past its time-out", UserId);
            _releaseSeatAtOnce = true;
            Connection.Close(RealtimeConnection.BackgroundTimeout, "background_timeout");
        }, null, TimeSpan.FromSeconds(request.TimeoutSeconds), Timeout.InfiniteTimeSpan);
    }

    private void Reply(RealtimeEnvelope envelope) =>
        Connection.Reply(envelope, new EmptyPayload(), ProtocolJsonContext.Default.EmptyPayload);

    private void RequireNoRoom()
    {
        if (Room is not null)
            throw new ProtocolException(ErrorCodes.AlreadyInRoom, $"Already in room \"{Room.Name}\"; leave it first.");
    }

    private static ProtocolException NotInRoom() => new(ErrorCodes.NotInRoom, "Not in a room.");
}
