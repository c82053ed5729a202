using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Quorrel.Game.Platform;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>What one connection or one account may cost the server: messages per second, queued bytes, connections.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// Takes the next frame as the answer, so nothing else may be waiting on the socket. A refused
    /// ping still has to carry its own id; the result is null when it was answered normally and the
    /// error code when it was not.
    /// </summary>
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
        // This clock stands still until advanced, so no allowance returns while the pings run,
        // however slow the machine is.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:MessagesPerSecond"] = "5" }, clock: clock);
        await using var player = await TestPlayer.LoginAsync(server);
        await using var socket = await RawSocket.ConnectAsync(server, "v1/rooms");
        await socket.AuthenticateAsync(player);

        // The burst is 10 messages; authenticating took one.
        for (var id = 2; id <= 10; id++)
            Assert.Null(await PingAsync(socket, id));
        Assert.Equal("rate_limited", await PingAsync(socket, 11));

        // One second gives back 5 messages and not the whole burst of 10, so ids 12 to 16 pass and
        // 17 is refused. That they pass on the same socket shows that a refusal does not close it.
        clock.Advance(TimeSpan.FromSeconds(1));
        for (var id = 12; id <= 16; id++)
            Assert.Null(await PingAsync(socket, id));
        Assert.Equal("rate_limited", await PingAsync(socket, 17));
    }

    /// <summary>
    /// A room of a host, a watcher that reads everything and a member on a bare socket that reads nothing once seated.
    /// The keep-alive would drop a member that reads nothing as well; here it is off, so only what a test does may.
    /// </summary>
    private sealed class RoomWithSilentMember : IAsyncDisposable
    {
        private RoomWithSilentMember(TestServer server, TestPlayer host, TestPlayer watcher, TestPlayer silent, RawSocket silentSocket)
        {
            Server = server;
            Host = host;
            Watcher = watcher;
            Silent = silent;
            SilentSocket = silentSocket;
        }

        public TestServer Server { get; }
        public TestPlayer Host { get; }
        public TestPlayer Watcher { get; }
        public TestPlayer Silent { get; }
        public RawSocket SilentSocket { get; }

        /// <summary>The events the host raised so far.</summary>
        public int Sent { get; private set; }

        public static async Task<RoomWithSilentMember> StartAsync(Dictionary<string, string?> settings)
        {
            // A member that leaves has its seat held for a rejoin first; a short hold keeps the tests about the leaving.
            settings["Quorrel:RoomSeatGracePeriod"] = "00:00:00.200";
            settings["Quorrel:KeepAliveInterval"] = "00:01:00";
            settings["Quorrel:KeepAliveTimeout"] = "00:01:00";
            var server = await TestServer.StartAsync(settings);
            var host = await TestPlayer.LoginAsync(server);
            var watcher = await TestPlayer.LoginAsync(server);
            var silent = await TestPlayer.LoginAsync(server);
            await host.EnterLobbyAsync();
            var name = Guid.NewGuid().ToString("N")[..8];
            await host.CreateRoomAsync(name);
            var silentSocket = await RawSocket.ConnectAsync(server, "v1/rooms");
            await silentSocket.AuthenticateAsync(silent);
            await silentSocket.SendAsync($$$"""{"id":2,"type":"joinRoom","payload":{"name":"{{{name}}}"}}""");
            Assert.Equal("joinRoom", (await silentSocket.ReceiveAsync()).GetProperty("type").GetString());
            await watcher.EnterLobbyAsync();
            await watcher.JoinRoomAsync(name);
            return new RoomWithSilentMember(server, host, watcher, silent, silentSocket);
        }

        /// <summary>
        /// Raises events of 1,000 bytes in steps, each relayed to the reading watcher before the next (so the watcher
        /// stays within its queue), until <paramref name="enough"/> holds.
        /// </summary>
        public async Task FloodAsync(int step, Func<Task<bool>> enough)
        {
            var text = RoomEventContent.Of(new string('x', 1000));
            while (!await enough())
            {
                Assert.True(Sent < 50_000, "the flood never had its effect");
                await Host.Loop.Run(() =>
                {
                    for (var i = 0; i < step; i++)
                        Host.Rooms.RaiseEvent(50, text);
                });
                Sent += step;
                await Watcher.Loop.Until(() => Watcher.Events.Count == Sent, "the watcher keeping up", 60_000);
            }
        }

        public Task SilentConnectionGoneAsync() =>
            Host.Loop.Until(() => Server.Services.GetRequiredService<AccountConnections>().Count(Silent.Id, "rooms") == 0,
                "the silent member's connection gone", 20_000);

        public async ValueTask DisposeAsync()
        {
            await SilentSocket.DisposeAsync();
            await Silent.DisposeAsync();
            await Watcher.DisposeAsync();
            await Host.DisposeAsync();
            await Server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_member_that_stops_reading_is_dropped_and_freed_while_the_room_plays_on()
    {
        await using var room = await RoomWithSilentMember.StartAsync(new() { ["Quorrel:MaxOutgoingQueueBytes"] = "262144" });

        // Far more than the 256 KiB queue and the kernel's socket buffers hold.
        await room.FloodAsync(50, () => room.Host.Loop.Run(() => room.Host.Log.Contains("left 2")));

        await room.SilentConnectionGoneAsync();
        await room.Host.Loop.Run(() => room.Host.Rooms.RaiseEvent(51, RoomEventContent.Of(1)));
        await room.Watcher.Loop.Until(() => room.Watcher.Events.Count == room.Sent + 1, "the room playing on");
    }

    [Fact]
    public async Task A_member_that_closes_its_side_and_stops_reading_is_cut_after_the_close_grace_instead_of_held_forever()
    {
        // Limits far above the flood, so only the close can end this connection.
        await using var room = await RoomWithSilentMember.StartAsync(new()
        {
            ["Quorrel:MaxOutgoingQueueBytes"] = "268435456",
            ["Quorrel:OutgoingQueueLength"] = "1000000",
        });

        // 32 MB: far more than the kernel's buffers hold, so the server's write to the silent member waits.
        await room.FloodAsync(500, () => Task.FromResult(room.Sent >= 32_000));
        await room.SilentSocket.SendCloseAsync();

        await room.SilentConnectionGoneAsync();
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
        // Both places on the rooms service are taken by now; the chat connection succeeds because
        // each service is counted on its own.
        await using var chat = await RawSocket.ConnectAsync(server, "v1/chat");
        await chat.AuthenticateAsync(player);

        await using var third = await RawSocket.ConnectAsync(server, "v1/rooms");
        var refused = await third.TryAuthenticateAsync(player.Id, player.Token);
        Assert.Equal("too_many_connections", refused.GetProperty("payload").GetProperty("code").GetString());
        Assert.Equal(RealtimeConnection.AuthenticationFailed, await third.ReceiveCloseAsync());

        // The server notices the closing in its own time, so the count is polled before the fourth
        // attempt. The socket is disposed again at the end of the scope, so DisposeAsync has to
        // bear a second call.
        await first.DisposeAsync();
        var accounts = server.Services.GetRequiredService<AccountConnections>();
        await player.Loop.Until(() => accounts.Count(player.Id, "rooms") == 1, "the first connection gone");
        await using var fourth = await RawSocket.ConnectAsync(server, "v1/rooms");
        await fourth.AuthenticateAsync(player);
    }
}
