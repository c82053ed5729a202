using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>Lines up the object's active children side by side, centred, so a hidden button leaves no gap.</summary>
internal sealed class ActiveChildrenRow : Component
{
    public float Spacing { get; set; } = 20f;

    protected override void Update()
    {
        var shown = Owner.Children.Where(c => c.ActiveSelf).ToList();
        var width = shown.Sum(c => c.Size.X) + Spacing * Math.Max(0, shown.Count - 1);
        var x = (Owner.Size.X - width) / 2;
        foreach (var child in shown)
        {
            child.Anchor = Vector2.Zero;
            child.Pivot = Vector2.Zero;
            child.LocalPosition = new Vector2(x, (Owner.Size.Y - child.Size.Y) / 2);
            x += child.Size.X + Spacing;
        }
    }
}
