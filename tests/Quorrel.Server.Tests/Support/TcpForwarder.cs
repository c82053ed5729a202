using System.Net;
using System.Net.Sockets;

namespace Quorrel.Server.Tests.Support;

/// <summary>
/// Passes TCP connections on a port of 127.0.0.1 through to a server's port unchanged: beside a UDP proxy on the same
/// number, the client's WebSocket reaches the server where its UDP goes through the proxy.
/// </summary>
public sealed class TcpForwarder : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly int _serverPort;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _connections = [];
    private readonly Task _accepting;

    public TcpForwarder(int listenPort, int serverPort)
    {
        _serverPort = serverPort;
        _listener = new TcpListener(IPAddress.Loopback, listenPort);
        _listener.Start();
        _accepting = AcceptAsync();
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var front = await _listener.AcceptTcpClientAsync(_stop.Token);
                var back = new TcpClient();
                lock (_connections)
                    _connections.AddRange([front, back]);
                _ = PipeAsync(front, back);
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
    }

    private async Task PipeAsync(TcpClient front, TcpClient back)
    {
        try
        {
            await back.ConnectAsync(IPAddress.Loopback, _serverPort, _stop.Token);
            await Task.WhenAny(front.GetStream().CopyToAsync(back.GetStream(), _stop.Token), back.GetStream().CopyToAsync(front.GetStream(), _stop.Token));
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // One side went away.
        }
        front.Dispose();
        back.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        await _accepting;
        lock (_connections)
            _connections.ForEach(c => c.Dispose());
    }
}
