using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Ui;

/// <summary>
/// The portrait avatar frames of a private table, where each player's camera picture shows: the plate behind the
/// picture, and the timer ring with its dim track in the same rounded shape as the round ones of other tables.
/// </summary>
public static class VideoFramePainter
{
    public const int Width = 100;
    public const int Height = 160;

    /// <summary>The plate a picture sits on; with no picture yet it shows a dim camera.</summary>
    public static Picture Plate()
    {
        var canvas = Canvas.Create("VideoFramePlate", Width, Height, Width);
        var frame = new RoundedRect(2, 2, Width - 4, Height - 4, 18);
        canvas.Fill(frame, LinearGradient.Vertical(frame.Bounds, Color32.FromHex(0x3A2A78), Color32.FromHex(0x1E1440)));
        canvas.Stroke(frame.Inflate(-1.5f), 3, Color32.White.Fade(0.85f));
        canvas.Fill(Transformed.By(IconSymbols.Camera(), Matrix3x2.CreateTranslation(0, 30)), Color32.White.Fade(0.18f));
        return canvas.Target;
    }

    /// <summary>The countdown ring around a portrait frame; the screen fills it radially by the time left.</summary>
    public static Picture Ring()
    {
        var canvas = Canvas.Create("VideoFrameRing", Width, Height, Width);
        var ring = new RoundedRect(5, 5, Width - 10, Height - 10, 22);
        canvas.Fill(ring.Outline(8), Color32.FromHex(0x7CFF6B).Fade(0.35f), softness: 3);
        canvas.Fill(ring.Outline(6), LinearGradient.Vertical(ring.Bounds, Color32.FromHex(0xB6FF5C), Color32.FromHex(0x22C55E)));
        canvas.Stroke(ring.Inflate(2.5f), 1.2f, Color32.White.Fade(0.8f));
        return canvas.Target;
    }

    /// <summary>The dim track under the portrait ring, so the emptied part stays visible.</summary>
    public static Picture Track()
    {
        var canvas = Canvas.Create("VideoFrameTrack", Width, Height, Width);
        canvas.Fill(new RoundedRect(5, 5, Width - 10, Height - 10, 22).Outline(6), ArtPalette.Ink.Fade(0.45f));
        return canvas.Target;
    }
}
