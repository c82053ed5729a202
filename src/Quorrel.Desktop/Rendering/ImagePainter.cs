/*
 * Turns an image into a texture, a rectangle and a tinted colour, and has Paint draw them in the
 * owner's local space. Fitting comes before filling, so the fill amount is a share of the fitted
 * picture, not of the owner's whole rectangle. Without a picture, a one-pixel white texture takes
 * the same path and shows just the colour.
 */
using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;
using Image = Quorrel.Engine.Image;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws an <see cref="Image"/>: its picture stretched or fitted into the rectangle, fully or partly filled. An image
/// without a picture is a plain coloured rectangle (filled the same way).
/// </summary>
internal sealed class ImagePainter(TextureCache textures)
{
    public void Draw(Image image, ScreenObject owner, Color32 tint)
    {
        var color = image.Color.Multiply(tint);
        var min = owner.LocalRectMin;
        var size = owner.Size;
        var texture = image.Picture is { } picture ? textures.Get(picture) : WhiteTexture;
        var pictureSize = new Vector2(texture.Width, texture.Height);
        if (image.PreserveAspect && image.Picture is not null)
        {
            // The smaller ratio keeps the whole picture inside: 200 × 100 in a 100 × 100 rectangle
            // gives 0.5, so 100 × 50, moved down by 25.
            var fit = MathF.Min(size.X / pictureSize.X, size.Y / pictureSize.Y);
            var fitted = pictureSize * fit;
            min += (size - fitted) / 2;
            size = fitted;
        }
        var amount = Math.Clamp(image.FillAmount, 0f, 1f);
        switch (image.FillMethod)
        {
            case FillMethod.None:
                Paint.Texture(texture, new Rectangle(Vector2.Zero, pictureSize), min, size, color);
                break;
            case FillMethod.Horizontal:
                // Source and target shrink by the same share, so the picture is cropped, not
                // squeezed.
                Paint.Texture(texture, new Rectangle(0, 0, pictureSize.X * amount, pictureSize.Y), min, size with { X = size.X * amount }, color);
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up, like a rising level.
                var shown = size.Y * amount;
                // Texture rows count from the top: at 0.25, a picture 100 high gives rows 75 to
                // 100.
                Paint.Texture(texture, new Rectangle(0, pictureSize.Y * (1 - amount), pictureSize.X, pictureSize.Y * amount),
                    min with { Y = min.Y + size.Y - shown }, size with { Y = shown }, color);
                break;
            case FillMethod.Radial360:
                Paint.TextureFan(texture, RadialFillFan.Points(amount), min, size, color);
                break;
        }
    }

    private static Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
