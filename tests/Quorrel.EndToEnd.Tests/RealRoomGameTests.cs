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
/// Two logged-in guests meet through the menu and the lobby of the real server and play a whole table, with bots in
/// the empty seats of a four-player table: each device replays the other's rolls and moves as they arrive over the
/// network, plays the bots from the room's shared lists, and at every turn and at the end both boards are the same.
/// The devices run in lockstep: a frame runs once the network has settled, so however long the network takes in
/// wall time (on a busy machine too), it takes no game time, as on phones whose games run in real time.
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
        var lockstep = new Lockstep(new GameTestHost(first.Device, second.Device) { FrameTime = 0.05f }, people);
        foreach (var person in people) person.LogInToMenu(lockstep);
        foreach (var person in people)
        {
            person.PlayPublic(bots == 0 ? MyGameType.TwoPlayer : MyGameType.FourPlayer, mode);
            lockstep.Settle();
        }
        lockstep.RunUntil(() => people.All(p => p.AtTable), 20, "both tables started");
        var tables = people.Select(p => p.Table!).ToArray();
        var seats = people.Length + bots;
        Assert.All(tables, t => Assert.Equal(seats, t.playerObjects.Count));

        var turns = people.Select(_ => new List<string>()).ToArray();
        var lastTurn = new[] { -1, -1 };
        lockstep.Host.AfterFrame = () =>
        {
            for (var d = 0; d < people.Length; d++)
            {
                var gui = tables[d];
                if (!gui.FinishWindowActive && gui.currentPlayerIndex != lastTurn[d])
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
        lockstep.RunUntil(() => tables.All(t => t.FinishWindowActive), 20_000, $"the end of a {mode} game of two guests and {bots} bots");
        lockstep.Host.AfterFrame = null;

        Assert.All(people, p => Assert.Empty(p.Device.Faults));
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
            lockstep.Settle();
            Assert.Equal(expected, person.ReadServerRecord(lockstep.Host)[MyPlayerData.CoinsKey]);
            Assert.Equal(expected, person.Record.GetCoins().ToString(CultureInfo.InvariantCulture));
        }

        // Leaving the end window brings each player back to the menu, ready for the next table.
        foreach (var person in people) person.Within(() => person.Table!.LeaveGame(finishWindow: true));
        lockstep.RunUntil(() => people.All(p => p.InMenu && p.Manager.isInLobby), 5, "both players back in the menu");
        Assert.All(people, p => Assert.Null(p.Rooms.RoomName));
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
