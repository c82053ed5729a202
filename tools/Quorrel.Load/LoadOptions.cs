using System.Globalization;
using System.Net;

namespace Quorrel.Load;

/// <summary>Command-line settings of a load run. Every loop is bounded by a count and a duration.</summary>
public sealed record LoadOptions(
    Uri Server,
    int? ServerProcessId,
    int Clients,
    double EventsPerSecond,
    TimeSpan Duration,
    int BackendRequests,
    int Concurrency,
    string Phases,
    TimeSpan Warmup)
{
    public const string Usage =
        "usage: Quorrel.Load --server http://127.0.0.1:PORT [--server-pid PID] [--clients 18000] [--rate 2] [--seconds 30]\n" +
        "                    [--requests 20000] [--concurrency 64] [--phases backend,rooms,media,call,matchmaking,failover,attacks] [--database-pid PID]\n" +
        "                    [--warmup 2]  (media, call: seconds before the timed part)\n" +
        "                    [--transport websocket|udp] [--threads 8]  (rooms: what carries the room service, and the UDP clients' threads)\n" +
        "                    [--nodes URL,URL,URL --victim URL --victim-pid PID]  (failover: tables of two on every node of a cluster, one node killed)\n" +
        "                    [--nodes URL,URL,URL --node-pids PID,PID,PID [--victim URL [--victim-pid PID]]]  (matchmaking, over --transport: players spread over\n" +
        "                     the nodes meet by random matchmaking and relay; each node's CPU and memory; the victim killed halfway)\n" +
        "                    [--relay-at UNIXSECONDS] [--udp-bind 127.0.0.2]  (matchmaking: several load tools start relaying together, at that\n" +
        "                     time; the loopback address the UDP clients bind to, each with its own some 28,000 ports)";

    /// <summary>"websocket" or "udp": what carries the room phase's clients.</summary>
    public string Transport { get; init; } = "websocket";
    /// <summary>Threads that serve the UDP load clients.</summary>
    public int Threads { get; init; } = 8;

    /// <summary>The nodes of a cluster (the failover phase), each a loopback address like --server.</summary>
    public List<Uri> Nodes { get; init; } = [];
    /// <summary>The nodes' processes, in the order of <see cref="Nodes"/>, whose CPU and memory the matchmaking phase reports.</summary>
    public List<int> NodeProcessIds { get; init; } = [];
    /// <summary>When the matchmaking phase's timed part starts, so several load tools against one cluster relay together; null: at once.</summary>
    public DateTimeOffset? RelayAt { get; init; }
    /// <summary>The loopback address the matchmaking phase's UDP clients bind to.</summary>
    public string UdpBindAddress { get; init; } = "127.0.0.1";
    /// <summary>The node the failover phase kills, and its process.</summary>
    public Uri? Victim { get; init; }
    public int? VictimProcessId { get; init; }

    /// <summary>The PostgreSQL server process (postmaster), whose cores the backend phases report with the server's.</summary>
    public int? DatabaseProcessId { get; init; }

    public static LoadOptions Parse(string[] args)
    {
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < args.Length; i += 2)
            values[args[i].TrimStart('-')] = args[i + 1];
        if (!values.TryGetValue("server", out var server))
            throw new ArgumentException("--server is required.");
        var uri = Loopback(server, "--server");
        int Int(string key, int fallback) => values.TryGetValue(key, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        var options = new LoadOptions(
            uri,
            values.TryGetValue("server-pid", out var pid) ? int.Parse(pid, CultureInfo.InvariantCulture) : null,
            Math.Clamp(Int("clients", 400), 4, 20_000) / 4 * 4,
            values.TryGetValue("rate", out var rate) ? Math.Clamp(double.Parse(rate, CultureInfo.InvariantCulture), 0.1, 50) : 2,
            TimeSpan.FromSeconds(Math.Clamp(Int("seconds", 20), 1, 600)),
            Math.Clamp(Int("requests", 20_000), 1, 1_000_000),
            Math.Clamp(Int("concurrency", 64), 1, 1024),
            values.GetValueOrDefault("phases", "backend,rooms"),
            TimeSpan.FromSeconds(Math.Clamp(Int("warmup", 2), 0, 60)));
        var transport = values.GetValueOrDefault("transport", "websocket");
        if (transport is not ("websocket" or "udp"))
            throw new ArgumentException("--transport is websocket or udp.");
        return options with
        {
            DatabaseProcessId = values.TryGetValue("database-pid", out var database) ? int.Parse(database, CultureInfo.InvariantCulture) : null,
            Transport = transport,
            Threads = Math.Clamp(Int("threads", 8), 1, 64),
            Nodes = values.TryGetValue("nodes", out var nodes) ? nodes.Split(',').Select(n => Loopback(n, "--nodes")).ToList() : [],
            NodeProcessIds = values.TryGetValue("node-pids", out var nodePids) ? nodePids.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToList() : [],
            RelayAt = values.TryGetValue("relay-at", out var relayAt) ? DateTimeOffset.FromUnixTimeSeconds(long.Parse(relayAt, CultureInfo.InvariantCulture)) : null,
            UdpBindAddress = values.TryGetValue("udp-bind", out var bind) ? Loopback("udp://" + bind + ":1/", "--udp-bind").Host : "127.0.0.1",
            Victim = values.TryGetValue("victim", out var victim) ? Loopback(victim, "--victim") : null,
            VictimProcessId = values.TryGetValue("victim-pid", out var victimPid) ? int.Parse(victimPid, CultureInfo.InvariantCulture) : null,
        };
    }

    // The load is meant for servers on this machine only.
    private static Uri Loopback(string value, string option) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && IPAddress.TryParse(uri.Host, out var address) && IPAddress.IsLoopback(address)
            ? uri
            : throw new ArgumentException($"{option} must be loopback addresses such as http://127.0.0.1:5080/.");
}
