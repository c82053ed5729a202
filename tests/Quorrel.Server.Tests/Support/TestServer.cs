using Microsoft.Extensions.Logging;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Tests.Support;

/// <summary>A real server on 127.0.0.1 with its own temporary data folder, with short time-outs so tests stay fast.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string TitleId = "A1B2C";
    public const string AppId = "0f8a2c61-3d4e-4b5a-9c7d-1e2f3a4b5c6d";
    public const string GameVersion = "1.0_test";

    private static readonly HashSet<int> HandedOut = [];
    private RunningServer _server;
    private readonly Dictionary<string, string?> _settings;
    private readonly string _urls;
    private readonly TimeProvider _clock;
    private readonly Action<ILoggingBuilder>? _logging;

    private TestServer(RunningServer server, string dataDirectory, Dictionary<string, string?> settings, string urls, TimeProvider clock,
        Action<ILoggingBuilder>? logging)
    {
        _logging = logging;
        _server = server;
        DataDirectory = dataDirectory;
        _settings = settings;
        _urls = urls;
        _clock = clock;
    }

    public string DataDirectory { get; }
    public Uri BaseAddress => _server.BaseAddress;
    public IServiceProvider Services => _server.Services;

    /// <summary>
    /// Starts a server on a port picked now and kept across restarts; with <paramref name="clock"/> its time is that
    /// clock's (a fake one that the test moves).
    /// "Quorrel:Database" in <paramref name="overrides"/> chooses the database (SQLite in the data folder by default).
    /// </summary>
    public static async Task<TestServer> StartAsync(IReadOnlyDictionary<string, string?>? overrides = null,
        TimeProvider? clock = null, Action<ILoggingBuilder>? logging = null)
    {
        var dataDirectory = NewDataDirectory();
        var settings = new Dictionary<string, string?>
        {
            ["Quorrel:PasswordIterations"] = "1000",
            ["Quorrel:KeepAliveInterval"] = "00:00:00.500",
            // Long enough that a busy machine stalling a client's answers for a moment does not cost its connection.
            ["Quorrel:KeepAliveTimeout"] = "00:00:10",
            ["Quorrel:UdpPingInterval"] = "00:00:00.500",
            ["Quorrel:UdpDisconnectTimeout"] = "00:00:10.500",
            ["Quorrel:LobbyListInterval"] = "00:00:00.050",
            ["Quorrel:RequestsPerSecond"] = "100000",
            ["Quorrel:MessagesPerSecond"] = "100000",
            ["Quorrel:OutgoingQueueLength"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (key, value) in overrides ?? new Dictionary<string, string?>())
            settings[key] = value;
        var urls = $"http://127.0.0.1:{FreePort()}";
        clock ??= TimeProvider.System;
        var server = await QuorrelServer.StartAsync(Options(dataDirectory, settings, urls, clock, logging));
        return new TestServer(server, dataDirectory, settings, urls, clock, logging);
    }

    /// <summary>A fresh, empty data folder under the temporary folder.</summary>
    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Stops the server and starts a new one on the same data folder, as after a crash or a deployment;
    /// <paramref name="beforeStart"/> may change the folder in between.
    /// </summary>
    public async Task RestartAsync(Action? beforeStart = null)
    {
        await _server.DisposeAsync();
        beforeStart?.Invoke();
        _server = await QuorrelServer.StartAsync(Options(DataDirectory, _settings, _urls, _clock, _logging));
    }

    /// <summary>Another server on this one's data folder, with this one's settings.</summary>
    public Task<RunningServer> StartSecondAsync() => QuorrelServer.StartAsync(Options(DataDirectory, _settings, "http://127.0.0.1:0", _clock, _logging));

    private static ServerOptions Options(string dataDirectory, Dictionary<string, string?> settings, string urls, TimeProvider clock,
        Action<ILoggingBuilder>? logging) =>
        new() { DataDirectory = dataDirectory, Settings = settings, Urls = urls, Clock = clock, ConfigureLogging = logging };

    /// <summary>
    /// A port of 127.0.0.1 free for TCP and for UDP, and never handed out before in this run: the room service's UDP port
    /// takes the HTTP port's number, and tests keep UDP sockets on ports the system handed out (lossy links, clients), so
    /// a number that is free for TCP alone may already lead another test's datagrams elsewhere; and the clients of a
    /// stopped server go on sending to its number for a while, which must not reach a new server or proxy there.
    /// It lies below the range the system hands out to sockets bound to no port (every client's, every outgoing
    /// connection's): one of those took a number in the moment between this check and the server's start now and then,
    /// and the server then failed to start, or ran without its UDP port while the tests' clients reached the other socket.
    /// </summary>
    public static int FreePort()
    {
        const string range = "/proc/sys/net/ipv4/ip_local_port_range";
        var ephemeral = File.Exists(range) ? int.Parse(File.ReadAllText(range).Split('\t', ' ')[0]) : 32768;
        while (true)
        {
            var port = Random.Shared.Next(ephemeral / 2, ephemeral);
            lock (HandedOut)
            {
                if (!HandedOut.Add(port))
                    continue;
            }
            try
            {
                using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                listener.Start();
                using var udp = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
                return port;
            }
            catch (System.Net.Sockets.SocketException)
            {
                // Taken: another number.
            }
        }
    }

    /// <summary>Stops the server as a deployment does: its hosted services stop and its connections are told.</summary>
    public Task StopAsync() => _server.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a closing handle; the temp folder is cleaned eventually.
        }
    }
}
