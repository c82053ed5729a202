/*
 * Checks the arithmetic of ScrollList.LayoutGrid with eight cells, one hidden and one taller than
 * the rest. Positions are cell centres measured from the content's top left corner, with y growing
 * downwards.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests;

public class ScrollListGridTests
{
    [Fact]
    public void A_grid_fills_rows_left_to_right_skips_hidden_children_and_sizes_the_content()
    {
        var device = new Device();
        var owner = device.CreateObject("Emoji");
        owner.Size = new Vector2(620, 300);
        var list = owner.AddComponent<ScrollList>();
        list.Padding = 20;
        list.Spacing = 20;
        var cells = Enumerable.Range(0, 8).Select(i =>
        {
            var cell = list.Content.AddChild("Cell" + i);
            cell.Size = new Vector2(100, i == 0 ? 140 : 100);
            return cell;
        }).ToList();
        // The hidden cell takes up no place, so the rows are 0, 2, 3, then 4, 5, 6, then 7 alone.
        cells[1].SetActive(false);

        list.LayoutGrid(3);

        // Three cells of 180 across 620 - 2 × 20 padding - 2 × 20 spacing; the first row is as tall as its tallest cell.
        Assert.Equal(new Vector2(110, 90), cells[0].LocalPosition);
        Assert.Equal(new Vector2(310, 90), cells[2].LocalPosition);
        Assert.Equal(new Vector2(510, 90), cells[3].LocalPosition);
        // The second row starts at 20 + 140 + 20 = 180, and half of its height of 100 puts the
        // centre at 230.
        Assert.Equal(new Vector2(110, 230), cells[4].LocalPosition);
        Assert.Equal(new Vector2(110, 350), cells[7].LocalPosition);
        Assert.Equal(20 + 140 + 20 + 100 + 20 + 100 + 20, list.Content.Size.Y);
        Assert.Equal(list.Content.Size.Y - owner.Size.Y, list.MaxOffset);
    }
}
