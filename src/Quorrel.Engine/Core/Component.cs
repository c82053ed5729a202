using System.Collections;

namespace Quorrel.Engine;

/// <summary>
/// Behaviour attached to a screen object. Awake runs once when the object is first active, OnEnable/OnDisable
/// follow the active state, Start runs before the first Update, OnDestroy when the object is destroyed.
/// </summary>
public abstract class Component
{
    private ScreenObject? owner;
    private bool enabled = true;

    public ScreenObject Owner => owner ?? throw new InvalidOperationException("The component is not attached.");
    public Device Device => Owner.Device;
    public bool IsDestroyed { get; private set; }
    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool IsEnabledAndActive { get; private set; }

    /// <summary>A disabled component gets no Update and its OnDisable runs.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || !Owner.ActiveInHierarchy) return;
            if (value) Activate();
            else Deactivate();
        }
    }

    internal void Attach(ScreenObject screenObject)
    {
        if (owner is not null) throw new InvalidOperationException("A component belongs to one object.");
        owner = screenObject;
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
        }
        if (!enabled || IsEnabledAndActive) return;
        IsEnabledAndActive = true;
        Device.RegisterForUpdates(this);
        OnEnable();
    }

    internal void Deactivate()
    {
        if (!IsEnabledAndActive) return;
        IsEnabledAndActive = false;
        Device.Scheduler.StopAllOwnedBy(this);
        OnDisable();
    }

    internal void Destroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Device.Scheduler.StopAllOwnedBy(this, includeCalls: true);
        if (Awoken) OnDestroy();
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void RunUpdate() => Update();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Starts a timed step; it runs to its first yield at once and stops when this component is disabled or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator steps) => Device.Scheduler.Start(steps, this);

    public void StopCoroutine(Routine routine) => routine.Stop();

    public void StopAllCoroutines() => Device.Scheduler.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, under a name that can cancel it.</summary>
    public void Invoke(string name, float delaySeconds, Action action) =>
        Device.Scheduler.Invoke(name, delaySeconds, action, this);

    public void CancelInvoke(string name) => Device.Scheduler.CancelInvoke(this, name);

    public bool IsInvoking(string name) => Device.Scheduler.IsInvoking(this, name);
}
