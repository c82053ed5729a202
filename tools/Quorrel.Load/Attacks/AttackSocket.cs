using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quorrel.Load.Attacks;

/// <summary>A bare WebSocket to the room or chat service that sends what an attacker would and reads frames up to the game client's 1 MiB.</summary>
public sealed class AttackSocket : IAsyncDisposable
{
    public const int ClientFrameLimit = 1 << 20;
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[ClientFrameLimit];

    /// <summary>The largest frame read so far, in bytes.</summary>
    public int LargestFrame { get; private set; }

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    /// <summary>Why the last read came back empty: "closed with N", "broken off", "over 1 MiB" or "silent" (nothing within the wait).</summary>
    public string LastEnd { get; private set; } = "";

    /// <summary>How the socket stands now: open (or silent), closed by the server with a status, or broken off.</summary>
    public string State => _socket.State == WebSocketState.Open || LastEnd == "silent" ? "still open" : LastEnd;

    /// <summary>A connected socket, or null when the server refused the upgrade (for example with 429).</summary>
    /// <param name="from">The client whose connections the socket goes through, which chooses the address it comes from.</param>
    public static async Task<AttackSocket?> ConnectAsync(Uri server, string path, HttpMessageInvoker from)
    {
        var socket = new AttackSocket();
        socket._socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        try
        {
            await socket._socket.ConnectAsync(new UriBuilder(new Uri(server, path)) { Scheme = "ws" }.Uri, from, CancellationToken.None);
            return socket;
        }
        catch (WebSocketException)
        {
            await socket.DisposeAsync();
            return null;
        }
    }

    // Characters such as '<' go out as they are, as a hostile client would send them: one byte in, six when escaped.
    private static readonly JsonSerializerOptions Raw = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public Task SendAsync(object envelope) => SendAsync(JsonSerializer.Serialize(envelope, Raw));

    public async Task SendAsync(string text)
    {
        try
        {
            await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            // The server has dropped the socket; the next read tells.
        }
    }

    /// <summary>The next message, or null once the socket closed, broke, sent more than a client reads, or the wait ran out.</summary>
    public async Task<JsonElement?> ReceiveAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        var length = 0;
        try
        {
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == _buffer.Length)
                {
                    // The game client gives up on such a frame and disconnects.
                    LastEnd = "over 1 MiB";
                    return null;
                }
                result = await _socket.ReceiveAsync(_buffer.AsMemory(length), timeout.Token);
                length += result.Count;
            } while (!result.EndOfMessage);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                LastEnd = $"closed with {(int?)_socket.CloseStatus}";
                return null;
            }
        }
        catch (OperationCanceledException)
        {
            // A cancelled read aborts the socket; for the attack it only means the server said nothing.
            LastEnd = "silent";
            return null;
        }
        catch (WebSocketException)
        {
            LastEnd = "broken off";
            return null;
        }
        LargestFrame = Math.Max(LargestFrame, length);
        return JsonDocument.Parse(_buffer.AsMemory(0, length)).RootElement.Clone();
    }

    /// <summary>The first answer with an id (skipping notifications): its error code, "" on success, or null when none came.</summary>
    public async Task<string?> AnswerAsync(TimeSpan wait)
    {
        while (await ReceiveAsync(wait) is { } message)
        {
            if (!message.TryGetProperty("id", out _))
                continue;
            return message.GetProperty("type").GetString() == "error" ? message.GetProperty("payload").GetProperty("code").GetString() : "";
        }
        return null;
    }

    /// <summary>Reads and drops whatever comes until the socket ends (or is disposed).</summary>
    public async Task DrainAsync()
    {
        var buffer = new byte[16384];
        try
        {
            while (_socket.State == WebSocketState.Open)
                await _socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // Ended by the server or by the attacker's own dispose.
        }
    }

    /// <summary>"authenticate", then its answer as <see cref="AnswerAsync"/>.</summary>
    public async Task<string?> AuthenticateAsync(string appId, string gameVersion, string userId, string token)
    {
        await SendAsync(new { id = 1, type = "authenticate", payload = new { appId, gameVersion, userId, token } });
        return await AnswerAsync(TimeSpan.FromSeconds(10));
    }

    public ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
