using System.Globalization;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Game.State;
using Quorrel.Server.Accounts;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class LeaderboardTests
{
    [Fact]
    public async Task The_leaderboard_ranks_by_coins_with_ties_by_account_and_shows_the_own_rank_from_both_lists()
    {
        await using var server = await TestServer.StartAsync();
        int[] gains = [4000, 2000, 2000, 0];
        var people = gains.Select((_, i) => new OnlineDevice(server.BaseAddress, "player" + i, seed: i + 1)).ToList();
        try
        {
            var host = new GameTestHost([.. people.Select(p => p.Device)]);
            foreach (var person in people) person.LogInAndLoad(host);
            for (var i = 0; i < people.Count; i++)
            {
                var person = people[i];
                if (gains[i] != 0) person.Within(() => person.Record.addCoinsRequest(gains[i]));
                var coins = (5000 + gains[i]).ToString(CultureInfo.InvariantCulture);
                host.RunUntilWithin(() => person.ServerValue(host, MyPlayerData.CoinsKey) == coins, $"{person.Device.Name}'s coins stored");
            }
            var expected = people.Select((p, i) => (Id: p.Manager.BackendId!, Name: p.Record.GetPlayerName(), Coins: 5000 + gains[i]))
                .OrderByDescending(e => e.Coins).ThenBy(e => e.Id, StringComparer.Ordinal).ToList();
            var viewer = people[2];
            var rank = expected.FindIndex(e => e.Id == viewer.Manager.BackendId) + 1;

            var menu = viewer.Within(() => FriendsMenuView.ShowLeaderboards(viewer.Device));
            host.RunUntilWithin(() => menu.LeaderboardsObjects.Count == 4 && menu.LeaderboardsObjects.All(r => r.ActiveSelf), "four named rows");

            string Text(ScreenObject row, string path) => row.Find(path)!.GetComponent<Text>()!.Value;
            Assert.Equal(expected.Select((e, i) => $"{i + 1}. {e.Name} {e.Coins}"),
                menu.LeaderboardsObjects.Select(r => $"{Text(r, FriendsMenu.PositionPath)} {Text(r, FriendsMenu.NamePath)} {Text(r, FriendsMenu.CoinsPath)}"));
            Assert.Equal(rank + ".", menu.myLeaderboardPosition!.Value);
            Assert.Equal((viewer.Record.GetPlayerName(), "7000"), (menu.myLeaderboardName!.Value, menu.myLeaderboardCoins!.Value));
            Assert.False(menu.leaderboardStatusText!.Owner.ActiveSelf);

            // Spending lowers the published coins at once: the next opening ranks the viewer last.
            viewer.Within(() => viewer.Record.addCoinsRequest(-6000));
            host.RunUntilWithin(() => viewer.ServerValue(host, MyPlayerData.CoinsKey) == "1000", "the spent coins stored");
            viewer.Within(menu.hideLeaderboards);
            viewer.Within(menu.OpenLeaderboards);
            host.RunUntilWithin(() => menu.myLeaderboardPosition.Value == "4.", "the viewer ranked last");
        }
        finally
        {
            foreach (var person in people) await person.DisposeAsync();
        }
    }

    // Fills the leaderboard through the server's store.
    [Fact, Trait("Server", "InProcess")]
    public async Task A_full_leaderboard_fills_every_row_under_the_servers_request_limit()
    {
        // The production limit: 50 requests a second per account, in bursts of 100. A hundred rows ask for more.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:RequestsPerSecond"] = "50" });
        // Writing to the store directly spends none of the request allowance that the test is
        // about.
        var store = server.Services.GetRequiredService<IStore>();
        for (var i = 0; i < StaticStrings.showLeaderboardsPlayersCount; i++)
        {
            var id = AccountIds.New();
            await store.TryCreateAccountAsync(new AccountRecord(id, StaticStrings.BackendTitleID, "ranked-" + i, null, null, null, id, DateTimeOffset.UtcNow));
            await store.UpdateUserDataAsync(id, new Dictionary<string, string> { [MyPlayerData.PlayerName] = "Ranked " + i, [MyPlayerData.CoinsKey] = "9" }, true, 300);
            // The scores run from 1,000,000 down to 999,901, so the order is fixed and every
            // account stands above a new player with 5000 coins. The ranking uses this statistic;
            // the coins stored above are 9 for all of them.
            await store.SetStatisticAsync(id, StaticStrings.leaderboardName, 1_000_000 - i);
        }
        await using var player = new OnlineDevice(server.BaseAddress, "player");
        // Game time runs with the wall clock here, as on a phone: the server's limit refills in real seconds.
        var host = new GameTestHost(player.Device) { FrameTime = 0.05f };
        player.LogInAndLoad(host);
        // Two seconds at 50 requests each refill the full burst of 100 that the login has drawn
        // on.
        Thread.Sleep(2000);

        var menu = player.Within(() => FriendsMenuView.ShowLeaderboards(player.Device));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (menu.LeaderboardsObjects.Count(r => r.ActiveSelf) < 100)
        {
            // Ends the loop after twenty seconds and tells how many rows had been named by then.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{menu.LeaderboardsObjects.Count(r => r.ActiveSelf)} of 100 rows named");
            host.RunFrame();
            // Fifty milliseconds match the FrameTime of 0.05, which keeps game time level with the
            // clock.
            Thread.Sleep(50);
        }
        Assert.Equal("Ranked 99", menu.LeaderboardsObjects[99].Find(FriendsMenu.NamePath)!.GetComponent<Text>()!.Value);
        // A hundred accounts stand above, so the player's own rank is 101 and has no row in the
        // list.
        Assert.Equal("101.", menu.myLeaderboardPosition!.Value);
    }

    [Fact]
    public async Task A_leaderboard_that_cannot_be_loaded_says_so_in_its_panel()
    {
        await using var server = await TestServer.StartAsync();
        await using var player = new OnlineDevice(server.BaseAddress, "player");
        var host = new GameTestHost(player.Device);
        player.LogInAndLoad(host);
        // The server goes away after the login has finished, so only the leaderboard request can
        // fail.
        await server.DisposeAsync();

        var menu = player.Within(() => FriendsMenuView.ShowLeaderboards(player.Device));
        host.RunUntilWithin(() => menu.leaderboardStatusText!.Value.StartsWith("The leaderboard could not be loaded.", StringComparison.Ordinal),
            "the failure in the panel");
        // The panel stays open to show the reason, with no rows under it.
        Assert.True(menu.leaderboardsMenu!.ActiveSelf);
        Assert.Empty(menu.LeaderboardsObjects);
    }
}
