/*
 * Pins the square numbering: 0 to 51 are the shared track, and from path position 51 each seat has
 * its own column of six squares.
 */
using Quorrel.Game.Board;

namespace Quorrel.Game.Tests.Board;

public class BoardGeometryTests
{
    /// <summary>
    /// Seats start 13 squares apart and wrap at 52: seat 2 at position 30 gives 26 + 30 - 52 = 4.
    /// Columns start at 52 + 6 * seat, so seat 3 enters at 70.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 13)]
    [InlineData(3, 0, 39)]
    [InlineData(2, 30, 4)]
    [InlineData(0, 50, 50)]
    [InlineData(1, 50, 11)]
    [InlineData(0, 51, 52)]
    [InlineData(0, 56, 57)]
    [InlineData(3, 51, 70)]
    [InlineData(3, 56, 75)]
    public void Path_positions_map_to_shared_track_then_own_column(int seat, int position, int square) =>
        Assert.Equal(square, BoardGeometry.SquareAt(seat, position));

    [Fact]
    public void Safe_squares_are_starts_stars_and_homes_only()
    {
        var safe = Enumerable.Range(0, BoardGeometry.SquareCount).Where(BoardGeometry.IsSafeSquare).ToArray();
        Assert.Equal([0, 8, 13, 21, 26, 34, 39, 47, 57, 63, 69, 75], safe);
    }

    [Fact]
    public void Paths_share_track_squares_as_the_same_objects()
    {
        var board = BoardSetup.Create(Quorrel.Game.State.MyGameMode.Classic, players: 4);
        // Occupants are kept on the square object, so pawns of different players meet only if
        // their paths share it.
        Assert.Same(board.Pawn(0, 0).path[13], board.Pawn(1, 0).path[0]);
        Assert.Same(board.Pawn(3, 0).path[13], board.Pawn(0, 0).path[0]);
        Assert.Equal(BoardGeometry.PathLength, board.Pawn(2, 3).path.Length);
    }
}
