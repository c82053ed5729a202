namespace Quorrel.Engine;

/// <summary>A value animated over a duration of game time; applied every frame, completed exactly once.</summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private readonly Func<float, float> ease;
    private float elapsed;

    internal Tween(ScreenObject? target, float duration, Func<float, float> ease, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        this.ease = ease;
        this.apply = apply;
    }

    public ScreenObject? Target { get; }
    public float Duration { get; }
    public bool IsFinished { get; private set; }
    public bool IsKilled { get; private set; }

    /// <summary>Raised once when the tween reaches its end (not when it is killed).</summary>
    public event Action? Completed;

    public Tween OnComplete(Action action)
    {
        Completed += action;
        return this;
    }

    public void Kill() => IsKilled = true;

    internal void Advance(float delta)
    {
        if (IsFinished || IsKilled) return;
        elapsed += delta;
        var t = Duration <= 0 ? 1f : Math.Min(1f, elapsed / Duration);
        apply(ease(t));
        if (t < 1f) return;
        IsFinished = true;
        Completed?.Invoke();
    }
}
