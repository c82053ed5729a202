using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load;

/// <summary>
/// Opens the clients in four-player rooms, lets every client send text events at a steady rate for the duration,
/// and measures relay latency (send to receipt, same clock) at every receiver.
/// </summary>
public sealed class RoomLoad(LoadOptions options, HttpClient http)
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly LatencyHistogram _latency = new();
    private long _received;
    private long _sent;
    private long _errors;

    public async Task RunAsync()
    {
        var identities = await LoadSeats.LogInAsync(options, http, options.Clients);
        using var stop = new CancellationTokenSource();
        var receivers = new List<Task>();
        await using var seats = await LoadSeats.SeatAsync(options, identities, 4, socket =>
        {
            var receiving = ReceiveLoopAsync(socket, stop.Token);
            lock (receivers) receivers.Add(receiving);
            return receiving;
        });
        var sockets = seats.Sockets;

        var cpuBefore = ProcessCpu.Used(options.ServerProcessId);
        var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        var end = Stopwatch.GetTimestamp() + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(sockets.Select((s, i) => SendLoopAsync(s, i, end)));
        var elapsed = watch.Elapsed;
        var cpu = ProcessCpu.Used(options.ServerProcessId) - cpuBefore;
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
        await Task.Delay(500); // let the last events arrive
        stop.Cancel();
        await Task.WhenAll(receivers);

        var expected = Interlocked.Read(ref _sent) * 3;
        Console.WriteLine($"events: {_sent} sent, {_received} received of {expected} expected, {_received / elapsed.TotalSeconds:0} relayed per second, {_errors} errors");
        Console.WriteLine($"relay latency: p50 {_latency.Percentile(0.50).TotalMilliseconds:0.00} ms, p99 {_latency.Percentile(0.99).TotalMilliseconds:0.00} ms, max {_latency.Max.TotalMilliseconds:0.00} ms");
        if (cpu is { } used)
            Console.WriteLine($"server CPU: {used / elapsed:0.00} cores on average");
        // The load tool shares the machine; if it runs out of cores, its own delays show up as relay latency.
        Console.WriteLine($"load tool CPU: {ownCpu / elapsed:0.00} of {Environment.ProcessorCount} cores on average");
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
}
