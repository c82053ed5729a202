using Quorrel.Client.Backend;
using Quorrel.Client.Chat;
using Quorrel.Client.Realtime;
using Quorrel.Client.Rooms;
using Quorrel.Game.Platform;
using static Quorrel.Server.Tests.Support.BackendCalls;

namespace Quorrel.Server.Tests.Support;

/// <summary>One device: its own main loop, a fresh guest account, and the three clients connected like the game does.</summary>
public sealed class TestPlayer : IAsyncDisposable
{
    private TestPlayer(TestServer server, Uri? roomService, RoomTransport transport, TimeSpan? udpAnswerTimeout)
    {
        Loop = new MainLoop();
        Backend = new BackendClient(server.BaseAddress, Loop.Post);
        // Time limits a busy machine's stalls do not reach, as the test server's keep-alive.
        Rooms = new RoomServiceClient(roomService ?? server.BaseAddress, Loop.Post, transport)
        {
            UdpAnswerTimeout = udpAnswerTimeout ?? TimeSpan.FromSeconds(10),
            UdpDisconnectTimeout = TimeSpan.FromSeconds(10.5),
        };
        Chat = new ChatServiceClient(server.BaseAddress, Loop.Post);
    }

    public MainLoop Loop { get; }
    public BackendClient Backend { get; }
    public RoomServiceClient Rooms { get; }
    public ChatServiceClient Chat { get; }
    public string Id { get; private set; } = "";
    public string Token { get; private set; } = "";
    public List<(byte Code, RoomEventContent Content, int Sender)> Events { get; } = [];
    public List<string> Log { get; } = [];

    /// <summary>
    /// A new guest; <paramref name="roomService"/> is where its room client connects, the server itself unless given;
    /// <paramref name="udpAnswerTimeout"/> how long its automatic transport choice waits for a login answer over UDP.
    /// </summary>
    public static async Task<TestPlayer> LoginAsync(TestServer server, string appId = TestServer.AppId, string gameVersion = TestServer.GameVersion,
        Uri? roomService = null, RoomTransport transport = RoomTransport.Automatic, TimeSpan? udpAnswerTimeout = null)
    {
        var player = new TestPlayer(server, roomService, transport, udpAnswerTimeout);
        var login = await Call<LoginResult>((ok, error) => player.Backend.LoginWithCustomId(TestServer.TitleId, Guid.NewGuid().ToString(), true, ok, error));
        player.Id = login.AccountId;
        player.Token = await Call<string>((ok, error) => player.Backend.GetRoomServiceToken(appId, ok, error));
        player.Settings = new ServiceConnectSettings(appId, gameVersion, "eu");
        var rooms = player.Rooms;
        rooms.EventReceived += (code, content, sender) => player.Events.Add((code, content, sender));
        rooms.PlayerEntered += p => player.Log.Add("entered " + p.ActorNumber);
        rooms.PlayerLeft += p => player.Log.Add("left " + p.ActorNumber);
        rooms.MasterClientSwitched += p => player.Log.Add("master " + p.ActorNumber);
        rooms.PlayerReconnecting += p => player.Log.Add("reconnecting " + p.ActorNumber);
        rooms.PlayerReturned += p => player.Log.Add("returned " + p.ActorNumber);
        rooms.ConnectionRestored += () => player.Log.Add("restored");
        rooms.Disconnected += reason => player.Log.Add("disconnected " + reason);
        rooms.JoinRandomFailed += () => player.Log.Add("random failed");
        rooms.CreateRoomFailed += message => player.Log.Add("create failed " + message);
        rooms.JoinRoomFailed += message => player.Log.Add("join failed " + message);
        rooms.CreatedRoom += () => player.Log.Add("created");
        return player;
    }

    public ServiceConnectSettings Settings { get; private set; } = new("", "", "");
    public ServiceAuthentication Authentication => new(Id, Token);

    /// <summary>Connects to the room service and joins the lobby, as the game does after login.</summary>
    public async Task EnterLobbyAsync()
    {
        await Loop.Run(() =>
        {
            Rooms.ConnectedToMaster += Rooms.JoinLobby;
            Rooms.Connect(Settings, Authentication);
        });
        try
        {
            await Loop.Until(() => Rooms.InLobby, $"{Id} in the lobby");
        }
        catch (TimeoutException e)
        {
            // What the client heard meanwhile tells a refused connection from a lost one.
            throw new TimeoutException($"{e.Message}; the client's log: {string.Join("; ", Log)}", e);
        }
    }

    public async Task CreateRoomAsync(string? name, int maxPlayers = 4, IReadOnlyDictionary<string, object>? properties = null, IReadOnlyList<string>? lobbyKeys = null)
    {
        await Loop.Run(() => Rooms.CreateRoom(name, new RoomOptions(maxPlayers, true, true, properties ?? new Dictionary<string, object>(), lobbyKeys ?? [])));
        await Loop.Until(() => Rooms.InRoom, $"{Id} in its new room");
    }

    /// <summary>
    /// Waits for the answer to a request that can only fail (a random join that nothing matches): the server handles
    /// a connection's messages in order, so everything this player sent before has been handled.
    /// </summary>
    public async Task FlushAsync()
    {
        var failures = await Loop.Run(() => Log.Count(l => l == "random failed"));
        await Loop.Run(() => Rooms.JoinRandomRoom(new Dictionary<string, object> { ["m"] = "flush-" + Guid.NewGuid() }));
        await Loop.Until(() => Log.Count(l => l == "random failed") > failures, $"{Id}'s earlier messages handled");
    }

    public async Task JoinRoomAsync(string name)
    {
        await Loop.Run(() => Rooms.JoinRoom(name));
        await Loop.Until(() => Rooms.InRoom, $"{Id} in room {name}");
    }

    public async ValueTask DisposeAsync()
    {
        await Rooms.DisposeAsync();
        await Chat.DisposeAsync();
        Backend.Dispose();
        Loop.Dispose();
    }
}
