namespace Quorrel.Game.Board;

/// <summary>
/// The one board layout every device uses: four seats in the direction of travel, a shared track of
/// 52 squares with seat s starting at track square 13 × s, and per seat a five-square home column and a home square.
/// </summary>
public static class BoardGeometry
{
    public const int SeatCount = 4;
    public const int TrackLength = 52;
    public const int SeatSpacing = 13;
    public const int HomeColumnLength = 5;

    /// <summary>Entries of every pawn's path: 51 track squares, the home column and the home square.</summary>
    public const int PathLength = 57;

    /// <summary>Path position of the home square.</summary>
    public const int HomePosition = PathLength - 1;

    /// <summary>Destinations above this position lie in the home stretch that the home lock closes.</summary>
    public const int LastPositionBeforeHomeStretch = PathLength - 7;

    /// <summary>Track squares, then per seat its home column followed by its home square.</summary>
    public const int SquareCount = TrackLength + SeatCount * (HomeColumnLength + 1);

    private static readonly int[] SafeTrackSquares = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>Board square index of position <paramref name="position"/> (0 to 56) on the path of seat <paramref name="seat"/>.</summary>
    public static int SquareAt(int seat, int position)
    {
        if ((uint)seat >= SeatCount) throw new ArgumentOutOfRangeException(nameof(seat));
        if ((uint)position >= PathLength) throw new ArgumentOutOfRangeException(nameof(position));
        int trackPositions = PathLength - HomeColumnLength - 1;
        return position < trackPositions
            ? (SeatSpacing * seat + position) % TrackLength
            : TrackLength + seat * (HomeColumnLength + 1) + (position - trackPositions);
    }

    /// <summary>Starts, stars and every home square are safe; home-column squares are not.</summary>
    public static bool IsSafeSquare(int square)
    {
        if (square < TrackLength) return Array.IndexOf(SafeTrackSquares, square) >= 0;
        return (square - TrackLength) % (HomeColumnLength + 1) == HomeColumnLength;
    }
}
