using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Account;
using Quorrel.Game.Tests.Platform;

namespace Quorrel.Game.Tests.Table;

/// <summary>
/// One table played by several devices in one process: each person has a device with its own record on an
/// in-memory backend, all devices share an in-process room, and the remaining seats hold bots. The fixture does
/// what the room lifecycle does before a table: fills the opponent slots, counts ready reports, loads the scene.
/// </summary>
public sealed class TableFixture
{
    public const int StartingCoins = 10000;

    public TableFixture(int people, int bots, MyGameMode mode = MyGameMode.Classic, int bet = 500, int firstPlayer = 0,
        MyGameType? type = null, Func<int, IMiniGame>? board = null, Action<int, GameManager>? prepare = null,
        Action<GameGUIController>? sceneReady = null, int lateDevices = 0,
        float frameTime = GameTestHost.DefaultFrameTime)
    {
        var network = Network;
        // One store of records that every device's backend reads and writes, as with a real server.
        var records = Enumerable.Range(0, people).ToDictionary(PersonId, Record);
        for (var i = 0; i < people; i++)
        {
            var device = new Device(new DeviceOptions { Name = "device" + i, Random = new SeededRandom(100 + i) });
            var backend = new RecordingGameBackend(device, PersonId(i));
            foreach (var (id, record) in records) backend.Accounts[id] = record;
            device.Services.Set<IGameBackend>(backend);
            var room = new InProcessRoomService(network, device);
            device.Services.Set<IRoomService>(room);
            room.EventReceived += (code, _, _) =>
            {
                if (code == (byte)RoomEventCode.ReadyToPlay) GameManager.Instance.readyPlayersCount++;
            };
            GameScene.Register(device.Scenes);
            Devices.Add(device);
            Backends.Add(backend);
            Rooms.Add(room);
        }
        Host = new GameTestHost([.. Devices]) { FrameTime = frameTime };
        SeatInRoom();
        for (var i = 0; i < people; i++)
        {
            using var _ = Devices[i].Enter();
            var state = GameManager.Instance;
            state.resetAllData();
            state.myPlayerData = new MyPlayerData(Record(i), myData: true);
            state.mode = mode;
            state.payoutCoins = bet;
            state.requiredPlayers = people + bots;
            state.type = type ?? (people + bots == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer);
            state.firstPlayerInGame = firstPlayer;
            var botMoves = BotMoveList.Generate(new SeededRandom(7), state.playerTime);
            (state.botDiceValues, state.botDelays) = ([.. botMoves.botDiceValues], [.. botMoves.botDelays]);
            var slot = 0;
            for (var other = 0; other < people; other++)
            {
                if (other == i) continue;
                state.opponentsIDs[slot] = PersonId(other);
                state.opponentsNames[slot] = "Person " + other;
                slot++;
            }
            for (; slot < people + bots - 1; slot++)
            {
                state.opponentsIDs[slot] = PlayerObject.BotIdMarker + slot;
                state.opponentsNames[slot] = "Guest" + (100000 + slot);
            }
            prepare?.Invoke(i, state);
            var device = Devices[i];
            // A stand-in board replaces the scene's own once the scene is built, before anything starts.
            var standIn = board?.Invoke(i);
            if (standIn is not null) device.Scenes.SceneLoaded += _ => GameManager.Instance.miniGame = standIn;
            if (sceneReady is not null) device.Scenes.SceneLoaded += _ => sceneReady(device.FindComponent<GameGUIController>()!);
            // The last devices may be left to load their scene later, as a slow phone would.
            if (i < people - lateDevices) Devices[i].Scenes.LoadScene(GameScene.Name);
        }
        Host.RunFrames(1);
    }

    /// <summary>The room network of the table; other devices may join it (a friend inviting from elsewhere).</summary>
    public InProcessRoomNetwork Network { get; } = new();
    public List<Device> Devices { get; } = [];
    public List<RecordingGameBackend> Backends { get; } = [];
    public List<InProcessRoomService> Rooms { get; } = [];
    public GameTestHost Host { get; }

    public static string PersonId(int i) => "P" + i;

    public GameGUIController Table(int device) => Devices[device].FindComponent<GameGUIController>()!;

    public GameManager State(int device)
    {
        using var _ = Devices[device].Enter();
        return GameManager.Instance;
    }

    public T Within<T>(int device, Func<T> read)
    {
        using var _ = Devices[device].Enter();
        return read();
    }

    public void Within(int device, Action act)
    {
        using var _ = Devices[device].Enter();
        act();
    }

    /// <summary>Runs until every table has given its first turn.</summary>
    public TableFixture UntilPlaying()
    {
        Host.RunUntil(() => Devices.Select((_, i) => Table(i)).All(t => t.AllPlayersReady), 120, "every table playing");
        return this;
    }

    private static Dictionary<string, string> Record(int i) => new()
    {
        [MyPlayerData.PlayerName] = "Person " + i,
        [MyPlayerData.CoinsKey] = StartingCoins.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [MyPlayerData.TotalEarningsKey] = "1000",
        [MyPlayerData.GamesPlayedKey] = "8",
        [MyPlayerData.TwoPlayerWinsKey] = "1",
        [MyPlayerData.FourPlayerWinsKey] = "2",
        [MyPlayerData.ChatsKey] = "",
        [MyPlayerData.EmojiKey] = "",
        [MyPlayerData.AvatarIndexKey] = "0",
    };

    private void SeatInRoom()
    {
        for (var i = 0; i < Rooms.Count; i++)
            Rooms[i].Connect(RelayFixture.Settings, new ServiceAuthentication(PersonId(i), "token"));
        Host.RunUntil(() => Rooms.All(r => r.IsConnectedToMaster), 10, "every device connected");
        Rooms[0].CreateRoom("table", new RoomOptions(4, true, true, new Dictionary<string, object>(), []));
        Host.RunUntil(() => Rooms[0].InRoom, 10, "the room created");
        for (var i = 1; i < Rooms.Count; i++) Rooms[i].JoinRoom("table");
        Host.RunUntil(() => Rooms.All(r => r.InRoom && r.Players.Count == Rooms.Count), 10, "every device in the room");
    }
}
