using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Quorrel.Game.Platform;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>What one connection or one account may cost the server: messages per second, queued bytes, connections.</summary>
public sealed class ConnectionLimitTests
{
    private static async Task<string?> PingAsync(RawSocket socket, int id)
    {
        await socket.SendAsync($$"""{"id":{{id}},"type":"ping"}""");
        var answer = await socket.ReceiveAsync();
        Assert.Equal(id, answer.GetProperty("id").GetInt32());
        return answer.GetProperty("type").GetString() == "error" ? answer.GetProperty("payload").GetProperty("code").GetString() : null;
    }

    [Fact]
    public async Task A_connection_sends_a_burst_of_twice_its_rate_then_its_rate_per_second_and_the_rest_is_refused()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:MessagesPerSecond"] = "5" }, clock: clock);
        await using var player = await TestPlayer.LoginAsync(server);
        await using var socket = await RawSocket.ConnectAsync(server, "v1/rooms");
        await socket.AuthenticateAsync(player);

        // The burst is 10 messages; authenticating took one.
        for (var id = 2; id <= 10; id++)
            Assert.Null(await PingAsync(socket, id));
        Assert.Equal("rate_limited", await PingAsync(socket, 11));

        clock.Advance(TimeSpan.FromSeconds(1));
        for (var id = 12; id <= 16; id++)
            Assert.Null(await PingAsync(socket, id));
        Assert.Equal("rate_limited", await PingAsync(socket, 17));
    }

    [Fact]
    public async Task A_member_that_stops_reading_is_dropped_and_freed_while_the_room_plays_on()
    {
        // The keep-alive would drop a member that reads nothing as well; here only its backlog may.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Quorrel:MaxOutgoingQueueBytes"] = "262144",
            // The dropped member's seat is held for a rejoin first; a short hold keeps the test about the drop.
            ["Quorrel:RoomSeatGracePeriod"] = "00:00:00.200",
            ["Quorrel:KeepAliveInterval"] = "00:01:00",
            ["Quorrel:KeepAliveTimeout"] = "00:01:00",
        });
        await using var host = await TestPlayer.LoginAsync(server);
        await using var watcher = await TestPlayer.LoginAsync(server);
        await using var slow = await TestPlayer.LoginAsync(server);
        await host.EnterLobbyAsync();
        var name = Guid.NewGuid().ToString("N")[..8];
        await host.CreateRoomAsync(name);
        await using var slowSocket = await RawSocket.ConnectAsync(server, "v1/rooms");
        await slowSocket.AuthenticateAsync(slow);
        await slowSocket.SendAsync($$$"""{"id":2,"type":"joinRoom","payload":{"name":"{{{name}}}"}}""");
        Assert.Equal("joinRoom", (await slowSocket.ReceiveAsync()).GetProperty("type").GetString());
        await watcher.EnterLobbyAsync();
        await watcher.JoinRoomAsync(name);

        // From here the slow member reads nothing; what the kernel's buffers cannot take waits in its queue.
        var text = RoomEventContent.Of(new string('x', 1000));
        var sent = 0;
        while (!await host.Loop.Run(() => host.Log.Contains("left 2")))
        {
            // Far more than the 256 KiB queue and the kernel's socket buffers hold; small steps keep the reading watcher within its queue.
            Assert.True(sent < 50_000, "the slow member was never dropped");
            await host.Loop.Run(() =>
            {
                for (var i = 0; i < 50; i++)
                    host.Rooms.RaiseEvent(50, text);
            });
            sent += 50;
            await watcher.Loop.Until(() => watcher.Events.Count == sent, "the watcher keeping up", 60_000);
        }

        var accounts = server.Services.GetRequiredService<AccountConnections>();
        await host.Loop.Until(() => accounts.Count(slow.Id, "rooms") == 0, "the slow member's connection gone");
        await host.Loop.Run(() => host.Rooms.RaiseEvent(51, RoomEventContent.Of(1)));
        await watcher.Loop.Until(() => watcher.Events.Count == sent + 1, "the room playing on");
    }

    [Fact]
    public async Task An_account_holds_a_limited_number_of_connections_on_each_service()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:MaxConnectionsPerAccount"] = "2" });
        await using var player = await TestPlayer.LoginAsync(server);
        await using var first = await RawSocket.ConnectAsync(server, "v1/rooms");
        await first.AuthenticateAsync(player);
        await using var second = await RawSocket.ConnectAsync(server, "v1/rooms");
        await second.AuthenticateAsync(player);
        await using var chat = await RawSocket.ConnectAsync(server, "v1/chat");
        await chat.AuthenticateAsync(player);

        await using var third = await RawSocket.ConnectAsync(server, "v1/rooms");
        var refused = await third.TryAuthenticateAsync(player.Id, player.Token);
        Assert.Equal("too_many_connections", refused.GetProperty("payload").GetProperty("code").GetString());
        Assert.Equal(RealtimeConnection.AuthenticationFailed, await third.ReceiveCloseAsync());

        await first.DisposeAsync();
        var accounts = server.Services.GetRequiredService<AccountConnections>();
        await player.Loop.Until(() => accounts.Count(player.Id, "rooms") == 1, "the first connection gone");
        await using var fourth = await RawSocket.ConnectAsync(server, "v1/rooms");
        await fourth.AuthenticateAsync(player);
    }
}
