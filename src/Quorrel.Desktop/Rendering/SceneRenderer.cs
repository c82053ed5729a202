using System.Numerics;
using Quorrel.Engine;
using Raylib_cs;
using Image = Quorrel.Engine.Image;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Draws a device's stage onto the canvas: depth first in child order, skipping inactive objects; each object's
/// graphics in component order with its world transform and tint, then its children (clipped inside scroll lists).
/// It draws either everything, or only where the stage changed since the last frame drawn on the same target.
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
    private Matrix3x2 view = Matrix3x2.Identity;
    // While redrawing one changed region: it, and where each object stands this frame.
    private Rectangle? region;
    private DamageTracker? damage;

    /// <summary>The fonts shipped beside the executable.</summary>
    public static string DefaultFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public SceneRenderer(string fontFolder)
    {
        fonts = new FontSet(fontFolder);
        images = new ImagePainter(textures);
        texts = new TextPainter(fonts);
        fields = new TextFieldPainter(fonts);
    }

    /// <summary>Draws the whole stage with canvas units scaled by <paramref name="pixelsPerUnit"/> into the current target.</summary>
    public void Draw(Device device, float pixelsPerUnit = 1f)
    {
        Prepare(device, pixelsPerUnit);
        DrawNode(device.Stage, Color32.White);
        textures.EndFrame();
    }

    /// <summary>
    /// Draws again only what changed since the last call with <paramref name="tracker"/>, into the current target,
    /// which must still hold that frame; <paramref name="clear"/> wipes a region first. False when nothing changed.
    /// </summary>
    public bool DrawChanges(Device device, float pixelsPerUnit, Vector2 targetSize, DamageTracker tracker, Action clear)
    {
        Prepare(device, pixelsPerUnit);
        tracker.Begin(targetSize);
        Survey(device.Stage, Color32.White, 17, tracker);
        var changed = tracker.End();
        damage = tracker;
        foreach (var area in changed)
        {
            region = area;
            scissors.Push(area);
            clear();
            DrawNode(device.Stage, Color32.White);
            scissors.Pop();
        }
        region = null;
        damage = null;
        textures.EndFrame();
        return changed.Count > 0;
    }

    private void Prepare(Device device, float pixelsPerUnit)
    {
        time = device.Time.UnscaledTime;
        view = Matrix3x2.CreateScale(pixelsPerUnit);
        // Mirrored transforms (negative scale) flip the winding of triangles; nothing here has a back side.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Notes how and where every object would be drawn, walking the stage as drawing does.</summary>
    private void Survey(ScreenObject node, Color32 stateTint, int orderPath, DamageTracker tracker)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        stateTint = stateTint.Multiply(LookOf(node));
        var matrix = node.WorldMatrix * view;
        var tint = node.WorldTint.Multiply(stateTint);
        if (tint.A > 0 && VisualFingerprint.Draws(node))
        {
            foreach (var component in node.Components)
                if (component is Image { Picture: { } picture }) textures.KeepAlive(picture);
            tracker.Note(node, VisualFingerprint.Of(node, orderPath, matrix, tint, time), Bounds(node, matrix));
        }
        var list = node.GetComponent<ScrollList>();
        for (var i = 0; i < node.Children.Count; i++)
        {
            var child = node.Children[i];
            if (list is not null && ReferenceEquals(child, list.Content)) SurveyRows(child, list, stateTint, HashCode.Combine(orderPath, i), tracker);
            else Survey(child, stateTint, HashCode.Combine(orderPath, i), tracker);
        }
    }

    /// <summary>As drawing does, only a scroll list's rows in view: a row scrolled out leaves a hole where it was seen.</summary>
    private void SurveyRows(ScreenObject content, ScrollList list, Color32 stateTint, int orderPath, DamageTracker tracker)
    {
        if (!content.ActiveSelf || content.IsDestroyed) return;
        for (var i = 0; i < content.Children.Count; i++)
            if (list.IsInView(content.Children[i])) Survey(content.Children[i], stateTint, HashCode.Combine(orderPath, i), tracker);
    }

    private void DrawNode(ScreenObject node, Color32 stateTint)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        stateTint = stateTint.Multiply(LookOf(node));
        var matrix = node.WorldMatrix * view;
        var tint = node.WorldTint.Multiply(stateTint);
        if (tint.A > 0 && node.Components.Count > 0 && InRegion(node))
        {
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(new Matrix4x4(matrix)));
            DrawComponents(node, tint, Scale(matrix));
            Rlgl.PopMatrix();
        }

        var list = node.GetComponent<ScrollList>();
        if (list is not null) scissors.Push(WorldBounds(node.LocalRectMin, node.LocalRectMin + node.Size, matrix));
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

    /// <summary>Outside a region being redrawn an object needs no drawing.</summary>
    private bool InRegion(ScreenObject node) =>
        region is not { } area || damage is null || !damage.TryGetBounds(node, out var bounds) || RectMath.Overlap(area, bounds);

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

    /// <summary>Where an object's graphics land on the target, text running past its box included.</summary>
    private Rectangle Bounds(ScreenObject node, Matrix3x2 matrix)
    {
        var min = node.LocalRectMin;
        var max = min + node.Size;
        foreach (var component in node.Components)
        {
            if (component is not Text { Enabled: true } text) continue;
            var (textMin, textMax) = texts.Extent(text, node, Scale(matrix));
            (min, max) = (Vector2.Min(min, textMin), Vector2.Max(max, textMax));
        }
        return WorldBounds(min, max, matrix);
    }

    private static float Scale(Matrix3x2 matrix) => MathF.Sqrt(MathF.Abs(matrix.GetDeterminant()));

    /// <summary>Controls look pressed while held and grey while not interactable, down to their labels.</summary>
    private static Color32 LookOf(ScreenObject node)
    {
        var control = node.GetComponent<Selectable>();
        if (control is not (Button or Toggle)) return Color32.White;
        if (!control.Interactable) return control.GreyWhenNotInteractable ? DisabledLook : Color32.White;
        return control.IsPressed ? PressedLook : Color32.White;
    }

    private static Rectangle WorldBounds(Vector2 min, Vector2 max, Matrix3x2 matrix)
    {
        var a = Vector2.Transform(min, matrix);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), matrix);
        var c = Vector2.Transform(max, matrix);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), matrix);
        var low = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var high = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rectangle(low, high - low);
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
