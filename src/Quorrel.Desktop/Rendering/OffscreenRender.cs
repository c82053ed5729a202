using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>Draws a device's stage once, in a hidden window, and saves it as a PNG: for pictures larger than any window.</summary>
internal static class OffscreenRender
{
    /// <summary>False when no window could be opened (no display) or the file could not be written.</summary>
    public static bool TrySavePng(Device device, string file)
    {
        using (var display = DisplayCheck.Connect(out _))
        {
            if (display is null) return false;
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "Quorrel");
        }
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            using var canvas = new CanvasTarget(device.CanvasSize);
            using var renderer = new SceneRenderer(SceneRenderer.DefaultFontFolder);
            canvas.Begin();
            renderer.Draw(device);
            canvas.End();
            return canvas.SavePng(file);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
