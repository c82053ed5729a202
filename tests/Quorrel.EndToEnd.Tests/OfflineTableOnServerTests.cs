/*
 * Plays an offline table to its end on a device logged in as a guest and checks that the coins on
 * the server follow the bet and the prize. The table is started through the menu's own objects,
 * the bet is awaited on the server, and a tap after every frame plays the person's part until the
 * finish window opens. Lockstep steps the device into the table and back to the menu, while the
 * GameTestHost beneath it runs the game in between.
 */
using System.Globalization;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Engine;
using Quorrel.Game.Menu;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Game.Tests.Scenes;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class OfflineTableOnServerTests
{
    /// <summary>
    /// Has to equal the bet of the tables chosen below: 5000 - 500 gives the 4500 awaited on the
    /// server, and the prizes are worked out from it too.
    /// </summary>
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
        var lockstep = new Lockstep(host, [player]);
        player.LogInToMenu(lockstep);

        // The menu's offline choice, the rule set and the table against the computer, as the player taps them.
        player.Within(() =>
        {
            player.Menu!.playOffline();
            // The toggle is found by the mode's name, so Quick gives QuickToggle; renaming an enum
            // member or a scene object breaks the path.
            player.Device.Find($"Menu/TablesCanvas/{mode}Toggle")!.GetComponent<Toggle>()!.IsOn = true;
            var table = player.Device.Find($"Menu/TablesCanvas/OfflineTables/Table{(players == 2 ? 0 : 1)}")!;
            table.GetComponent<SelectedTabluButtonClicked>()!.startGame();
        });
        lockstep.RunUntil(() => player.AtTable, 10, "the offline table playing");
        var gui = player.Table!;
        Assert.Equal(players, gui.playerObjects.Count);
        Assert.Equal(mode, player.State.mode);
        Assert.Contains(gui.playerObjects, p => p.id == player.Manager.BackendId && !p.isBot);
        host.RunUntilWithin(() => player.ReadServerRecord(host)[MyPlayerData.CoinsKey] == "4500", "the bet taken on the server");

        // Set only once the bet was seen on the server, so the game cannot end and change the
        // coins again before 4500 is noticed.
        host.AfterFrame = () => player.Within(() => PersonTaps.Tap(gui));
        host.RunUntil(() => gui.FinishWindowActive, 200_000, $"the end of the offline {mode} game");
        host.AfterFrame = null;

        // FindIndex counts from 0 and gives -1 for a player not in the list, so first place
        // becomes 1 and an absent player 0, which earns nothing like any place after the second.
        var place = gui.playersFinished.FindIndex(p => p.id == player.Manager.BackendId) + 1;
        var prizes = TablePrizes.For(players, Bet);
        var prize = place == 1 ? prizes.First : place == 2 ? prizes.Second : 0;
        var expected = (5000 - Bet + prize).ToString(CultureInfo.InvariantCulture);
        host.RunUntilWithin(() => player.ReadServerRecord(host)[MyPlayerData.CoinsKey] == expected, $"{expected} coins on the server after place {place}");
        var stored = player.ReadServerRecord(host);
        Assert.Equal("1", stored[MyPlayerData.GamesPlayedKey]);
        // Earnings count the prize alone, without taking off the bet.
        Assert.Equal(prize.ToString(CultureInfo.InvariantCulture), stored[MyPlayerData.TotalEarningsKey]);
        Assert.Equal(player.Record.GetCoins().ToString(CultureInfo.InvariantCulture), expected);

        // Back in the menu the device plays online again, on its own room service, still in the lobby.
        player.Within(() => gui.LeaveGame(finishWindow: true));
        lockstep.RunUntil(() => player.InMenu, 5, "the menu after the offline table");
        Assert.Same(player.CountingRooms, player.Device.Services.Get<Quorrel.Game.Platform.IRoomService>());
        Assert.True(player.Manager.isInLobby);
    }
}
