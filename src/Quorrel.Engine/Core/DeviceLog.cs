namespace Quorrel.Engine;

/// <summary>The debug log of one device. Keeps the latest lines for tests and forwards each line to an optional sink.</summary>
public sealed class DeviceLog
{
    private const int KeptLines = 500;
    private readonly Queue<string> lines = new();

    /// <summary>Where lines also go (the console in the desktop app).</summary>
    public Action<string>? Sink { get; set; }

    public IReadOnlyCollection<string> Lines => lines;

    public void Write(string line)
    {
        if (lines.Count == KeptLines) lines.Dequeue();
        lines.Enqueue(line);
        Sink?.Invoke(line);
    }

    public bool Contains(string fragment) => lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
}
