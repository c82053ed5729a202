using System.Net.WebSockets;
using System.Text;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>The stream under the server WebSocket that gathers a burst of queued frames into one write.</summary>
public sealed class FrameBatchingStreamTests
{
    /// <summary>The upgraded connection: keeps every write apart, so a test sees how many reached the socket.</summary>
    private sealed class RecordingStream : MemoryStream
    {
        public List<byte[]> Writes { get; } = [];

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Writes.Add(buffer.ToArray());
            return base.WriteAsync(buffer, cancellationToken);
        }
    }

    private static (RecordingStream Connection, FrameBatchingStream Batch) Connect()
    {
        var connection = new RecordingStream();
        return (connection, new FrameBatchingStream(connection));
    }

    private static async Task<List<string>> ReadMessagesAsync(byte[] wire)
    {
        using var client = WebSocket.CreateFromStream(new MemoryStream(wire), new WebSocketCreationOptions { IsServer = false });
        var messages = new List<string>();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            try
            {
                do
                {
                    result = await client.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage);
            }
            catch (WebSocketException)
            {
                return messages; // the end of the recorded bytes
            }
            messages.Add(result.MessageType == WebSocketMessageType.Text ? Encoding.UTF8.GetString(buffer, 0, length) : $"<{result.MessageType}>");
        }
    }

    [Fact]
    public async Task Frames_held_behind_one_another_leave_in_one_write_whole_and_in_order()
    {
        var (connection, batch) = Connect();
        using var server = WebSocket.CreateFromStream(batch, new WebSocketCreationOptions { IsServer = true });
        var texts = new[] { "first", new string('x', 300), "{\"type\":\"event\"}", "last" };

        batch.Hold = true;
        for (var i = 0; i < texts.Length - 1; i++)
            await server.SendAsync(Encoding.UTF8.GetBytes(texts[i]), WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.Empty(connection.Writes);
        batch.Hold = false;
        await server.SendAsync(Encoding.UTF8.GetBytes(texts[^1]), WebSocketMessageType.Text, true, CancellationToken.None);

        var write = Assert.Single(connection.Writes);
        Assert.Equal(texts, await ReadMessagesAsync(write));

        // Not held, each frame goes out on its own, and nothing of the burst is left behind.
        await server.SendAsync("after"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.Equal(2, connection.Writes.Count);
        Assert.Equal([.. texts, "after"], await ReadMessagesAsync(connection.ToArray()));
    }

    [Fact]
    public async Task A_close_sent_while_frames_are_held_carries_them_out_first()
    {
        var (connection, batch) = Connect();
        using var server = WebSocket.CreateFromStream(batch, new WebSocketCreationOptions { IsServer = true });

        batch.Hold = true;
        await server.SendAsync("one"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        await server.SendAsync("two"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        batch.Hold = false;
        await server.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);

        Assert.Single(connection.Writes);
        Assert.Equal(["one", "two", "<Close>"], await ReadMessagesAsync(connection.ToArray()));
    }

    [Fact]
    public async Task A_long_held_burst_is_written_once_it_reaches_the_cap_rather_than_gathered_without_end()
    {
        var (connection, batch) = Connect();
        batch.Hold = true;
        using var server = WebSocket.CreateFromStream(batch, new WebSocketCreationOptions { IsServer = true });
        var frame = new byte[1000];
        Array.Fill(frame, (byte)'a');

        for (var i = 0; i < 100; i++)
            await server.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
        batch.Hold = false;
        await server.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);

        Assert.InRange(connection.Writes.Count, 3, 5);
        Assert.All(connection.Writes, write => Assert.InRange(write.Length, 1, FrameBatchingStream.MaxHeldBytes + frame.Length + 4));
        Assert.Equal(Enumerable.Repeat(new string('a', 1000), 101), await ReadMessagesAsync(connection.ToArray()));
    }
}
