/*
 * Paints the menu cards through one shared routine, Card, which draws the background, calls back
 * for the pieces and finishes with a sheen over them. Each public method supplies a name, a colour
 * and a callback that places pawns and, on some cards, a lock or dice picture. Here one unit is
 * one pixel of the 320-pixel canvas.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Pieces;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Ui;

/// <summary>The big cards of the menu that choose a table: two players, four players, private, offline.</summary>
public static class TablePainter
{
    public const int Size = 320;

    public static Picture TwoPlayers(IReadOnlyList<Picture> pawns) =>
        Card("TableTwoPlayers", ArtPalette.Blue, c => Pawns(c, pawns, [(0, 120, 110), (2, 200, 110)]));

    /// <summary>
    /// Pawns are drawn in list order, so the upper row at y 80 comes first and the lower row at 150
    /// overlaps it.
    /// </summary>
    public static Picture FourPlayers(IReadOnlyList<Picture> pawns) =>
        Card("TableFourPlayers", ArtPalette.Green, c => Pawns(c, pawns, [(1, 110, 80), (2, 210, 80), (0, 110, 150), (3, 210, 150)]));

    public static Picture Private(IReadOnlyList<Picture> pawns, Picture homeLock) => Card("TablePrivate", ArtPalette.Purple, c =>
    {
        Pawns(c, pawns, [(2, 130, 110)]);
        c.DrawPicture(homeLock, new Bounds(new Vector2(170, 120), new Vector2(270, 220)));
    });

    public static Picture Offline(IReadOnlyList<Picture> pawns, Picture dice) => Card("TableOffline", ArtPalette.Orange, c =>
    {
        c.DrawPicture(dice, new Bounds(new Vector2(160, 110), new Vector2(270, 220)));
        Pawns(c, pawns, [(0, 120, 110)]);
    });

    private static Picture Card(string name, Color32 colour, Action<Canvas> contents)
    {
        var canvas = Canvas.Create(name, Size, Size, Size);
        var card = new RoundedRect(14, 10, 292, 292, 44);
        canvas.Shadow(card, new Vector2(0, 10), 12, ArtPalette.Shadow);
        canvas.Fill(card.Offset(0, 8), colour.Darken(0.45f));
        canvas.Fill(card, new RadialGradient(new Vector2(160, 90), 260, colour.Lighten(0.35f), colour.Darken(0.15f)));
        // Soft rays behind the pieces give the card some depth.
        for (var i = 0; i < 12; i++)
        {
            // Each ray is 12 degrees wide in a 30-degree step, leaving gaps of 18. The length of
            // 240 passes the farthest card corner, about 218 away, and the clip trims it.
            var a = Arc.Direction(i * 30f) * 240;
            var b = Arc.Direction(i * 30f + 12f) * 240;
            canvas.Fill(new Polygon(new(160, 140), new Vector2(160, 140) + a, new Vector2(160, 140) + b).ClipTo(card.Inflate(-6)), Color32.White.Fade(0.08f));
        }
        canvas.Stroke(card.Inflate(-5), 5, Color32.White.Fade(0.4f));
        contents(canvas);
        var sheen = new RoundedRect(36, 20, 248, 70, 34);
        canvas.Fill(sheen, LinearGradient.Vertical(sheen.Bounds, Color32.White.Fade(0.3f), Color32.White.Fade(0f)));
        return canvas.Target;
    }

    /// <summary>
    /// X is the pawn's middle and Y its top edge, at 1.1 times the picture's size: 100 × 140 at
    /// (120, 110) fills x 65 to 175 and y 110 to 264. The list is indexed by seat, so it must reach
    /// the highest seat named.
    /// </summary>
    private static void Pawns(Canvas canvas, IReadOnlyList<Picture> pawns, (int Seat, float X, float Y)[] places)
    {
        foreach (var (seat, x, y) in places)
        {
            var pawn = pawns[seat];
            canvas.DrawPicture(pawn, new Bounds(new Vector2(x - pawn.Width * 0.55f, y), new Vector2(x + pawn.Width * 0.55f, y + pawn.Height * 1.1f)));
        }
    }
}
