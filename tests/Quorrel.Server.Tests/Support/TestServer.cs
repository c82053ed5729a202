using Microsoft.Extensions.Logging;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// A real server on 127.0.0.1 with its own temporary data folder, with short time-outs so tests stay fast. It runs
/// inside the test process, or, when <see cref="ProgramVariable"/> names a server program (the natively compiled one),
/// as that program in a process of its own, given the same settings on its command line.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string TitleId = "A1B2C";
    public const string AppId = "0f8a2c61-3d4e-4b5a-9c7d-1e2f3a4b5c6d";
    public const string GameVersion = "1.0_test";
    /// <summary>The environment variable that names the server program to run instead of the server inside the test process.</summary>
    public const string ProgramVariable = "QUORREL_TEST_SERVER_PROGRAM";
    /// <summary>The environment variable that names a folder for the output of every server program started, one file each.</summary>
    public const string ProgramLogsVariable = "QUORREL_TEST_SERVER_LOGS";

    private static readonly HashSet<int> HandedOut = [];
    private RunningServer? _server;
    private ServerProcess? _process;
    private readonly Dictionary<string, string?> _settings;
    private readonly string _urls;
    private readonly TimeProvider _clock;
    private readonly Action<ILoggingBuilder>? _logging;

    private TestServer(string dataDirectory, Dictionary<string, string?> settings, string urls, TimeProvider clock, Action<ILoggingBuilder>? logging)
    {
        _logging = logging;
        DataDirectory = dataDirectory;
        _settings = settings;
        _urls = urls;
        _clock = clock;
    }

    /// <summary>The server program that <see cref="ProgramVariable"/> names, or null for the server inside the test process.</summary>
    public static string? Program => Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    public string DataDirectory { get; }
    public Uri BaseAddress => _process?.BaseAddress ?? _server!.BaseAddress;
    public IServiceProvider Services => _server?.Services ?? throw NeedsInProcess("Reading the server's services");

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
        if (Program is not null && clock != TimeProvider.System)
            throw NeedsInProcess("A clock other than the system's");
        if (Program is not null && logging is not null)
            throw NeedsInProcess("A hook into the server's logging");
        var server = new TestServer(dataDirectory, settings, urls, clock, logging);
        await server.StartAsync();
        return server;
    }

    /// <summary>A fresh, empty data folder under the temporary folder.</summary>
    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Stops the server and starts a new one on the same data folder, as after a crash or a deployment;
    /// <paramref name="beforeStart"/> may change the folder in between.
    /// </summary>
    public async Task RestartAsync(Action? beforeStart = null)
    {
        await StopServerAsync();
        beforeStart?.Invoke();
        await StartAsync();
    }

    /// <summary>Another server on this one's data folder, with this one's settings.</summary>
    public Task<RunningServer> StartSecondAsync() => Program is null
        ? QuorrelServer.StartAsync(Options(DataDirectory, _settings, "http://127.0.0.1:0", _clock, _logging))
        : throw NeedsInProcess("A second server on the same data folder");

    private async Task StartAsync()
    {
        if (Program is { } program)
            _process = await ServerProcess.StartAsync(ServerProgram.StartInfo(program, ProgramArguments()), new Uri(_urls + "/"), ProgramLogFile());
        else
            _server = await QuorrelServer.StartAsync(Options(DataDirectory, _settings, _urls, _clock, _logging));
    }

    private async Task StopServerAsync()
    {
        if (_process is not null)
            await _process.DisposeAsync();
        if (_server is not null)
            await _server.DisposeAsync();
    }

    private string? ProgramLogFile()
    {
        if (Environment.GetEnvironmentVariable(ProgramLogsVariable) is not { Length: > 0 } folder)
            return null;
        Directory.CreateDirectory(folder);
        // Named by its port, with a part of its own for each start on that port.
        return Path.Combine(folder, $"server-{new Uri(_urls).Port}-{Guid.NewGuid().ToString("N")[..8]}.log");
    }

    /// <summary>The program's command line: its address and data folder, then every setting as "--key=value".</summary>
    private IEnumerable<string> ProgramArguments()
    {
        string[] place = ["--urls", _urls, "--data", DataDirectory];
        return place.Concat(_settings.Select(setting => setting.Value is null
            ? throw new ArgumentException($"The setting {setting.Key} has no value, which a command line cannot say.")
            : $"--{setting.Key}={setting.Value}"));
    }

    private static NotSupportedException NeedsInProcess(string what) =>
        new($"{what} needs the server inside the test process, not the program that {ProgramVariable} names ({Program}).");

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
    public Task StopAsync() => _process?.StopAsync() ?? _server!.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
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
