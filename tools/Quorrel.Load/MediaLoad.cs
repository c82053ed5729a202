/*
 * Puts a steady audio and video load on the media relay and reports loss, delay, CPU and memory.
 * RunAsync seats the clients in rooms, opens a second socket per client for the media channel,
 * starts one ReceiveLoopAsync per member and then lets SendAll push frames until a fixed end
 * timestamp. A frame carries its send time in its payload, which CountRecords reads back, so
 * senders and receivers must share one process clock. The counters are shared by the sender
 * threads, send completions and receive loops, hence the Interlocked updates; the report reads
 * them after the senders and receive loops have ended.
 */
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
    private long _rateLimited, _errors, _dropped, _sendsBroken, _receivesBroken, _skipped, _channelsLost;
    /// <summary>
    /// Stopwatch timestamp at which the warm-up ends. It is set before SendAll starts, so no frame
    /// is received while it is still zero.
    /// </summary>
    private long _timedFrom;

    public async Task RunAsync()
    {
        var frames = MediaFrames.Make();
        Console.WriteLine($"media frames: Opus {frames.AverageAudioBytes:0} bytes, JPEG {frames.AverageVideoBytes:0} bytes on average (the client's own)");
        var identities = await LoadSeats.LogInAsync(options, http, options.Clients);
        using var stop = new CancellationTokenSource();
        // The room sockets stay open and read for the whole run beside the media sockets; leaving
        // the method disposes them.
        await using var seats = await LoadSeats.SeatAsync(options, identities, 4, socket => LoadSeats.KeepReadingAsync(socket, stop.Token));

        var watch = Stopwatch.StartNew();
        var members = new ClientWebSocket[identities.Length];
        var uri = LoadSeats.WebSocketUri(options, "v1/media");
        // Clients i to i + 3 share a room when i divides by four: client 6 joins the channel of
        // room 6 / 4 = 1. This is the same split that SeatAsync uses.
        await LoadSeats.ParallelAsync(options, members.Length, async i => members[i] = await LoadSeats.OpenAsync(uri, identities[i],
            EnvelopeCodec.Encode(MediaMessageTypes.JoinChannel, 2, new JoinChannelRequest(seats.RoomNames[i / 4], null), Json.JoinChannelRequest)));
        Console.WriteLine($"{members.Length} members in {seats.RoomNames.Length} media channels in {watch.Elapsed.TotalSeconds:0.0} s");
        // Slot i is written only by the receive loop of member i, so it needs no Interlocked; it
        // is read after those loops have been awaited.
        var receivedBy = new long[members.Length];
        var receivers = members.Select((m, i) => ReceiveLoopAsync(m, i, receivedBy, stop.Token)).ToArray();

        var start = Stopwatch.GetTimestamp();
        // The schedule is fixed up front in Stopwatch ticks: a 5 s warm-up and a 30 s duration
        // make timing begin at start + 5 s and sending end at start + 35 s.
        Volatile.Write(ref _timedFrom, start + (long)(options.Warmup.TotalSeconds * Stopwatch.Frequency));
        var end = _timedFrom + (long)(options.Duration.TotalSeconds * Stopwatch.Frequency);
        // The first sample is taken synchronously inside this call, so the starting memory is read
        // before any frame is sent.
        var memory = ProcessMemory.SamplePeakAsync(options.ServerProcessId, end);
        // SendAll blocks in Thread.Join for the whole run; LongRunning keeps it from holding a
        // pool thread that the receive loops need.
        var senders = Task.Factory.StartNew(() => SendAll(members, frames, start, end), TaskCreationOptions.LongRunning);
        await Task.Delay(options.Warmup);
        // The CPU baselines are read only after the warm-up, so the averages below cover the timed
        // part alone.
        var cpuBefore = ProcessCpu.Used(options.ServerProcessId);
        var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        watch.Restart();
        await senders;
        var elapsed = watch.Elapsed;
        var cpu = ProcessCpu.Used(options.ServerProcessId) - cpuBefore;
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
        var (startMemory, peakMemory) = await memory;
        await Task.Delay(1000); // the last frames arrive
        // Cancelling is what ends the receive loops, so it must precede the wait for them. The
        // sockets are aborted only afterwards, or the abort would count as broken connections.
        stop.Cancel();
        await Task.WhenAll(receivers);
        LoadSeats.Abort(members);

        Console.WriteLine($"media: {members.Length} members in {seats.RoomNames.Length} channels, {elapsed.TotalSeconds:0.0} s timed after a {options.Warmup.TotalSeconds:0} s warm-up");
        Report("audio", _audioSent, _audioReceived, _audioDelay);
        Report("video", _videoSent, _videoReceived, _videoDelay);
        Report("all", _audioSent + _videoSent, _audioReceived + _videoReceived, _allDelay);
        // Sorted ascending; with an even count the median is the upper of the two middle values,
        // for example the fifth of eight.
        var byMember = receivedBy.Order().ToArray();
        Console.WriteLine($"frames received per member: fewest {byMember[0]}, median {byMember[byMember.Length / 2]}, most {byMember[^1]}");
        var records = _audioReceived + _videoReceived;
        Console.WriteLine($"received in {_messagesReceived} messages ({(double)records / Math.Max(1, _messagesReceived):0.00} records each); "
            + $"{_rateLimited} rate-limit notices, {_channelsLost} members taken out of their channel, {_dropped} members closed by the server, {_sendsBroken} sending and {_receivesBroken} receiving connections broken, {_errors} other errors");
        // Null when no server process id was given or its CPU time could not be read at either
        // end.
        if (cpu is { } used)
            Console.WriteLine($"server CPU: {used / elapsed:0.00} cores on average");
        if (peakMemory > 0)
            Console.WriteLine($"server memory: {startMemory / 1e6:0} MB resident before the frames, {peakMemory / 1e6:0} MB at most while they flowed");
        Console.WriteLine($"load tool CPU: {ownCpu / elapsed:0.00} of {Environment.ProcessorCount} cores on average; {_skipped} frames skipped because a sender woke up too late");
    }

    private static void Report(string what, long sent, long received, LatencyHistogram delay)
    {
        // A frame should reach the three other members of its channel: 1000 sent make 3000
        // expected, and 2970 received make 30 lost, or 1.000 %. Math.Max keeps the percentage
        // defined when nothing was sent.
        var expected = sent * 3;
        var lost = expected - received;
        Console.WriteLine($"{what} frames: {sent} sent, {received} received of {expected} expected, {lost} lost ({100.0 * lost / Math.Max(1, expected):0.000} %); "
            + $"delay p50 {delay.Percentile(0.50).TotalMilliseconds:0.00} ms, p99 {delay.Percentile(0.99).TotalMilliseconds:0.00} ms, max {delay.Max.TotalMilliseconds:0.00} ms");
    }

    /// <summary>
    /// Sends for every member in turn, on a few threads of their own that look every millisecond which frames are
    /// due: audio every 20 ms and video every 1/15 s, each member from random phases, until <paramref name="end"/>.
    /// A frame due while the member's previous send has not finished waits for it; one more than a quarter of a
    /// second late is skipped, as the client's capture loops skip it.
    /// </summary>
    private void SendAll(ClientWebSocket[] members, MediaFrames frames, long start, long end)
    {
        // Records are encoded once and shared read-only by the sender threads; each send copies
        // one and stamps only the copy.
        var audio = Templates(MediaKind.Audio, frames.Audio);
        var video = Templates(MediaKind.Video, frames.Video);
        var senders = members.Select((socket, i) => new Sender(socket, i, start, frames.LargestPayload)).ToArray();
        var threads = Enumerable.Range(0, SenderThreads).Select(t => new Thread(() =>
        {
            // Member i belongs to thread i % 4 for the whole run, so thread 1 serves members 1, 5,
            // 9 and so on, and a member's schedule needs no lock.
            var mine = senders.Where(s => s.Index % SenderThreads == t).ToArray();
            while (Stopwatch.GetTimestamp() < end)
            {
                foreach (var sender in mine)
                    Send(sender, audio, video, end);
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "Sender " + t }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    private const int SenderThreads = 4;
    /// <summary>
    /// Periods are in Stopwatch ticks, rounded down: at a frequency of 1,000,000,000 a 20 ms audio
    /// period is 20,000,000 ticks.
    /// </summary>
    private static readonly long AudioPeriod = Stopwatch.Frequency / AudioFormat.FramesPerSecond;
    private static readonly long VideoPeriod = Stopwatch.Frequency / VideoFormat.FramesPerSecond;

    /// <summary>One member's sending state; touched only by its sender thread and the end of its own send.</summary>
    private sealed class Sender(ClientWebSocket socket, int index, long start, int largestPayload)
    {
        public ClientWebSocket Socket { get; } = socket;
        public int Index { get; } = index;
        public long NextAudio = start + Random.Shared.NextInt64(AudioPeriod);
        public long NextVideo = start + Random.Shared.NextInt64(VideoPeriod);
        /// <summary>
        /// Members start at different places in the shared frame lists, so they do not all send the
        /// same frame at once; Send wraps the index by the list length.
        /// </summary>
        public int AudioFrame = index * 7;
        public int VideoFrame = index * 11;
        /// <summary>
        /// Holds the one frame being sent and is reused for the next, so it must not be written
        /// while Busy is set. It is sized for the largest payload of either kind.
        /// </summary>
        public readonly byte[] Buffer = new byte[MediaRecord.LengthBytes + MediaRecord.HeaderBytes + largestPayload];
        /// <summary>
        /// Volatile because the sender thread sets it and the completion of the send, possibly on
        /// another thread, clears it.
        /// </summary>
        public volatile bool Busy;
        public volatile bool Broken;
    }

    private void Send(Sender sender, byte[][] audio, byte[][] video, long end)
    {
        // Returning early leaves the due times untouched, so a waiting frame goes out on a later
        // pass unless SkipStale drops it by then.
        if (sender.Busy || sender.Broken)
            return;
        var now = Stopwatch.GetTimestamp();
        sender.NextAudio = SkipStale(sender.NextAudio, AudioPeriod, now);
        sender.NextVideo = SkipStale(sender.NextVideo, VideoPeriod, now);
        if (now >= sender.NextAudio && sender.NextAudio < end)
        {
            // The next due time builds on the last one, not on now, so a late pass does not lower
            // the average rate. The frame is counted before it is sent, so a failed send shows up
            // as lost.
            sender.NextAudio += AudioPeriod;
            Interlocked.Increment(ref _audioSent);
            // While the audio send is unfinished the buffer is in use and the socket accepts no
            // second send, so video has to wait for a later pass.
            if (!Started(sender, audio[sender.AudioFrame++ % audio.Length]))
                return;
        }
        if (now >= sender.NextVideo && sender.NextVideo < end)
        {
            sender.NextVideo += VideoPeriod;
            Interlocked.Increment(ref _videoSent);
            Started(sender, video[sender.VideoFrame++ % video.Length]);
        }
    }

    /// <summary>Starts the send; false when it did not finish at once (the member is busy until it does).</summary>
    private bool Started(Sender sender, byte[] record)
    {
        ValueTask sending;
        try
        {
            sending = SendAsync(sender.Socket, sender.Buffer, record);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            Broke(sender);
            return false;
        }
        // The common case: the send completed at once, the buffer is free again and the caller may
        // go on with the next frame.
        if (sending.IsCompletedSuccessfully)
            return true;
        // Must be set before FinishAsync runs; a quick completion could otherwise clear it first
        // and leave the member busy for good.
        sender.Busy = true;
        _ = FinishAsync(sender, sending);
        return false;
    }

    private async Task FinishAsync(Sender sender, ValueTask sending)
    {
        try
        {
            await sending;
            sender.Busy = false;
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // Busy stays set here, which does no more than Broken already does: the member sends
            // nothing further.
            Broke(sender);
        }
    }

    // The server dropped this member (its receive side counts the close).
    private void Broke(Sender sender)
    {
        if (sender.Broken)
            return;
        sender.Broken = true;
        Interlocked.Increment(ref _sendsBroken);
    }

    private long SkipStale(long next, long period, long now)
    {
        // Counts the whole periods beyond the quarter second allowed: an audio frame 300 ms late
        // gives (300 - 250) / 20 = 2, so two frames are skipped and the next is 260 ms late. Early
        // or slightly late frames give zero or less. Skipped frames never count as sent, hence not
        // as lost.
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
        // The buffer may keep the tail of a longer earlier frame, so only record.Length bytes are
        // sent.
        record.CopyTo(buffer, 0);
        // Stamped at the actual send, not at the due time, so a sender's own lateness stays out of
        // the measured delay. CountRecords must read the same offset and byte order.
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(MediaRecord.LengthBytes + MediaRecord.HeaderBytes), Stopwatch.GetTimestamp());
        return socket.SendAsync(buffer.AsMemory(0, record.Length), WebSocketMessageType.Binary, true, CancellationToken.None);
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket, int index, long[] receivedBy, CancellationToken stop)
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
                    // A message longer than the buffer doubles it; with no room left, a receive
                    // could not take in the rest.
                    if (length == buffer.Length)
                        Array.Resize(ref buffer, buffer.Length * 2);
                    // A message can arrive in several pieces; they are gathered behind one
                    // another, because records are only parsed from a whole message.
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stop);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    Interlocked.Increment(ref _dropped);
                    return;
                }
                if (result.MessageType == WebSocketMessageType.Binary)
                    receivedBy[index] += CountRecords(buffer.AsSpan(0, length));
                else
                    CountNotice(EnvelopeCodec.Decode(buffer.AsSpan(0, length)));
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // The measurement ended.
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // Reached when the connection fails while the run is still going; the cancellation
            // that ends the run is caught above and not counted.
            Interlocked.Increment(ref _receivesBroken);
        }
    }

    private void CountNotice(RealtimeEnvelope notice)
    {
        // Notices of other types are ignored.
        switch (notice.Type)
        {
            case MediaMessageTypes.Error:
                var code = EnvelopeCodec.ReadPayload(notice, Json.ErrorPayload).Code;
                Interlocked.Increment(ref code == ErrorCodes.RateLimited ? ref _rateLimited : ref _errors);
                break;
            case MediaMessageTypes.ChannelLeft:
                Interlocked.Increment(ref _channelsLost);
                break;
        }
    }

    private int CountRecords(ReadOnlySpan<byte> message)
    {
        // Read once per message, so the records it carries share one arrival time and parsing them
        // adds nothing to the delay.
        var now = Stopwatch.GetTimestamp();
        var timedFrom = Volatile.Read(ref _timedFrom);
        Interlocked.Increment(ref _messagesReceived);
        var offset = 0;
        var records = 0;
        while (MediaRecord.TryNext(message, ref offset, out var record, out _))
        {
            records++;
            var audio = MediaRecord.KindOf(record) == MediaKind.Audio;
            Interlocked.Increment(ref audio ? ref _audioReceived : ref _videoReceived);
            // Needs at least 8 payload bytes, which is why MediaFrames pads short audio packets.
            var sentAt = BinaryPrimitives.ReadInt64LittleEndian(MediaRecord.PayloadOf(record));
            // A warm-up frame has already been counted above; only its delay is left out.
            if (sentAt < timedFrom)
                continue;
            var delay = Stopwatch.GetElapsedTime(sentAt, now);
            (audio ? _audioDelay : _videoDelay).Record(delay);
            _allDelay.Record(delay);
        }
        return records;
    }
}
