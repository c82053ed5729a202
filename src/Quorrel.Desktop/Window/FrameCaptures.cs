namespace Quorrel.Desktop.Window;

/// <summary>Screenshots asked for during a frame; each is written from the next rendered canvas.</summary>
public sealed class FrameCaptures
{
    private readonly List<(string Path, Action<string?> Done)> pending = [];

    public bool HasPending => pending.Count > 0;

    /// <summary>Queues a PNG of the next frame; <paramref name="done"/> gets the written path, or null when writing failed.</summary>
    public void Request(string path, Action<string?> done)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
        pending.Add((Path.GetFullPath(path), done));
    }

    /// <summary>Writes every pending screenshot with <paramref name="save"/> and reports each result.</summary>
    public void SaveAll(Func<string, bool> save)
    {
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var (path, done) in batch)
        {
            bool saved;
            try
            {
                saved = save(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"screenshot {path} could not be written: {e.Message}");
                saved = false;
            }
            done(saved ? path : null);
        }
    }
}
