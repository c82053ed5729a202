using System.Numerics;

namespace Quorrel.Game.Art.Board;

/// <summary>
/// Where everything sits on the board picture, in its pixel coordinates (top-left origin). The board is a
/// 15 × 15 grid inside a frame. At rotation 0 the bases are: seat 0 (yellow) bottom-left, seat 1 (green)
/// top-left, seat 2 (red) top-right, seat 3 (blue) bottom-right. Pawns travel clockwise; seat s enters the
/// track at square 13 × s, just outside its base, and turns into its home column after 51 squares.
/// </summary>
public sealed class BoardLayout
{
    public const int GridCells = 15;
    public const int TrackLength = 52;
    public const int HomeColumnLength = 5;
    public const int SeatCount = 4;
    public const int BaseSpotCount = 4;

    /// <summary>Track squares a seat passes before its home column, then the column, then home.</summary>
    public const int PathLength = TrackLength - 1 + HomeColumnLength + 1;

    /// <summary>The safe (star) squares, counted from seat 0's start square. Start squares are among them.</summary>
    public static IReadOnlyList<int> SafeSquares { get; } = [0, 8, 13, 21, 26, 34, 39, 47];

    private static readonly (int Col, int Row)[] TrackCells = BuildTrackCells();

    public BoardLayout(int sizePixels)
    {
        SizePixels = sizePixels;
        // The frame takes 1/32 of the size on each side; the grid fills the rest.
        Margin = sizePixels / 32f;
        CellSize = (sizePixels - 2 * Margin) / GridCells;
    }

    public int SizePixels { get; }
    public float Margin { get; }
    public float CellSize { get; }

    public static int StartSquare(int seat) => 13 * seat;

    public static bool IsSafeSquare(int trackSquare) => SafeSquares.Contains(trackSquare);

    /// <summary>Whether a track square is a seat's start square, the coloured one just outside its base.</summary>
    public static bool IsStartSquare(int trackSquare) =>
        trackSquare is >= 0 and < TrackLength && trackSquare % (TrackLength / SeatCount) == 0;

    /// <summary>Centre of a track square, 0..51, counted clockwise from seat 0's start square.</summary>
    public Vector2 TrackSquare(int square)
    {
        var (col, row) = TrackCells[square];
        return CellCentre(col, row);
    }

    /// <summary>Centre of square k (0 = nearest the track, 4 = nearest home) of a seat's home column.</summary>
    public Vector2 HomeColumnSquare(int seat, int k)
    {
        var (col, row) = HomeColumnCell(seat, k);
        return CellCentre(col, row);
    }

    /// <summary>Centre of the seat's home triangle in the middle of the board.</summary>
    public Vector2 HomeSquare(int seat) => GridPoint(HomeTriangle(seat).Aggregate((a, b) => a + b) / 3f);

    /// <summary>The seat's base spot k: 0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right of its yard.</summary>
    public Vector2 BaseSpot(int seat, int k)
    {
        var centre = YardCentre(seat);
        return GridPoint(centre + new Vector2(k % 2 == 0 ? -1f : 1f, k < 2 ? -1f : 1f));
    }

    /// <summary>Every square a pawn of the seat visits, start square first and home last (57 entries).</summary>
    public IReadOnlyList<Vector2> Path(int seat)
    {
        var path = new List<Vector2>(PathLength);
        for (var i = 0; i < TrackLength - 1; i++) path.Add(TrackSquare(PathTrackSquare(seat, i)));
        for (var k = 0; k < HomeColumnLength; k++) path.Add(HomeColumnSquare(seat, k));
        path.Add(HomeSquare(seat));
        return path;
    }

    /// <summary>The track square at position i (0..50) of the seat's path.</summary>
    public static int PathTrackSquare(int seat, int i) => (StartSquare(seat) + i) % TrackLength;

    /// <summary>A point in grid units (0..15 across) to board pixels.</summary>
    public Vector2 GridPoint(Vector2 grid) => new Vector2(Margin) + grid * CellSize;

    public Vector2 Normalised(Vector2 pixels) => pixels / SizePixels;

    internal Vector2 CellCentre(int col, int row) => GridPoint(new Vector2(col + 0.5f, row + 0.5f));

    internal static (int Col, int Row) TrackCell(int square) => TrackCells[square];

    internal static (int Col, int Row) HomeColumnCell(int seat, int k) => seat switch
    {
        0 => (7, 13 - k),
        1 => (1 + k, 7),
        2 => (7, 1 + k),
        _ => (13 - k, 7),
    };

    /// <summary>Corners of the seat's home triangle in grid units; the centre of the board is (7.5, 7.5).</summary>
    internal static Vector2[] HomeTriangle(int seat)
    {
        var c = new Vector2(7.5f);
        return seat switch
        {
            0 => [new(6, 9), new(9, 9), c],
            1 => [new(6, 6), new(6, 9), c],
            2 => [new(9, 6), new(6, 6), c],
            _ => [new(9, 9), new(9, 6), c],
        };
    }

    /// <summary>Centre of the seat's 6 × 6 yard in grid units.</summary>
    internal static Vector2 YardCentre(int seat) => seat switch
    {
        0 => new(3, 12),
        1 => new(3, 3),
        2 => new(12, 3),
        _ => new(12, 12),
    };

    // Walks the cross clockwise from seat 0's start square, just above its yard in the bottom arm.
    private static (int Col, int Row)[] BuildTrackCells()
    {
        var cells = new List<(int, int)>(TrackLength);
        for (var r = 13; r >= 9; r--) cells.Add((6, r));
        for (var c = 5; c >= 0; c--) cells.Add((c, 8));
        cells.Add((0, 7));
        for (var c = 0; c <= 5; c++) cells.Add((c, 6));
        for (var r = 5; r >= 0; r--) cells.Add((6, r));
        cells.Add((7, 0));
        for (var r = 0; r <= 5; r++) cells.Add((8, r));
        for (var c = 9; c <= 14; c++) cells.Add((c, 6));
        cells.Add((14, 7));
        for (var c = 14; c >= 9; c--) cells.Add((c, 8));
        for (var r = 9; r <= 14; r++) cells.Add((8, r));
        cells.Add((7, 14));
        cells.Add((6, 14));
        return cells.ToArray();
    }
}
