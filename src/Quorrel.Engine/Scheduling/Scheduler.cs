using System.Collections;

namespace Quorrel.Engine;

/// <summary>
/// Timed steps and delayed calls of one device, both advanced once per frame after the components' updates and
/// handled in the order they were started.
/// </summary>
public sealed class Scheduler(Device device)
{
    private readonly List<Routine> routines = [];
    private readonly List<DelayedCall> calls = [];

    public int RunningCount => routines.Count(r => r.IsRunning);

    /// <summary>Starts a timed step, running it at once up to its first wait. The owner's end stops it.</summary>
    public Routine Start(IEnumerator steps, object? owner = null)
    {
        var routine = new Routine(steps, owner);
        routines.Add(routine);
        routine.Advance(device);
        return routine;
    }

    public void Invoke(string name, float delaySeconds, Action action, object? owner = null) =>
        calls.Add(new DelayedCall(name, owner, device.Time.Time + delaySeconds, action));

    public void CancelInvoke(object? owner, string name)
    {
        foreach (var call in calls)
            if (call.Name == name && Equals(call.Owner, owner)) call.Cancelled = true;
    }

    public bool IsInvoking(object? owner, string name) =>
        calls.Any(c => !c.Cancelled && c.Name == name && Equals(c.Owner, owner));

    /// <summary>Stops the timed steps of an owner; with <paramref name="includeCalls"/> its delayed calls too.</summary>
    public void StopAllOwnedBy(object owner, bool includeCalls = false)
    {
        foreach (var routine in routines)
            if (ReferenceEquals(routine.Owner, owner)) routine.Stop();
        if (!includeCalls) return;
        foreach (var call in calls)
            if (ReferenceEquals(call.Owner, owner)) call.Cancelled = true;
    }

    internal void Advance()
    {
        // Steps started during this pass already ran their first part and wait for the next frame.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
            if (routines[i].IsRunning) routines[i].Advance(device);
        routines.RemoveAll(r => !r.IsRunning);

        var now = device.Time.Time + 1e-6;
        var due = calls.Where(c => !c.Cancelled && c.DueTime <= now).ToList();
        foreach (var call in due)
        {
            if (call.Cancelled) continue;
            call.Cancelled = true;
            call.Action();
        }
        calls.RemoveAll(c => c.Cancelled);
    }

    private sealed class DelayedCall(string name, object? owner, double dueTime, Action action)
    {
        public string Name { get; } = name;
        public object? Owner { get; } = owner;
        public double DueTime { get; } = dueTime;
        public Action Action { get; } = action;
        public bool Cancelled { get; set; }
    }
}
