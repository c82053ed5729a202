using System.Buffers;

namespace Quorrel.Server.Realtime;

/// <summary>
/// The stream under a server WebSocket. While <see cref="Hold"/> is set the frames written to it are gathered and the
/// WebSocket's flush after each frame is let pass; the next write without it sends them all to the connection in one
/// write, so a burst of queued messages costs one write, one flush and one system call instead of one each. Reads
/// pass straight through. (The connection's own pipe cannot be written once the request is upgraded.)
/// </summary>
public sealed class FrameBatchingStream(Stream upgraded) : Stream
{
    /// <summary>Past this much gathered, frames go out even while held, so a long backlog does not sit in one buffer.</summary>
    public const int MaxHeldBytes = 32 * 1024;

    private byte[]? _held;
    private int _heldLength;
    private volatile bool _hold;

    /// <summary>
    /// Set by the one writer that knows another frame follows at once, cleared before its last frame. Frames the
    /// WebSocket writes meanwhile on its own (pings, pongs) wait for that frame too.
    /// </summary>
    public bool Hold
    {
        get => _hold;
        set => _hold = value;
    }

    // The WebSocket serialises its writes and flushes, so the gathered frames are touched by one writer at a time.
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_held is null && !_hold)
            return upgraded.WriteAsync(buffer, cancellationToken);
        Append(buffer.Span);
        return _hold && _heldLength < MaxHeldBytes ? ValueTask.CompletedTask : WriteHeldAsync(cancellationToken);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken)
    {
        if (_held is null)
            return upgraded.FlushAsync(cancellationToken);
        return _hold ? Task.CompletedTask : WriteHeldThenFlushAsync(cancellationToken);
    }

    public override void Flush() => FlushAsync(CancellationToken.None).GetAwaiter().GetResult();

    private async Task WriteHeldThenFlushAsync(CancellationToken cancellationToken)
    {
        await WriteHeldAsync(cancellationToken);
        await upgraded.FlushAsync(cancellationToken);
    }

    private void Append(ReadOnlySpan<byte> frame)
    {
        var needed = _heldLength + frame.Length;
        if (_held is null || needed > _held.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, 4096));
            if (_held is not null)
            {
                _held.AsSpan(0, _heldLength).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(_held);
            }
            _held = larger;
        }
        frame.CopyTo(_held.AsSpan(_heldLength));
        _heldLength = needed;
    }

    private async ValueTask WriteHeldAsync(CancellationToken cancellationToken)
    {
        var held = _held!;
        var length = _heldLength;
        _held = null;
        _heldLength = 0;
        try
        {
            await upgraded.WriteAsync(held.AsMemory(0, length), cancellationToken);
        }
        finally
        {
            // Given back between bursts, so an idle socket keeps no buffer.
            ArrayPool<byte>.Shared.Return(held);
        }
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        upgraded.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        upgraded.ReadAsync(buffer, offset, count, cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => upgraded.Read(buffer, offset, count);

    public override bool CanRead => upgraded.CanRead;
    public override bool CanWrite => upgraded.CanWrite;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // Frames still gathered when the socket is torn down go with it; the pool does not need its buffer back.
        if (disposing)
            upgraded.Dispose();
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync() => upgraded.DisposeAsync();
}
