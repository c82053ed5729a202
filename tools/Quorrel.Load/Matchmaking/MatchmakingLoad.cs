using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Quorrel.Load.Udp;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load.Matchmaking;

/// <summary>
/// Players spread round-robin over the nodes of a cluster, each logged in on its own node, find four-player rooms
/// through random matchmaking (following redirects to the room's node), wait for their rooms to fill, and then relay
/// as the rooms phase does: events at a steady rate, latency from the sender's clock, loss and order checked, figures
/// per node of the room. With --victim-pid the victim node is killed halfway through the timed part.
/// </summary>
public sealed class MatchmakingLoad(LoadOptions options) : IDisposable
{
    private static readonly TimeSpan FillPatience = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RegroupPause = TimeSpan.FromMilliseconds(300);
    private readonly List<Uri> _nodes = options.Nodes.Count > 0 ? options.Nodes : [options.Server];
    // Each run has its own mode, so runs against one cluster, also at the same time, never share a room.
    private readonly string _mode = "load-" + Guid.NewGuid().ToString("N")[..8];
    private UdpLoadWorkers? _workers;
    private MatchPlayer[] _players = [];
    private NodeFigures[] _figures = [];

    private bool OverUdp => options.Transport == "udp";

    public void Dispose() => _workers?.Dispose();

    private MatchPlayer.Connector Connector()
    {
        if (!OverUdp)
            return (node, _, listener) => WebSocketMatchConnection.ConnectAsync(_nodes[node], listener);
        // A tool holds 12,000 players here; their periodic updates (pings, resends) need not come a hundred times a second.
        _workers = new UdpLoadWorkers([], options.Threads, DueEvent, updateIntervalMs: 50);
        var bind = IPAddress.Parse(options.UdpBindAddress);
        // Each node's room service takes UDP on the port of its HTTP address.
        var endpoints = _nodes.Select(n => new IPEndPoint(IPAddress.Parse(n.Host), n.Port)).ToList();
        return (node, player, listener) => UdpMatchConnection.ConnectAsync(endpoints[node], player.Index, bind, _workers, listener);
    }

    /// <summary>A UDP client's timed event, when it is its player's room connection; counted for the room's node.</summary>
    private byte[]? DueEvent(UdpLoadClient client)
    {
        var player = _players[client.Index];
        if (player.RoomConnection is not UdpMatchConnection room || room.Client != client)
            return null;
        _figures[player.RoomNode].CountSent(player.Members - 1);
        return player.NextEvent();
    }

    public async Task RunAsync()
    {
        var connect = Connector();
        var players = _players = await LogInAsync(connect);
        var watch = Stopwatch.StartNew();
        await LoadSeats.ParallelAsync(options, players.Length, i => players[i].MatchAsync(_mode));
        var seated = watch.Elapsed;
        await WaitForFullRoomsAsync(players);
        Console.WriteLine($"matchmaking over {options.Transport}: {players.Length} players seated in {seated.TotalSeconds:0.0} s");
        ReportRooms("after matchmaking", players);
        if (NotFull(players).Any())
        {
            await RegroupAsync(players);
            ReportRooms("after the players of rooms that did not fill searched again", players);
        }
        await WaitForRelayTimeAsync();
        await RelayAsync(players);
        await Task.WhenAll(players.Select(p => p.EndAsync()));
    }

    private async Task<MatchPlayer[]> LogInAsync(MatchPlayer.Connector connect)
    {
        var https = _nodes.Select(n => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency }) { BaseAddress = n }).ToArray();
        var backends = https.Select(h => new BackendLoad(options, h)).ToArray();
        var watch = Stopwatch.StartNew();
        var players = new MatchPlayer[options.Clients];
        await LoadSeats.ParallelAsync(options, players.Length, async i =>
        {
            var node = i % _nodes.Count;
            players[i] = new MatchPlayer(i, await LoadSeats.LogInOneAsync(backends[node], https[node]), node, _nodes, connect);
        });
        Console.WriteLine($"{players.Length} guests logged in round-robin on {_nodes.Count} nodes with room tokens in {watch.Elapsed.TotalSeconds:0.0} s");
        foreach (var http in https)
            http.Dispose();
        return players;
    }

    /// <summary>Until every room holds four, or no room changed for a while.</summary>
    private static async Task WaitForFullRoomsAsync(MatchPlayer[] players)
    {
        var unchangedSince = Stopwatch.GetTimestamp();
        var waiting = int.MaxValue;
        while (true)
        {
            var now = players.Count(p => p.Members < 4);
            if (now == 0 || Stopwatch.GetElapsedTime(unchangedSince) > FillPatience)
                return;
            if (now != waiting)
                (waiting, unchangedSince) = (now, Stopwatch.GetTimestamp());
            await Task.Delay(200);
        }
    }

    private static IEnumerable<IGrouping<(int Node, string? Name), MatchPlayer>> Rooms(MatchPlayer[] players) =>
        players.GroupBy(p => (p.RoomNode, p.RoomName));

    private static IEnumerable<IGrouping<(int Node, string? Name), MatchPlayer>> NotFull(MatchPlayer[] players) =>
        Rooms(players).Where(r => r.Count() < 4);

    private void ReportRooms(string when, MatchPlayer[] players)
    {
        Console.WriteLine($"searches {when}: {players.Sum(p => p.Redirects)} redirects followed, {players.Sum(p => p.RedirectsFailed)} of them failed"
            + string.Concat(players.Where(p => p.LastRedirectFailure is not null).GroupBy(p => p.LastRedirectFailure).Select(g => $", last {g.Key} for {g.Count()} players"))
            + $"; {players.Sum(p => p.RoomsCreated)} rooms created");
        var rooms = Rooms(players).ToList();
        var sizes = rooms.GroupBy(r => r.Count()).OrderBy(g => g.Key).Select(g => $"{g.Count()} of {g.Key}");
        Console.WriteLine($"rooms {when}: {rooms.Count} ({string.Join(", ", sizes)}); "
            + string.Join(", ", _nodes.Select((n, i) => $"{n.Authority} hosts {rooms.Count(r => r.Key.Node == i)}")));
    }

    /// <summary>
    /// The players of rooms that did not fill leave and search again, one room at a time (the emptiest first): all its
    /// players leave, so the room is gone and cannot take them back, and then search one after the other, so each
    /// search sees the others' rooms as they are: between searches every node's copy of the directory is renewed (its
    /// sync interval is 250 ms), so no search is sent to a room that filled or ended a moment ago.
    /// </summary>
    private async Task RegroupAsync(MatchPlayer[] players)
    {
        var watch = Stopwatch.StartNew();
        var searches = 0;
        var limit = NotFull(players).Count() * 3;
        for (var round = 0; round < limit && NotFull(players).OrderBy(r => r.Count()).FirstOrDefault() is { } emptiest; round++)
        {
            var leaving = emptiest.ToList();
            foreach (var player in leaving)
                await player.LeaveAsync();
            foreach (var player in leaving)
            {
                await Task.Delay(RegroupPause);
                await player.SearchAgainAsync(_mode);
                searches++;
            }
        }
        await WaitForFullRoomsAsync(players);
        Console.WriteLine($"{searches} searches again in {watch.Elapsed.TotalSeconds:0.0} s");
    }

    private async Task WaitForRelayTimeAsync()
    {
        if (options.RelayAt is not { } at)
            return;
        var wait = at - DateTimeOffset.UtcNow;
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait);
        else
            Console.WriteLine($"the relay starts {-wait.TotalSeconds:0.0} s after --relay-at: the players took longer to seat");
    }

    private async Task RelayAsync(MatchPlayer[] players)
    {
        var figures = _figures = _nodes.Select((n, i) => new NodeFigures(n, i < options.NodeProcessIds.Count ? options.NodeProcessIds[i] : null)).ToArray();
        foreach (var player in players)
            player.EventReceived += (receiver, sentAt) => figures[receiver.RoomNode].CountReceived(sentAt);
        var victimNode = options.Victim is { } victim ? _nodes.IndexOf(victim) : -1;
        var probe = await PrepareKillAsync(victimNode);
        var end = Stopwatch.GetTimestamp() + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency);
        foreach (var node in figures)
            node.Start(end);
        var databaseCpu = ProcessCpu.UsedWithChildren(options.DatabaseProcessId);
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var startedAt = DateTimeOffset.UtcNow;
        var watch = Stopwatch.StartNew();
        var kill = probe is not null ? KillHalfwayAsync(victimNode, probe) : Task.FromResult(0L);
        if (_workers is { } workers)
        {
            workers.StartSending(TimeSpan.FromSeconds(1 / options.EventsPerSecond));
            await Task.Delay(options.Duration);
            workers.StopSending();
        }
        else
            await Task.WhenAll(players.Select(p => SendLoopAsync(p, figures[p.RoomNode], end)));
        var elapsed = watch.Elapsed;
        var cores = figures.Select(f => f.Cores(elapsed)).ToArray();
        var database = ProcessCpu.UsedWithChildren(options.DatabaseProcessId) - databaseCpu;
        var own = Process.GetCurrentProcess().TotalProcessorTime - ownCpu;
        var killedAt = await kill;
        // The last events get a few seconds to arrive: a slow node is late, not lossy.
        for (var wait = 0; wait < 50 && figures.Where((_, i) => i != victimNode).Any(f => f.Received < f.Expected); wait++)
            await Task.Delay(100);
        // A UDP client notices a dead server only after the transport's time-out (10 s).
        for (var wait = 0; wait < 150 && players.Any(p => p.RoomNode == victimNode && p.TableLostAt == 0); wait++)
            await Task.Delay(100);

        Console.WriteLine($"relay over {options.Transport} from {startedAt:HH:mm:ss} UTC, {options.EventsPerSecond} events per player per second for {elapsed.TotalSeconds:0.0} s:");
        for (var i = 0; i < figures.Length; i++)
        {
            var f = figures[i];
            var hosted = players.Where(p => p.RoomNode == i).ToList();
            var (start, peak) = await f.MemoryAsync();
            var lostTables = hosted.Count(p => p.TableLostAt != 0);
            var lastLoss = i == victimNode && lostTables > 0 && killedAt != 0
                ? $", the last {Stopwatch.GetElapsedTime(killedAt, hosted.Max(p => p.TableLostAt)).TotalSeconds:0.00} s after the kill" : "";
            var cpu = cores[i] is { } c ? $"{c:0.00} cores" : "CPU not known";
            Console.WriteLine($"  node {f.Node.Authority}{(i == victimNode ? " (killed)" : "")}: {hosted.Count} players hosted "
                + $"({players.Count(p => p.HomeNode == i)} logged in here), {hosted.Select(p => p.RoomName).Distinct().Count()} rooms; "
                + $"{cpu}, memory {start / 1e6:0} MB before, {peak / 1e6:0} MB at most");
            Console.WriteLine($"    events: {f.Sent} sent, {f.Received} received of {f.Expected} expected, {Math.Max(0, f.Expected - f.Received)} lost, "
                + $"{hosted.Sum(p => p.OutOfOrder)} out of order; latency p50 {f.Latency.Percentile(0.50).TotalMilliseconds:0.00} ms, "
                + $"p99 {f.Latency.Percentile(0.99).TotalMilliseconds:0.00} ms, max {f.Latency.Max.TotalMilliseconds:0.00} ms; {lostTables} players lost their table{lastLoss}");
        }
        Console.WriteLine($"  all nodes: {figures.Sum(f => f.Received) / elapsed.TotalSeconds:0} events relayed per second"
            + (database is { } db ? $"; database {db / elapsed:0.00} cores" : "")
            + $"; load tool {own / elapsed:0.00} of {Environment.ProcessorCount} cores");
    }

    /// <summary>Sends at the steady rate from a random phase, counting each event for its room's node, until the end or the room's connection is gone.</summary>
    private async Task SendLoopAsync(MatchPlayer player, NodeFigures node, long end)
    {
        var interval = (long)(Stopwatch.Frequency / options.EventsPerSecond);
        await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() / options.EventsPerSecond));
        var next = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() < end && player.TableLostAt == 0)
        {
            var receivers = player.Members - 1;
            if (!await player.SendEventAsync())
                return;
            node.CountSent(receivers);
            next += interval;
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
        }
    }

    /// <summary>
    /// With a victim to kill: an open room of a mode of its own on the victim node, and a probe on the next node that
    /// finds it through random matchmaking (so the directory knows it before the kill). Null when this tool kills none.
    /// </summary>
    private async Task<MatchmakingProbe?> PrepareKillAsync(int victim)
    {
        if (options.VictimProcessId is null)
            return null;
        if (victim < 0)
            throw new ArgumentException("--victim-pid needs --victim, one of --nodes.");
        var mode = _mode + "-probe";
        using var http = new HttpClient { BaseAddress = _nodes[victim] };
        var identity = (await LoadSeats.LogInAsync(options, http, 1))[0];
        var expected = new Dictionary<string, JsonElement> { ["m"] = JsonSerializer.SerializeToElement(mode) };
        var host = await LoadSeats.OpenAsync(LoadSeats.WebSocketUri(_nodes[victim], "v1/rooms"), identity, EnvelopeCodec.Encode(RoomMessageTypes.CreateRoom, 2,
            new CreateRoomRequest(null, 4, true, true, expected, ["m"]), ProtocolJsonContext.Default.CreateRoomRequest));
        // Read, so it answers the node's keep-alive until the kill ends it.
        _ = LoadSeats.KeepReadingAsync(host, CancellationToken.None);
        var probe = await MatchmakingProbe.OpenAsync(options, _nodes[(victim + 1) % _nodes.Count], mode);
        var start = Stopwatch.GetTimestamp();
        while (!await probe.IsOfferedAsync())
        {
            if (Stopwatch.GetElapsedTime(start) > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException("The other node's matchmaking never offered the victim's room.");
            await Task.Delay(50);
        }
        return probe;
    }

    /// <summary>Kills the victim halfway through the timed part; when (a Stopwatch timestamp).</summary>
    private async Task<long> KillHalfwayAsync(int victim, MatchmakingProbe probe)
    {
        await using (probe)
        {
            await Task.Delay(options.Duration / 2);
            Process.GetProcessById(options.VictimProcessId!.Value).Kill();
            var killedAt = Stopwatch.GetTimestamp();
            var offeredFor = await probe.OfferedForAsync(TimeSpan.FromSeconds(30));
            Console.WriteLine($"killed node {_nodes[victim].Authority} halfway; " + (offeredFor is { } offered
                ? $"matchmaking on {_nodes[(victim + 1) % _nodes.Count].Authority} offered its room for {offered.TotalSeconds:0.00} s after the kill"
                : "matchmaking still offered its room 30 s after the kill"));
            return killedAt;
        }
    }
}
