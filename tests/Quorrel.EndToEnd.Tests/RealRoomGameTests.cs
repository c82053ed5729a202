using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Scenes;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

/// <summary>
/// Two logged-in guests at one room of the real server play a whole table with bots: each device replays the
/// other's rolls and moves as they arrive over the network, plays the bots from the room's shared lists, and at
/// every turn and at the end both boards are the same. The test seats the room as the room lifecycle would, and
/// steps the devices in lockstep: a frame runs once every event sent has arrived, so however long the network
/// takes in wall time (on a busy machine too), it takes no game time, as on phones whose games run in real time.
/// </summary>
public class RealRoomGameTests
{
    private const int Bet = 500;

    [Theory]
    [InlineData(MyGameMode.Quick, 2)]
    [InlineData(MyGameMode.Classic, 0)]
    [InlineData(MyGameMode.Master, 2)]
    public async Task Two_guests_and_bots_play_a_whole_game_through_the_server_and_end_with_the_same_board(MyGameMode mode, int bots)
    {
        await using var server = await TestServer.StartAsync();
        await using var first = new OnlineDevice(server.BaseAddress, "first", seed: 11);
        await using var second = new OnlineDevice(server.BaseAddress, "second", seed: 12);
        OnlineDevice[] people = [first, second];
        var host = new GameTestHost(first.Device, second.Device) { FrameTime = 0.05f };
        foreach (var person in people) person.LogInAndLoad(host);
        host.RunUntilWithin(() => people.All(p => p.Rooms.IsConnectedToMaster), "both on the master server");
        SeatInOneRoom(host, first, second);
        var rooms = people.Select(p => new CountingRoomService(p.Rooms)).ToArray();
        for (var d = 0; d < people.Length; d++) people[d].Device.Services.Set<IRoomService>(rooms[d]);

        var seats = people.Length + bots;
        var botMoves = BotMoveList.Generate(new SeededRandom(7), 20f).ToText();
        foreach (var person in people) PrepareTable(person, people.Single(p => p != person), mode, seats, bots, botMoves);

        var turns = people.Select(_ => new List<string>()).ToArray();
        var lastTurn = new[] { -1, -1 };
        host.AfterFrame = () =>
        {
            for (var d = 0; d < people.Length; d++)
            {
                if (people[d].Device.FindComponent<GameGUIController>() is not { } gui) continue;
                if (gui.AllPlayersReady && !gui.FinishWindowActive && gui.currentPlayerIndex != lastTurn[d])
                {
                    lastTurn[d] = gui.currentPlayerIndex;
                    turns[d].Add(Snapshot(people[d].Device, gui));
                    var k = turns[d].Count - 1;
                    var other = turns[1 - d];
                    if (other.Count > k) Assert.True(other[k] == turns[d][k], $"turn {k}: {other[k]} but {turns[d][k]}");
                }
                people[d].Within(() => PersonTaps.Tap(gui));
            }
        };
        var clock = Stopwatch.StartNew();
        while (!people.All(p => p.Device.FindComponent<GameGUIController>()?.FinishWindowActive == true))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(5), $"the end of a {mode} game of two guests and {bots} bots within five minutes");
            while (rooms[0].Sent != rooms[1].Received || rooms[1].Sent != rooms[0].Received)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(5), "every event sent arriving");
                Thread.Sleep(1);
                // The received events wait in the devices' queues until the devices step; stepping with no game time lets them in.
                foreach (var person in people) person.Device.Step(0);
            }
            host.RunFrame();
        }
        host.AfterFrame = null;

        Assert.All(people, p => Assert.Empty(p.Device.Faults));
        var tables = people.Select(p => p.Device.FindComponent<GameGUIController>()!).ToArray();
        Assert.True(turns[0].Count > 5, "a game of a few turns at least");
        Assert.Equal(turns[0].Count, turns[1].Count);
        Assert.Equal(Snapshot(first.Device, tables[0]), Snapshot(second.Device, tables[1]));
        var order = tables[0].playersFinished.Select(p => p.id).ToList();
        Assert.Equal(order, tables[1].playersFinished.Select(p => p.id));

        // Each guest's own device booked the bet and the prize of the place that guest reached, on the server.
        var prizes = TablePrizes.For(seats, Bet);
        foreach (var person in people)
        {
            var place = order.IndexOf(person.Manager.BackendId!) + 1;
            var prize = place == 1 ? prizes.First : place == 2 ? prizes.Second : 0;
            var expected = (5000 - Bet + prize).ToString(CultureInfo.InvariantCulture);
            host.RunUntilWithin(() => person.ServerValue(host, MyPlayerData.CoinsKey) == expected,
                $"{person.Device.Name}'s {expected} coins on the server after place {place}");
        }
    }

    private static void SeatInOneRoom(GameTestHost host, OnlineDevice creator, OnlineDevice joiner)
    {
        var roomName = "table-" + Guid.NewGuid().ToString("N")[..8];
        creator.Within(() => creator.Rooms.CreateRoom(roomName, new RoomOptions(4, true, true, new Dictionary<string, object>(), [])));
        host.RunUntilWithin(() => creator.Rooms.InRoom, "the room created");
        joiner.Within(() => joiner.Rooms.JoinRoom(roomName));
        host.RunUntilWithin(() => creator.Rooms.Players.Count == 2 && joiner.Rooms.Players.Count == 2, "both guests in the room");
    }

    /// <summary>What the room lifecycle does before a table: opponents in their slots, the shared bot lists, ready reports counted.</summary>
    private static void PrepareTable(OnlineDevice person, OnlineDevice other, MyGameMode mode, int seats, int bots, string botMoves)
    {
        person.Rooms.EventReceived += (code, _, _) =>
        {
            if (code == (byte)RoomEventCode.ReadyToPlay) person.Within(() => GameManager.Instance.readyPlayersCount++);
        };
        person.Within(() =>
        {
            var state = GameManager.Instance;
            state.mode = mode;
            state.payoutCoins = Bet;
            state.requiredPlayers = seats;
            state.type = seats == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
            state.firstPlayerInGame = 1;
            person.Manager.extractBotMoves(botMoves);
            state.opponentsIDs[0] = other.Manager.BackendId!;
            state.opponentsNames[0] = other.Record.GetPlayerName();
            for (var slot = 1; slot <= bots; slot++)
            {
                state.opponentsIDs[slot] = PlayerObject.BotIdMarker + slot;
                state.opponentsNames[slot] = "Guest" + (100000 + slot);
            }
            person.Device.Scenes.LoadScene(GameScene.Name);
        });
    }

    private static string Snapshot(Device device, GameGUIController gui)
    {
        var board = device.FindComponent<LudoGameController>()!.Core;
        var text = new StringBuilder($"turn {gui.currentPlayerIndex}:");
        foreach (var player in board.players)
        {
            text.Append($" p{player.playerIndex} home{player.PawnsHome()} [");
            foreach (var pawn in player.pawns) text.Append(pawn.currentPosition).Append(pawn.pawnInJoint is null ? " " : "j ");
            text.Append(']');
        }
        return text.ToString();
    }
}
