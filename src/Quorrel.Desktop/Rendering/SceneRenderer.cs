using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;
using Image = Quorrel.Engine.Image;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws a device's stage onto the canvas: depth first in child order, skipping inactive objects; each object's
/// graphics in component order with its world transform and tint, then its children (clipped inside scroll lists).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color32 PressedLook = new(205, 205, 205);
    private static readonly Color32 DisabledLook = new(150, 150, 150, 210);

    private readonly TextureCache textures = new();
    private readonly FontSet fonts;
    private readonly ImagePainter images;
    private readonly TextPainter texts;
    private readonly TextFieldPainter fields;
    private readonly ScissorStack scissors = new();
    private double time;

    /// <summary>The fonts shipped beside the executable.</summary>
    public static string DefaultFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public SceneRenderer(string fontFolder)
    {
        fonts = new FontSet(fontFolder);
        images = new ImagePainter(textures);
        texts = new TextPainter(fonts);
        fields = new TextFieldPainter(fonts);
    }

    public void Draw(Device device)
    {
        time = device.Time.UnscaledTime;
        // Mirrored transforms (negative scale) flip the winding of triangles; nothing here has a back side.
        Rlgl.DisableBackfaceCulling();
        DrawNode(device.Stage, Color32.White);
        textures.EndFrame();
    }

    private void DrawNode(ScreenObject node, Color32 stateTint)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        stateTint = stateTint.Multiply(LookOf(node));
        var matrix = node.WorldMatrix;
        var tint = node.WorldTint.Multiply(stateTint);
        if (tint.A > 0 && node.Components.Count > 0)
        {
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(matrix)));
            DrawComponents(node, tint, MathF.Sqrt(MathF.Abs(matrix.GetDeterminant())));
            Rlgl.PopMatrix();
        }

        var list = node.GetComponent<ScrollList>();
        if (list is not null) scissors.Push(WorldBounds(node, matrix));
        // Drawing changes nothing in the tree, so the children can be walked in place.
        for (var i = 0; i < node.Children.Count; i++)
        {
            var child = node.Children[i];
            if (list is not null && ReferenceEquals(child, list.Content)) DrawRows(child, list, stateTint);
            else DrawNode(child, stateTint);
        }
        if (list is not null) scissors.Pop();
    }

    /// <summary>A scroll list's rows: only those in view are drawn; the clip hides the rest anyway.</summary>
    private void DrawRows(ScreenObject content, ScrollList list, Color32 stateTint)
    {
        if (!content.ActiveSelf || content.IsDestroyed) return;
        for (var i = 0; i < content.Children.Count; i++)
            if (list.IsInView(content.Children[i])) DrawNode(content.Children[i], stateTint);
    }

    private void DrawComponents(ScreenObject node, Color32 tint, float worldScale)
    {
        foreach (var component in node.Components)
        {
            if (!component.Enabled || component.IsDestroyed) continue;
            switch (component)
            {
                case Image image: images.Draw(image, node, tint); break;
                case Text text: texts.Draw(text, node, tint, worldScale); break;
                case Panel panel: PanelPainter.Draw(panel, node, tint); break;
                case TextField field: fields.Draw(field, node, tint, worldScale, time); break;
            }
        }
    }

    /// <summary>Controls look pressed while held and grey while not interactable, down to their labels.</summary>
    private static Color32 LookOf(ScreenObject node)
    {
        var control = node.GetComponent<Selectable>();
        if (control is not (Button or Toggle)) return Color32.White;
        if (!control.Interactable) return control.GreyWhenNotInteractable ? DisabledLook : Color32.White;
        return control.IsPressed ? PressedLook : Color32.White;
    }

    private static Rectangle WorldBounds(ScreenObject node, Matrix3x2 matrix)
    {
        var min = node.LocalRectMin;
        Vector2[] corners = [min, min + node.Size with { Y = 0 }, min + node.Size, min + node.Size with { X = 0 }];
        var world = corners.Select(c => Vector2.Transform(c, matrix)).ToArray();
        var low = world.Aggregate(Vector2.Min);
        var high = world.Aggregate(Vector2.Max);
        return new Rectangle(low, high - low);
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
