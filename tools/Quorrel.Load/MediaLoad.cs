using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using Quorrel.Client.Voice;
using Quorrel.Protocol;
using Quorrel.Protocol.Media;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Load;

/// <summary>
/// The media relay under private tables: the clients sit four to a room, join the room's media channel and each
/// sends 20 ms audio frames and 15 video frames a second of the real client's sizes. Every receiver measures each
/// frame's delay from its send time (same clock); frames lost are those sent that did not reach all three others.
/// Frames sent during the warm-up are counted but not timed.
/// </summary>
public sealed class MediaLoad(LoadOptions options, HttpClient http)
{
    private static readonly ProtocolJsonContext Json = ProtocolJsonContext.Default;
    private readonly LatencyHistogram _audioDelay = new();
    private readonly LatencyHistogram _videoDelay = new();
    private readonly LatencyHistogram _allDelay = new();
    private long _audioSent, _videoSent, _audioReceived, _videoReceived, _messagesReceived;
    private long _rateLimited, _errors, _dropped, _sendsBroken, _receivesBroken, _skipped;
    private long _timedFrom;

    public async Task RunAsync()
    {
        var frames = MediaFrames.Make();
        Console.WriteLine($"media frames: Opus {frames.AverageAudioBytes:0} bytes, JPEG {frames.AverageVideoBytes:0} bytes on average (the client's own)");
        var identities = await LoadSeats.LogInAsync(options, http);
        using var stop = new CancellationTokenSource();
        await using var seats = await LoadSeats.SeatAsync(options, identities, socket => DrainAsync(socket, stop.Token));

        var watch = Stopwatch.StartNew();
        var members = new ClientWebSocket[identities.Length];
        var uri = LoadSeats.WebSocketUri(options, "v1/media");
        await LoadSeats.ParallelAsync(options, members.Length, async i => members[i] = await LoadSeats.OpenAsync(uri, identities[i],
            EnvelopeCodec.Encode(MediaMessageTypes.JoinChannel, 2, new JoinChannelRequest(seats.RoomNames[i / 4], null), Json.JoinChannelRequest)));
        Console.WriteLine($"{members.Length} members in {seats.RoomNames.Length} media channels in {watch.Elapsed.TotalSeconds:0.0} s");
        var receivers = members.Select(m => ReceiveLoopAsync(m, stop.Token)).ToArray();

        var start = Stopwatch.GetTimestamp();
        Volatile.Write(ref _timedFrom, start + (long)(options.Warmup.TotalSeconds * Stopwatch.Frequency));
        var end = _timedFrom + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency);
        var memory = SampleMemoryAsync(end);
        var senders = members.Select((m, i) => SendLoopAsync(m, i, frames, start, end)).ToArray();
        await Task.Delay(options.Warmup);
        var cpuBefore = ProcessCpu.Used(options.ServerProcessId);
        var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        watch.Restart();
        await Task.WhenAll(senders);
        var elapsed = watch.Elapsed;
        var cpu = ProcessCpu.Used(options.ServerProcessId) - cpuBefore;
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
        var (startMemory, peakMemory) = await memory;
        await Task.Delay(1000); // the last frames arrive
        stop.Cancel();
        await Task.WhenAll(receivers);
        LoadSeats.Abort(members);

        Console.WriteLine($"media: {members.Length} members in {seats.RoomNames.Length} channels, {elapsed.TotalSeconds:0.0} s timed after a {options.Warmup.TotalSeconds:0} s warm-up");
        Report("audio", _audioSent, _audioReceived, _audioDelay);
        Report("video", _videoSent, _videoReceived, _videoDelay);
        Report("all", _audioSent + _videoSent, _audioReceived + _videoReceived, _allDelay);
        var records = _audioReceived + _videoReceived;
        Console.WriteLine($"received in {_messagesReceived} messages ({(double)records / Math.Max(1, _messagesReceived):0.00} records each); "
            + $"{_rateLimited} rate-limit notices, {_dropped} members closed by the server, {_sendsBroken} sending and {_receivesBroken} receiving connections broken, {_errors} other errors");
        if (cpu is { } used)
            Console.WriteLine($"server CPU: {used / elapsed:0.00} cores on average");
        if (peakMemory > 0)
            Console.WriteLine($"server memory: {startMemory / 1e6:0} MB resident before the frames, {peakMemory / 1e6:0} MB at most while they flowed");
        Console.WriteLine($"load tool CPU: {ownCpu / elapsed:0.00} of {Environment.ProcessorCount} cores on average; {_skipped} frames skipped because a sender woke up too late");
    }

    private static void Report(string what, long sent, long received, LatencyHistogram delay)
    {
        var expected = sent * 3;
        var lost = expected - received;
        Console.WriteLine($"{what} frames: {sent} sent, {received} received of {expected} expected, {lost} lost ({100.0 * lost / Math.Max(1, expected):0.000} %); "
            + $"delay p50 {delay.Percentile(0.50).TotalMilliseconds:0.00} ms, p99 {delay.Percentile(0.99).TotalMilliseconds:0.00} ms, max {delay.Max.TotalMilliseconds:0.00} ms");
    }

    /// <summary>Audio every 20 ms and video every 1/15 s, each from a random phase, until <paramref name="end"/>.</summary>
    private async Task SendLoopAsync(ClientWebSocket socket, int index, MediaFrames frames, long start, long end)
    {
        var audio = Templates(MediaKind.Audio, frames.Audio);
        var video = Templates(MediaKind.Video, frames.Video);
        var audioPeriod = Stopwatch.Frequency / AudioFormat.FramesPerSecond;
        var videoPeriod = Stopwatch.Frequency / VideoFormat.FramesPerSecond;
        var nextAudio = start + Random.Shared.NextInt64(audioPeriod);
        var nextVideo = start + Random.Shared.NextInt64(videoPeriod);
        var buffer = new byte[MediaRecord.LengthBytes + MediaRecord.HeaderBytes + frames.LargestPayload];
        var audioFrame = index * 7;
        var videoFrame = index * 11;
        try
        {
            while (Math.Min(nextAudio, nextVideo) is var due && due < end)
            {
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait);
                var now = Stopwatch.GetTimestamp();
                // Like the client's capture loops, a sender that woke up far too late skips what is older than a
                // quarter of a second rather than sending a burst the relay's rate limit would drop.
                nextAudio = SkipStale(nextAudio, audioPeriod, now);
                nextVideo = SkipStale(nextVideo, videoPeriod, now);
                if (now >= nextAudio)
                {
                    await SendAsync(socket, buffer, audio[audioFrame++ % audio.Length]);
                    Interlocked.Increment(ref _audioSent);
                    nextAudio += audioPeriod;
                }
                if (now >= nextVideo)
                {
                    await SendAsync(socket, buffer, video[videoFrame++ % video.Length]);
                    Interlocked.Increment(ref _videoSent);
                    nextVideo += videoPeriod;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // The server dropped this member (its receive side counts the close).
            Interlocked.Increment(ref _sendsBroken);
        }
    }

    private long SkipStale(long next, long period, long now)
    {
        var behind = (now - next - Stopwatch.Frequency / 4) / period;
        if (behind <= 0)
            return next;
        Interlocked.Add(ref _skipped, behind);
        return next + behind * period;
    }

    private static byte[][] Templates(MediaKind kind, byte[][] payloads) =>
        [.. payloads.Select(p => MediaRecord.Encode(kind, 0, 0, p))];

    /// <summary>Sends a copy of the record with the send time in the first bytes of its payload.</summary>
    private static ValueTask SendAsync(ClientWebSocket socket, byte[] buffer, byte[] record)
    {
        record.CopyTo(buffer, 0);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(MediaRecord.LengthBytes + MediaRecord.HeaderBytes), Stopwatch.GetTimestamp());
        return socket.SendAsync(buffer.AsMemory(0, record.Length), WebSocketMessageType.Binary, true, CancellationToken.None);
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[1 << 17];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                        Array.Resize(ref buffer, buffer.Length * 2);
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stop);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    Interlocked.Increment(ref _dropped);
                    return;
                }
                if (result.MessageType == WebSocketMessageType.Binary)
                    CountRecords(buffer.AsSpan(0, length));
                else if (EnvelopeCodec.Decode(buffer.AsSpan(0, length)) is { Type: MediaMessageTypes.Error } error)
                {
                    var code = EnvelopeCodec.ReadPayload(error, Json.ErrorPayload).Code;
                    Interlocked.Increment(ref code == ErrorCodes.RateLimited ? ref _rateLimited : ref _errors);
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // The measurement ended.
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            Interlocked.Increment(ref _receivesBroken);
        }
    }

    private void CountRecords(ReadOnlySpan<byte> message)
    {
        var now = Stopwatch.GetTimestamp();
        var timedFrom = Volatile.Read(ref _timedFrom);
        Interlocked.Increment(ref _messagesReceived);
        var offset = 0;
        while (MediaRecord.TryNext(message, ref offset, out var record, out _))
        {
            var audio = MediaRecord.KindOf(record) == MediaKind.Audio;
            Interlocked.Increment(ref audio ? ref _audioReceived : ref _videoReceived);
            var sentAt = BinaryPrimitives.ReadInt64LittleEndian(MediaRecord.PayloadOf(record));
            if (sentAt < timedFrom)
                continue;
            var delay = Stopwatch.GetElapsedTime(sentAt, now);
            (audio ? _audioDelay : _videoDelay).Record(delay);
            _allDelay.Record(delay);
        }
    }

    /// <summary>Reads the room sockets, which the server keeps alive with pings, until the run ends.</summary>
    private static async Task DrainAsync(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[4096];
        try
        {
            while (!stop.IsCancellationRequested && (await socket.ReceiveAsync(buffer, stop)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException)
        {
            // The run ended or the server closed.
        }
    }

    private async Task<(long Start, long Peak)> SampleMemoryAsync(long end)
    {
        var first = ProcessMemory.Resident(options.ServerProcessId) ?? 0;
        var peak = first;
        while (Stopwatch.GetTimestamp() < end)
        {
            await Task.Delay(500);
            peak = Math.Max(peak, ProcessMemory.Resident(options.ServerProcessId) ?? 0);
        }
        return (first, peak);
    }
}
