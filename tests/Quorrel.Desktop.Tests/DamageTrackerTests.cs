/*
 * Checks which screen regions DamageTracker asks to have redrawn. A frame is Begin with the target
 * size, one Note per drawn object with its look and rectangle, then End, which returns the
 * regions. The tracker compares each frame with the one before, so the order of the Frame calls
 * matters and the first call in a test sets the baseline.
 */
using System.Numerics;
using Quorrel.Desktop.Rendering;
using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Tests;

public class DamageTrackerTests
{
    private static readonly Vector2 Target = new(500, 900);
    private readonly Device device = new();
    private readonly DamageTracker tracker = new();

    private ScreenObject Object(string name) => device.CreateObject(name);

    private IReadOnlyList<Rectangle> Frame(params (ScreenObject Node, int Look, Rectangle At)[] drawn)
    {
        tracker.Begin(Target);
        foreach (var (node, look, at) in drawn) tracker.Note(node, look, at);
        return tracker.End();
    }

    [Fact]
    public void The_first_frame_and_a_new_size_draw_everything_and_an_unchanged_frame_draws_nothing()
    {
        var ring = Object("Ring");
        var first = Frame((ring, 1, new Rectangle(10, 10, 20, 20)));
        Assert.Equal([new Rectangle(0, 0, 500, 900)], first);
        Assert.Empty(Frame((ring, 1, new Rectangle(10, 10, 20, 20))));

        // Nothing about the ring changes here, so the full redraw comes from the new size alone.
        tracker.Begin(new Vector2(600, 1000));
        tracker.Note(ring, 1, new Rectangle(10, 10, 20, 20));
        Assert.Equal([new Rectangle(0, 0, 600, 1000)], tracker.End());
    }

    [Fact]
    public void A_changed_object_redraws_where_it_was_and_where_it_is_and_a_vanished_one_where_it_was()
    {
        var (pawn, dice, bubble) = (Object("Pawn"), Object("Dice"), Object("Bubble"));
        Frame((pawn, 1, new Rectangle(100, 100, 10, 10)), (dice, 1, new Rectangle(300, 700, 40, 40)),
            (bubble, 1, new Rectangle(400, 20, 50, 30)));

        // The pawn has a new look and place, the dice are unchanged and the bubble is left out,
        // which makes two regions for the pawn and one for the bubble.
        var moved = Frame((pawn, 2, new Rectangle(100, 300, 10, 10)), (dice, 1, new Rectangle(300, 700, 40, 40)));

        // Edges reach two pixels past a rectangle; regions are whole pixels.
        Assert.Equal(3, moved.Count);
        Assert.Contains(new Rectangle(98, 98, 14, 14), moved);
        Assert.Contains(new Rectangle(98, 298, 14, 14), moved);
        Assert.Contains(new Rectangle(398, 18, 54, 34), moved);
    }

    [Fact]
    public void Nearby_changes_merge_and_many_scattered_ones_become_one_region()
    {
        var nodes = Enumerable.Range(0, 10).Select(i => Object("N" + i)).ToArray();
        // The first two stand 10 pixels apart; the others far from each other.
        Rectangle At(int i) => i == 1 ? new Rectangle(20, 20, 10, 10) : new Rectangle(i * 45, i * 85, 10, 10);
        Frame([.. nodes.Select((n, i) => (n, 1, At(i)))]);

        var neighbours = Frame([.. nodes.Select((n, i) => (n, i < 2 ? 2 : 1, At(i)))]);
        // Grown by two pixels, the first spans -2 to 12, cut to 0 at the screen's edge, and the
        // second 18 to 32. They merge into 0 to 32 on both axes.
        Assert.Equal([new Rectangle(0, 0, 32, 32)], neighbours);

        var scattered = Frame([.. nodes.Select((n, i) => (n, 3, At(i)))]);
        // The last object stands at 405, 765 and is 10 pixels wide and high, so with the two-pixel
        // edge the joint region ends at 417, 777.
        Assert.Equal([new Rectangle(0, 0, 417, 777)], scattered);
    }
}
