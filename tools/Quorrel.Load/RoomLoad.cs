/*
 * Measures how fast and how completely the room relay passes on events. RunAsync picks one of two
 * paths with the same shape: log in, seat four clients to a room, start a Measurement, send for
 * the duration, allow half a second for stragglers and report. NextEvent writes the send timestamp
 * into the event text and Received parses it back, so both must run in one process. Both paths
 * feed the same counters and histogram, from many tasks or threads at once.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using Quorrel.Load.Udp;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Load;

/// <summary>
/// Opens the clients in four-player rooms, over WebSocket or reliable UDP, lets every client send text events at a
/// steady rate for the duration, and measures relay latency (send to receipt, same clock) at every receiver.
/// </summary>
public sealed class RoomLoad(LoadOptions options, HttpClient http)
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly LatencyHistogram _latency = new();
    private long _received;
    private long _sent;
    private long _errors;

    private TimeSpan Interval => TimeSpan.FromSeconds(1 / options.EventsPerSecond);

    /// <summary>
    /// Any transport other than exactly "udp" runs over WebSocket.
    /// </summary>
    public Task RunAsync() => options.Transport == "udp" ? RunUdpAsync() : RunWebSocketAsync();

    private async Task RunWebSocketAsync()
    {
        var identities = await LoadSeats.LogInAsync(options, http, options.Clients);
        using var stop = new CancellationTokenSource();
        var receivers = new List<Task>();
        await using var seats = await LoadSeats.SeatAsync(options, identities, 4, socket =>
        {
            var receiving = ReceiveLoopAsync(socket, stop.Token);
            // SeatAsync calls this from parallel operations, and List does not allow concurrent
            // adds. The tasks are kept so that the report can wait for them.
            lock (receivers) receivers.Add(receiving);
            return receiving;
        });
        var measurement = Measurement.Start(options);
        var end = Stopwatch.GetTimestamp() + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(seats.Sockets.Select((s, i) => SendLoopAsync(s, i, end)));
        // Ended before the wait for late events, so the elapsed time and CPU cover the sending
        // alone.
        var measured = await measurement.EndAsync();
        await Task.Delay(500); // let the last events arrive
        // Ends the receive loops, which otherwise run until the server closes; awaiting them first
        // would hang, and reporting first could miss events.
        stop.Cancel();
        await Task.WhenAll(receivers);
        Report(measured);
    }

    private async Task RunUdpAsync()
    {
        var identities = await LoadSeats.LogInAsync(options, http, options.Clients);
        var watch = Stopwatch.StartNew();
        var clients = identities.Select((_, i) => new UdpLoadClient(i, (_, envelope) => Received(envelope))).ToArray();
        using var workers = new UdpLoadWorkers(clients, options.Threads, client => NextEvent(client.Index));
        // The host must be a literal IP address; a name such as localhost makes Parse throw.
        var server = new IPEndPoint(IPAddress.Parse(options.Server.Host), options.Server.Port);
        await LoadSeats.ParallelAsync(options, clients.Length, async i =>
        {
            await clients[i].ConnectAsync(server);
            // Envelope id 1 is the authentication and id 2 the seat request below, so each wait
            // matches its own reply.
            await clients[i].RequestAsync(1, EnvelopeCodec.Encode(RoomMessageTypes.Authenticate, 1,
                new AuthenticateRequest(LoadSeats.AppId, LoadSeats.GameVersion, identities[i].Id, identities[i].Token), Json.AuthenticateRequest));
        });
        var rooms = clients.Length / 4;
        var names = LoadSeats.RoomNamesFor(rooms);
        // One seat per round: the creators finish before anyone joins. Client room * 4 + seat sits
        // in that room, so room 2, seat 1 is client 9. Awaiting each round also matters because
        // the lambda captures the loop variable itself.
        for (var seat = 0; seat < 4; seat++)
            await LoadSeats.ParallelAsync(options, rooms, room => clients[room * 4 + seat].RequestAsync(2, LoadSeats.SeatRequest(names[room], seat)));
        Console.WriteLine($"{clients.Length} UDP clients in {rooms} rooms in {watch.Elapsed.TotalSeconds:0.0} s ({options.Threads} threads)");

        var measurement = Measurement.Start(options);
        workers.StartSending(Interval);
        await Task.Delay(options.Duration);
        workers.StopSending();
        var measured = await measurement.EndAsync();
        await Task.Delay(500); // let the last events arrive
        var lost = clients.Count(c => c.Disconnected);
        if (lost > 0)
            Console.WriteLine($"{lost} clients were disconnected");
        Report(measured);
    }

    private byte[] NextEvent(int index)
    {
        // Counted when the event is built, so one whose send then fails appears among the expected
        // but not the received.
        Interlocked.Increment(ref _sent);
        // The text is the timestamp, a semicolon and the client index, such as "123456789;7";
        // Received relies on the semicolon.
        var text = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) + ";" + index.ToString(CultureInfo.InvariantCulture);
        return EnvelopeCodec.Encode(RoomMessageTypes.Event, null, RoomEvent.WithText(50, text), Json.RoomEvent);
    }

    /// <summary>Sends at the steady rate with a random phase per client, so the load is spread over time.</summary>
    private async Task SendLoopAsync(ClientWebSocket socket, int index, long end)
    {
        var interval = Interval;
        await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() * interval.TotalSeconds));
        var next = Stopwatch.GetTimestamp();
        while (Stopwatch.GetTimestamp() < end)
        {
            try
            {
                await socket.SendAsync(NextEvent(index), WebSocketMessageType.Text, true, CancellationToken.None);
            }
            catch (WebSocketException)
            {
                // A failed send ends this client's sending for the rest of the run, as one error.
                Interlocked.Increment(ref _errors);
                return;
            }
            // Advances from the planned time, not from now. With a 50 ms interval and a send that
            // took 70 ms, the wait is -20 ms, so the next event follows at once and the rate is
            // caught up.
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
                Received(EnvelopeCodec.Decode(buffer.AsSpan(0, result.Count)));
            }
        }
        catch (OperationCanceledException)
        {
            // The measurement ended.
        }
        catch (WebSocketException)
        {
            // A broken connection counts as one error and ends the loop; a close from the server
            // ends it without one.
            Interlocked.Increment(ref _errors);
        }
    }

    private void Received(RealtimeEnvelope envelope)
    {
        // Runs concurrently for many clients, hence the Interlocked counters. Types other than
        // events and errors are ignored, such as replies.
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

    private void Report(Measurement.Result measured)
    {
        // Each event should reach the three others in its room, so 400 sent make 1200 expected.
        var expected = Interlocked.Read(ref _sent) * 3;
        var elapsed = measured.Elapsed;
        Console.WriteLine($"events ({options.Transport}): {_sent} sent, {_received} received of {expected} expected, {_received / elapsed.TotalSeconds:0} relayed per second, {_errors} errors");
        Console.WriteLine($"relay latency: p50 {_latency.Percentile(0.50).TotalMilliseconds:0.00} ms, p99 {_latency.Percentile(0.99).TotalMilliseconds:0.00} ms, max {_latency.Max.TotalMilliseconds:0.00} ms");
        if (measured.ServerCpu is { } used)
            Console.WriteLine($"server CPU: {used / elapsed:0.00} cores on average; memory {measured.MemoryStart / 1e6:0} MB before, {measured.MemoryPeak / 1e6:0} MB at most");
        // The load tool shares the machine; if it runs out of cores, its own delays show up as relay latency.
        Console.WriteLine($"load tool CPU: {measured.OwnCpu / elapsed:0.00} of {Environment.ProcessorCount} cores on average");
    }

    /// <summary>The server's and the load tool's CPU and the server's memory over the timed part.</summary>
    private sealed class Measurement
    {
        private readonly LoadOptions _options;
        private readonly TimeSpan? _serverCpu;
        private readonly TimeSpan _ownCpu;
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private readonly Task<(long Start, long Peak)> _memory;

        private Measurement(LoadOptions options)
        {
            _options = options;
            _serverCpu = ProcessCpu.Used(options.ServerProcessId);
            _ownCpu = Process.GetCurrentProcess().TotalProcessorTime;
            // Samples on its own for the configured duration, starting now; its first reading is
            // taken before sending begins.
            _memory = ProcessMemory.SamplePeakAsync(options.ServerProcessId, Stopwatch.GetTimestamp() + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency));
        }

        public static Measurement Start(LoadOptions options) => new(options);

        public async Task<Result> EndAsync()
        {
            // Taken before awaiting the memory samples, which may finish up to about half a second
            // after the end and would stretch the elapsed time.
            var elapsed = _watch.Elapsed;
            // Null if either reading is missing, and Report then leaves out the server line.
            var cpu = ProcessCpu.Used(_options.ServerProcessId) - _serverCpu;
            var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - _ownCpu;
            var (start, peak) = await _memory;
            return new Result(elapsed, cpu, ownCpu, start, peak);
        }

        public sealed record Result(TimeSpan Elapsed, TimeSpan? ServerCpu, TimeSpan OwnCpu, long MemoryStart, long MemoryPeak);
    }
}
