using System.Threading.Channels;

namespace Quorrel.Server.Media;

/// <summary>
/// What waits to be sent to one member, in order. A member that falls behind loses media, not its place: a record
/// that finds <see cref="MediaSettings.OutgoingQueueLength"/> records waiting is dropped, and one that waited longer
/// than <see cref="MediaSettings.MaxRecordDelay"/> is dropped when its turn comes (it would arrive too late to play).
/// Text messages are never dropped; only a member with <see cref="TextCapacity"/> of them waiting is too slow to keep.
/// One thread takes, any thread adds.
/// </summary>
public sealed class MediaOutbox(MediaSettings settings, TimeProvider clock)
{
    public const int TextCapacity = 64;

    private readonly Channel<Outgoing> _queue = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly long _maxDelayTicks = (long)(settings.MaxRecordDelay.TotalSeconds * clock.TimestampFrequency);
    private int _records;
    private int _texts;
    private long _dropped;

    public readonly record struct Outgoing(byte[] Bytes, bool IsText, long QueuedAt);

    /// <summary>Records dropped so far because the member was behind.</summary>
    public long DroppedRecords => Interlocked.Read(ref _dropped);

    /// <summary>Queues a record, or drops it when the member is too far behind.</summary>
    public void AddRecord(byte[] record)
    {
        if (Interlocked.Increment(ref _records) > settings.OutgoingQueueLength)
        {
            Interlocked.Decrement(ref _records);
            Interlocked.Increment(ref _dropped);
            return;
        }
        if (!_queue.Writer.TryWrite(new Outgoing(record, false, clock.GetTimestamp())))
            Interlocked.Decrement(ref _records);
    }

    /// <summary>Queues a text message; false when too many wait already (the member cannot keep up) or the outbox is complete.</summary>
    public bool AddText(byte[] message)
    {
        if (Interlocked.Increment(ref _texts) > TextCapacity)
        {
            Interlocked.Decrement(ref _texts);
            return false;
        }
        if (_queue.Writer.TryWrite(new Outgoing(message, true, clock.GetTimestamp())))
            return true;
        Interlocked.Decrement(ref _texts);
        return false;
    }

    public ValueTask<bool> WaitToTakeAsync() => _queue.Reader.WaitToReadAsync();

    /// <summary>The next message to send, skipping records that waited too long.</summary>
    public bool TryTake(out Outgoing message)
    {
        while (_queue.Reader.TryRead(out message))
        {
            if (message.IsText)
            {
                Interlocked.Decrement(ref _texts);
                return true;
            }
            Interlocked.Decrement(ref _records);
            if (clock.GetTimestamp() - message.QueuedAt <= _maxDelayTicks)
                return true;
            Interlocked.Increment(ref _dropped);
        }
        return false;
    }

    /// <summary>Nothing more is added; what waits can still be taken.</summary>
    public void Complete() => _queue.Writer.TryComplete();
}
