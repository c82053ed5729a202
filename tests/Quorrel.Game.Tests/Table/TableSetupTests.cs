/*
 * Checks what a table looks like once its scene is built: who sits where, what is charged and
 * shown, and when the first turn is given. TableFixture fills the opponent slots and loads the
 * scene, and its hooks change that start: prepare edits the state before loading, sceneReady
 * adjusts the table once the scene is loaded, and lateDevices holds a scene back. The assertions
 * then read the table, the preferences and the recorded backend writes of one device.
 */
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

public class TableSetupTests
{
    [Fact]
    public void Four_players_sit_by_id_around_the_local_player_and_the_bet_is_charged()
    {
        var table = new TableFixture(people: 3, bots: 1, mode: MyGameMode.Master, bet: 500);
        var gui = table.Table(2);
        var players = gui.playerObjects;

        // The players are in id order, the same on each device, while the seats turn with the
        // viewer. Seen from player 2, player 3 sits at seat 1, player 0 at seat 2 and player 1 at
        // seat 3.
        Assert.Equal(["P0", "P1", "P2", "_BOT2"], players.Select(p => p.id));
        Assert.Equal(2, gui.myIndex);
        Assert.Same(gui.PlayersTimers[1], players[3].timer);
        Assert.Same(gui.PlayersTimers[2], players[0].timer);
        Assert.Same(gui.PlayersTimers[3], players[1].timer);
        Assert.Same(gui.PlayersPawns[0].objectsArray[0], players[2].pawns[0]);
        var preferences = table.Devices[2].Preferences;
        Assert.Equal([3, 4, 2], new[] { "opponent1", "opponent2", "opponent3" }.Select(k => preferences.GetInt(k)));
        Assert.Equal("P0", preferences.GetString("opponent1TSID"));

        // Single also proves that coins are written only once during set-up. That write takes the
        // bet, 10000 - 500, and counts the game, 8 + 1.
        var charge = table.Backends[2].Writes.Single(w => w.Data.ContainsKey("Coins")).Data;
        Assert.Equal("9500", charge["Coins"]);
        Assert.Equal("9", charge["GamesPlayed"]);
        Assert.Equal(("1500", "500"), (gui.firstPrizeText!.Value, gui.secondPrizeText!.Value));
        Assert.All(players, p => Assert.True(p.homeLockObjects!.ActiveSelf));
        Assert.True(table.State(2).needToKillOpponentToEnterHome);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Two_players_sit_across_or_beside_and_only_the_first_prize_shows(bool diagonal, int opponentSeat)
    {
        // The flag is set in the scene-loaded hook because the table reads it when it seats the
        // players; a change after the constructor returns would come too late.
        var table = new TableFixture(people: 1, bots: 1, bet: 500, sceneReady: gui => gui.SecondPlayerOnDiagonal = diagonal);
        var gui = table.Table(0);

        Assert.Same(gui.Players[opponentSeat], gui.playerObjects[1].AvatarObject);
        Assert.False(gui.Players[3].ActiveSelf);
        Assert.False(gui.Players[diagonal ? 1 : 2].ActiveSelf);
        Assert.All(gui.PlayersPawns[3].objectsArray, pawn => Assert.False(pawn.ActiveSelf));
        Assert.Equal(opponentSeat + 1, table.Devices[0].Preferences.GetInt("opponent1"));
        Assert.Equal("1000", gui.firstPrizeText!.Value);
        Assert.False(gui.SecondPrizeObject!.ActiveSelf);
        // There is no second prize for two players, so the first prize sits at the position of the
        // hidden second one.
        Assert.Equal(gui.SecondPrizeObject.LocalPosition, gui.firstPrizeObject!.LocalPosition);
        Assert.False(gui.HomeLockObjects[0].ActiveSelf);
    }

    [Fact]
    public void A_table_of_one_person_and_three_bots_gives_the_first_turn_a_tenth_of_a_second_after_set_up()
    {
        var board = new RecordingMiniGame();
        var table = new TableFixture(people: 1, bots: 3, firstPlayer: 2, board: _ => board);
        var gui = table.Table(0);
        Assert.False(gui.AllPlayersReady);

        // The fixture has already run one frame, so the count starts after it, and the range
        // allows a frame either way. The turn goes to a bot, so the board receives BotTurn instead
        // of setMyTurn.
        var frames = table.Host.RunUntil(() => gui.AllPlayersReady, 20, "the first turn");

        Assert.InRange(frames, 5, 7);
        Assert.Equal(2, gui.currentPlayerIndex);
        Assert.Equal(["BotTurn True"], board.Calls);
        Assert.True(gui.PlayersTimers[2].ActiveSelf);
    }

    [Fact]
    public void The_first_turn_waits_until_every_person_has_reported_ready()
    {
        var table = new TableFixture(people: 2, bots: 2, lateDevices: 1);
        // Device 1 has not loaded its scene and so has not reported ready. Five seconds is far
        // beyond the short start delay, which shows that the table is waiting for the report and
        // not for time.
        table.Host.RunSeconds(5);
        Assert.False(table.Table(0).AllPlayersReady);

        table.Devices[1].Scenes.LoadScene(GameScene.Name);
        // This covers both the trip of the ready report and the tenth of a second before the first
        // turn.
        table.Host.RunSeconds(0.3f);

        Assert.True(table.Table(0).AllPlayersReady);
        Assert.True(table.Table(1).AllPlayersReady);
        Assert.Equal(0, table.Table(1).currentPlayerIndex);
    }

    [Fact]
    public void An_opponent_slot_emptied_during_matchmaking_is_skipped_with_its_name()
    {
        var table = new TableFixture(people: 1, bots: 3, prepare: (_, state) =>
        {
            // The id and name lists run side by side, so an empty id must drop the name at the
            // same index. Otherwise the bot after it would be shown as "Gone".
            state.opponentsIDs[1] = "";
            state.opponentsNames[1] = "Gone";
        });
        var gui = table.Table(0);

        Assert.Equal(["P0", "_BOT0", "_BOT2"], gui.playerObjects.Select(p => p.id));
        Assert.DoesNotContain("Gone", gui.playerObjects.Select(p => p.name));
        Assert.Equal(3, gui.ActivePlayersInRoom);
    }

    [Fact]
    public void A_person_no_longer_in_the_room_at_the_start_counts_as_ready_and_gone()
    {
        var table = new TableFixture(people: 1, bots: 0, prepare: (_, state) =>
        {
            // P9 is named as an opponent but never joins the room. A second player is therefore
            // expected who can never report ready, and the start must not wait for one.
            state.requiredPlayers = 2;
            state.opponentsIDs[0] = "P9";
            state.opponentsNames[0] = "Person 9";
        });
        var gui = table.Table(0);
        table.Host.RunFrames(10);

        var gone = gui.playerObjects[gui.GetPlayerPosition("P9")];
        Assert.False(gone.AvatarObject!.GetComponent<PlayerAvatarController>()!.Active);
        Assert.True(gui.FinishWindowActive);
        Assert.Equal("P0", gui.playersFinished[0].id);
        // The only player left wins the two-player prize: 10000 - 500 + 1000 = 10500.
        Assert.Equal("10500", table.Backends[0].Writes[^1].Data["Coins"]);
    }
}
