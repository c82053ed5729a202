using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Pieces;

/// <summary>Dice faces 1 to 6 and the frames of the rolling animation.</summary>
public static class DicePainter
{
    public const int Size = 128;
    public const int RollFrameCount = 6;

    private static readonly Color32 PipColour = ArtPalette.Ink;
    private static readonly RoundedRect Cube = new(12, 10, 76, 76, 18);

    /// <summary>The face showing <paramref name="value"/> (1 to 6).</summary>
    public static Picture Face(int value)
    {
        var canvas = Canvas.Create($"Dice{value}", Size, Size, 100);
        var cube = Cube;
        canvas.Shadow(cube, new Vector2(0, 5), 6, ArtPalette.Shadow);
        canvas.Fill(cube.Offset(0, 3), Color32.FromHex(0xC9C0DF));
        canvas.Fill(cube, new RadialGradient(new Vector2(38, 30), 70, Color32.White, Color32.FromHex(0xE9E4F4)));
        canvas.Stroke(cube.Inflate(-1.5f), 2f, Color32.White);
        foreach (var pip in Pips(value))
        {
            var at = new Vector2(50, 48) + pip * 21;
            var colour = value == 1 ? ArtPalette.Red : PipColour;
            var radius = value == 1 ? 11f : 7.5f;
            canvas.Fill(new Circle(at + new Vector2(0, -0.8f), radius + 0.8f), colour.Darken(0.4f).Fade(0.35f));
            canvas.Fill(new Circle(at, radius), new RadialGradient(at + new Vector2(0, 2), radius, colour.Lighten(0.15f), colour.Darken(0.2f)));
        }
        return canvas.Target;
    }

    /// <summary>The plate behind a seat's dice, near-white so the table can tint it with the seat's colour.</summary>
    public static Picture Plate()
    {
        var canvas = Canvas.Create("DicePlate", Size, Size, 100);
        var plate = new RoundedRect(4, 4, 92, 92, 24);
        canvas.Shadow(plate, new Vector2(0, 3), 4, ArtPalette.Shadow);
        canvas.Fill(plate, LinearGradient.Vertical(plate.Bounds, Color32.White, Color32.FromHex(0xC8C8C8)));
        canvas.Stroke(plate.Inflate(-2), 3, Color32.White);
        canvas.Fill(new RoundedRect(12, 10, 76, 76, 18).Inflate(2), Color32.FromHex(0x9A9A9A).Fade(0.5f), softness: 4);
        return canvas.Target;
    }

    /// <summary>The grey overlay laid over a dice that cannot be used, shaped exactly like the dice.</summary>
    public static Picture Shade()
    {
        var canvas = Canvas.Create("DiceShade", Size, Size, 100);
        canvas.Fill(Cube.Inflate(1), Color32.FromHex(0x4A4460).Fade(0.6f));
        return canvas.Target;
    }

    /// <summary>
    /// The rolling frames: the dice tumbling through the air with a little motion blur; play them in order
    /// and loop.
    /// </summary>
    public static Picture RollFrame(int frame)
    {
        var canvas = Canvas.Create($"DiceRoll{frame + 1}", Size, Size, 100);
        var t = frame / (float)RollFrameCount;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.6f + t * MathF.Tau, 0.5f + t * MathF.Tau * 2, 0.3f + t * MathF.PI);
        // The dice hops a little as it turns, which reads as bouncing in place.
        var hop = MathF.Abs(MathF.Sin(t * MathF.Tau)) * 6f;
        DiceTumble.Draw(canvas, rotation, new Vector2(50, 45 - hop), 26);
        BoxBlur.Apply(canvas.Target, 1);
        return canvas.Target;
    }

    /// <summary>Pip positions of a face on a -1..1 grid.</summary>
    internal static Vector2[] Pips(int value) => value switch
    {
        1 => [new(0, 0)],
        2 => [new(-1, -1), new(1, 1)],
        3 => [new(-1, -1), new(0, 0), new(1, 1)],
        4 => [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)],
        5 => [new(-1, -1), new(1, -1), new(0, 0), new(-1, 1), new(1, 1)],
        6 => [new(-1, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(1, 1)],
        _ => throw new ArgumentOutOfRangeException(nameof(value), value, "A dice shows 1 to 6."),
    };
}
