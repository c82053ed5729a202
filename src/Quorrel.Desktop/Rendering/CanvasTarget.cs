using System.Numerics;
using Quorrel.Desktop.Window;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The off-screen canvas the stage is drawn on at its logical size. It is shown letterboxed in the window and is
/// what screenshots save, so a screenshot looks the same whatever the window's size.
/// </summary>
internal sealed class CanvasTarget : IDisposable
{
    private static readonly Color Background = new(28, 32, 46, 255);
    private RenderTexture2D target;

    public CanvasTarget(Vector2 size)
    {
        Size = size;
        target = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    public Vector2 Size { get; }

    public void Begin()
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background);
        // Premultiplied blending keeps the canvas opaque and filtered edges clean.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Shows the canvas in the window, letterboxed and moved by <paramref name="shake"/> window pixels.</summary>
    public void Present(Vector2 shake)
    {
        var box = new Letterbox(Size, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        if (box.Scale < 1f)
        {
            // Shrinking the canvas samples from its mipmaps, so thin lines and text stay smooth.
            var texture = target.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            target.Texture = texture;
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Size.X, -Size.Y),
            new Rectangle(box.Offset + shake, Size * box.Scale), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Writes the canvas as it was last drawn to a PNG file; false when it could not be written.</summary>
    public bool SavePng(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    public void Dispose() => Raylib.UnloadRenderTexture(target);
}
