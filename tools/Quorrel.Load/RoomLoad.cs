using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Net.WebSockets;
using Quorrel.Protocol;
using Quorrel.Protocol.Backend;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load;

/// <summary>
/// Opens the clients in four-player rooms, lets every client send text events at a steady rate for the duration,
/// and measures relay latency (send to receipt, same clock) at every receiver.
/// </summary>
public sealed class RoomLoad(LoadOptions options, HttpClient http)
{
    private const string AppId = "load-app";
    private const string GameVersion = "load";
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly LatencyHistogram _latency = new();
    private long _received;
    private long _sent;
    private long _errors;

    public async Task RunAsync()
    {
        var backend = new BackendLoad(options, http);
        var watch = Stopwatch.StartNew();
        var identities = new (string Id, string Token)[options.Clients];
        await ParallelAsync(options.Clients, async i =>
        {
            var session = await backend.LoginAsync(Guid.NewGuid().ToString());
            using var request = BackendLoad.Authorized(HttpMethod.Post, "v1/room-token", session);
            request.Content = JsonContent.Create(new RoomTokenRequest(AppId), Json.RoomTokenRequest);
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
            identities[i] = (session.AccountId, (await response.Content.ReadFromJsonAsync(Json.RoomTokenResponse))!.Token);
        });
        Console.WriteLine($"{options.Clients} accounts and room tokens in {watch.Elapsed.TotalSeconds:0.0} s");

        watch.Restart();
        var sockets = new ClientWebSocket[options.Clients];
        var receivers = new Task[options.Clients];
        using var stop = new CancellationTokenSource();
        var uri = new UriBuilder(new Uri(options.Server, "v1/rooms")) { Scheme = "ws" }.Uri;
        var run = Guid.NewGuid().ToString("N")[..6];
        // Room creators first, then the three joiners of each room.
        for (var seat = 0; seat < 4; seat++)
            await ParallelAsync(options.Clients / 4, async room =>
            {
                var i = room * 4 + seat;
                sockets[i] = await OpenAsync(uri, identities[i], seat == 0
                    ? EnvelopeCodec.Encode(RoomMessageTypes.CreateRoom, 2, new CreateRoomRequest($"{run}-{room}", 4, true, false, null, null), Json.CreateRoomRequest)
                    : EnvelopeCodec.Encode(RoomMessageTypes.JoinRoom, 2, new JoinRoomRequest($"{run}-{room}"), Json.JoinRoomRequest));
                // Reading at once also answers the server's keep-alive pings while the others connect.
                receivers[i] = ReceiveLoopAsync(sockets[i], stop.Token);
            });
        Console.WriteLine($"{options.Clients} sockets in {options.Clients / 4} rooms in {watch.Elapsed.TotalSeconds:0.0} s");

        var cpuBefore = ProcessCpu.Used(options.ServerProcessId);
        var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        watch.Restart();
        var end = Stopwatch.GetTimestamp() + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(sockets.Select((s, i) => SendLoopAsync(s, i, end)));
        var elapsed = watch.Elapsed;
        var cpu = ProcessCpu.Used(options.ServerProcessId) - cpuBefore;
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
        await Task.Delay(500); // let the last events arrive
        stop.Cancel();
        await Task.WhenAll(receivers);
        await Task.WhenAll(sockets.Select(CloseAsync));

        var expected = Interlocked.Read(ref _sent) * 3;
        Console.WriteLine($"events: {_sent} sent, {_received} received of {expected} expected, {_received / elapsed.TotalSeconds:0} relayed per second, {_errors} errors");
        Console.WriteLine($"relay latency: p50 {_latency.Percentile(0.50).TotalMilliseconds:0.00} ms, p99 {_latency.Percentile(0.99).TotalMilliseconds:0.00} ms, max {_latency.Max.TotalMilliseconds:0.00} ms");
        if (cpu is { } used)
            Console.WriteLine($"server CPU: {used / elapsed:0.00} cores on average");
        // The load tool shares the machine; if it runs out of cores, its own delays show up as relay latency.
        Console.WriteLine($"load tool CPU: {ownCpu / elapsed:0.00} of {Environment.ProcessorCount} cores on average");
    }

    private static async Task<ClientWebSocket> OpenAsync(Uri uri, (string Id, string Token) identity, byte[] roomRequest)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        await socket.ConnectAsync(uri, CancellationToken.None);
        await socket.SendAsync(EnvelopeCodec.Encode(RoomMessageTypes.Authenticate, 1,
            new AuthenticateRequest(AppId, GameVersion, identity.Id, identity.Token), Json.AuthenticateRequest), WebSocketMessageType.Text, true, CancellationToken.None);
        await ExpectReplyAsync(socket, 1);
        await socket.SendAsync(roomRequest, WebSocketMessageType.Text, true, CancellationToken.None);
        await ExpectReplyAsync(socket, 2);
        return socket;
    }

    private static async Task ExpectReplyAsync(ClientWebSocket socket, long id)
    {
        var buffer = new byte[16384];
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
            var envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, result.Count));
            if (envelope.Type == "error")
                throw new InvalidOperationException("The server refused: " + System.Text.Encoding.UTF8.GetString(envelope.Payload.Span));
            if (envelope.Id == id)
                return;
        }
    }

    /// <summary>Sends at the steady rate with a random phase per client, so the load is spread over time.</summary>
    private async Task SendLoopAsync(ClientWebSocket socket, int index, long end)
    {
        var interval = TimeSpan.FromSeconds(1 / options.EventsPerSecond);
        await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() * interval.TotalSeconds));
        var next = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() < end)
        {
            var text = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) + ";" + index.ToString(CultureInfo.InvariantCulture);
            try
            {
                await socket.SendAsync(EnvelopeCodec.Encode(RoomMessageTypes.Event, null, RoomEvent.WithText(50, text), Json.RoomEvent),
                    WebSocketMessageType.Text, true, CancellationToken.None);
            }
            catch (WebSocketException)
            {
                Interlocked.Increment(ref _errors);
                return;
            }
            Interlocked.Increment(ref _sent);
            next += (long)(interval.TotalSeconds * Stopwatch.Frequency);
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
        }
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[16384];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(buffer, stop);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                var envelope = EnvelopeCodec.Decode(buffer.AsSpan(0, result.Count));
                if (envelope.Type == RoomMessageTypes.Event)
                {
                    var text = EnvelopeCodec.ReadPayload(envelope, Json.RoomEvent).Text!;
                    var sentAt = long.Parse(text.AsSpan(0, text.IndexOf(';')), CultureInfo.InvariantCulture);
                    _latency.Record(Stopwatch.GetElapsedTime(sentAt));
                    Interlocked.Increment(ref _received);
                }
                else if (envelope.Type == "error")
                    Interlocked.Increment(ref _errors);
            }
        }
        catch (OperationCanceledException)
        {
            // The measurement ended.
        }
        catch (WebSocketException)
        {
            Interlocked.Increment(ref _errors);
        }
    }

    private static Task CloseAsync(ClientWebSocket socket)
    {
        socket.Abort();
        socket.Dispose();
        return Task.CompletedTask;
    }

    private Task ParallelAsync(int count, Func<int, Task> operation) =>
        Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = options.Concurrency }, async (i, _) => await operation(i));
}
