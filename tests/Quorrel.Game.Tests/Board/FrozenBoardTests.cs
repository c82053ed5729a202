/*
 * Covers the end of a game that can no longer progress: IsFrozen detects that no roll moves a pawn
 * of a player still in the game, and RankStillPlaying then orders those players. Both take a flag
 * per player index, and players flagged false are left out. Most of the frozen cases start from
 * LockedOut and change one thing to see whether the answer flips.
 */
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

public class FrozenBoardTests
{
    /// <summary>Quick, nobody has captured: every pawn waits at the last track square before its locked home column.</summary>
    private static LudoBoard LockedOut()
    {
        var board = BoardSetup.Create(MyGameMode.Quick);
        board.Place(0, 50, 50, 50, 50).Place(1, 50, 50, 50, 50);
        return board;
    }

    [Fact]
    public void A_board_where_no_roll_moves_any_pawn_of_anyone_still_playing_is_frozen()
    {
        Assert.True(FrozenBoard.IsFrozen(LockedOut(), [true, true]));
    }

    [Fact]
    public void One_movable_pawn_of_one_player_still_playing_keeps_the_game_going()
    {
        // Pawn 0 of player 1 steps back to 49, where a 1 still reaches 50. Clearing that player's
        // flag hides the move, so the board counts as frozen again.
        var board = LockedOut().Place(1, 49);
        Assert.False(FrozenBoard.IsFrozen(board, [true, true]));
        Assert.True(FrozenBoard.IsFrozen(board, [true, false]));

        // With the lock open, player 0's pawns on 50 can enter the home stretch at 51 and beyond.
        board.players[0].canEnterHome = true;
        Assert.False(FrozenBoard.IsFrozen(board, [true, false]));
    }

    [Fact]
    public void A_pawn_in_base_can_always_leave_on_a_six()
    {
        var board = LockedOut().Place(0, -1);
        Assert.False(FrozenBoard.IsFrozen(board, [true, true]));
    }

    [Fact]
    public void Blockades_can_freeze_master_boards()
    {
        var board = BoardSetup.Create(MyGameMode.Master);
        // Each player's two joints sit right behind the other's, at the locked end of the track.
        board.Place(0, 49, 49, 50, 50);
        board.FormJoint(board.Pawn(0, 0), board.Pawn(0, 1));
        board.FormJoint(board.Pawn(0, 2), board.Pawn(0, 3));
        board.Place(1, 49, 49, 50, 50);
        board.FormJoint(board.Pawn(1, 0), board.Pawn(1, 1));
        board.FormJoint(board.Pawn(1, 2), board.Pawn(1, 3));

        // Odd rolls never move a joint. From 49 a 2 would land on the own joint on 50, and larger
        // even rolls end in the locked home stretch, as does any even roll from 50.
        Assert.True(FrozenBoard.IsFrozen(board, [true, true]));
    }

    [Fact]
    public void Players_still_playing_are_ranked_by_pawns_home_then_progress_then_index()
    {
        var board = BoardSetup.Create(MyGameMode.Classic, players: 4);
        // Progress adds position plus one for each pawn, so a pawn in base adds nothing: 10, 10,
        // -1, -1 gives 11 + 11 = 22.
        board.Place(0, 10, 10, -1, -1)   // 22
             .Place(1, 56, 0, -1, -1)    // one home
             .Place(2, 20, -1, -1, -1)   // 21
             .Place(3, 21, -1, -1, -1);  // 22, ties with player 0

        Assert.Equal([1, 0, 3, 2], FrozenBoard.RankStillPlaying(board, [true, true, true, true]));
        Assert.Equal([0, 2], FrozenBoard.RankStillPlaying(board, [true, false, true, false]));
    }
}
