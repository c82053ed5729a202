/*
 * Checks how the turn travels round a table: by the ring running out, by an explicit end, past
 * players who are out, and when its holder leaves. A turn that ends on one device reaches the
 * others as a NextPlayerTurn event, so the tests compare currentPlayerIndex on several devices
 * after running some frames. The boards only record calls, so no dice or pawns disturb the timing.
 * The ring gives a person 20 seconds, and the second counts in the tests are built on that.
 */
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

public class TableTurnTests
{
    [Fact]
    public void The_local_ring_running_out_passes_the_turn_with_one_event_and_ends_the_local_turn_on_the_board()
    {
        var boards = new[] { new RecordingMiniGame(), new RecordingMiniGame() };
        // Each device gets its own recording board, so the calls made on one side can be told from
        // those on the other.
        var table = new TableFixture(people: 2, bots: 2, firstPlayer: 0, board: i => boards[i]).UntilPlaying();
        Assert.Equal(["setMyTurn"], boards[0].Calls);

        // Just past the 20 seconds of the ring, with a little left for the event to reach device
        // 1.
        table.Host.RunSeconds(20.1f);

        Assert.Equal(["setMyTurn", "setOpponentTurn"], boards[0].Calls);
        Assert.Equal(1, table.Table(0).currentPlayerIndex);
        Assert.Equal(1, table.Table(1).currentPlayerIndex);
        Assert.Equal(["setMyTurn"], boards[1].Calls);
        // P1's ring is at index 0 here, because on device 1 the local player sits at seat 0.
        Assert.True(table.Table(1).PlayersTimers[0].ActiveSelf);
    }

    [Fact]
    public void A_repeated_or_forged_turn_end_does_not_move_the_turn()
    {
        var table = new TableFixture(people: 2, bots: 2, firstPlayer: 0, board: _ => new RecordingMiniGame()).UntilPlaying();
        table.Within(0, () => table.Table(0).SendFinishTurn());
        table.Host.RunFrames(2);
        Assert.Equal(1, table.Table(1).currentPlayerIndex);

        // The turn is already at player 1. The first event repeats an end that has been applied;
        // the second names the right player but comes from player 0. Neither may move the turn on.
        table.Rooms[0].RaiseEvent((byte)RoomEventCode.NextPlayerTurn, RoomEventContent.Of(0));
        table.Rooms[0].RaiseEvent((byte)RoomEventCode.NextPlayerTurn, RoomEventContent.Of(1));
        table.Host.RunFrames(2);

        Assert.Equal(1, table.Table(1).currentPlayerIndex);
        Assert.Equal(1, table.Table(0).currentPlayerIndex);
        Assert.True(table.Devices[1].Log.Contains("names player 1 but came from player 0"));
    }

    [Fact]
    public void Finished_and_departed_players_are_skipped_and_nobody_left_keeps_the_turn()
    {
        var table = new TableFixture(people: 1, bots: 3, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        table.Within(0, () =>
        {
            gui.SetFinishGame("_BOT0", me: false);
            gui.setPlayerDisconnected(2);
            // The argument is the player whose turn has ended, not the next one. From 0 the search
            // passes the finished player 1 and the departed player 2 and stops at 3; from 3 it
            // wraps to 0.
            gui.setCurrentPlayerIndex(0);
            Assert.Equal(3, gui.currentPlayerIndex);
            gui.setCurrentPlayerIndex(3);
            Assert.Equal(0, gui.currentPlayerIndex);
        });
        Assert.Equal(2, gui.ActivePlayersInRoom);
        Assert.All(gui.playerObjects[2].pawns, pawn => Assert.NotNull(pawn));
    }

    [Fact]
    public void A_player_leaving_during_their_own_turn_passes_it_at_once_on_every_device()
    {
        var table = new TableFixture(people: 3, bots: 1, firstPlayer: 1, board: _ => new RecordingMiniGame()).UntilPlaying();

        // Player 1 holds the turn when leaving, so nobody is left to send its end. The remaining
        // devices each move the turn to player 2 themselves, without waiting for the ring.
        table.Rooms[1].LeaveRoom();
        table.Host.RunFrames(3);

        Assert.Equal(2, table.Table(0).currentPlayerIndex);
        Assert.Equal(2, table.Table(2).currentPlayerIndex);
        Assert.Equal(3, table.Table(0).ActivePlayersInRoom);
        Assert.True(table.Table(0).Players[1].Find("LeftRoom")!.ActiveSelf);
    }

    [Fact]
    public void The_low_time_warning_sounds_once_per_game_a_quarter_before_the_end()
    {
        var table = new TableFixture(people: 1, bots: 1, board: _ => new RecordingMiniGame()).UntilPlaying();
        var ring = table.Table(0).PlayersTimers[0].GetComponent<UpdatePlayerTimer>()!;
        var warnings = new List<double>();
        var audio = table.Devices[0].Audio;
        var warning = new Quorrel.Engine.SoundClip("warning", 8000, new float[8]);
        audio.Played += (clip, _) =>
        {
            if (clip == warning) warnings.Add(table.Devices[0].Time.Time);
        };
        // The ring is given a clip of the test's own so that the listener can tell the warning
        // from the table's other sounds.
        ring.audioSources = [warning];

        // A quarter of 20 seconds before the end is second 15: nothing at 14.9, one warning by
        // 15.1.
        table.Host.RunSeconds(14.9f);
        Assert.Empty(warnings);
        table.Host.RunSeconds(0.2f);
        Assert.Single(warnings);
        // The total is now 21.1 seconds, so the turn has passed to the bot. BotDelay hands it
        // back, and the next 19 seconds cross second 15 of a new turn without another warning.
        table.Host.RunSeconds(6f);
        Assert.Equal(1, table.Table(0).currentPlayerIndex);
        table.Within(0, () => table.Table(0).BotDelay());
        Assert.Equal(0, table.Table(0).currentPlayerIndex);
        table.Host.RunSeconds(19f);
        Assert.Single(warnings);
    }

    [Fact]
    public void The_low_time_warning_stops_when_the_turn_moves_on()
    {
        var table = new TableFixture(people: 1, bots: 1, board: _ => new RecordingMiniGame()).UntilPlaying();
        var ring = table.Table(0).PlayersTimers[0].GetComponent<UpdatePlayerTimer>()!;
        var warning = new Quorrel.Engine.SoundClip("warning", 8000, new float[8]);
        ring.audioSources = [warning];
        var stopped = 0;
        table.Devices[0].Audio.Stopped += clip =>
        {
            if (clip == warning) stopped++;
        };

        // Second 15.5 is after the warning has started and before the turn ends by itself, so the
        // stop can only come from SendFinishTurn.
        table.Host.RunSeconds(15.5f);
        Assert.Equal(0, stopped);
        table.Within(0, () => table.Table(0).SendFinishTurn());
        Assert.True(stopped > 0);
        Assert.False(table.Table(0).PlayersTimers[0].ActiveSelf);
    }
}
