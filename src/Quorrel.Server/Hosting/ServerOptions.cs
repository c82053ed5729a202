namespace Quorrel.Server.Hosting;

/// <summary>How an embedding program starts the server: where its data lives and where it listens.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the database, the signing key and the mail outbox; created when missing.</summary>
    public required string DataDirectory { get; init; }
    /// <summary>Listening address; port 0 picks a free port (see <see cref="RunningServer.BaseAddress"/>).</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";
    /// <summary>Further configuration (keys like "Quorrel:KeepAliveInterval"), applied over the defaults.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();
    /// <summary>Adds to the server's logging, for example a provider that keeps the log lines of a test.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
