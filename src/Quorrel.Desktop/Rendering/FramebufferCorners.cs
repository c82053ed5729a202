using System.Numerics;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// A rectangle of a framebuffer as a blit takes it: two opposite corners, counted from the bottom left. The native
/// blit passes its "width" and "height" on as the far corner, so a width there squeezes any copy not at the origin.
/// </summary>
internal readonly record struct FramebufferCorners(int X0, int Y0, int X1, int Y1)
{
    /// <summary>The rectangle of <paramref name="size"/> whose top left is <paramref name="topLeft"/>, in a framebuffer that high.</summary>
    public static FramebufferCorners FromTopLeft(Vector2 topLeft, Vector2 size, int framebufferHeight)
    {
        var (x, y, width, height) = ((int)topLeft.X, (int)topLeft.Y, (int)size.X, (int)size.Y);
        var bottom = framebufferHeight - y - height;
        return new FramebufferCorners(x, bottom, x + width, bottom + height);
    }
}
