using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load;

/// <summary>
/// A node of a cluster killed during play: tables of two on every node (open and lobby-listed, as a table waiting for
/// players is), then the victim node's process is killed. Reports how many players lost their table on which node,
/// how long the other nodes' lobby list and random matchmaking kept offering the victim's rooms, and whether every
/// other table still relays.
/// </summary>
public sealed class ClusterFailover(LoadOptions options)
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;

    private sealed record Table(int Node, ClientWebSocket Host, ClientWebSocket Guest);

    public async Task RunAsync()
    {
        if (options.Nodes.Count < 2 || options.VictimProcessId is not { } victimPid || options.Victim is not { } victim)
            throw new ArgumentException("The failover phase needs --nodes URL,URL,... and --victim URL with --victim-pid PID.");
        var run = Guid.NewGuid().ToString("N")[..6];
        var victimIndex = options.Nodes.IndexOf(victim);
        var tablesPerNode = options.Clients / 2;
        var closed = new ConcurrentDictionary<ClientWebSocket, long>();
        var relayed = new ConcurrentDictionary<ClientWebSocket, int>();
        var tables = new List<Table>();
        for (var node = 0; node < options.Nodes.Count; node++)
        {
            using var http = new HttpClient { BaseAddress = options.Nodes[node] };
            var identities = await LoadSeats.LogInAsync(options, http, tablesPerNode * 2);
            var uri = LoadSeats.WebSocketUri(options.Nodes[node], "v1/rooms");
            var seated = new Table[tablesPerNode];
            var mode = $"{run}-{node}";
            await LoadSeats.ParallelAsync(options, tablesPerNode, async t =>
            {
                var name = $"{mode}-{t}";
                var create = EnvelopeCodec.Encode(RoomMessageTypes.CreateRoom, 2, new CreateRoomRequest(name, 4, true, true,
                    new() { ["m"] = JsonSerializer.SerializeToElement(mode) }, ["m"]), Json.CreateRoomRequest);
                var host = await LoadSeats.OpenAsync(uri, identities[t * 2], create);
                var guest = await LoadSeats.OpenAsync(uri, identities[t * 2 + 1],
                    EnvelopeCodec.Encode(RoomMessageTypes.JoinRoom, 2, new JoinRoomRequest(name), Json.JoinRoomRequest));
                seated[t] = new Table(node, host, guest);
            });
            tables.AddRange(seated);
        }
        foreach (var socket in tables.SelectMany(t => new[] { t.Host, t.Guest }))
            _ = WatchAsync(socket, closed, relayed);
        Console.WriteLine($"{tables.Count} tables of two on {options.Nodes.Count} nodes; killing node {victim} (pid {victimPid})");

        var watcherNode = options.Nodes[(victimIndex + 1) % options.Nodes.Count];
        await using var probe = await MatchmakingProbe.OpenAsync(options, watcherNode, $"{run}-{victimIndex}");
        var killedAt = Stopwatch.GetTimestamp();
        Process.GetProcessById(victimPid).Kill();
        var offeredFor = await probe.OfferedForAsync(TimeSpan.FromSeconds(30));

        foreach (var table in tables.Where(t => t.Node != victimIndex))
            await table.Host.SendAsync(EnvelopeCodec.Encode(RoomMessageTypes.Event, null, new RoomEvent(5, 1, null, 0), Json.RoomEvent),
                WebSocketMessageType.Text, true, CancellationToken.None);
        await Task.Delay(1000);
        var victimPlayers = tables.Where(t => t.Node == victimIndex).SelectMany(t => new[] { t.Host, t.Guest }).ToList();
        var lost = victimPlayers.Count(closed.ContainsKey);
        var lastClose = victimPlayers.Where(closed.ContainsKey).Select(s => Stopwatch.GetElapsedTime(killedAt, closed[s])).DefaultIfEmpty().Max();
        var others = tables.Where(t => t.Node != victimIndex).ToList();
        var otherLost = others.SelectMany(t => new[] { t.Host, t.Guest }).Count(closed.ContainsKey);
        var otherRelayed = others.Count(t => relayed.GetValueOrDefault(t.Guest) > 0);
        Console.WriteLine($"victim node: {lost} of {victimPlayers.Count} players lost their table, the last {lastClose.TotalSeconds:0.0} s after the kill");
        Console.WriteLine($"other nodes: {otherLost} of {others.Count * 2} players lost their table; {otherRelayed} of {others.Count} tables relayed an event after the kill");
        Console.WriteLine(offeredFor is { } offered
            ? $"matchmaking on {watcherNode} offered the victim's rooms for {offered.TotalSeconds:0.00} s after the kill"
            : $"matchmaking on {watcherNode} still offered the victim's rooms after 30 s");
        LoadSeats.Abort(tables.SelectMany(t => new[] { t.Host, t.Guest }));
    }

    /// <summary>Reads the socket until it closes (when is recorded), counting the events it receives.</summary>
    private static async Task WatchAsync(ClientWebSocket socket, ConcurrentDictionary<ClientWebSocket, long> closed, ConcurrentDictionary<ClientWebSocket, int> relayed)
    {
        var buffer = new byte[16_384];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                if (EnvelopeCodec.Decode(buffer.AsSpan(0, result.Count)).Type == RoomMessageTypes.Event)
                    relayed.AddOrUpdate(socket, 1, (_, n) => n + 1);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        closed.TryAdd(socket, Stopwatch.GetTimestamp());
    }
}
