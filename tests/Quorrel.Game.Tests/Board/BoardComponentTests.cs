/*
 * Plays whole moves on a headless board scene and checks the pawns, sounds and table calls that
 * result. Each test seats its players through BoardSceneFixture, gives a turn and places pawns on
 * the core, then starts a roll, a bot turn or a replay inside Do. Nothing animated finishes until
 * RunSeconds advances the game time, so the checks on arrivals come after it. The recording table
 * stamps each call with that same game time.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

public class BoardComponentTests
{
    /// <summary>
    /// Seconds of slack, because sounds and table calls are stamped with the time of the frame they
    /// fall in.
    /// </summary>
    private const double Tolerance = 0.02;

    [Fact]
    public void A_four_square_move_plays_four_steps_013_s_apart_arrives_once_and_ends_the_turn_a_second_later()
    {
        var scene = new BoardSceneFixture(MyGameMode.Classic, ["me", "_BOT1"]);
        scene.GiveTurn(0);
        scene.Do(() => scene.Board.Core.PlacePawn(scene.Board.Core.Pawn(0, 0), 10));
        double tap = scene.Device.Time.Time;

        // The roll is 4 and the other three pawns are in the base, so pawn 0 is the only choice
        // and moves without a tap.
        scene.Do(() => scene.Board.HighlightPawnsToMove(1, 4));
        scene.Host.RunSeconds(2f);

        var steps = scene.Sounds.Where(s => s.sound == "step").Select(s => s.time - tap).ToArray();
        Assert.Equal(4, steps.Length);
        // Expected at 0, 0.13, 0.26 and 0.39 s: the first step sounds at once.
        for (int i = 0; i < 4; i++) Assert.Equal(i * 0.13, steps[i], Tolerance);
        Assert.Equal(14, scene.Pawn(0, 0).currentPosition);
        var finish = Assert.Single(scene.Table.TimesOf(nameof(IBoardTable.SendFinishTurn)));
        // Four steps of 0.13 s make 0.52 s, and the turn is handed on one second after the
        // arrival.
        Assert.Equal(0.52 + 1.0, finish - tap, Tolerance);
        Assert.Equal(scene.Board.squares[14].Owner.WorldPosition, scene.Pawn(0, 0).Owner.WorldPosition);
        Assert.Equal(scene.Pawn(0, 0).initScale.X, scene.Pawn(0, 0).Owner.Scale.X, 3);
    }

    [Fact]
    public void A_bot_turn_waits_its_delays_rolls_from_the_list_and_rolls_again_after_a_six()
    {
        var scene = new BoardSceneFixture(MyGameMode.Classic, ["_BOT0", "_BOT1"], "6,6,6;1.0,2.0,3.0");
        scene.GiveTurn(1);

        scene.Do(() => scene.Board.BotTurn(true));
        Assert.Equal(1, scene.Board.botCounter);
        scene.Host.RunSeconds(2.1f); // after the delay at index 1 (2.0 s) the bot rolls the 6 at index 2
        Assert.Equal(2, scene.Board.botCounter); // four pawns may leave: the choice reads the delay at index 2 (3.0 s)
        // Now at 4.9 s, just short of the 2.0 + 3.0 s at which the bot chooses, so the pawn must
        // still be in the base.
        scene.Host.RunSeconds(2.8f);
        Assert.False(scene.Pawn(1, 0).isOnBoard);
        scene.Host.RunSeconds(0.5f); // the 0.25 s jump out of the base

        Assert.True(scene.Pawn(1, 0).isOnBoard);
        // In a two-player game player 1 sits at seat 2, whose path starts on square 2 * 13 = 26.
        Assert.Equal(26, scene.Pawn(1, 0).Pawn!.path[0].Index);
        Assert.Equal(3, scene.Board.botCounter); // the six earned another roll: the next bot turn has begun
    }

    [Fact]
    public void A_replayed_move_captures_like_the_movers_device_and_leaves_the_turn_to_it()
    {
        var scene = new BoardSceneFixture(MyGameMode.Classic, ["me", "them"]);
        var core = scene.Board.Core;
        scene.GiveTurn(1);
        scene.Do(() =>
        {
            core.PlacePawn(core.Pawn(0, 0), 17);
            // Path positions count from each seat's own start, so square 15 is looked up on the
            // mover's path (position 41 for seat 2). A roll of 2 then lands on square 17, which is
            // not a safe square, where the local pawn stands.
            core.PlacePawn(core.Pawn(1, 0), core.Pawn(1, 0).path.ToList().FindIndex(s => s.Index == 15));
        });

        scene.Do(() => scene.Board.Replay(BoardEvent.DiceRoll(2, 1)));
        scene.Do(() => scene.Board.Replay(BoardEvent.PawnMove(0, 1, 2)));
        scene.Host.RunSeconds(1.5f);

        Assert.Equal(-1, scene.Pawn(0, 0).currentPosition);
        Assert.Equal(scene.Pawn(0, 0).initPosition, scene.Pawn(0, 0).Owner.WorldPosition);
        // The capture is what opens the home column to the capturing player.
        Assert.True(core.players[1].canEnterHome);
        // Ending the turn is left to the mover's device; a second call from here would pass the
        // turn on twice.
        Assert.Empty(scene.Table.TimesOf(nameof(IBoardTable.SendFinishTurn)));
        Assert.NotEmpty(scene.Table.TimesOf(nameof(IBoardTable.restartTimer)));
    }

    [Fact]
    public void Pawns_sharing_a_square_stand_side_by_side_with_the_local_players_on_top()
    {
        var scene = new BoardSceneFixture(MyGameMode.Classic, ["me", "them"]);
        var core = scene.Board.Core;
        // Square 20 on the opponent's path; the local pawn reaches the same square from 17 with
        // its roll of 3.
        int theirs = core.Pawn(1, 0).path.ToList().FindIndex(s => s.Index == 20);
        scene.Do(() =>
        {
            core.PlacePawn(core.Pawn(0, 0), 17);
            core.PlacePawn(core.Pawn(1, 0), theirs);
            core.PlacePawn(core.Pawn(1, 1), theirs);
        });
        scene.GiveTurn(0);

        scene.Do(() => scene.Board.HighlightPawnsToMove(1, 3));
        scene.Host.RunSeconds(1f);

        var centre = scene.Board.squares[20].Owner.WorldPosition.X;
        var mine = scene.Pawn(0, 0).Owner;
        // Three pawns share the square, so they stand 20 / 3 apart: the centre is at 200 and the
        // local pawn at about 206.67.
        Assert.Equal(centre + 20f / 3 * 1, mine.WorldPosition.X, 3);
        Assert.Equal(0.9f * scene.Pawn(0, 0).initScale.X, mine.Scale.X, 3);
        // A higher sibling index is drawn later, which puts the local pawn on top.
        Assert.True(mine.SiblingIndex > scene.Pawn(1, 0).Owner.SiblingIndex);
        Assert.True(scene.Pawn(1, 1).Owner.WorldPosition.X < scene.Pawn(1, 0).Owner.WorldPosition.X);
    }

    [Fact]
    public void A_remote_persons_move_after_a_bots_turn_is_not_played_on_as_the_bots()
    {
        var scene = new BoardSceneFixture(MyGameMode.Classic, ["me", "_BOT1", "them"]);
        var core = scene.Board.Core;
        scene.GiveTurn(1);
        scene.Do(() => scene.Board.HighlightPawnsToMove(1, 3)); // the bot's roll makes the rules follow the bot
        scene.Host.RunSeconds(1.5f); // nothing could move: the bot's turn ended
        Assert.Single(scene.Table.TimesOf(nameof(IBoardTable.SendFinishTurn)));
        // Drops the bot's own finish call, so that the last check sees only what the replay
        // causes.
        scene.Table.Calls.Clear();
        scene.GiveTurn(2); // the table passes the turn on without telling the board
        // Position 53 is in the home column and 53 + 3 = 56 is its end. The pawn is placed there
        // directly, without a capture, so the right to enter home is set by hand below.
        scene.Do(() => core.PlacePawn(core.Pawn(2, 0), 53));
        core.players[2].canEnterHome = true;

        scene.Do(() => scene.Board.Replay(BoardEvent.DiceRoll(3, 2)));
        scene.Do(() => scene.Board.Replay(BoardEvent.PawnMove(0, 2, 3)));
        scene.Host.RunSeconds(2f);

        Assert.Equal(56, core.Pawn(2, 0).currentPosition);
        Assert.Equal(0, core.players[2].finishedPawns); // counted by the mover's own device
        Assert.Empty(scene.Table.TimesOf(nameof(IBoardTable.SendFinishTurn)));
    }
}
