using Quorrel.Engine;
using Raylib_cs;
using static Quorrel.Desktop.Rendering.RectMath;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// Remembers how every drawn object looked and where, frame by frame, and gives the few rectangles of the target
/// that changed: where an object looks different now, where it stood before and where it stands now. Only those
/// need drawing again, so a table where only a timer ring runs redraws a ring's worth of pixels.
/// </summary>
internal sealed class DamageTracker
{
    // Beyond this many separate rectangles they are drawn as the one rectangle around them all.
    private const int MaxRegions = 6;
    // Rectangles closer than this (in pixels) are merged: one draw of the gap costs less than a second pass.
    private const float MergeGap = 24f;
    // Anti-aliased edges reach a little beyond an object's rectangle.
    private const float EdgeMargin = 2f;

    private readonly record struct Look(int Fingerprint, Rectangle Bounds);

    private Dictionary<ScreenObject, Look> previous = new(ReferenceEqualityComparer.Instance);
    private Dictionary<ScreenObject, Look> current = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rectangle> changed = [];
    private Rectangle target;
    private bool everything = true;

    /// <summary>Starts a frame on a target of that size; a new size redraws everything.</summary>
    public void Begin(System.Numerics.Vector2 size)
    {
        var area = new Rectangle(0, 0, size.X, size.Y);
        if (area.Width != target.Width || area.Height != target.Height) everything = true;
        target = area;
        (previous, current) = (current, previous);
        current.Clear();
        changed.Clear();
    }

    /// <summary>Notes how an object looks this frame and where (in target pixels).</summary>
    public void Note(ScreenObject node, int fingerprint, Rectangle bounds)
    {
        bounds = Inflate(bounds, EdgeMargin);
        current[node] = new Look(fingerprint, bounds);
        if (!previous.Remove(node, out var before)) Add(bounds);
        else if (before.Fingerprint != fingerprint)
        {
            Add(before.Bounds);
            Add(bounds);
        }
    }

    /// <summary>Where the object stands this frame, if it is drawn.</summary>
    public bool TryGetBounds(ScreenObject node, out Rectangle bounds)
    {
        var found = current.TryGetValue(node, out var look);
        bounds = look.Bounds;
        return found;
    }

    /// <summary>Ends the frame: the rectangles to draw again, none when nothing changed.</summary>
    public IReadOnlyList<Rectangle> End()
    {
        // Whatever was drawn last frame and is not drawn now leaves a hole where it stood.
        foreach (var gone in previous.Values) Add(gone.Bounds);
        previous.Clear();
        if (everything)
        {
            everything = false;
            changed.Clear();
            changed.Add(target);
            return changed;
        }
        for (var i = changed.Count - 1; i >= 0; i--)
        {
            changed[i] = Intersect(ToWholePixels(changed[i]), target);
            if (IsEmpty(changed[i])) changed.RemoveAt(i);
        }
        MergeNearby();
        if (changed.Count > MaxRegions)
        {
            var all = changed.Aggregate(Union);
            changed.Clear();
            changed.Add(all);
        }
        return changed;
    }

    /// <summary>The next frame draws everything, as after the target lost its contents.</summary>
    public void Invalidate() => everything = true;

    private void Add(Rectangle rect)
    {
        if (!IsEmpty(rect)) changed.Add(rect);
    }

    private void MergeNearby()
    {
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < changed.Count && !merged; i++)
                for (var j = i + 1; j < changed.Count && !merged; j++)
                {
                    if (!Overlap(Inflate(changed[i], MergeGap), changed[j])) continue;
                    changed[i] = Union(changed[i], changed[j]);
                    changed.RemoveAt(j);
                    merged = true;
                }
        }
    }
}
