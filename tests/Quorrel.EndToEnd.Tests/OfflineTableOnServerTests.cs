using System.Globalization;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Offline;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Scenes;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class OfflineTableOnServerTests
{
    private const int Bet = 500;

    [Theory]
    [InlineData(2, MyGameMode.Quick)]
    [InlineData(4, MyGameMode.Classic)]
    public async Task An_offline_table_of_a_logged_in_guest_books_the_bet_and_the_prize_on_the_server(int players, MyGameMode mode)
    {
        await using var server = await TestServer.StartAsync();
        await using var player = new OnlineDevice(server.BaseAddress, "player");
        // Large frames keep the game short in wall time; every timed step works in game seconds.
        var host = new GameTestHost(player.Device) { FrameTime = 0.05f };
        player.LogInAndLoad(host);

        Assert.Null(player.Within(() => OfflineTable.Start(player.Device, players, mode, Bet)));
        host.RunUntil(() => player.Device.FindComponent<GameGUIController>()?.AllPlayersReady == true, 200, "the offline table playing");
        var gui = player.Device.FindComponent<GameGUIController>()!;
        Assert.Contains(gui.playerObjects, p => p.id == player.Manager.BackendId && !p.isBot);
        host.RunUntilWithin(() => player.ServerValue(host, MyPlayerData.CoinsKey) == "4500", "the bet taken on the server");

        host.AfterFrame = () => player.Within(() => PersonTaps.Tap(gui));
        host.RunUntil(() => gui.FinishWindowActive, 200_000, $"the end of the offline {mode} game");
        host.AfterFrame = null;

        var place = gui.playersFinished.FindIndex(p => p.id == player.Manager.BackendId) + 1;
        var prizes = TablePrizes.For(players, Bet);
        var prize = place == 1 ? prizes.First : place == 2 ? prizes.Second : 0;
        var expected = (5000 - Bet + prize).ToString(CultureInfo.InvariantCulture);
        // Writes reach the server in the order made, so with the last balance every earlier write is there too.
        var stored = player.ServerRecordOnce(host, r => r.GetValueOrDefault(MyPlayerData.CoinsKey) == expected, $"{expected} coins on the server after place {place}");
        Assert.Equal("1", stored[MyPlayerData.GamesPlayedKey]);
        Assert.Equal(prize.ToString(CultureInfo.InvariantCulture), stored[MyPlayerData.TotalEarningsKey]);
        Assert.Equal(player.Record.GetCoins().ToString(CultureInfo.InvariantCulture), expected);
    }
}
