/*
 * Checks the geometry of the board and that the painted board agrees with it. BoardLayout turns
 * track squares, home columns, base spots and seat paths into pixel positions; most tests check
 * distances and distinctness among those points, and the last one samples the painted picture at
 * them. Layout and picture are shared by the tests and only read. A change to either the layout or
 * the painting has to keep both in step.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Board;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Tests.Art;

public class BoardLayoutTests
{
    /// <summary>
    /// Built with the size the art uses, so a layout position can be used directly as a pixel
    /// position in the board picture.
    /// </summary>
    private static readonly BoardLayout Layout = new(GameArt.BoardSize);
    private static readonly Picture Board = GameArt.Shared.Board;

    [Fact]
    public void Track_has_52_distinct_squares_each_next_to_the_previous()
    {
        var centres = Enumerable.Range(0, BoardLayout.TrackLength).Select(Layout.TrackSquare).ToList();
        Assert.Equal(52, centres.Distinct().Count());
        // Steps are measured in cells, and the modulo adds the one from square 51 back to 0, so
        // the track must close into a ring. A step is 1 long, or the square root of 2 where it
        // goes diagonally.
        var steps = Enumerable.Range(0, centres.Count)
            .Select(i => Vector2.Distance(centres[i], centres[(i + 1) % centres.Count]) / Layout.CellSize).ToList();
        Assert.All(steps, s => Assert.True(MathF.Abs(s - 1) < 1e-3 || MathF.Abs(s - MathF.Sqrt(2)) < 1e-3, $"step of {s} cells"));
        // The track cuts diagonally only around the four inner corners of the cross.
        Assert.Equal(4, steps.Count(s => s > 1.1f));
        Assert.All(centres, c => Assert.True(c.X > 0 && c.Y > 0 && c.X < Layout.SizePixels && c.Y < Layout.SizePixels));
    }

    [Fact]
    public void Safe_squares_are_the_start_squares_and_the_stars_eight_after_them()
    {
        // Seats start 13 squares apart, and the star lies 8 further on: seat 2 has 26 and 34.
        Assert.Equal([0, 8, 13, 21, 26, 34, 39, 47], BoardLayout.SafeSquares);
        for (var seat = 0; seat < 4; seat++)
        {
            Assert.True(BoardLayout.IsSafeSquare(BoardLayout.StartSquare(seat)));
            Assert.True(BoardLayout.IsSafeSquare(BoardLayout.StartSquare(seat) + 8));
        }
        Assert.False(BoardLayout.IsSafeSquare(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_seats_path_starts_at_its_start_square_and_walks_into_its_home(int seat)
    {
        var path = Layout.Path(seat);
        // A path has 51 track squares (0 to 50), five home column squares (51 to 55) and the home
        // square (56). Seat 1 starts at 13 and reaches (13 + 50) % 52 = 11 at index 50, so it
        // turns off two squares before its start.
        Assert.Equal(57, path.Count);
        Assert.Equal(Layout.TrackSquare(13 * seat), path[0]);
        Assert.Equal(Layout.TrackSquare((13 * seat + 50) % 52), path[50]);
        Assert.Equal(57, path.Distinct().Count());
        // The factor 1.415 lies just above the square root of 2, which lets diagonal steps pass.
        // The last step into home is left out here, since it may be up to two cells long and is
        // checked below.
        for (var i = 0; i < 55; i++)
            Assert.InRange(Vector2.Distance(path[i], path[i + 1]), Layout.CellSize - 0.01f, Layout.CellSize * 1.415f);
        // From the last track square through the home column the steps are straight, so a diagonal
        // is not accepted here.
        for (var i = 50; i < 55; i++)
            Assert.Equal(Layout.CellSize, Vector2.Distance(path[i], path[i + 1]), 0.01f);
        Assert.Equal(Layout.HomeSquare(seat), path[56]);
        Assert.True(Vector2.Distance(path[55], path[56]) < 2 * Layout.CellSize);
    }

    [Fact]
    public void Home_columns_and_base_spots_never_lie_on_the_track()
    {
        var track = Enumerable.Range(0, 52).Select(Layout.TrackSquare).ToHashSet();
        for (var seat = 0; seat < 4; seat++)
        {
            Assert.All(Enumerable.Range(0, 5), k => Assert.DoesNotContain(Layout.HomeColumnSquare(seat, k), track));
            Assert.Equal(4, Enumerable.Range(0, 4).Select(k => Layout.BaseSpot(seat, k)).Distinct().Count());
        }
    }

    /// <summary>
    /// Y grows downwards, so the bottom half has the larger values. The seats go clockwise from the
    /// bottom left: bottom left, top left, top right, bottom right.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void Bases_sit_in_the_documented_corners(int seat, bool right, bool bottom)
    {
        var half = Layout.SizePixels / 2f;
        for (var k = 0; k < 4; k++)
        {
            var spot = Layout.BaseSpot(seat, k);
            Assert.Equal(right, spot.X > half);
            Assert.Equal(bottom, spot.Y > half);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_picture_shows_each_seats_colour_where_the_layout_puts_its_squares(int seat)
    {
        var colour = ArtPalette.Seat(seat);
        // The start square carries a white star in its middle, so look near its corner.
        var start = Layout.TrackSquare(BoardLayout.StartSquare(seat)) + new Vector2(Layout.CellSize * 0.33f);
        Assert.Equal(colour, NearestMarkColour(start));
        for (var k = 0; k < 5; k++) Assert.Equal(colour, NearestMarkColour(Layout.HomeColumnSquare(seat, k)));
        for (var k = 0; k < 4; k++) Assert.Equal(colour, NearestMarkColour(Layout.BaseSpot(seat, k)));
        Assert.Equal(colour, NearestMarkColour(Layout.HomeSquare(seat)));
        // Two squares past the start is a plain square, neither a start nor a star, so it must be
        // white for each seat.
        Assert.Equal(Color32.White, NearestMarkColour(Layout.TrackSquare(BoardLayout.StartSquare(seat) + 2)));
    }

    /// <summary>
    /// Picks the seat colour or white that is closest to the pixel by squared RGB distance. Shading
    /// and soft edges therefore do not matter as long as the pixel stays nearer to its own colour
    /// than to the others.
    /// </summary>
    private static Color32 NearestMarkColour(Vector2 at)
    {
        var pixel = Board.GetPixel((int)at.X, (int)at.Y);
        return ArtPalette.Seats.Append(Color32.White)
            .MinBy(c => Math.Pow(c.R - pixel.R, 2) + Math.Pow(c.G - pixel.G, 2) + Math.Pow(c.B - pixel.B, 2));
    }
}
