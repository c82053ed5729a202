/*
 * Plays tables through TableFixture up to the end of a game and checks the places, the payments,
 * the finish window and the way out. UntilPlaying runs each table to its first turn, and by then
 * the bet of 500 is already off the 10000 starting coins. Calls on a device's table go through
 * Within, which enters that device so that GameManager.Instance means its own state. Tests with a
 * RecordingMiniGame report finishes by hand, while the frozen-board tests keep the scene's own
 * board because they move its pawns. Events between devices need a few frames to arrive, hence the
 * RunFrames calls before the assertions.
 */
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

public class TableFinishTests
{
    private static IReadOnlyDictionary<string, string> LastWrite(TableFixture table, int device) => table.Backends[device].Writes[^1].Data;

    /// <summary>
    /// The coins go 10000 - 500 + 3 * 500 = 11000, and the earnings 1000 + 1500 = 2500. The record
    /// starts with 2 four-player wins, so the private row expects that number unchanged.
    /// </summary>
    [Theory]
    [InlineData(MyGameType.FourPlayer, "3")]
    [InlineData(MyGameType.Private, "2")]
    public void The_first_finisher_of_four_is_paid_three_bets_and_a_four_player_win_outside_private_tables(
        MyGameType type, string fourPlayerWins)
    {
        var table = new TableFixture(people: 1, bots: 3, bet: 500, type: type, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);

        table.Within(0, gui.FinishedGame);
        table.Host.RunFrames(1);

        var paid = LastWrite(table, 0);
        Assert.Equal("11000", paid["Coins"]);
        Assert.Equal("2500", paid["TotalEarnings"]);
        Assert.Equal(fourPlayerWins, table.Backends[0].Accounts["P0"]["FourPlayerWins"]);
        // The winner stays at the table with a crown while three players go on, so the window must
        // remain shut and the turn must move from player 0 to player 1.
        Assert.True(gui.Players[0].Find("Crown")!.ActiveSelf);
        Assert.True(gui.TIPButtonObject!.ActiveSelf);
        Assert.False(gui.FinishWindowActive);
        Assert.Equal(3, gui.ActivePlayersInRoom);
        Assert.Equal(1, gui.currentPlayerIndex);
    }

    [Fact]
    public void After_the_local_player_finishes_the_last_bot_is_placed_last_and_the_window_opens()
    {
        var table = new TableFixture(people: 1, bots: 3, bet: 500, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        // Two bots finish first, so the local player comes third. That leaves a single bot in
        // play, and the table adds it as fourth in the same call, which is why no frames are run
        // before the assertions.
        table.Within(0, () =>
        {
            gui.SetFinishGame("_BOT1", me: false);
            gui.SetFinishGame("_BOT2", me: false);
            gui.SetFinishGame("P0", me: true);
        });

        Assert.True(gui.FinishWindowActive);
        Assert.Equal(["_BOT1", "_BOT2", "P0", "_BOT0"], gui.playersFinished.Select(p => p.id));
        // Third place pays nothing: the balance is still 10000 less the bet of 500.
        Assert.Equal("9500", table.Backends[0].Accounts["P0"]["Coins"]);
        var window = gui.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;
        Assert.All(window.AvatarsMain, row => Assert.True(row.ActiveSelf));
        // Rows of the window count from 0 in finishing order, so index 2 is the local player's
        // third place.
        Assert.True(window.Backgrounds[2].ActiveSelf);
        Assert.Equal("Person 0", window.Names[2].Value);
    }

    [Fact]
    public void Two_people_each_record_their_own_place_and_both_windows_open()
    {
        var table = new TableFixture(people: 2, bots: 0, bet: 500, board: _ => new RecordingMiniGame()).UntilPlaying();

        // Person 1 is still playing when this call returns, so the window stays shut. The four
        // frames let the events cross between the devices, after which both tables list P0 before
        // P1.
        table.Within(0, table.Table(0).FinishedGame);
        Assert.False(table.Table(0).FinishWindowActive);
        table.Host.RunFrames(4);

        Assert.True(table.Table(0).FinishWindowActive);
        Assert.True(table.Table(1).FinishWindowActive);
        // The winner has 10000 - 500 + 1000 = 10500 coins and one more win, while the loser is
        // only down the bet and keeps the single win of the starting record.
        Assert.Equal("10500", table.Backends[0].Accounts["P0"]["Coins"]);
        Assert.Equal("2", table.Backends[0].Accounts["P0"]["TwoPlayerWins"]);
        Assert.Equal("9500", table.Backends[1].Accounts["P1"]["Coins"]);
        Assert.Equal("1", table.Backends[1].Accounts["P1"]["TwoPlayerWins"]);
        Assert.Equal(["P0", "P1"], table.Table(1).playersFinished.Select(p => p.id));
    }

    [Fact]
    public void A_forged_or_repeated_finish_report_is_ignored()
    {
        var table = new TableFixture(people: 3, bots: 0, board: _ => new RecordingMiniGame()).UntilPlaying();
        // Device 1 belongs to P1, so a report naming P2 does not match the account it came from;
        // device 0 logs it and places nobody.
        table.Rooms[1].RaiseEvent((byte)RoomEventCode.FinishedGame, RoomEventContent.Of("P2"));
        table.Host.RunFrames(2);
        Assert.Empty(table.Table(0).playersFinished);
        Assert.True(table.Devices[0].Log.Contains("finish report names \"P2\" but came from \"P1\""));

        // The same true report sent twice must count once: one entry in the list, and 3 - 1 = 2
        // players still active.
        table.Rooms[1].RaiseEvent((byte)RoomEventCode.FinishedGame, RoomEventContent.Of("P1"));
        table.Rooms[1].RaiseEvent((byte)RoomEventCode.FinishedGame, RoomEventContent.Of("P1"));
        table.Host.RunFrames(2);
        Assert.Equal(["P1"], table.Table(0).playersFinished.Select(p => p.id));
        Assert.Equal(2, table.Table(0).ActivePlayersInRoom);
    }

    [Fact]
    public void A_board_on_which_nobody_can_move_again_ends_by_progress_and_pays_the_local_place()
    {
        var table = new TableFixture(people: 1, bots: 1, mode: MyGameMode.Master, bet: 500).UntilPlaying();
        var gui = table.Table(0);
        table.Within(0, () =>
        {
            // Every pawn is home or waits before a locked home column, so no roll can move any of them.
            var board = table.Devices[0].FindComponent<LudoGameController>()!.Core;
            // All pawns go to 50 first, and then some are moved on to 56, which is home. The local
            // player ends with one pawn home and the bot with two, so progress ranks the bot
            // first.
            foreach (var player in board.players)
                foreach (var pawn in player.pawns) board.PlacePawn(pawn, 50);
            board.PlacePawn(board.Pawn(0, 3), 56);
            board.PlacePawn(board.Pawn(1, 0), 56);
            board.PlacePawn(board.Pawn(1, 1), 56);
            // SetTurn is where the table notices that nobody can move and ends the game, so it has
            // to come after the pawns are placed.
            gui.SetTurn();
        });

        Assert.True(gui.FinishWindowActive);
        Assert.Equal(["_BOT0", "P0"], gui.playersFinished.Select(p => p.id));
        // Second place of two earns nothing, so the coins show only the bet and the total earnings
        // keep their starting 1000.
        Assert.Equal("9500", table.Backends[0].Accounts["P0"]["Coins"]);
        Assert.Equal("1000", table.Backends[0].Accounts["P0"]["TotalEarnings"]);
        Assert.True(table.Devices[0].Log.Contains("can move any more"));
    }

    [Fact]
    public void A_frozen_board_that_places_the_local_player_before_the_last_bot_lists_every_player_once()
    {
        var table = new TableFixture(people: 1, bots: 3, mode: MyGameMode.Master).UntilPlaying();
        var gui = table.Table(0);
        table.Within(0, () =>
        {
            var board = table.Devices[0].FindComponent<LudoGameController>()!.Core;
            foreach (var player in board.players)
                foreach (var pawn in player.pawns) board.PlacePawn(pawn, 50);
            // Each pair is a player index and its number of pawns home: 3 for _BOT0, 2 for _BOT1,
            // 1 for P0 and none for _BOT2, which gives the expected order. Placing P0 third leaves
            // one bot, which that step may already add as last, so the ranking must not list _BOT2
            // a second time.
            foreach (var (player, home) in new[] { (1, 3), (2, 2), (0, 1) })
                for (var k = 0; k < home; k++) board.PlacePawn(board.Pawn(player, k), 56);
            gui.SetTurn();
        });

        Assert.Equal(["_BOT0", "_BOT1", "P0", "_BOT2"], gui.playersFinished.Select(p => p.id));
        Assert.True(gui.FinishWindowActive);
    }

    [Fact]
    public void A_finish_report_arriving_in_a_bots_turn_waits_for_that_turn_to_end_and_does_not_cut_it_short()
    {
        // The ids sort as P0, P1, _BOT1, so first player 2 is the bot.
        var table = new TableFixture(people: 2, bots: 1, firstPlayer: 2, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        Assert.Equal(2, gui.currentPlayerIndex);

        // The report is valid, but during the bot's turn it is held back: after two frames nobody
        // is placed and the turn has not moved.
        table.Rooms[1].RaiseEvent((byte)RoomEventCode.FinishedGame, RoomEventContent.Of("P1"));
        table.Host.RunFrames(2);
        Assert.Empty(gui.playersFinished);
        Assert.Equal(2, gui.currentPlayerIndex);

        // BotDelay ends the bot's turn here, and only then is the held report applied. The turn
        // wraps from player 2 to player 0.
        table.Within(0, gui.BotDelay);

        Assert.Equal(["P1"], gui.playersFinished.Select(p => p.id));
        Assert.Equal(0, gui.currentPlayerIndex);
    }

    [Fact]
    public void Leaving_after_finishing_shows_the_window_and_leaving_from_it_returns_and_counts_the_game()
    {
        var table = new TableFixture(people: 1, bots: 3, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        table.Within(0, () =>
        {
            // A player who has finished and then leaves from the table gets the finish window
            // first and stays in the room. Only the second call, made from the window, leaves the
            // room and clears gameSceneStarted.
            gui.FinishedGame();
            gui.LeaveGame(finishWindow: false);
        });
        Assert.True(gui.FinishWindowActive);
        Assert.True(table.Rooms[0].InRoom);

        table.Within(0, () => gui.LeaveGame(finishWindow: true));
        table.Host.RunFrames(2);
        Assert.False(table.Rooms[0].InRoom);
        Assert.Equal(2, table.Devices[0].Preferences.GetInt(PreferenceKeys.GamesPlayed));
        Assert.False(table.State(0).gameSceneStarted);
    }

    /// <summary>
    /// Only a cancel or an error withholds the 50 coins; a missing post id alone does not, as the
    /// second row shows.
    /// </summary>
    [Theory]
    [InlineData(false, null, "post_1", 50)]
    [InlineData(false, null, null, 50)]
    [InlineData(true, null, null, 0)]
    [InlineData(false, "The network is down.", null, 0)]
    public void A_share_on_the_social_network_pays_its_reward_unless_cancelled_or_refused(bool cancelled, string? error, string? postId, int reward)
    {
        var table = new TableFixture(people: 1, bots: 1, board: _ => new RecordingMiniGame()).UntilPlaying();
        // The balance is read before the share because the bet has already been charged, so the
        // test compares a difference and not a fixed sum.
        var before = table.Within(0, () => Quorrel.Game.State.GameManager.Instance.myPlayerData.GetCoins());

        table.Within(0, () => table.Table(0).ShareCallback(new Quorrel.Game.Platform.SocialShareResult(cancelled, error, postId)));

        Assert.Equal(before + reward, table.Within(0, () => Quorrel.Game.State.GameManager.Instance.myPlayerData.GetCoins()));
    }
}
