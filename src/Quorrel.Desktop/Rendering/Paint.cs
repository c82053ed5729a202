using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Low-level drawing in the current object's local space (the renderer has pushed its world matrix). Colours are
/// premultiplied by alpha, as is every texture, so that filtered and downscaled edges never darken.
/// Triangles are sent as quads with a repeated corner, as raylib's own shapes are, so the batch never changes
/// primitive kind (which would drop the bound texture).
/// </summary>
internal static class Paint
{
    public static Color Premultiplied(Color32 c) =>
        new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    /// <summary>Fills a convex polygon as a fan around its centre, colours running from top to bottom.</summary>
    public static void FillConvex(IReadOnlyList<Vector2> outline, Color32 top, Color32 bottom, float minY, float height)
    {
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        Color32 ColorAt(Vector2 p) => height <= 0 ? top : Color32.Lerp(top, bottom, (p.Y - minY) / height);

        Begin(Rlgl.GetTextureIdDefault(), outline.Count);
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Vertex(centre, ColorAt(centre));
            Vertex(b, ColorAt(b));
            Vertex(a, ColorAt(a));
            Vertex(a, ColorAt(a));
        }
        End();
    }

    /// <summary>Fills the band between two outlines with the same number of points.</summary>
    public static void FillBand(IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, Color32 color)
    {
        Begin(Rlgl.GetTextureIdDefault(), outer.Count);
        for (var i = 0; i < outer.Count; i++)
        {
            var j = (i + 1) % outer.Count;
            Vertex(outer[i], color);
            Vertex(inner[i], color);
            Vertex(inner[j], color);
            Vertex(outer[j], color);
        }
        End();
    }

    public static void FillRect(Vector2 min, Vector2 size, Color32 color) =>
        Raylib.DrawRectangleV(min, size, Premultiplied(color));

    /// <summary>Draws the part <paramref name="source"/> (in texture pixels) of a texture over a local rectangle.</summary>
    public static void Texture(Texture2D texture, Rectangle source, Vector2 min, Vector2 size, Color32 color) =>
        Raylib.DrawTexturePro(texture, source, new Rectangle(min, size), Vector2.Zero, 0f, Premultiplied(color));

    /// <summary>Draws a textured fan: the centre of the rectangle joined to each consecutive pair of points (0..1 of the rectangle).</summary>
    public static void TextureFan(Texture2D texture, IReadOnlyList<Vector2> points, Vector2 min, Vector2 size, Color32 color)
    {
        if (points.Count < 2) return;
        var centre = new Vector2(0.5f, 0.5f);
        Begin(texture.Id, points.Count);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            TexturedVertex(centre, min, size, color);
            TexturedVertex(points[i], min, size, color);
            TexturedVertex(points[i + 1], min, size, color);
            TexturedVertex(points[i + 1], min, size, color);
        }
        End();
    }

    private static void Begin(uint textureId, int quads)
    {
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexturedVertex(Vector2 uv, Vector2 min, Vector2 size, Color32 color)
    {
        var p = Premultiplied(color);
        Rlgl.Color4ub(p.R, p.G, p.B, p.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(min.X + uv.X * size.X, min.Y + uv.Y * size.Y);
    }

    private static void Vertex(Vector2 position, Color32 color)
    {
        var p = Premultiplied(color);
        Rlgl.Color4ub(p.R, p.G, p.B, p.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(position.X, position.Y);
    }
}
