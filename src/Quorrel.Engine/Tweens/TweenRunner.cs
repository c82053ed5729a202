/*
 * Turns moves, scalings, tints and fills into one form: a callback that receives eased progress
 * and writes a property. Each helper reads its start value when called and passes through Value,
 * which queues the tween. Advance then applies the tweens in the order they were added and drops
 * the ended ones after the pass.
 */
using System.Numerics;

namespace Quorrel.Engine;

/// <summary>Starts and advances the tweens of one device, once per frame after the timed steps.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];

    public int ActiveCount => tweens.Count(t => !t.IsFinished && !t.IsKilled);

    /// <summary>Animates any value: <paramref name="apply"/> receives the eased progress from 0 to 1.</summary>
    public Tween Value(ScreenObject? target, float duration, Action<float> apply, Func<float, float>? ease = null)
    {
        var tween = new Tween(target, duration, ease ?? Ease.Linear, apply);
        tweens.Add(tween);
        return tween;
    }

    public Tween Move(ScreenObject target, Vector2 to, float duration, Func<float, float>? ease = null)
    {
        // Captured now rather than at the first Advance, so a position set in between is
        // overwritten. Of two moves on one target, the later added wins each frame.
        var from = target.LocalPosition;
        return Value(target, duration, t => target.LocalPosition = Vector2.Lerp(from, to, t), ease);
    }

    /// <summary>Moves at a constant speed in units per second; the duration follows from the distance.</summary>
    public Tween MoveAtSpeed(ScreenObject target, Vector2 to, float unitsPerSecond) =>
        Move(target, to, Vector2.Distance(target.LocalPosition, to) / Math.Max(unitsPerSecond, 1e-3f));

    public Tween ScaleTo(ScreenObject target, Vector2 to, float duration, Func<float, float>? ease = null)
    {
        var from = target.Scale;
        return Value(target, duration, t => target.Scale = Vector2.Lerp(from, to, t), ease);
    }

    public Tween TintTo(ScreenObject target, Color32 to, float duration, Func<float, float>? ease = null)
    {
        var from = target.Tint;
        return Value(target, duration, t => target.Tint = Color32.Lerp(from, to, t), ease);
    }

    public Tween FillTo(Image image, float to, float duration, Func<float, float>? ease = null)
    {
        // From 0.2 to 0.8, an eased progress of 0.5 gives 0.5; an overshooting ease takes the fill
        // past its goal for a while.
        var from = image.FillAmount;
        return Value(image.Owner, duration, t => image.FillAmount = from + (to - from) * t, ease);
    }

    public void KillAllOf(ScreenObject target)
    {
        // Only marks the tweens, so a tween's callback may call this while Advance walks the list.
        foreach (var tween in tweens)
            if (ReferenceEquals(tween.Target, target)) tween.Kill();
    }

    internal void Advance(float delta)
    {
        // Callbacks may add tweens during the pass. The fixed count leaves those for the next
        // frame, and indexing tolerates the growth where a foreach would throw.
        var count = tweens.Count;
        for (var i = 0; i < count; i++) tweens[i].Advance(delta);
        tweens.RemoveAll(t => t.IsFinished || t.IsKilled);
    }
}
