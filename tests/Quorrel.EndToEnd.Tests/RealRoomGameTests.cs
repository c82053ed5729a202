using System.Globalization;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;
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
        var play = TurnByTurn.SeatAtPublicTable(people, bots == 0 ? MyGameType.TwoPlayer : MyGameType.FourPlayer, mode, 0.05f);
        var (lockstep, tables, turns) = (play.Lockstep, play.Tables, play.Turns);
        var seats = people.Length + bots;
        Assert.All(tables, t => Assert.Equal(seats, t.playerObjects.Count));

        play.PlayToTheEnd(20_000, $"a {mode} game of two guests and {bots} bots");

        Assert.All(people, p => Assert.Empty(p.Device.Faults));
        Assert.True(turns[0].Count > 5, "a game of a few turns at least");
        Assert.Equal(turns[0].Count, turns[1].Count);
        Assert.Equal(BoardSnapshot.Of(first.Device, tables[0]), BoardSnapshot.Of(second.Device, tables[1]));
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
            Assert.Equal(expected, person.ServerValue(lockstep.Host, MyPlayerData.CoinsKey));
            Assert.Equal(expected, person.Record.GetCoins().ToString(CultureInfo.InvariantCulture));
        }

        // Leaving the end window brings each player back to the menu, ready for the next table.
        foreach (var person in people) person.Within(() => person.Table!.LeaveGame(finishWindow: true));
        lockstep.RunUntil(() => people.All(p => p.InMenu && p.Manager.isInLobby), 5, "both players back in the menu");
        Assert.All(people, p => Assert.Null(p.Rooms.RoomName));
    }
}
