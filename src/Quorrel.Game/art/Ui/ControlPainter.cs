using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Ui;

/// <summary>Faces of the screen controls: buttons, window panel, chat bubble, timer rings.</summary>
public static class ControlPainter
{
    public const int ButtonWidth = 320;
    public const int ButtonHeight = 112;
    public const int PanelSize = 512;
    public const int BubbleWidth = 256;
    public const int BubbleHeight = 160;
    public const int TimerSize = 256;

    /// <summary>A glossy pill-shaped button face without a label (the screen draws the text on it).</summary>
    public static Picture Button(string name, Color32 colour)
    {
        var canvas = Canvas.Create(name, ButtonWidth, ButtonHeight, 320);
        var face = new RoundedRect(8, 6, 304, 88, 40);
        canvas.Shadow(face, new Vector2(0, 10), 8, ArtPalette.Shadow);
        canvas.Fill(face.Offset(0, 8), colour.Darken(0.4f));
        canvas.Fill(face, LinearGradient.Vertical(face.Bounds, colour.Lighten(0.3f), colour.Darken(0.1f)));
        canvas.Stroke(face.Inflate(-2.5f), 3f, Color32.White.Fade(0.35f));
        var sheen = new RoundedRect(24, 12, 272, 34, 17);
        canvas.Fill(sheen, LinearGradient.Vertical(sheen.Bounds, Color32.White.Fade(0.55f), Color32.White.Fade(0.05f)));
        return canvas.Target;
    }

    /// <summary>A window background: a cream card with a violet frame and a soft shadow.</summary>
    public static Picture Panel()
    {
        var canvas = Canvas.Create("Panel", PanelSize, PanelSize, 512);
        var frame = new RoundedRect(12, 8, 488, 484, 48);
        canvas.Shadow(frame, new Vector2(0, 10), 14, ArtPalette.Shadow);
        canvas.Fill(frame, LinearGradient.Vertical(frame.Bounds, Color32.FromHex(0x8D6BF0), Color32.FromHex(0x5A3CC0)));
        canvas.Stroke(frame.Inflate(-4), 4, Color32.White.Fade(0.3f));
        var card = new RoundedRect(30, 26, 452, 448, 34);
        canvas.Fill(card.Offset(0, -3), Color32.FromHex(0x3E2A8A).Fade(0.6f));
        canvas.Fill(card, LinearGradient.Vertical(card.Bounds, Color32.White, ArtPalette.Cream));
        return canvas.Target;
    }

    /// <summary>A speech bubble with its tail at the lower left, for chat phrases and emoji at the table.</summary>
    public static Picture ChatBubble()
    {
        var canvas = Canvas.Create("ChatBubble", BubbleWidth, BubbleHeight, 256);
        var bubble = Shape.Union(new RoundedRect(10, 8, 236, 118, 40),
            new Polygon(new(40, 110), new(80, 116), new(30, 150)).Inflate(3));
        canvas.Shadow(bubble, new Vector2(0, 5), 7, ArtPalette.Shadow);
        canvas.Fill(bubble, LinearGradient.Vertical(bubble.Bounds, Color32.White, Color32.FromHex(0xF1ECFA)));
        canvas.Stroke(bubble.Inflate(-1.5f), 3, Color32.FromHex(0xD5CCEB));
        return canvas.Target;
    }

    /// <summary>The countdown ring; the screen shows it radially filled by the time left.</summary>
    public static Picture TimerRing()
    {
        var canvas = Canvas.Create("TimerRing", TimerSize, TimerSize, 100);
        var centre = new Vector2(50);
        canvas.Fill(new Circle(centre, 45).Outline(9), Color32.FromHex(0x7CFF6B).Fade(0.35f), softness: 4);
        canvas.Fill(new Circle(centre, 45).Outline(7), new LinearGradient(new(50, 3), new(50, 97), Color32.FromHex(0xB6FF5C), Color32.FromHex(0x22C55E)));
        canvas.Stroke(new Circle(centre, 47.5f), 1.2f, Color32.White.Fade(0.8f));
        return canvas.Target;
    }

    /// <summary>The dim track under the timer ring, so the emptied part stays visible.</summary>
    public static Picture TimerTrack()
    {
        var canvas = Canvas.Create("TimerTrack", TimerSize, TimerSize, 100);
        canvas.Fill(new Circle(new Vector2(50), 45).Outline(7), ArtPalette.Ink.Fade(0.45f));
        return canvas.Target;
    }

    public const int SwitchWidth = 128;
    public const int SwitchHeight = 64;

    /// <summary>An on/off switch for the settings: green with the knob right when on, grey with it left when off.</summary>
    public static Picture Switch(bool on)
    {
        var canvas = Canvas.Create(on ? "SwitchOn" : "SwitchOff", SwitchWidth, SwitchHeight, 128);
        var track = new RoundedRect(6, 8, 116, 48, 24);
        var colour = on ? ArtPalette.Green : Color32.FromHex(0xB3B8C8);
        canvas.Fill(track, LinearGradient.Vertical(track.Bounds, colour.Darken(0.25f), colour.Lighten(0.1f)));
        canvas.Stroke(track.Inflate(-1), 2, colour.Darken(0.35f), 0.5f);
        var knob = new Circle(on ? 94 : 34, 32, 20);
        canvas.Shadow(knob, new Vector2(0, 3), 4, ArtPalette.Shadow);
        canvas.Fill(knob, LinearGradient.Vertical(knob.Bounds, Color32.White, Color32.FromHex(0xE4E0EE)));
        return canvas.Target;
    }

    /// <summary>A small four-pointed glint for the menu's twinkling decoration.</summary>
    public static Picture Sparkle()
    {
        var canvas = Canvas.Create("Sparkle", 64, 64, 64);
        var glint = new Polygon(new(32, 2), new(37, 27), new(62, 32), new(37, 37), new(32, 62), new(27, 37), new(2, 32), new(27, 27));
        canvas.Fill(new Circle(32, 32, 14), ArtPalette.Gold.Fade(0.5f), softness: 10);
        canvas.Fill(glint, new RadialGradient(new Vector2(32), 30, Color32.White, ArtPalette.Gold.Lighten(0.3f)));
        return canvas.Target;
    }
}
