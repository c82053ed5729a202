/*
 * Paints the board as layers on a canvas, taking positions from a BoardLayout and scaling most
 * sizes by its cell size, so one drawing serves any board size. PaintWithoutStars lays down the
 * frame, the grid, then yards, track, home columns, arrows and the middle, where later layers
 * cover the edges of earlier ones. WithStars adds the stars to a copy of that result, and Paint
 * chains the two. The single-star pictures go through the same star routines as the full board, so
 * a star laid over a plain board matches a painted one.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Board;

/// <summary>
/// Draws the cross-shaped board exactly on the geometry of a <see cref="BoardLayout"/>. The stars of the safe squares
/// and of the middle come with the board or on their own, for a board that is turned but should show them upright.
/// </summary>
public static class BoardPainter
{
    private static readonly Color32 FrameTop = Color32.FromHex(0x7A57E6);
    private static readonly Color32 FrameBottom = Color32.FromHex(0x4A2FA8);
    /// <summary>
    /// Also the marker for an uncoloured square: PaintCell compares against it to pick the neutral
    /// edge colour.
    /// </summary>
    private static readonly Color32 Cell = Color32.FromHex(0xFFFFFF);
    private static readonly Color32 CellEdge = Color32.FromHex(0xD9D3EA);
    private static readonly Color32 StarMark = Color32.FromHex(0xB9AEDB);

    /// <summary>The board with its stars.</summary>
    public static Picture Paint(BoardLayout layout) => WithStars(PaintWithoutStars(layout, "Board"), layout, "Board");

    /// <summary>The board with its stars painted over a copy of <paramref name="plain"/>, the board without them.</summary>
    public static Picture WithStars(Picture plain, BoardLayout layout, string name)
    {
        // Cloning the pixels keeps the plain board free of stars, since GameArt keeps both
        // pictures. The layout must be the one the plain board was painted with, or the stars miss
        // their squares.
        var board = new Picture(name, plain.Width, plain.Height, (byte[])plain.Pixels.Clone());
        var canvas = new Canvas(board, layout.SizePixels);
        // Squares 0, 13, 26 and 39 are start squares and get the white star; 8, 21, 34 and 47 get
        // the lilac one.
        foreach (var square in BoardLayout.SafeSquares) PaintSafeStar(canvas, layout.TrackSquare(square), layout.CellSize, BoardLayout.IsStartSquare(square));
        PaintCentreStar(canvas, layout.GridPoint(new Vector2(7.5f)), layout.CellSize);
        return board;
    }

    /// <summary>A safe square's star on its own, one cell large: white on a start square, lilac elsewhere.</summary>
    public static Picture SafeStar(BoardLayout layout, bool startSquare)
    {
        var cell = layout.CellSize;
        // A cell can be fractional, so the picture is rounded up to whole pixels while the star
        // keeps the exact size: a 1000-pixel board has cells of 62.5 and gives a 63-pixel picture.
        var size = (int)MathF.Ceiling(cell);
        var canvas = Canvas.Create(startSquare ? "StartStar" : "SafeStar", size, size, cell);
        PaintSafeStar(canvas, new Vector2(cell / 2), cell, startSquare);
        return canvas.Target;
    }

    /// <summary>The star of the middle on its own, two cells large.</summary>
    public static Picture CentreStar(BoardLayout layout)
    {
        var cell = layout.CellSize;
        // The star is 1.24 cells across and would not fit in one cell; its centre lies one cell in
        // from each side.
        var size = (int)MathF.Ceiling(2 * cell);
        var canvas = Canvas.Create("CentreStar", size, size, 2 * cell);
        PaintCentreStar(canvas, new Vector2(cell), cell);
        return canvas.Target;
    }

    public static Picture PaintWithoutStars(BoardLayout layout, string name)
    {
        var size = layout.SizePixels;
        var canvas = Canvas.Create(name, size, size, size);
        var cell = layout.CellSize;

        var frame = new RoundedRect(0, 0, size, size, size * 0.045f);
        canvas.Fill(frame, LinearGradient.Vertical(frame.Bounds, FrameTop, FrameBottom));
        canvas.Stroke(frame.Inflate(-size * 0.006f), size * 0.006f, Color32.White.Fade(0.25f));
        // Spans grid points 0 to 15, which on a 1024-pixel board is pixel 32 to 992.
        var grid = new RoundedRect(layout.GridPoint(Vector2.Zero), layout.GridPoint(new Vector2(15)), cell * 0.35f);
        canvas.Shadow(grid, new Vector2(0, cell * 0.08f), cell * 0.25f, ArtPalette.Shadow);
        canvas.Fill(grid, Color32.FromHex(0xEDE8F7));

        // Yards come before the track because their shadows can spill over the neighbouring
        // squares, which then cover the spill.
        for (var seat = 0; seat < BoardLayout.SeatCount; seat++) PaintYard(canvas, layout, seat);
        for (var square = 0; square < BoardLayout.TrackLength; square++) PaintTrackSquare(canvas, layout, square);
        for (var seat = 0; seat < BoardLayout.SeatCount; seat++)
        {
            for (var k = 0; k < BoardLayout.HomeColumnLength; k++)
            {
                var (col, row) = BoardLayout.HomeColumnCell(seat, k);
                PaintCell(canvas, layout, col, row, ArtPalette.Seat(seat));
            }
            // Needs the track already painted, as the arrow lies on a track square.
            PaintHomeArrow(canvas, layout, seat);
        }
        PaintCentre(canvas, layout);
        return canvas.Target;
    }

    /// <summary>
    /// The inset is in pixels and taken from all four sides. At 1024 pixels a cell is 64, so column
    /// 6, row 13 with an inset of 3.2 runs from (419.2, 867.2) to (476.8, 924.8).
    /// </summary>
    private static Shape CellShape(BoardLayout layout, int col, int row, float inset)
    {
        var min = layout.GridPoint(new Vector2(col, row)) + new Vector2(inset);
        var max = layout.GridPoint(new Vector2(col + 1, row + 1)) - new Vector2(inset);
        return new RoundedRect(min, max, layout.CellSize * 0.18f);
    }

    private static void PaintCell(Canvas canvas, BoardLayout layout, int col, int row, Color32 colour)
    {
        var cell = layout.CellSize;
        var shape = CellShape(layout, col, row, cell * 0.05f);
        // A copy shifted down by 0.04 of a cell shows as a darker lip under the face. It stays
        // inside the gap of 0.1 cell that the insets leave between neighbours.
        canvas.Fill(shape.Offset(0, cell * 0.04f), colour == Cell ? CellEdge : colour.Darken(0.3f));
        canvas.Fill(shape, LinearGradient.Vertical(shape.Bounds, colour.Lighten(0.18f), colour));
    }

    private static void PaintTrackSquare(Canvas canvas, BoardLayout layout, int square)
    {
        var (col, row) = BoardLayout.TrackCell(square);
        // The default must be -1, because 0 is a valid seat: square 13 gives seat 1, square 1
        // gives -1 and stays white.
        var startOf = Enumerable.Range(0, BoardLayout.SeatCount).FirstOrDefault(s => BoardLayout.StartSquare(s) == square, -1);
        PaintCell(canvas, layout, col, row, startOf >= 0 ? ArtPalette.Seat(startOf) : Cell);
    }

    /// <summary>
    /// Centre and cell size are passed in rather than a layout, so the star can land on the board
    /// or in a picture of its own.
    /// </summary>
    private static void PaintSafeStar(Canvas canvas, Vector2 centre, float cell, bool startSquare)
    {
        var star = Polygon.Star(centre, cell * 0.36f, cell * 0.17f);
        if (startSquare)
        {
            canvas.Shadow(star, new Vector2(0, cell * 0.03f), cell * 0.05f, ArtPalette.Shadow);
            canvas.Fill(star, Color32.White);
        }
        else
        {
            canvas.Fill(star, LinearGradient.Vertical(star.Bounds, StarMark.Lighten(0.2f), StarMark));
        }
    }

    // A small arrow on the last shared square shows where each colour turns into its home column.
    private static void PaintHomeArrow(Canvas canvas, BoardLayout layout, int seat)
    {
        // Position 50 is the last track square on a seat's path. For seat 0 that is cell (7, 14),
        // and its column begins at (7, 13), so the arrow points up; for seat 1 it is square 63 %
        // 52 = 11, cell (0, 7), pointing right.
        var from = layout.TrackSquare(BoardLayout.PathTrackSquare(seat, BoardLayout.TrackLength - 2));
        var into = layout.HomeColumnSquare(seat, 0);
        var direction = Vector2.Normalize(into - from);
        // The direction turned by a quarter, used to spread the arrow's two rear corners.
        var side = new Vector2(-direction.Y, direction.X);
        var s = layout.CellSize;
        var tip = from + direction * s * 0.3f;
        var arrow = Polygon.Triangle(tip, from - direction * s * 0.15f + side * s * 0.3f, from - direction * s * 0.15f - side * s * 0.3f);
        canvas.Fill(arrow.Inflate(s * 0.04f), ArtPalette.Seat(seat));
    }

    private static void PaintYard(Canvas canvas, BoardLayout layout, int seat)
    {
        var colour = ArtPalette.Seat(seat);
        var cell = layout.CellSize;
        var centre = layout.GridPoint(BoardLayout.YardCentre(seat));
        // 5.8 cells wide inside the 6 × 6 yard, leaving 0.1 of a cell free on each side.
        var yard = new RoundedRect(centre - new Vector2(cell * 2.9f), centre + new Vector2(cell * 2.9f), cell * 0.7f);
        canvas.Shadow(yard, new Vector2(0, cell * 0.08f), cell * 0.2f, ArtPalette.Shadow);
        canvas.Fill(yard, LinearGradient.Vertical(yard.Bounds, colour.Lighten(0.2f), colour.Darken(0.12f)));
        canvas.Stroke(yard.Inflate(-cell * 0.08f), cell * 0.06f, Color32.White.Fade(0.35f));

        var court = new RoundedRect(centre - new Vector2(cell * 2.05f), centre + new Vector2(cell * 2.05f), cell * 0.6f);
        canvas.Fill(court.Offset(0, cell * 0.06f), colour.Darken(0.35f).Fade(0.5f));
        canvas.Fill(court, LinearGradient.Vertical(court.Bounds, Color32.White, Color32.FromHex(0xF1EDF9)));

        for (var k = 0; k < BoardLayout.BaseSpotCount; k++)
        {
            // Spots lie one cell from the yard's centre along both axes, so holes of radius 0.66
            // stay apart and within the court's half width of 2.05.
            var spot = layout.BaseSpot(seat, k);
            var hole = new Circle(spot, cell * 0.66f);
            canvas.Fill(hole, new RadialGradient(spot - new Vector2(0, cell * 0.15f), cell * 0.75f, colour.Darken(0.25f), colour.Lighten(0.05f)));
            canvas.Stroke(hole, cell * 0.08f, colour.Darken(0.2f));
            // Subtracting a smaller circle set slightly lower leaves a crescent: 0.1 of a cell
            // thick at the top, nothing at the bottom.
            canvas.Fill(new Circle(spot, cell * 0.4f).Minus(new Circle(spot + new Vector2(0, cell * 0.06f), cell * 0.36f)), Color32.White.Fade(0.45f));
        }
    }

    private static void PaintCentre(Canvas canvas, BoardLayout layout)
    {
        var cell = layout.CellSize;
        for (var seat = 0; seat < BoardLayout.SeatCount; seat++)
        {
            var corners = BoardLayout.HomeTriangle(seat).Select(layout.GridPoint).ToArray();
            var triangle = new Polygon(corners);
            var colour = ArtPalette.Seat(seat);
            // Relies on HomeTriangle listing the board's centre last; the first two corners form
            // the outer edge, where the gradient starts.
            var tip = corners[2];
            var baseMid = (corners[0] + corners[1]) / 2;
            canvas.Fill(triangle, new LinearGradient(baseMid, tip, colour.Darken(0.05f), colour.Lighten(0.3f)));
            canvas.Stroke(triangle, cell * 0.07f, Color32.White);
        }
    }

    private static void PaintCentreStar(Canvas canvas, Vector2 middle, float cell)
    {
        // Covers the point where the four home triangles meet, so it has to be painted after them.
        var star = Polygon.Star(middle, cell * 0.62f, cell * 0.3f);
        canvas.Shadow(star, new Vector2(0, cell * 0.05f), cell * 0.1f, ArtPalette.Shadow);
        canvas.Fill(star, LinearGradient.Vertical(star.Bounds, Color32.White, ArtPalette.Gold.Lighten(0.4f)));
    }
}
