namespace Quorrel.Engine;

/// <summary>
/// A named animation: a sampling function over normalised time applied to the animated object, with an optional
/// loop and named events at points of its timeline.
/// </summary>
public sealed class AnimationClip(string name, float duration, Action<ScreenObject, float> sample, bool loop = false)
{
    private readonly List<(float Time, string Name)> events = [];

    public string Name { get; } = name;
    public float Duration { get; } = duration;
    public bool Loop { get; } = loop;
    public IReadOnlyList<(float Time, string Name)> Events => events;

    public AnimationClip AddEvent(float timeSeconds, string eventName)
    {
        events.Add((timeSeconds, eventName));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    internal void Sample(ScreenObject target, float normalizedTime) => sample(target, normalizedTime);
}
