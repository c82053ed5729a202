using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Lines up the object's active children side by side, centred, so a hidden button leaves no gap; a row wider than
/// the object is shrunk as a whole to fit it, so no button is cut off at the screen's edge.
/// </summary>
internal sealed class ActiveChildrenRow : Component
{
    public float Spacing { get; set; } = 20f;

    protected override void Update()
    {
        var shown = Owner.Children.Where(c => c.ActiveSelf).ToList();
        var width = shown.Sum(c => c.Size.X) + Spacing * Math.Max(0, shown.Count - 1);
        var scale = width > Owner.Size.X && width > 0 ? Owner.Size.X / width : 1f;
        var x = (Owner.Size.X - width * scale) / 2;
        foreach (var child in shown)
        {
            child.Anchor = Vector2.Zero;
            child.Pivot = Vector2.Zero;
            child.Scale = new Vector2(scale);
            child.LocalPosition = new Vector2(x, (Owner.Size.Y - child.Size.Y * scale) / 2);
            x += (child.Size.X + Spacing) * scale;
        }
    }
}
