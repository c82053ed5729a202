namespace Quorrel.Engine;

/// <summary>
/// Plays named animation states on its object. A state that does not loop reports its end once through
/// <see cref="AnimationEnded"/>; events placed on a clip are raised as its time passes them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> states = [];
    private AnimationClip? current;
    private float time;
    private bool endReported;

    public string? CurrentState => current?.Name;
    public bool IsPlaying => current is not null && (current.Loop || !endReported);
    public float Speed { get; set; } = 1f;

    /// <summary>A non-looping state reached its end: the state's name.</summary>
    public event Action<string>? AnimationEnded;
    /// <summary>A clip event was passed: the event's name.</summary>
    public event Action<string>? AnimationEvent;

    public Animator AddState(AnimationClip clip)
    {
        states[clip.Name] = clip;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Starts a state from its beginning, replacing the current one (whose end is then never reported).</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var clip))
        {
            Debug.LogWarning($"Animator on {Owner.Path} has no state {name}");
            return;
        }
        current = clip;
        time = 0;
        endReported = false;
        clip.Sample(Owner, 0);
    }

    public void Stop() => current = null;

    protected override void Update()
    {
        if (current is null || endReported) return;
        var clip = current;
        var previous = time;
        time += Device.Time.DeltaTime * Speed;
        RaiseEventsBetween(clip, previous, time);
        if (clip.Loop && clip.Duration > 0)
        {
            if (time >= clip.Duration)
            {
                time %= clip.Duration;
                RaiseEventsBetween(clip, -1, time);
            }
            clip.Sample(Owner, time / clip.Duration);
            return;
        }
        var t = clip.Duration <= 0 ? 1f : Math.Min(1f, time / clip.Duration);
        clip.Sample(Owner, t);
        if (t < 1f || !ReferenceEquals(current, clip)) return;
        endReported = true;
        AnimationEnded?.Invoke(clip.Name);
    }

    private void RaiseEventsBetween(AnimationClip clip, float from, float to)
    {
        foreach (var (eventTime, eventName) in clip.Events)
            if (eventTime > from && eventTime <= to) AnimationEvent?.Invoke(eventName);
    }
}
