namespace Quorrel.Engine;

/// <summary>
/// Scenes by name. Loading happens at the start of the next frame: every stage object not kept across loads is
/// destroyed, then the scene's builder creates the new objects.
/// </summary>
public sealed class SceneManager(Device device)
{
    private readonly Dictionary<string, Action<Device>> builders = [];
    private string? pendingScene;

    public string? ActiveScene { get; private set; }
    public IEnumerable<string> SceneNames => builders.Keys;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Device> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named {name} is registered.", nameof(name));
        pendingScene = name;
    }

    public bool IsLoadPending => pendingScene is not null;

    internal void LoadPending()
    {
        if (pendingScene is not { } name) return;
        pendingScene = null;
        foreach (var root in device.Stage.Children.ToArray())
            if (!root.KeptAcrossLoads) root.DestroyImmediate();
        ActiveScene = name;
        builders[name](device);
        SceneLoaded?.Invoke(name);
    }
}
