/*
 * Follows moves through to their consequences: captures, joints, home arrivals and whose turn
 * comes next. Table supplies a board with a RecordingListener attached, so tests can check both
 * the board state and what was announced. Most tests call MoveAndArrive, which runs a move and its
 * arrival together. Two instead start the move with MakeMove or MakeMovePC and finish it with
 * MoveFinished, so the state in between can be examined. The ArrivalResult tells the caller how
 * the turn goes on.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

public class PawnMovementTests
{
    /// <summary>
    /// With bots set to true, an arrival through MoveAndArrive decides the turn; with false it is
    /// treated as a replay and answers RestartTimer. Tests about turn results therefore rely on the
    /// default.
    /// </summary>
    private static (LudoBoard board, RecordingListener heard) Table(MyGameMode mode, int players = 2, bool bots = true)
    {
        var board = BoardSetup.Create(mode, players, bots);
        var heard = new RecordingListener();
        board.Listener = heard;
        return (board, heard);
    }

    [Fact]
    public void Landing_on_a_lone_opponent_captures_it_opens_the_home_column_and_rolls_again()
    {
        var (board, heard) = Table(MyGameMode.Master);
        // Pawn 0 goes from 14 to 17. The opponent's position differs from 17 because its path
        // starts elsewhere, yet both name the same square.
        board.Place(0, 14).Place(1, board.PositionOf(1, square: 17));
        var victim = board.Pawn(1, 0);

        var result = board.MoveAndArrive(board.Pawn(0, 0), 3);

        Assert.Equal(ArrivalResult.RollAgain, result);
        Assert.Equal((-1, false), (victim.currentPosition, victim.isOnBoard));
        Assert.Equal([victim], heard.SentToBase);
        // In Master the first capture is what opens the home stretch, so the flag and its
        // announcement must come with it.
        Assert.True(board.players[0].canEnterHome);
        Assert.Equal([board.players[0]], heard.Unlocked);
        Assert.Equal([board.Pawn(0, 0)], board.Pawn(0, 0).path[17].pawns.ToArray());
    }

    [Theory]
    [InlineData(MyGameMode.Classic)]
    [InlineData(MyGameMode.Quick)]
    public void Outside_master_two_pawns_of_one_player_protect_each_other(MyGameMode mode)
    {
        var (board, heard) = Table(mode);
        int at17 = board.PositionOf(1, square: 17);
        board.Place(0, 14).Place(1, at17, at17);

        // The pair on 17 is not a joint, yet two pawns of one owner suffice for protection here.
        // With no capture there is neither an extra roll nor an unlocked home column.
        var result = board.MoveAndArrive(board.Pawn(0, 0), 3);

        Assert.Equal(ArrivalResult.EndTurn, result);
        Assert.Empty(heard.SentToBase);
        Assert.Equal(3, board.Pawn(0, 0).path[17].Count);
        Assert.False(board.players[0].canEnterHome);
    }

    [Fact]
    public void One_pawn_each_of_two_opponents_are_both_captured()
    {
        var (board, heard) = Table(MyGameMode.Classic, players: 4);
        // Protection counts pawns per owner, so two opponents with one pawn each do not shield one
        // another.
        board.Place(0, 14).Place(1, board.PositionOf(1, 17)).Place(2, board.PositionOf(2, 17));

        board.MoveAndArrive(board.Pawn(0, 0), 3);

        Assert.Equal(2, heard.SentToBase.Count);
        Assert.Equal(1, board.Pawn(0, 0).path[17].Count);
    }

    [Fact]
    public void On_a_safe_square_nothing_is_captured_and_an_arriving_joint_splits()
    {
        var (board, heard) = Table(MyGameMode.Master);
        board.Place(0, 19, 19).Place(1, board.PositionOf(1, square: 21));
        board.FormJoint(board.Pawn(0, 0), board.Pawn(0, 1));

        // Half of 4 takes the joint from 19 to the safe square 21, where it shares the place with
        // the opponent and its two pawns become single again.
        var result = board.MoveAndArrive(board.Pawn(0, 1), 4);

        Assert.Equal(ArrivalResult.EndTurn, result);
        Assert.Empty(heard.SentToBase);
        Assert.Null(board.Pawn(0, 0).pawnInJoint);
        Assert.Null(board.Pawn(0, 1).pawnInJoint);
        Assert.Equal(3, board.Pawn(0, 0).path[21].Count);
    }

    [Fact]
    public void In_master_a_second_own_pawn_on_an_ordinary_square_forms_a_joint_led_by_the_arrival()
    {
        var (board, _) = Table(MyGameMode.Master);
        board.Place(0, 17, 14);
        var (standing, arriving) = (board.Pawn(0, 0), board.Pawn(0, 1));

        // The arrival from 14 leads, not the pawn that was already standing on 17. Both links must
        // be set, or the two halves would disagree about being a pair.
        board.MoveAndArrive(arriving, 3);

        Assert.Same(standing, arriving.pawnInJoint);
        Assert.Same(arriving, standing.pawnInJoint);
        Assert.True(arriving.mainInJoint);
        Assert.False(standing.mainInJoint);
        Assert.True(standing.path[17].IsBlockade);
    }

    [Fact]
    public void A_joint_landing_on_an_opponents_joint_captures_both_its_pawns()
    {
        var (board, heard) = Table(MyGameMode.Master);
        int at20 = board.PositionOf(1, square: 20);
        board.Place(0, 16, 16).Place(1, at20, at20);
        board.FormJoint(board.Pawn(0, 0), board.Pawn(0, 1));
        board.FormJoint(board.Pawn(1, 1), board.Pawn(1, 0));

        // Half of 8 takes the joint from 16 to 20. Capturing there removes both opposing pawns and
        // clears their links, so they return to base as singles.
        var result = board.MoveAndArrive(board.Pawn(0, 0), 8);

        Assert.Equal(ArrivalResult.RollAgain, result);
        Assert.Equal(2, heard.SentToBase.Count);
        Assert.All(board.players[1].pawns, p => Assert.Equal((-1, null), (p.currentPosition, p.pawnInJoint)));
        // The partner stands first and the pawn handed to MoveAndArrive behind it.
        Assert.Equal([board.Pawn(0, 1), board.Pawn(0, 0)], board.Pawn(0, 0).path[20].pawns.ToArray());
        Assert.Same(board.Pawn(0, 1), board.Pawn(0, 0).pawnInJoint);
    }

    [Theory]
    [InlineData(MyGameMode.Quick, 0, ArrivalResult.PlayerFinished)]
    [InlineData(MyGameMode.Classic, 0, ArrivalResult.RollAgain)]
    [InlineData(MyGameMode.Classic, 3, ArrivalResult.PlayerFinished)]
    [InlineData(MyGameMode.Master, 3, ArrivalResult.PlayerFinished)]
    public void Reaching_home_counts_the_pawn_and_finishes_at_one_in_quick_and_four_otherwise(
        MyGameMode mode, int alreadyHome, ArrivalResult expected)
    {
        var (board, heard) = Table(mode);
        board.players[0].canEnterHome = true;
        // The finished pawns take indexes 0 to alreadyHome - 1, so the mover on 53 has index
        // alreadyHome. With three home, its arrival makes four; in Quick the first arrival is
        // enough.
        board.Place(0, Enumerable.Repeat(56, alreadyHome).Append(53).ToArray());
        board.players[0].finishedPawns = alreadyHome;

        var result = board.MoveAndArrive(board.Pawn(0, alreadyHome), 3);

        Assert.Equal(expected, result);
        Assert.Equal(alreadyHome + 1, board.players[0].finishedPawns);
        Assert.Single(heard.ReachedHome);
    }

    [Fact]
    public void A_replayed_move_captures_alike_but_neither_counts_home_nor_continues_the_turn()
    {
        var (board, heard) = Table(MyGameMode.Classic, bots: false);
        board.players[0].canEnterHome = true;
        board.Place(0, 53, 14).Place(1, board.PositionOf(1, square: 17));

        // A move of a human player that was not started by a local tap only updates the board:
        // pawn 0 reaches 56, but finishedPawns stays 0 and the turn is left alone. The capture on
        // 17 still happens, which keeps the board in step.
        Assert.Equal(ArrivalResult.RestartTimer, board.MoveAndArrive(board.Pawn(0, 0), 3));
        Assert.Equal(0, board.players[0].finishedPawns);
        Assert.Equal(ArrivalResult.RestartTimer, board.MoveAndArrive(board.Pawn(0, 1), 3));
        Assert.Single(heard.SentToBase);
    }

    [Fact]
    public void The_local_players_tap_lets_its_own_arrival_end_the_turn()
    {
        var (board, _) = Table(MyGameMode.Classic, bots: false);
        board.Place(0, 14);
        board.steps = 2;

        // MakeMove marks the move as the local player's own, which is why its arrival returns
        // EndTurn where a replay would return RestartTimer.
        var move = board.MakeMove(board.Pawn(0, 0));

        Assert.True(board.diceShot);
        Assert.Equal((14, 16), (move.From, move.To));
        // Between the start of a move and MoveFinished the pawn stands on neither square, so code
        // running in that gap will not find it on the track.
        Assert.Equal(0, move.Pawn.path[14].Count + move.Pawn.path[16].Count);
        Assert.Equal(ArrivalResult.EndTurn, board.MoveFinished(move.Pawn));
    }

    [Fact]
    public void A_pawn_leaving_its_base_lands_on_its_start_square()
    {
        var (board, _) = Table(MyGameMode.Classic);
        // MakeMovePC takes no roll, so the roll and the permission to roll again are set on the
        // board beforehand.
        board.steps = 6;
        board.nextShotPossible = true;

        var move = board.MakeMovePC(board.Pawn(1, 2));

        Assert.True(move.FromBase);
        Assert.Equal(ArrivalResult.RollAgain, board.MoveFinished(move.Pawn));
        // Position 0 belongs to the player's own path; for player 1 at a table of two it is square
        // 26.
        Assert.Equal(26, board.Pawn(1, 2).path[0].Index);
        Assert.Equal([board.Pawn(1, 2)], board.Pawn(1, 2).path[0].pawns.ToArray());
    }

    [Fact]
    public void Sending_half_of_a_joint_home_sends_its_partner_too()
    {
        var (board, heard) = Table(MyGameMode.Master);
        board.Place(0, 20, 20);
        board.FormJoint(board.Pawn(0, 0), board.Pawn(0, 1));

        // The call names the half that does not lead, and pawn 0 must follow it. Otherwise a joint
        // with one half in base would remain on the track.
        board.GoToInitPosition(board.Pawn(0, 1), removePawn: true);

        Assert.Equal(2, heard.SentToBase.Count);
        Assert.Equal(0, board.Pawn(0, 0).path[20].Count);
        Assert.All(board.players[0].pawns, p => Assert.False(p.isOnBoard));
    }
}
