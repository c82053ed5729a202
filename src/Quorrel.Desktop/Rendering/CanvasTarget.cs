using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// An off-screen picture of the stage in pixels: at the size the window shows the canvas for every frame, or at the
/// canvas's own 1080 × 1920 for a screenshot, so a screenshot looks the same whatever the window's size.
/// </summary>
internal sealed class CanvasTarget : IDisposable
{
    private static readonly Color Background = new(28, 32, 46, 255);
    private RenderTexture2D target;

    public CanvasTarget(Vector2 size) => Allocate(size);

    /// <summary>Size in pixels.</summary>
    public Vector2 Size { get; private set; }

    public Texture2D Texture => target.Texture;

    /// <summary>Copies the target into the window's frame at <paramref name="at"/> (window pixels from the top left).</summary>
    public void CopyToWindow(Vector2 at, int windowHeight)
    {
        const int readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, colorBufferBit = 0x4000;
        var from = FramebufferCorners.FromTopLeft(Vector2.Zero, Size, (int)Size.Y);
        var to = FramebufferCorners.FromTopLeft(at, Size, windowHeight);
        // What the window has been given so far is drawn before the copy lands on it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(readFramebuffer, target.Id);
        Rlgl.BindFramebuffer(drawFramebuffer, 0);
        BlitFramebuffer(from.X0, from.Y0, from.X1, from.Y1, to.X0, to.Y0, to.X1, to.Y1, colorBufferBit);
        Rlgl.BindFramebuffer(readFramebuffer, 0);
    }

    /// <summary>Makes the target <paramref name="size"/> pixels large, keeping it when it already is.</summary>
    public void Resize(Vector2 size)
    {
        if (PixelSize(size) == Size) return;
        Raylib.UnloadRenderTexture(target);
        Allocate(size);
    }

    /// <summary>Starts drawing on the target, wiped first unless <paramref name="clear"/> is false (it keeps the last frame).</summary>
    public void Begin(bool clear = true)
    {
        Raylib.BeginTextureMode(target);
        if (clear) Clear();
        // Premultiplied blending keeps the canvas opaque and filtered edges clean.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Wipes the target, or the part the scissor leaves open.</summary>
    public void Clear() => Raylib.ClearBackground(Background);

    public void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Writes the target as it was last drawn to a PNG file; false when it could not be written.</summary>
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

    // The binding declares this without its parameters; the native function takes the two rectangles, each as two
    // corners (whatever its header calls them), and a mask.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0,
        int dstX1, int dstY1, int bufferMask);

    private static Vector2 PixelSize(Vector2 size) => Vector2.Max(Vector2.Round(size), Vector2.One);

    private void Allocate(Vector2 size)
    {
        Size = PixelSize(size);
        target = Raylib.LoadRenderTexture((int)Size.X, (int)Size.Y);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        // Shown pixel for pixel, so no filtering is needed (and sampling without it costs a software renderer less).
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
    }
}
