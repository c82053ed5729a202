using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>Nested clip rectangles in canvas pixels; each push clips to its intersection with the current one.</summary>
internal sealed class ScissorStack
{
    private readonly Stack<Rectangle> clips = new();

    public void Push(Rectangle rect)
    {
        if (clips.TryPeek(out var current)) rect = RectMath.Intersect(rect, current);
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
}
