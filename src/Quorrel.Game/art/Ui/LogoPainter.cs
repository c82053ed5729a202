/*
 * Paints the word on one canvas from back to front: shadow, dark outline and white outline from
 * the joined letters, then each letter with its own colour and a pale upper band. Outlines come
 * first so that none covers a neighbouring letter.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Art.Text;

namespace Quorrel.Game.Art.Ui;

/// <summary>The "Quorrel" wordmark: chunky rounded letters in the four seat colours with a dark outline.</summary>
public static class LogoPainter
{
    public const int Width = 640;
    public const int Height = 224;
    public const string Word = "Quorrel";

    public static Picture Paint()
    {
        var canvas = Canvas.Create("Logo", Width, Height, Width);
        const float height = 110, stroke = 26, top = 50;
        var width = StrokeFont.Measure(Word, height, stroke);
        var letters = StrokeFont.Letters(Word, new Vector2((Width - width) / 2 + 4, top), height, stroke);
        var all = new Union(letters.ToArray());
        canvas.Shadow(all.Inflate(12), new Vector2(0, 9), 9, ArtPalette.Shadow);
        canvas.Fill(all.Inflate(12), ArtPalette.Ink);
        canvas.Fill(all.Inflate(6), Color32.White);
        for (var i = 0; i < letters.Count; i++)
        {
            // Seats start at 3 and wrap: letters 0, 1 and 2 take seats 3, 0 and 1.
            var colour = ArtPalette.Seat((i + 3) % 4);
            var box = letters[i].Bounds;
            canvas.Fill(letters[i], LinearGradient.Vertical(new Bounds(new(0, top), new(0, top + height)), colour.Lighten(0.3f), colour.Darken(0.12f)));
            // The clip ends at y 50 + 110 × 0.45 = 99.5; shrinking afterwards keeps the band
            // inside the letter's edge.
            canvas.Fill(letters[i].ClipTo(new RoundedRect(box.Min.X, 0, box.Size.X, top + height * 0.45f, 0)).Inflate(-5),
                Color32.White.Fade(0.25f));
        }
        return canvas.Target;
    }
}
