using System.Collections.Concurrent;
using System.Numerics;

namespace Quorrel.Engine;

/// <summary>
/// One running game: its stage of screen objects, scenes, scheduler, tweens, input, preferences, sound, clock,
/// random source and services. A process normally has one; tests run several side by side and step each in turn.
/// </summary>
public sealed class Device
{
    /// <summary>Logical canvas of every scene: a portrait phone screen.</summary>
    public static readonly Vector2 DefaultCanvasSize = new(1080, 1920);

    [ThreadStatic] private static Device? current;

    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Component> updatables = [];
    // Membership of the list above, so registering stays cheap when a screen adds thousands of components.
    private readonly HashSet<Component> registered = [];
    private readonly List<ScreenObject> destroyQueue = [];
    private readonly List<Exception> faults = [];

    public Device(DeviceOptions? options = null)
    {
        options ??= new DeviceOptions();
        Name = options.Name;
        Clock = options.Clock ?? new FrameClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Random = options.Random ?? new SeededRandom(1);
        Preferences = options.Preferences ?? new Preferences();
        CanvasSize = options.CanvasSize ?? DefaultCanvasSize;
        Stage = new ScreenObject("Stage", this) { Size = CanvasSize, Pivot = Vector2.Zero, Anchor = Vector2.Zero };
        Scheduler = new Scheduler(this);
        Tweens = new TweenRunner();
        Input = new InputRouter(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The device whose frame is running (or that was entered) on this thread.</summary>
    public static Device? Current => current;

    public string Name { get; }
    public Vector2 CanvasSize { get; }
    public ScreenObject Stage { get; }
    public DeviceTime Time { get; } = new();
    public IClock Clock { get; }
    public IRandomSource Random { get; }
    public Preferences Preferences { get; }
    public AudioOut Audio { get; } = new();
    public DeviceLog Log { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public InputRouter Input { get; }
    public SceneManager Scenes { get; }

    /// <summary>Exceptions thrown by game code during frames; each was logged and the frame went on.</summary>
    public IReadOnlyList<Exception> Faults => faults;

    /// <summary>Raised for each fault as it happens.</summary>
    public event Action<Exception>? Faulted;

    /// <summary>Queues work for the start of the next frame; safe to call from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Makes this device current on this thread until the result is disposed.</summary>
    public IDisposable Enter()
    {
        var previous = current;
        current = this;
        return new Restore(previous);
    }

    /// <summary>A new object at the top of the stage's drawing order.</summary>
    public ScreenObject CreateObject(string name) => Stage.AddChild(name);

    /// <summary>Finds an object by slash path from the stage, e.g. "GUI/Canvas/Players/Player1".</summary>
    public ScreenObject? Find(string path) => Stage.Find(path);

    public T? FindComponent<T>() where T : class => Stage.GetComponentInChildren<T>();

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        using var _ = Enter();
        Time.Advance(realDelta);
        (Clock as FrameClock)?.Advance(realDelta);

        // Only what was posted before this frame began: callbacks that post more wait for the next frame.
        for (var pending = posted.Count; pending > 0 && posted.TryDequeue(out var action); pending--) Guard(action);
        Guard(Scenes.LoadPending);
        Guard(Input.Dispatch);

        var snapshot = updatables.ToArray();
        foreach (var c in snapshot)
            if (c.IsEnabledAndActive && !c.Started) Guard(c.RunStart);
        foreach (var c in snapshot)
            if (c.IsEnabledAndActive && c.Started) Guard(c.RunUpdate);
        updatables.RemoveAll(c =>
        {
            if (c.IsEnabledAndActive) return false;
            registered.Remove(c);
            return true;
        });

        Guard(Scheduler.Advance);
        Guard(() => Tweens.Advance(Time.DeltaTime));

        foreach (var obj in destroyQueue.ToArray()) Guard(obj.DestroyImmediate);
        destroyQueue.Clear();

        Guard(Preferences.Save);
    }

    internal void RegisterForUpdates(Component component)
    {
        if (registered.Add(component)) updatables.Add(component);
    }

    internal void QueueDestroy(ScreenObject obj) => destroyQueue.Add(obj);

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            faults.Add(e);
            Log.Write("error: " + e);
            Faulted?.Invoke(e);
        }
    }

    private sealed class Restore(Device? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
