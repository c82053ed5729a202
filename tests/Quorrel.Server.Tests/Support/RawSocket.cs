using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quorrel.Server.Tests.Support;

/// <summary>A bare WebSocket for sending what no well-behaved client would, and reading the raw answers.</summary>
public sealed class RawSocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public static async Task<RawSocket> ConnectAsync(TestServer server, string path)
    {
        var raw = new RawSocket();
        raw._socket.Options.KeepAliveInterval = Timeout.InfiniteTimeSpan;
        var uri = new UriBuilder(new Uri(server.BaseAddress, path)) { Scheme = "ws" }.Uri;
        await raw._socket.ConnectAsync(uri, CancellationToken.None);
        return raw;
    }

    public async Task AuthenticateAsync(TestPlayer player)
    {
        Assert.Equal("authenticate", (await TryAuthenticateAsync(player.Id, player.Token, player.Settings.AppId, player.Settings.GameVersion)).GetProperty("type").GetString());
    }

    /// <summary>Sends "authenticate" and returns the answer: the reply, or the error before the close.</summary>
    public async Task<JsonElement> TryAuthenticateAsync(string userId, string token, string appId = TestServer.AppId, string gameVersion = TestServer.GameVersion)
    {
        await SendAsync(JsonSerializer.Serialize(new { id = 1, type = "authenticate", payload = new { appId, gameVersion, userId, token } }));
        return await ReceiveAsync();
    }

    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public Task SendAsync(byte[] bytes, WebSocketMessageType type) =>
        _socket.SendAsync(bytes, type, true, CancellationToken.None);

    /// <summary>Sends the close frame and nothing after it; reading is left to the caller.</summary>
    public Task SendCloseAsync() => _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);

    /// <summary>The next message as JSON, or null once the server closed the socket.</summary>
    public async Task<JsonElement> ReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var buffer = new byte[1 << 16];
        var length = 0;
        WebSocketReceiveResult result;
        do
        {
            result = await _socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), timeout.Token);
            length += result.Count;
        } while (!result.EndOfMessage);
        if (result.MessageType == WebSocketMessageType.Close)
            return default;
        return JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone();
    }

    /// <summary>The first message that matches, skipping the others (notifications that come in between).</summary>
    public async Task<JsonElement> ReceiveUntilAsync(Func<JsonElement, bool> wanted)
    {
        while (true)
        {
            var message = await ReceiveAsync();
            if (message.ValueKind == JsonValueKind.Undefined)
                throw new WebSocketException("The server closed the socket before the awaited message.");
            if (wanted(message))
                return message;
        }
    }

    /// <summary>Reads until the server closes; the close status it sent.</summary>
    public async Task<WebSocketCloseStatus?> ReceiveCloseAsync()
    {
        while ((await ReceiveAsync()).ValueKind != JsonValueKind.Undefined)
        {
        }
        return _socket.CloseStatus;
    }

    public ValueTask DisposeAsync()
    {
        _socket.Abort();
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
