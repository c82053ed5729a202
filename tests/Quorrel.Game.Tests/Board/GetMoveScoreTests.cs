/*
 * Pins the values GetMoveScore gives a move, and which rule wins when several apply to the same
 * landing. Each test builds a position and asks for the score without moving. The asserted values
 * are 1000 for home, 700 for joining an own pawn, 500 for meeting an opponent, 400 for reaching
 * safety, 300 for leaving the base and -100 for giving up safety.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

public class GetMoveScoreTests
{
    [Fact]
    public void A_six_scores_home_above_leaving_the_base()
    {
        // With a 6 the pawn on 50 reaches 56, home, and the one on 16 reaches the empty ordinary
        // square 22.
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, -1, -1, 50, 16);
        int[] scores = board.Pawn(0, 0).Owner.pawns.Select(p => p.GetMoveScore(6)).ToArray();
        Assert.Equal([300, 300, 1000, 0], scores);
    }

    [Theory]
    [InlineData(5, 3, 400)]   // ordinary square to the star on 8
    [InlineData(13, 2, -100)] // leaving a safe square for an empty ordinary one
    [InlineData(14, 2, 0)]    // ordinary to ordinary, nobody there
    [InlineData(-1, 3, 0)]    // a pawn in base without a six
    public void Scores_by_squares(int position, int roll, int expected)
    {
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, position);
        Assert.Equal(expected, board.Pawn(0, 0).GetMoveScore(roll));
    }

    [Fact]
    public void Joining_an_own_pawn_beats_landing_on_an_opponent()
    {
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, 14, 17);
        int opponentAt17 = board.PositionOf(1, square: 17);
        board.Place(1, opponentAt17);

        Assert.Equal(700, board.Pawn(0, 0).GetMoveScore(3));
        // Taking the own pawn off 17 leaves just the opponent there, so the same roll drops from
        // 700 to 500.
        board.PlacePawn(board.Pawn(0, 1), 30);
        Assert.Equal(500, board.Pawn(0, 0).GetMoveScore(3));
    }

    [Fact]
    public void An_opponent_on_a_safe_square_scores_as_a_safe_square_first()
    {
        // The start square is itself safe, so the 400 for moving from an ordinary square to a safe
        // one does not apply.
        var board = BoardSetup.Create(MyGameMode.Classic).Place(0, 0);
        board.Place(1, board.PositionOf(1, square: 8));
        // From a safe square to a safe square the opponent there gives 500, although nothing can be captured.
        Assert.Equal(500, board.Pawn(0, 0).GetMoveScore(8));
    }

    [Fact]
    public void In_quick_every_pawn_on_the_board_scores_500_once_the_current_player_captured()
    {
        var board = BoardSetup.Create(MyGameMode.Quick).Place(0, 50, 13, -1);
        // The Quick rule reads the current player's canEnterHome, so the turn must be set first.
        // It overrides 1000 for 50 + 6 and -100 for leaving 13, but not the 300 for leaving the
        // base.
        board.SetCurrentPlayer(0);
        board.players[0].canEnterHome = true;

        Assert.Equal(500, board.Pawn(0, 0).GetMoveScore(6));
        Assert.Equal(500, board.Pawn(0, 1).GetMoveScore(2));
        Assert.Equal(300, board.Pawn(0, 2).GetMoveScore(6));
    }

    [Fact]
    public void A_joint_scores_with_half_the_roll()
    {
        var board = BoardSetup.Create(MyGameMode.Master).Place(0, 52, 52);
        board.FormJoint(board.Pawn(0, 0), board.Pawn(0, 1));
        // Half of 8 is four steps, and 52 + 4 is 56, home.
        Assert.Equal(1000, board.Pawn(0, 0).GetMoveScore(8));
    }
}
