using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>Nested clip rectangles in canvas pixels; each push clips to its intersection with the current one.</summary>
internal sealed class ScissorStack
{
    private readonly Stack<Rectangle> clips = new();

    public void Push(Rectangle rect)
    {
        if (clips.TryPeek(out var current)) rect = Intersect(rect, current);
        clips.Push(rect);
        Apply(rect);
    }

    public void Pop()
    {
        clips.Pop();
        if (clips.TryPeek(out var current)) Apply(current);
        else Raylib.EndScissorMode();
    }

    private static void Apply(Rectangle rect) =>
        Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }
}
