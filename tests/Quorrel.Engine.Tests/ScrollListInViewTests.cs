/*
 * Checks which of ten rows a ScrollList reports as in view at three scroll offsets, in a window
 * 300 high.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Engine.Tests;

public class ScrollListInViewTests
{
    /// <summary>
    /// At 250 the window covers 250 to 550: row 2 (236 to 336) and row 4 (460 to 560) count though
    /// partly cut off. The offset of 10,000 is clamped to the end.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0, 1, 2 })]
    [InlineData(250f, new[] { 2, 3, 4 })]
    [InlineData(10_000f, new[] { 7, 8, 9 })]
    public void Only_rows_reaching_into_the_visible_part_are_in_view(float scroll, int[] inView)
    {
        var device = new Device();
        var owner = device.CreateObject("List");
        owner.Size = new Vector2(500, 300);
        var list = owner.AddComponent<ScrollList>();
        var rows = Enumerable.Range(0, 10).Select(i =>
        {
            var row = list.Content.AddChild("Row" + i);
            row.Size = new Vector2(480, 100);
            return row;
        }).ToList();
        list.LayoutRows();

        list.ScrollOffset = scroll;

        // Rows start 12 apart after 12 of padding: row k spans 12 + 112k to 112 + 112k.
        Assert.Equal(inView, rows.Select((row, k) => (row, k)).Where(r => list.IsInView(r.row)).Select(r => r.k));
    }
}
