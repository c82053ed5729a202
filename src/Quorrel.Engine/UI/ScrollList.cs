using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// A vertical list whose <see cref="Content"/> child scrolls inside the object's rectangle; what lies outside is
/// clipped and cannot be clicked. Rows are stacked top-down by <see cref="LayoutRows"/>.
/// </summary>
public sealed class ScrollList : Selectable
{
    private float offset;
    private ScreenObject? content;

    /// <summary>The scrolled child that holds the rows; created on first use.</summary>
    public ScreenObject Content => content ??= CreateContent();
    public float Spacing { get; set; } = 12f;
    public float Padding { get; set; } = 12f;

    public float ScrollOffset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0f, MaxOffset);
            Content.LocalPosition = new Vector2(0, -offset);
        }
    }

    public float MaxOffset => Math.Max(0f, Content.Size.Y - Owner.Size.Y);

    private ScreenObject CreateContent()
    {
        var created = Owner.Find("Content") ?? Owner.AddChild("Content");
        created.Anchor = new Vector2(0.5f, 0f);
        created.Pivot = new Vector2(0.5f, 0f);
        return created;
    }

    /// <summary>Places the active rows one below the other and sizes the content to them.</summary>
    public void LayoutRows()
    {
        var y = Padding;
        foreach (var row in Content.Children)
        {
            if (!row.ActiveSelf) continue;
            row.Anchor = new Vector2(0.5f, 0f);
            row.Pivot = new Vector2(0.5f, 0f);
            row.LocalPosition = new Vector2(0, y);
            y += row.Size.Y + Spacing;
        }
        Content.Size = new Vector2(Owner.Size.X, y - Spacing + Padding);
        ScrollOffset = offset;
    }

    /// <summary>
    /// Places the active children in rows of <paramref name="columns"/> equal cells across the list's width,
    /// each child centred in its cell, rows as tall as their tallest child, and sizes the content to them.
    /// </summary>
    public void LayoutGrid(int columns)
    {
        columns = Math.Max(1, columns);
        var cellWidth = (Owner.Size.X - 2 * Padding - (columns - 1) * Spacing) / columns;
        var rows = Content.Children.Where(c => c.ActiveSelf).Chunk(columns);
        var y = Padding;
        foreach (var row in rows)
        {
            var height = row.Max(c => c.Size.Y);
            for (var k = 0; k < row.Length; k++)
            {
                row[k].Anchor = new Vector2(0f, 0f);
                row[k].Pivot = new Vector2(0.5f, 0.5f);
                row[k].LocalPosition = new Vector2(Padding + k * (cellWidth + Spacing) + cellWidth / 2, y + height / 2);
            }
            y += height + Spacing;
        }
        Content.Size = new Vector2(Owner.Size.X, Math.Max(0f, y - Spacing + Padding));
        ScrollOffset = offset;
    }

    public void ScrollBy(float delta) => ScrollOffset = offset + delta;

    /// <summary>
    /// Whether a row of <see cref="Content"/> reaches into the visible part of the list, so a renderer can skip the
    /// rest: a list of a thousand rows then costs what the few on screen cost.
    /// </summary>
    public bool IsInView(ScreenObject row)
    {
        var top = (row.Anchor.Y - Content.Pivot.Y) * Content.Size.Y + row.LocalPosition.Y - row.Pivot.Y * row.Size.Y * row.Scale.Y;
        return top < offset + Owner.Size.Y && top + row.Size.Y * row.Scale.Y > offset;
    }

    internal override void Click() { }
}
