using System.Net.WebSockets;
using System.Threading.Channels;
using Quorrel.Protocol;
using Quorrel.Protocol.Realtime;

namespace Quorrel.Client.Realtime;

/// <summary>
/// A client WebSocket speaking envelopes, one text frame each; replies and notifications come from its one receive task.
/// </summary>
internal sealed class RealtimeSocket : RealtimeLink
{
    private const int MaxIncomingBytes = 1 << 20;
    private readonly ClientWebSocket _socket;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private int _disposed;
    private Task _receiving = Task.CompletedTask;

    private RealtimeSocket(ClientWebSocket socket, Action<RealtimeEnvelope> onNotification) : base(onNotification) => _socket = socket;

    /// <summary>Connects; <paramref name="onNotification"/> gets every message that is no reply, <paramref name="onClosed"/> the reason once the socket ends.</summary>
    public static async Task<RealtimeSocket> ConnectAsync(Uri uri, Action<RealtimeEnvelope> onNotification, Action<string> onClosed, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        try
        {
            await socket.ConnectAsync(uri, cancel);
        }
        catch
        {
            // No RealtimeSocket owns the socket yet, so it has to be disposed here.
            socket.Dispose();
            throw;
        }
        var connection = new RealtimeSocket(socket, onNotification);
        // Receiving starts before this method returns, so onNotification and onClosed may be
        // called before the caller has the connection.
        connection._receiving = connection.ReceiveLoopAsync(onClosed);
        _ = connection.SendLoopAsync();
        return connection;
    }

    /// <summary>
    /// The queue is unbounded, so a message is refused only once the queue has been completed; it
    /// is then dropped silently.
    /// </summary>
    protected override void Send(byte[] message) => _outgoing.Writer.TryWrite(message);

    private async Task SendLoopAsync()
    {
        try
        {
            // A WebSocket allows one outstanding send at a time, which this single loop ensures.
            await foreach (var message in _outgoing.Reader.ReadAllAsync(_stop.Token))
                await _socket.SendAsync(message, WebSocketMessageType.Text, true, _stop.Token);
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            // The receive loop reports the end of the connection.
        }
    }

    private async Task ReceiveLoopAsync(Action<string> onClosed)
    {
        var reason = "connection lost";
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A 20000-byte message grows the buffer from 8192 to 16384 and then 32768, and
                    // the larger buffer is kept for later messages. One that fills 1048576 bytes
                    // without ending stops the receive loop.
                    if (length == buffer.Length)
                    {
                        if (buffer.Length >= MaxIncomingBytes)
                            throw new WebSocketException("The server sent an oversized message.");
                        Array.Resize(ref buffer, buffer.Length * 2);
                    }
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    reason = string.IsNullOrEmpty(_socket.CloseStatusDescription) ? "closed by the server" : _socket.CloseStatusDescription;
                    break;
                }
                Deliver(buffer.AsSpan(0, length));
            }
        }
        catch (OperationCanceledException)
        {
            reason = "disconnected";
        }
        catch (Exception e) when (e is WebSocketException or ProtocolException)
        {
            // A malformed message ends the connection as well, because Deliver runs inside this
            // try.
            reason = e.Message;
        }
        _outgoing.Writer.TryComplete();
        onClosed(reason);
    }

    public override void Abort() => _socket.Abort();

    /// <summary>Sends what is queued, closes the socket and waits briefly for the server's close.</summary>
    public override async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        _outgoing.Writer.TryComplete();
        // The server gets two seconds to answer the close; after that, cancelling _stop ends a
        // receive still waiting. Awaiting _receiving before disposing keeps the socket alive while
        // the loop may use it.
        await Task.WhenAny(_receiving, Task.Delay(TimeSpan.FromSeconds(2)));
        _stop.Cancel();
        await _receiving;
        _socket.Dispose();
        _stop.Dispose();
    }
}
