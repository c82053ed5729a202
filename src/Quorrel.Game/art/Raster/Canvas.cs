using System.Runtime.CompilerServices;
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Art.Raster;

/// <summary>
/// Draws shapes and pictures into a <see cref="Picture"/>. Coordinates are drawing units: the picture is
/// <see cref="UnitsWide"/> units across whatever its pixel size, so a design scales to any resolution.
/// </summary>
public sealed class Canvas
{
    private readonly float pixelsPerUnit;

    public Canvas(Picture target, float unitsWide)
    {
        Target = target;
        UnitsWide = unitsWide;
        pixelsPerUnit = target.Width / unitsWide;
    }

    public static Canvas Create(string name, int width, int height, float unitsWide) =>
        new(new Picture(name, width, height), unitsWide);

    public Picture Target { get; }
    public float UnitsWide { get; }

    /// <summary>When set, fills only paint inside this shape (with an anti-aliased edge).</summary>
    public Shape? Clip { get; set; }
    public float UnitsHigh => Target.Height / pixelsPerUnit;

    public void Clear(Color32 colour)
    {
        for (var i = 0; i < Target.Pixels.Length; i += 4)
        {
            Target.Pixels[i] = colour.R;
            Target.Pixels[i + 1] = colour.G;
            Target.Pixels[i + 2] = colour.B;
            Target.Pixels[i + 3] = colour.A;
        }
    }

    /// <summary>
    /// Fills a shape. <paramref name="softness"/> is the width of the edge in units: 0 gives a crisp
    /// one-pixel anti-aliased edge, larger values a blurred edge (used for soft shadows and glows).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float softness = 0f)
    {
        var edge = MathF.Max(softness * pixelsPerUnit, 1f);
        var soft = softness > 0;
        var box = shape.Bounds.Inflate(softness);
        if (Clip is { } clip) box = new Bounds(Vector2.Max(box.Min, clip.Bounds.Min), Vector2.Min(box.Max, clip.Bounds.Max));
        var x0 = Math.Max(0, (int)MathF.Floor(box.Min.X * pixelsPerUnit) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(box.Min.Y * pixelsPerUnit) - 1);
        var x1 = Math.Min(Target.Width - 1, (int)MathF.Ceiling(box.Max.X * pixelsPerUnit) + 1);
        var y1 = Math.Min(Target.Height - 1, (int)MathF.Ceiling(box.Max.Y * pixelsPerUnit) + 1);
        if (x1 < x0 || y1 < y0) return;
        var tileRows = (y1 - y0) / Tile + 1;
        var tileCols = (x1 - x0) / Tile + 1;
        // Tiles are independent (each pixel depends only on the shape), so large fills run in parallel.
        if (tileRows * tileCols > 64)
            Parallel.For(0, tileRows, ty => FillTileRow(shape, paint, opacity, edge, soft, x0, x1, y0 + ty * Tile, Math.Min(y1, y0 + ty * Tile + Tile - 1)));
        else
            for (var ty = 0; ty < tileRows; ty++)
                FillTileRow(shape, paint, opacity, edge, soft, x0, x1, y0 + ty * Tile, Math.Min(y1, y0 + ty * Tile + Tile - 1));
    }

    private const int Tile = 8;

    // Distances change by at most one pixel per pixel, so a tile centre far outside (or deep inside)
    // the shape decides the whole tile without looking at each pixel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillTileRow(Shape shape, Paint paint, float opacity, float edge, bool soft, int x0, int x1, int ty0, int ty1)
    {
        for (var tx0 = x0; tx0 <= x1; tx0 += Tile)
        {
            var tx1 = Math.Min(x1, tx0 + Tile - 1);
            var centre = new Vector2((tx0 + tx1 + 1) / 2f, (ty0 + ty1 + 1) / 2f);
            var reach = new Vector2(tx1 - tx0 + 1, ty1 - ty0 + 1).Length() / 2 + edge;
            var centreDistance = shape.Distance(centre / pixelsPerUnit) * pixelsPerUnit;
            if (centreDistance > reach) continue;
            var solid = centreDistance < -reach;
            var clip = Clip;
            var clipReach = reach - edge + 1f;
            var clipDistance = clip is null ? float.NegativeInfinity : clip.Distance(centre / pixelsPerUnit) * pixelsPerUnit;
            if (clipDistance > clipReach) continue;
            var unclipped = clipDistance < -clipReach;
            for (var y = ty0; y <= ty1; y++)
            for (var x = tx0; x <= tx1; x++)
            {
                var p = new Vector2((x + 0.5f) / pixelsPerUnit, (y + 0.5f) / pixelsPerUnit);
                var coverage = solid ? 1f : Coverage(shape.Distance(p) * pixelsPerUnit, edge, soft);
                if (!unclipped) coverage *= Coverage(clip!.Distance(p) * pixelsPerUnit, 1f, false);
                if (coverage <= 0f) continue;
                Blend(x, y, paint.At(p), coverage * opacity);
            }
        }
    }

    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f) => Fill(shape.Outline(width), paint, opacity);

    /// <summary>A soft shadow of the shape, moved by an offset.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Color32 colour) =>
        Fill(shape.Offset(offset.X, offset.Y), colour, 1f, blur);

    /// <summary>Draws a picture with a transform from its pixel coordinates to this canvas's units (bilinear sampling).</summary>
    public void DrawPicture(Picture source, Matrix3x2 transform, float opacity = 1f)
    {
        var toPixels = transform * Matrix3x2.CreateScale(pixelsPerUnit);
        Matrix3x2.Invert(toPixels, out var inverse);
        var corners = new[] { Vector2.Zero, new Vector2(source.Width, 0), new Vector2(0, source.Height), new Vector2(source.Width, source.Height) }
            .Select(c => Vector2.Transform(c, toPixels)).ToArray();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(Target.Width - 1, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(Target.Height - 1, (int)MathF.Ceiling(max.Y));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var s = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inverse);
            var c = PictureSampler.Bilinear(source, s.X - 0.5f, s.Y - 0.5f);
            if (c.A == 0) continue;
            Blend(x, y, c with { A = 255 }, c.A / 255f * opacity);
        }
    }

    /// <summary>Draws a picture stretched over a box of this canvas.</summary>
    public void DrawPicture(Picture source, Bounds box, float opacity = 1f) =>
        DrawPicture(source, Matrix3x2.CreateScale(box.Size.X / source.Width, box.Size.Y / source.Height) *
                            Matrix3x2.CreateTranslation(box.Min), opacity);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    private static float Coverage(float distancePixels, float edgePixels, bool soft)
    {
        if (!soft) return Math.Clamp(0.5f - distancePixels, 0f, 1f);
        var t = Math.Clamp(0.5f - distancePixels / edgePixels, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Source-over with straight (non-premultiplied) alpha, so transparent pictures compose correctly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int x, int y, Color32 colour, float alpha)
    {
        var pixels = Target.Pixels;
        var i = (y * Target.Width + x) * 4;
        if (alpha >= 1f && colour.A == 255)
        {
            pixels[i] = colour.R;
            pixels[i + 1] = colour.G;
            pixels[i + 2] = colour.B;
            pixels[i + 3] = 255;
            return;
        }
        var sa = colour.A / 255f * alpha;
        if (sa <= 0f) return;
        var da = pixels[i + 3] / 255f;
        var oa = sa + da * (1f - sa);
        var keep = da * (1f - sa);
        pixels[i] = (byte)((colour.R * sa + pixels[i] * keep) / oa + 0.5f);
        pixels[i + 1] = (byte)((colour.G * sa + pixels[i + 1] * keep) / oa + 0.5f);
        pixels[i + 2] = (byte)((colour.B * sa + pixels[i + 2] * keep) / oa + 0.5f);
        pixels[i + 3] = (byte)(oa * 255f + 0.5f);
    }
}
