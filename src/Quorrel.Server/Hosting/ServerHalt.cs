namespace Quorrel.Server.Hosting;

/// <summary>
/// Lets a part of the server stop it because it cannot go on: the host is asked to stop, as a stop signal does, and the
/// program then prints the reason as its one line on stderr and exits with code 1. An embedding program sees the
/// host's stopping token fire and reads <see cref="Reason"/>.
/// </summary>
public sealed class ServerHalt(IHostApplicationLifetime lifetime)
{
    private string? _reason;

    /// <summary>Why the server stopped itself; null while it runs, and after a stop somebody asked for.</summary>
    public string? Reason => Volatile.Read(ref _reason);

    /// <summary>Stops the server for <paramref name="reason"/>, a plain line for the operator; the first reason given stands.</summary>
    public void Stop(string reason)
    {
        if (Interlocked.CompareExchange(ref _reason, reason, null) is null)
            lifetime.StopApplication();
    }
}
