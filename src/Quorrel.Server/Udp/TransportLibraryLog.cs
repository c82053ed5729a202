using System.Collections.Immutable;
using LiteNetLib;

namespace Quorrel.Server.Udp;

/// <summary>
/// The UDP transport library's own lines go to the room transport's log instead of straight to the console. The library
/// has one logger for the whole process, so each running transport adds its log and every line reaches all of them
/// (one in a server; tests run several servers at once); with none running, the lines go to the console as before.
/// </summary>
internal sealed class TransportLibraryLog : INetLogger
{
    private static readonly TransportLibraryLog Shared = new();
    private ImmutableArray<ILogger> _logs = [];

    /// <summary>Sends the library's lines to <paramref name="log"/> until the returned handle is disposed.</summary>
    public static IDisposable Attach(ILogger log)
    {
        ImmutableInterlocked.Update(ref Shared._logs, logs => logs.Add(log));
        NetDebug.Logger = Shared;
        return new Detach(log);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        var logs = _logs;
        if (logs.IsEmpty)
        {
            Console.WriteLine(line);
            return;
        }
        // The lines of binding a socket ("[B]...") come before the transport's own warning when the port is taken.
        var important = level is NetLogLevel.Error or NetLogLevel.Warning && !line.StartsWith("[B]", StringComparison.Ordinal);
        foreach (var log in logs)
        {
            if (important)
                log.LogWarning("UDP transport library: {Line}", line);
            else
                log.LogDebug("UDP transport library: {Line}", line);
        }
    }

    private sealed class Detach(ILogger log) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0)
                ImmutableInterlocked.Update(ref Shared._logs, logs => logs.Remove(log));
        }
    }
}
