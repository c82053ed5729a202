using System.Numerics;

namespace Quorrel.Desktop.Window;

/// <summary>Fits the fixed logical canvas into a window of any size, centred with bars on the spare sides.</summary>
public readonly record struct Letterbox(Vector2 Canvas, Vector2 Window)
{
    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => MathF.Min(Window.X / Canvas.X, Window.Y / Canvas.Y);

    /// <summary>Window position of the canvas's top-left corner.</summary>
    public Vector2 Offset => (Window - Canvas * Scale) / 2f;

    public Vector2 WindowToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvasPoint) => canvasPoint * Scale + Offset;
}
