/*
 * Turns short texts into shapes by looking up each character's strokes and scaling them from the
 * one-unit design to the wanted height. Letters does the layout, Text merges its result into one
 * shape, and Measure repeats the same advance and spacing sums without building anything. A change
 * to the spacing in Letters must therefore be made in Measure too.
 */
using System.Numerics;
using Quorrel.Game.Art.Raster;

namespace Quorrel.Game.Art.Text;

/// <summary>
/// A tiny rounded font made of thick strokes, for the few words and digits baked into pictures (the logo,
/// place badges). Glyphs are designed one unit high (0 = cap top, 1 = baseline); lowercase sits from 0.4.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Advance is the width in units of the glyph height; Strokes takes the line thickness in those
    /// same units.
    /// </summary>
    private sealed record Glyph(float Advance, Func<float, Shape[]> Strokes);

    private static readonly Dictionary<char, Glyph> Glyphs = new()
    {
        ['Q'] = new(0.98f, t => [new Arc(new(0.45f, 0.5f), 0.42f, 0, 360, t), new Capsule(0.58f, 0.72f, 0.9f, 1.02f, t)]),
        ['u'] = new(0.66f, t => [new Capsule(0.08f, 0.42f, 0.08f, 0.74f, t), new Arc(new(0.3f, 0.74f), 0.22f, 0, 180, t),
            new Capsule(0.52f, 0.42f, 0.52f, 1f, t)]),
        ['o'] = new(0.66f, t => [new Arc(new(0.3f, 0.7f), 0.26f, 0, 360, t)]),
        ['r'] = new(0.5f, t => [new Capsule(0.08f, 0.42f, 0.08f, 1f, t), new Arc(new(0.34f, 0.7f), 0.26f, 190, 85, t)]),
        ['e'] = new(0.66f, t => [new Capsule(0.06f, 0.7f, 0.54f, 0.7f, t * 0.9f), new Arc(new(0.3f, 0.7f), 0.26f, 0, -310, t)]),
        ['l'] = new(0.3f, t => [new Capsule(0.1f, 0.02f, 0.1f, 1f, t)]),
        ['1'] = new(0.55f, t => [new Capsule(0.32f, 0.02f, 0.32f, 1f, t), new Capsule(0.32f, 0.02f, 0.08f, 0.24f, t)]),
        ['2'] = new(0.7f, t => [new Arc(new(0.3f, 0.29f), 0.25f, 190, 185, t), new Capsule(0.535f, 0.37f, 0.04f, 1f, t),
            new Capsule(0.04f, 1f, 0.6f, 1f, t)]),
        ['3'] = new(0.7f, t => [new Arc(new(0.3f, 0.26f), 0.23f, 200, 250, t), new Arc(new(0.3f, 0.73f), 0.26f, 270, 250, t)]),
        ['4'] = new(0.72f, t => [new Capsule(0.46f, 0.02f, 0.46f, 1f, t), new Capsule(0.46f, 0.02f, 0.02f, 0.68f, t),
            new Capsule(0.02f, 0.68f, 0.64f, 0.68f, t)]),
    };

    /// <summary>Each character's shape, placed left to right from <paramref name="topLeft"/>.</summary>
    public static IReadOnlyList<Shape> Letters(string text, Vector2 topLeft, float height, float thickness)
    {
        var shapes = new List<Shape>();
        var x = 0f;
        foreach (var ch in text)
        {
            // Only the characters in the table can be drawn; even a space throws.
            var glyph = Glyphs.TryGetValue(ch, out var g) ? g : throw new ArgumentException($"The stroke font has no '{ch}'.", nameof(text));
            // Dividing by height cancels the scaling below: thickness 10 at height 100 becomes
            // 0.1, then 10 again.
            var strokes = glyph.Strokes(thickness / height);
            // Scaling comes first, since the left matrix applies first; the other way round,
            // topLeft would be multiplied by height as well.
            var placement = Matrix3x2.CreateScale(height) * Matrix3x2.CreateTranslation(topLeft + new Vector2(x, 0));
            shapes.Add(Transformed.By(new Union(strokes), placement));
            x += (glyph.Advance + Spacing(thickness, height)) * height;
        }
        return shapes;
    }

    public static Shape Text(string text, Vector2 topLeft, float height, float thickness) =>
        new Union(Letters(text, topLeft, height, thickness).ToArray());

    /// <summary>
    /// The last character has no gap after it, so one is taken off. "12" at height 100 and
    /// thickness 10 gives 60 + 75 - 5 = 130.
    /// </summary>
    public static float Measure(string text, float height, float thickness) =>
        text.Sum(ch => (Glyphs[ch].Advance + Spacing(thickness, height)) * height) - Spacing(thickness, height) * height;

    /// <summary>
    /// A fraction of the height, so callers multiply by height to get a gap of half the thickness.
    /// </summary>
    private static float Spacing(float thickness, float height) => 0.5f * thickness / height;
}
