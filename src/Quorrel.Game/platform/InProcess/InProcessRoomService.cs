using System.Collections;
using Quorrel.Engine;

namespace Quorrel.Game.Platform.InProcess;

/// <summary>
/// One device's client of an <see cref="InProcessRoomNetwork"/>. Requests act on the network at once; what the
/// device sees (its flags, room, players and room list) changes only when the notification arrives, at the start
/// of the device's next frame, exactly as with a remote service.
/// </summary>
public sealed class InProcessRoomService(InProcessRoomNetwork network, Device device) : IRoomService
{
    private RelayClient? connection;
    private RoomView? room;
    private Routine? backgroundTimeout;

    public bool IsConnectedToMaster { get; private set; }
    public bool InLobby { get; private set; }
    public bool InRoom => room is not null;
    public string? RoomName => room?.Name;
    public int RoomMaxPlayers => room?.MaxPlayers ?? 0;
    public bool RoomIsOpen => room?.IsOpen ?? false;
    public bool RoomIsVisible => room?.IsVisible ?? false;
    public IReadOnlyDictionary<string, object> RoomProperties => room?.Properties ?? EmptyProperties;
    public IReadOnlyList<RoomPlayer> Players => room?.Players ?? [];
    public RoomPlayer? LocalPlayer => room?.Players.FirstOrDefault(p => p.IsLocal);
    public bool IsMasterClient => room is not null && room.MasterActorNumber == room.LocalActorNumber;
    public IReadOnlyList<RoomListing> RoomList { get; private set; } = [];
    public float BackgroundTimeout { get; set; } = 300f;

    private static readonly IReadOnlyDictionary<string, object> EmptyProperties = new Dictionary<string, object>();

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

    public void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication)
    {
        if (connection is not null)
        {
            device.Log.Write("Room service: already connected.");
            return;
        }
        connection = network.Connect(this, settings, authentication);
        if (connection is null) Deliver(() => Disconnected?.Invoke("The room service refused the authentication."));
        else Deliver(() =>
        {
            IsConnectedToMaster = true;
            ConnectedToMaster?.Invoke();
        });
    }

    public void Disconnect() => Drop(ConnectionReasons.ClosedByClient);

    public void JoinLobby()
    {
        if (RequireConnection("join the lobby") is { } client) network.JoinLobby(client);
    }

    public void JoinRandomRoom(IReadOnlyDictionary<string, object> expectedProperties)
    {
        if (RequireConnection("join a random room") is { } client && network.JoinRandom(client, expectedProperties)) return;
        Deliver(() => JoinRandomFailed?.Invoke());
    }

    public void CreateRoom(string? name, RoomOptions options)
    {
        var refusal = RequireConnection("create a room") is { } client ? network.Create(client, name, options) : "Not connected to the room service.";
        if (refusal is not null) Deliver(() => CreateRoomFailed?.Invoke(refusal));
    }

    public void JoinRoom(string name)
    {
        var refusal = RequireConnection("join a room") is { } client ? network.Join(client, name) : "Not connected to the room service.";
        if (refusal is not null) Deliver(() => JoinRoomFailed?.Invoke(refusal));
    }

    public void LeaveRoom()
    {
        if (RequireConnection("leave the room") is { } client) network.Leave(client);
    }

    public void SetRoomOpen(bool open)
    {
        if (RequireConnection("change the room") is { } client) network.SetFlags(client, open, null);
    }

    public void SetRoomVisible(bool visible)
    {
        if (RequireConnection("change the room") is { } client) network.SetFlags(client, null, visible);
    }

    public void RaiseEvent(byte code, RoomEventContent content)
    {
        if (RequireConnection("send an event") is not { } client) return;
        if (client.Room is null)
        {
            device.Log.Write($"Room service: event {code} not sent, not in a room.");
            return;
        }
        if (RoomEventWire.Encode(code, content, device.Log) is { } encoded) network.Relay(client, encoded);
    }

    /// <summary>In the background the seat is kept for <see cref="BackgroundTimeout"/> seconds of real time.</summary>
    public void SetApplicationPaused(bool paused)
    {
        backgroundTimeout?.Stop();
        backgroundTimeout = paused && connection is not null ? device.Scheduler.Start(LoseSeatAfterTimeout(BackgroundTimeout), this) : null;
    }

    private IEnumerator LoseSeatAfterTimeout(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Drop("The client stayed in the background longer than its time-out.");
    }

    private void Drop(string reason)
    {
        if (connection is null) return;
        network.Disconnect(connection);
        connection = null;
        backgroundTimeout?.Stop();
        Deliver(() =>
        {
            IsConnectedToMaster = false;
            InLobby = false;
            room = null;
            RoomList = [];
            Disconnected?.Invoke(reason);
        });
    }

    private RelayClient? RequireConnection(string what)
    {
        if (connection is null) device.Log.Write($"Room service: cannot {what}, not connected.");
        return connection;
    }

    private void Deliver(Action notification) => device.Post(notification);

    internal DeviceLog Log => device.Log;

    // Notifications from the network; each changes this device's view when it is delivered.

    internal void OnJoinedLobby(IReadOnlyList<RoomListing> list) => Deliver(() =>
    {
        InLobby = true;
        RoomList = list;
        JoinedLobby?.Invoke();
        RoomListUpdated?.Invoke();
    });

    internal void OnRoomList(IReadOnlyList<RoomListing> list) => Deliver(() =>
    {
        if (!InLobby) return;
        RoomList = list;
        RoomListUpdated?.Invoke();
    });

    internal void OnJoinedRoom(RelayRoomSnapshot snapshot, bool created) => Deliver(() =>
    {
        if (InLobby)
        {
            InLobby = false;
            LeftLobby?.Invoke();
        }
        room = new RoomView(snapshot);
        if (created) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
    });

    internal void OnPlayerEntered((int ActorNumber, string AccountId) member) => Deliver(() =>
    {
        if (room?.Add(member) is { } player) PlayerEntered?.Invoke(player);
    });

    internal void OnPlayerLeft((int ActorNumber, string AccountId) member) => Deliver(() =>
    {
        if (room?.Remove(member.ActorNumber) is { } player) PlayerLeft?.Invoke(player);
    });

    internal void OnMasterClientSwitched(int actorNumber) => Deliver(() =>
    {
        if (room is null) return;
        room.MasterActorNumber = actorNumber;
        if (room.Players.FirstOrDefault(p => p.ActorNumber == actorNumber) is { } master) MasterClientSwitched?.Invoke(master);
    });

    internal void OnRoomFlags(bool isOpen, bool isVisible) => Deliver(() =>
    {
        if (room is null) return;
        room.IsOpen = isOpen;
        room.IsVisible = isVisible;
    });

    internal void OnEvent(byte[] encoded) => Deliver(() =>
    {
        if (room is null || RoomEventWire.Decode(encoded, device.Log) is not { } roomEvent) return;
        EventReceived?.Invoke(roomEvent.Code, RoomEventWire.Content(roomEvent), roomEvent.Sender);
    });

    // Back on the master server; the game's connected handler joins the lobby again.
    internal void OnLeftRoom() => Deliver(() =>
    {
        room = null;
        LeftRoom?.Invoke();
        ConnectedToMaster?.Invoke();
    });

    /// <summary>What this device knows of its current room.</summary>
    private sealed class RoomView(RelayRoomSnapshot snapshot)
    {
        private readonly List<RoomPlayer> players =
            [.. snapshot.Members.Select(m => new RoomPlayer(m.ActorNumber, m.AccountId, m.AccountId, m.ActorNumber == snapshot.LocalActorNumber))];

        public string Name { get; } = snapshot.Name;
        public int MaxPlayers { get; } = snapshot.MaxPlayers;
        public bool IsOpen { get; set; } = snapshot.IsOpen;
        public bool IsVisible { get; set; } = snapshot.IsVisible;
        public IReadOnlyDictionary<string, object> Properties { get; } = snapshot.Properties;
        public int LocalActorNumber { get; } = snapshot.LocalActorNumber;
        public int MasterActorNumber { get; set; } = snapshot.MasterActorNumber;
        public IReadOnlyList<RoomPlayer> Players => players;

        public RoomPlayer Add((int ActorNumber, string AccountId) member)
        {
            var player = new RoomPlayer(member.ActorNumber, member.AccountId, member.AccountId, IsLocal: false);
            players.Add(player);
            return player;
        }

        public RoomPlayer? Remove(int actorNumber)
        {
            var player = players.Find(p => p.ActorNumber == actorNumber);
            if (player is not null) players.Remove(player);
            return player;
        }
    }
}
