using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Ui;

/// <summary>The common icon look: a glossy coloured disc with a white rim and a white symbol on it.</summary>
public static class RoundIcon
{
    public const int Size = 128;

    /// <summary>Draws an icon. The symbol is designed on a 100-unit square centred at (50, 50).</summary>
    public static Picture Paint(string name, Color32 colour, Shape symbol)
    {
        var canvas = Canvas.Create(name, Size, Size, 100);
        var disc = new Circle(50, 48, 42);
        canvas.Shadow(disc, new Vector2(0, 4), 5, ArtPalette.Shadow);
        canvas.Fill(disc.Inflate(3.5f), Color32.White);
        canvas.Fill(disc, LinearGradient.Vertical(disc.Bounds, colour.Lighten(0.25f), colour.Darken(0.2f)));
        Gloss.Highlight(canvas, disc, 0.4f);
        canvas.Fill(symbol.Offset(0, 2.5f), colour.Darken(0.45f).Fade(0.5f), softness: 1.5f);
        canvas.Fill(symbol, Color32.White);
        return canvas.Target;
    }
}
