using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Quorrel.Protocol.Media;

namespace Quorrel.Server.Tests.Support;

/// <summary>A bare client of /v1/media: sends envelopes and records, and keeps everything it receives in arrival order.</summary>
public sealed class MediaTestClient : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly ConcurrentQueue<JsonElement> messages = new();
    private readonly ConcurrentQueue<(MediaKind Kind, uint Uid, uint Sequence, int PayloadLength)> records = new();
    private Task receiving = Task.CompletedTask;
    private int nextId;

    public TestPlayer Player { get; private set; } = null!;
    public uint Uid => MediaUserIds.FromAccountId(Player.Id);
    public WebSocketCloseStatus? CloseStatus { get; private set; }
    public IReadOnlyCollection<(MediaKind Kind, uint Uid, uint Sequence, int PayloadLength)> Records => records;
    public IReadOnlyCollection<JsonElement> Messages => messages;

    public static async Task<MediaTestClient> ConnectAsync(TestServer server, TestPlayer player)
    {
        var client = new MediaTestClient { Player = player };
        var uri = new UriBuilder(new Uri(server.BaseAddress, "v1/media")) { Scheme = "ws" }.Uri;
        await client.socket.ConnectAsync(uri, CancellationToken.None);
        client.receiving = client.ReceiveLoopAsync();
        var reply = await client.RequestAsync("authenticate",
            new { appId = player.Settings.AppId, gameVersion = player.Settings.GameVersion, userId = player.Id, token = player.Token });
        Assert.Equal("authenticate", reply.GetProperty("type").GetString());
        return client;
    }

    /// <summary>Sends a request and waits for the reply with its id (the same type, or "error").</summary>
    public async Task<JsonElement> RequestAsync(string type, object payload)
    {
        var id = Interlocked.Increment(ref nextId);
        await socket.SendAsync(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { id, type, payload })), WebSocketMessageType.Text, true, CancellationToken.None);
        return await WaitForAsync(m => m.TryGetProperty("id", out var i) && i.GetInt32() == id, $"the reply to {type}");
    }

    public Task<JsonElement> JoinAsync(string channel) => RequestAsync("joinChannel", new { channel });

    public Task SendRecordsAsync(params byte[][] recordsToSend) =>
        socket.SendAsync(recordsToSend.SelectMany(r => r).ToArray(), WebSocketMessageType.Binary, true, CancellationToken.None);

    public static byte[] Record(MediaKind kind, uint sequence, int payloadLength = 40) =>
        MediaRecord.Encode(kind, sequence, 0, new byte[payloadLength]);

    public async Task<JsonElement> WaitForAsync(Func<JsonElement, bool> match, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (messages.FirstOrDefault(match) is { ValueKind: not JsonValueKind.Undefined } found) return found;
            await Task.Delay(5);
        }
        throw new TimeoutException("Waited 5 s for " + what);
    }

    public static async Task UntilAsync(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException("Waited 5 s for " + what);
            await Task.Delay(5);
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[1 << 17];
        try
        {
            while (true)
            {
                var length = 0;
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    CloseStatus = socket.CloseStatus;
                    return;
                }
                if (result.MessageType == WebSocketMessageType.Text)
                {
                    messages.Enqueue(JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone());
                    continue;
                }
                var offset = 0;
                while (MediaRecord.TryNext(buffer.AsSpan(0, length), ref offset, out var record, out _))
                    records.Enqueue((MediaRecord.KindOf(record), MediaRecord.UidOf(record), MediaRecord.SequenceOf(record), MediaRecord.PayloadOf(record).Length));
            }
        }
        catch (WebSocketException)
        {
            CloseStatus = socket.CloseStatus;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await Task.WhenAny(receiving, Task.Delay(2000));
        socket.Dispose();
    }
}
