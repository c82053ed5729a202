using Quorrel.Game.Platform;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>
/// A device's room service that counts the events it sends and receives and the requests still waiting for their
/// answer, so a test can step devices in lockstep: a frame runs only once every event sent so far has arrived and
/// every request has been answered, and the network's delay, however long in wall time, takes no game time.
/// Everything else passes straight through to the real client.
/// </summary>
public sealed class CountingRoomService : IRoomService
{
    private readonly IRoomService inner;
    private bool connecting;

    public CountingRoomService(IRoomService inner)
    {
        this.inner = inner;
        inner.EventReceived += (_, _, _) => Received++;
        inner.ConnectedToMaster += () =>
        {
            // Leaving a room also brings the client back to the master server, unasked.
            if (!connecting) return;
            connecting = false;
            Answered();
        };
        inner.JoinedLobby += Answered;
        inner.JoinedRoom += Answered;
        inner.JoinRandomFailed += Answered;
        inner.CreateRoomFailed += _ => Answered();
        inner.JoinRoomFailed += _ => Answered();
        inner.LeftRoom += Answered;
        inner.Disconnected += _ =>
        {
            connecting = false;
            PendingRequests = 0;
        };
    }

    public int Sent { get; private set; }
    public int Received { get; private set; }
    /// <summary>Deliveries the events sent so far owe: one per other member of the room at the moment of sending.</summary>
    public int OwedDeliveries { get; private set; }
    /// <summary>Requests whose answer has not arrived yet.</summary>
    public int PendingRequests { get; private set; }

    public void RaiseEvent(byte code, RoomEventContent content)
    {
        if (!inner.InRoom) return;
        Sent++;
        OwedDeliveries += inner.Players.Count - 1;
        inner.RaiseEvent(code, content);
    }

    private void Asked() => PendingRequests++;

    private void Answered() => PendingRequests = Math.Max(0, PendingRequests - 1);

    public bool IsConnectedToMaster => inner.IsConnectedToMaster;
    public bool InLobby => inner.InLobby;
    public bool InRoom => inner.InRoom;
    public string? RoomName => inner.RoomName;
    public int RoomMaxPlayers => inner.RoomMaxPlayers;
    public bool RoomIsOpen => inner.RoomIsOpen;
    public bool RoomIsVisible => inner.RoomIsVisible;
    public IReadOnlyDictionary<string, object> RoomProperties => inner.RoomProperties;
    public IReadOnlyList<RoomPlayer> Players => inner.Players;
    public RoomPlayer? LocalPlayer => inner.LocalPlayer;
    public bool IsMasterClient => inner.IsMasterClient;
    public IReadOnlyList<RoomListing> RoomList => inner.RoomList;
    public float BackgroundTimeout { get => inner.BackgroundTimeout; set => inner.BackgroundTimeout = value; }

    public void Connect(ServiceConnectSettings settings, ServiceAuthentication authentication)
    {
        connecting = true;
        Asked();
        inner.Connect(settings, authentication);
    }

    public void Disconnect() => inner.Disconnect();

    public void JoinLobby()
    {
        Asked();
        inner.JoinLobby();
    }

    public void JoinRandomRoom(IReadOnlyDictionary<string, object> expectedProperties)
    {
        Asked();
        inner.JoinRandomRoom(expectedProperties);
    }

    public void CreateRoom(string? name, RoomOptions options)
    {
        Asked();
        inner.CreateRoom(name, options);
    }

    public void JoinRoom(string name)
    {
        Asked();
        inner.JoinRoom(name);
    }

    public void LeaveRoom()
    {
        if (!inner.InRoom) return;
        Asked();
        inner.LeaveRoom();
    }
    public void SetRoomOpen(bool open) => inner.SetRoomOpen(open);
    public void SetRoomVisible(bool visible) => inner.SetRoomVisible(visible);
    public void SetApplicationPaused(bool paused) => inner.SetApplicationPaused(paused);

    public event Action? ConnectedToMaster { add => inner.ConnectedToMaster += value; remove => inner.ConnectedToMaster -= value; }
    public event Action? JoinedLobby { add => inner.JoinedLobby += value; remove => inner.JoinedLobby -= value; }
    public event Action? LeftLobby { add => inner.LeftLobby += value; remove => inner.LeftLobby -= value; }
    public event Action? RoomListUpdated { add => inner.RoomListUpdated += value; remove => inner.RoomListUpdated -= value; }
    public event Action<string>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }
    public event Action? JoinRandomFailed { add => inner.JoinRandomFailed += value; remove => inner.JoinRandomFailed -= value; }
    public event Action? CreatedRoom { add => inner.CreatedRoom += value; remove => inner.CreatedRoom -= value; }
    public event Action<string>? CreateRoomFailed { add => inner.CreateRoomFailed += value; remove => inner.CreateRoomFailed -= value; }
    public event Action<string>? JoinRoomFailed { add => inner.JoinRoomFailed += value; remove => inner.JoinRoomFailed -= value; }
    public event Action? JoinedRoom { add => inner.JoinedRoom += value; remove => inner.JoinedRoom -= value; }
    public event Action? LeftRoom { add => inner.LeftRoom += value; remove => inner.LeftRoom -= value; }
    public event Action<RoomPlayer>? PlayerEntered { add => inner.PlayerEntered += value; remove => inner.PlayerEntered -= value; }
    public event Action<RoomPlayer>? PlayerLeft { add => inner.PlayerLeft += value; remove => inner.PlayerLeft -= value; }
    public event Action<RoomPlayer>? MasterClientSwitched { add => inner.MasterClientSwitched += value; remove => inner.MasterClientSwitched -= value; }
    public event Action<byte, RoomEventContent, int>? EventReceived { add => inner.EventReceived += value; remove => inner.EventReceived -= value; }
    public bool IsReconnecting => inner.IsReconnecting;
    public void SendOutgoingNow() => inner.SendOutgoingNow();
    public event Action<RoomPlayer>? PlayerReconnecting { add => inner.PlayerReconnecting += value; remove => inner.PlayerReconnecting -= value; }
    public event Action<RoomPlayer>? PlayerReturned { add => inner.PlayerReturned += value; remove => inner.PlayerReturned -= value; }
    public event Action? ConnectionInterrupted { add => inner.ConnectionInterrupted += value; remove => inner.ConnectionInterrupted -= value; }
    public event Action? ConnectionRestored { add => inner.ConnectionRestored += value; remove => inner.ConnectionRestored -= value; }
}
