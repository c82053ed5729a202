using System.Numerics;
using System.Runtime.CompilerServices;
using Quorrel.Engine;
using Image = Quorrel.Engine.Image;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// A hash of everything that decides how one object looks on a frame: where it stands in the drawing order, its
/// transform and tint, and what its graphics draw. Two frames with the same fingerprint draw the object alike.
/// </summary>
internal static class VisualFingerprint
{
    public static int Of(ScreenObject node, int orderPath, Matrix3x2 matrix, Color32 tint, double time)
    {
        var hash = new HashCode();
        hash.Add(orderPath);
        hash.Add(matrix);
        hash.Add(node.Size);
        hash.Add(node.Pivot);
        hash.Add(tint);
        foreach (var component in node.Components)
        {
            if (!component.Enabled || component.IsDestroyed) continue;
            switch (component)
            {
                case Image image:
                    hash.Add(image.Picture is { } picture ? RuntimeHelpers.GetHashCode(picture) : 0);
                    hash.Add(image.Picture?.Version ?? 0);
                    hash.Add(image.Color);
                    hash.Add(image.FillMethod);
                    hash.Add(image.FillAmount);
                    hash.Add(image.PreserveAspect);
                    break;
                case Text text:
                    hash.Add(text.Value);
                    hash.Add(text.FontSize);
                    hash.Add(text.Color);
                    hash.Add(text.OutlineColor);
                    hash.Add(text.Bold);
                    hash.Add(text.Align);
                    hash.Add(text.VerticalAlign);
                    hash.Add(text.Wrap);
                    hash.Add(text.ShrinkToFit);
                    break;
                case Panel panel:
                    hash.Add(panel.Color);
                    hash.Add(panel.BottomColor);
                    hash.Add(panel.CornerRadius);
                    hash.Add(panel.BorderColor);
                    hash.Add(panel.BorderWidth);
                    break;
                case TextField field:
                    hash.Add(field.Value);
                    hash.Add(field.Placeholder);
                    hash.Add(field.ContentType);
                    hash.Add(field.FontSize);
                    hash.Add(field.IsFocused);
                    // The caret blinks twice a second.
                    if (field.IsFocused) hash.Add(time % 1.0 < 0.5);
                    break;
            }
        }
        return hash.ToHashCode();
    }

    /// <summary>Whether the object has anything for the renderer to draw.</summary>
    public static bool Draws(ScreenObject node)
    {
        foreach (var component in node.Components)
            if (component is Image or Text or Panel or TextField && component.Enabled && !component.IsDestroyed) return true;
        return false;
    }
}
