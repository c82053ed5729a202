using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Pieces;

/// <summary>
/// Draws the dice as a small 3D cube turned in space, so the rolling frames show it tumbling over its
/// edges. Opposite faces add up to seven, as on a real dice.
/// </summary>
public static class DiceTumble
{
    private sealed record Face(int Value, Vector3 Normal, Vector3 U, Vector3 V);

    private static readonly Face[] Faces =
    [
        new(1, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        new(6, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        new(2, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        new(5, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        new(3, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        new(4, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
    ];

    // Light comes from the upper left, towards the viewer (who looks along +z).
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, -0.6f, -1f));

    /// <summary>Draws the cube turned by the rotation, centred at <paramref name="centre"/>, half an edge long <paramref name="half"/>.</summary>
    public static void Draw(Canvas canvas, Quaternion rotation, Vector2 centre, float half)
    {
        canvas.Fill(new Ellipse(centre + new Vector2(0, half * 1.45f), half * 1.2f, half * 0.3f), ArtPalette.Shadow, softness: half * 0.3f);
        foreach (var face in Faces)
        {
            var normal = Vector3.Transform(face.Normal, rotation);
            if (normal.Z >= -0.02f) continue;
            var u = Vector3.Transform(face.U, rotation);
            var v = Vector3.Transform(face.V, rotation);
            Vector2 Project(float a, float b)
            {
                var p = normal + u * a + v * b;
                return centre + new Vector2(p.X, p.Y) * half;
            }

            const float inset = 0.8f;
            var outline = new Polygon(Project(-inset, -inset), Project(inset, -inset), Project(inset, inset), Project(-inset, inset));
            var brightness = 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(normal, Light));
            var body = Color32.Lerp(Color32.FromHex(0xB9AED6), Color32.White, brightness);
            canvas.Fill(outline.Inflate(half * 0.2f), LinearGradient.Vertical(outline.Bounds.Inflate(half * 0.2f), body, body.Darken(0.08f)));

            var pipColour = face.Value == 1 ? ArtPalette.Red : ArtPalette.Ink;
            var pipRadius = face.Value == 1 ? 0.3f : 0.19f;
            foreach (var pip in DicePainter.Pips(face.Value))
            {
                var ring = Enumerable.Range(0, 14).Select(i =>
                {
                    var angle = i * MathF.PI * 2 / 14;
                    return Project(pip.X * 0.52f + MathF.Cos(angle) * pipRadius, pip.Y * 0.52f + MathF.Sin(angle) * pipRadius);
                }).ToArray();
                canvas.Fill(new Polygon(ring), Color32.Lerp(pipColour.Darken(0.3f), pipColour, brightness));
            }
        }
    }
}
