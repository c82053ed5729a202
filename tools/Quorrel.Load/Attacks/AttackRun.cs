using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;

namespace Quorrel.Load.Attacks;

/// <summary>
/// What the attacks share: HTTP clients that come from different loopback addresses (127.0.0.N), logins, and the
/// server's memory (resident set, read from /proc) before, at its peak during, and after an attack.
/// </summary>
public sealed class AttackRun(LoadOptions options) : IDisposable
{
    public const string TitleId = "A77AC";
    public const string AppId = "attack-app";
    public const string GameVersion = "attack";
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly Dictionary<int, HttpClient> _clients = [];

    public Uri Server => options.Server;

    /// <summary>A client whose connections come from 127.0.0.<paramref name="lastOctet"/>, so the server sees another address.</summary>
    public HttpClient From(int lastOctet)
    {
        // Attacks ask from parallel tasks; one client per address, made once.
        lock (_clients)
        {
            if (!_clients.TryGetValue(lastOctet, out var client))
                _clients[lastOctet] = client = NewClient(lastOctet);
            return client;
        }
    }

    private HttpClient NewClient(int lastOctet)
    {
        var local = new IPEndPoint(IPAddress.Parse($"127.0.0.{lastOctet}"), 0);
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 256,
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                socket.Bind(local);
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        return new HttpClient(handler) { BaseAddress = options.Server, Timeout = TimeSpan.FromSeconds(60) };
    }

    public async Task<LoginResponse> GuestAsync(HttpClient http)
    {
        using var response = await http.PostAsJsonAsync("v1/auth/custom", new CustomIdLoginRequest(TitleId, Guid.NewGuid().ToString(), true), Json.CustomIdLoginRequest);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(Json.LoginResponse))!;
    }

    public async Task<string> RoomTokenAsync(HttpClient http, LoginResponse session)
    {
        using var request = BackendLoad.Authorized(HttpMethod.Post, "v1/room-token", session);
        request.Content = JsonContent.Create(new RoomTokenRequest(AppId), Json.RoomTokenRequest);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(Json.RoomTokenResponse))!.Token;
    }

    /// <summary>The server's resident memory in MB, or 0 without --server-pid.</summary>
    public double ServerMegabytes()
    {
        if (options.ServerProcessId is not { } pid || !File.Exists($"/proc/{pid}/status"))
            return 0;
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    /// <summary>Runs the attack while sampling the server's memory; prints before, peak, and after it let go.</summary>
    public async Task MeasureAsync(string name, Func<Task<string>> attack)
    {
        Console.WriteLine($"--- {name}");
        var before = ServerMegabytes();
        var peak = before;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                peak = Math.Max(peak, ServerMegabytes());
                await Task.Delay(100);
            }
        });
        var watch = Stopwatch.StartNew();
        var outcome = await attack();
        var during = peak;
        // What the server keeps once the attacker has gone: sockets closed, and a few seconds for it to clean up.
        await Task.Delay(TimeSpan.FromSeconds(5));
        sampling.Cancel();
        await sampler;
        Console.WriteLine($"{name}: {outcome}");
        Console.WriteLine($"{name}: server memory {before:0} MB before, {during:0} MB at the peak (+{during - before:0}), {ServerMegabytes():0} MB after; {watch.Elapsed.TotalSeconds:0.0} s");
    }

    public static Task ParallelAsync(int count, int concurrency, Func<int, Task> operation) =>
        Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = concurrency }, async (i, _) => await operation(i));

    public void Dispose()
    {
        foreach (var client in _clients.Values)
            client.Dispose();
    }
}
