using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.State;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class RecordWritesTests
{
    [Fact]
    public async Task A_burst_of_coin_changes_leaves_the_last_balance_on_the_server_and_the_leaderboard()
    {
        await using var server = await TestServer.StartAsync();
        await using var player = new OnlineDevice(server.BaseAddress, "player");
        var host = new GameTestHost(player.Device);
        player.LogInAndLoad(host);

        // Each change is computed from the local balance and sent at once, without waiting for the one before.
        player.Within(() =>
        {
            for (var i = 0; i < 40; i++) player.Record.addCoinsRequest(-10);
        });
        Assert.Equal(4600, player.Record.GetCoins());
        // Writes that overtook each other would leave an earlier balance behind and never reach the last one.
        host.RunUntilWithin(() => player.ServerValue(host, MyPlayerData.CoinsKey) == "4600" && Leaderboard(player, host) == 4600,
            "4600 coins in the record and on the leaderboard");
    }

    /// <summary>The player's value on the coins leaderboard, or null while it has none or the read failed.</summary>
    private static int? Leaderboard(OnlineDevice player, GameTestHost host)
    {
        int? value = null;
        var answered = false;
        player.Within(() => player.Backend.GetLeaderboardAroundPlayer(StaticStrings.leaderboardName, 1,
            rows => { value = rows.FirstOrDefault(r => r.AccountId == player.Manager.BackendId)?.StatValue; answered = true; },
            _ => answered = true));
        host.RunUntilWithin(() => answered, "the leaderboard");
        return value;
    }
}
