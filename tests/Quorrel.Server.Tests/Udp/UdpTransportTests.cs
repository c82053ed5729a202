using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using LiteNetLib;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorrel.Client.Realtime;
using Quorrel.Game.Platform;
using Quorrel.Server.Realtime;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Udp;

/// <summary>The room service over reliable UDP: the same service as over WebSocket, with its own framing and faults.</summary>
public sealed class UdpTransportTests : ServerTest
{
    [Fact]
    public async Task Events_arrive_complete_and_in_order_both_ways_over_a_link_that_loses_a_fifth_of_its_datagrams()
    {
        await using var proxy = new LossyUdpProxy(Server.BaseAddress.Port, loss: 0.2, seed: 7);
        await using var lossy = await TestPlayer.LoginAsync(Server, roomService: new Uri($"http://127.0.0.1:{proxy.Port}/"), transport: RoomTransport.Udp);
        await using var steady = await TestPlayer.LoginAsync(Server);
        await lossy.EnterLobbyAsync();
        await steady.EnterLobbyAsync();
        Assert.Equal(RoomTransport.Udp, await steady.Loop.Run(() => steady.Rooms.ConnectedTransport));
        await lossy.CreateRoomAsync("lossy");
        await steady.JoinRoomAsync("lossy");
        await lossy.Loop.Until(() => lossy.Log.Contains("entered 2"), "the second player seen through the lossy link");

        const int count = 300;
        await lossy.Loop.Run(() => SendNumbered(lossy.Rooms, count));
        await steady.Loop.Run(() => SendNumbered(steady.Rooms, count));
        await steady.Loop.Until(() => steady.Events.Count == count, "every event from the lossy side");
        await lossy.Loop.Until(() => lossy.Events.Count == count, "every event to the lossy side");

        var expected = Enumerable.Range(1, count).ToList();
        Assert.Equal(expected, await steady.Loop.Run(() => steady.Events.Select(e => e.Content.Integer!.Value).ToList()));
        Assert.Equal(expected, await lossy.Loop.Run(() => lossy.Events.Select(e => e.Content.Integer!.Value).ToList()));
        // Events sent together travel merged in few datagrams, so fewer datagrams than events are dropped.
        Assert.True(proxy.Dropped >= 10, $"only {proxy.Dropped} datagrams were dropped");
    }

    private static bool SendNumbered(IRoomService rooms, int count)
    {
        for (var i = 1; i <= count; i++)
            rooms.RaiseEvent(50, RoomEventContent.Of(i));
        return true;
    }

    [Theory]
    [InlineData("valid token, other user", "invalid_token")]
    [InlineData("damaged token", "invalid_token")]
    [InlineData("other message first", "not_authenticated")]
    public async Task A_connection_without_a_valid_room_token_is_answered_and_disconnected_with_4002(string attempt, string code)
    {
        await using var player = await TestPlayer.LoginAsync(Server);
        await using var other = await TestPlayer.LoginAsync(Server);
        await using var client = await RawUdpClient.ConnectAsync(Server);
        var appId = player.Settings.AppId;
        var gameVersion = player.Settings.GameVersion;
        await client.SendAsync(attempt switch
        {
            "valid token, other user" => JsonSerializer.Serialize(new { id = 1, type = "authenticate", payload = new { appId, gameVersion, userId = other.Id, token = player.Token } }),
            "damaged token" => JsonSerializer.Serialize(new { id = 1, type = "authenticate", payload = new { appId, gameVersion, userId = player.Id, token = player.Token[..^4] + "AAAA" } }),
            _ => """{"id":1,"type":"joinLobby"}""",
        });
        var error = await client.ReceiveAsync();
        Assert.Equal(("error", code), (error.GetProperty("type").GetString(), error.GetProperty("payload").GetProperty("code").GetString()));
        Assert.Equal((4002, code), await client.ReceiveCloseAsync());
    }

    [Fact]
    public async Task A_connection_request_without_the_room_service_key_is_refused()
    {
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => RawUdpClient.ConnectAsync(Server, key: "some-other-game/1"));
        Assert.Contains(nameof(DisconnectReason.ConnectionRejected), refused.Message);
    }

    [Fact]
    public async Task A_connection_that_does_not_authenticate_in_time_is_disconnected()
    {
        await using var server = await StartServerAsync(new Dictionary<string, string?> { ["Quorrel:AuthenticateTimeout"] = "00:00:00.300" });
        await using var client = await RawUdpClient.ConnectAsync(server);
        Assert.Equal((4002, "authentication_timeout"), await client.ReceiveCloseAsync());
    }

    [Theory]
    [InlineData("oversize", 1009, "too_large")]
    [InlineData("not json", 1007, "invalid_message")]
    [InlineData("no type", 1007, "invalid_message")]
    [InlineData("unreliable", 1003, "invalid_message")]
    public async Task A_malformed_or_oversize_message_is_answered_and_ends_only_its_connection(string kind, int status, string code)
    {
        await using var player = await TestPlayer.LoginAsync(Server);
        await using var bystander = await TestPlayer.LoginAsync(Server);
        await bystander.EnterLobbyAsync();
        await using var client = await RawUdpClient.ConnectAsync(Server);
        await client.AuthenticateAsync(player);
        switch (kind)
        {
            case "oversize":
                await client.SendAsync("{\"id\":2,\"type\":\"ping\",\"payload\":{\"pad\":\"" + new string('x', 8192) + "\"}}");
                break;
            case "not json":
                await client.SendAsync("{not json");
                break;
            case "no type":
                await client.SendAsync("""{"payload":{}}""");
                break;
            default:
                await client.SendAsync("""{"id":2,"type":"ping"}""", DeliveryMethod.Unreliable);
                break;
        }
        var error = await client.ReceiveAsync();
        Assert.Equal(code, error.GetProperty("payload").GetProperty("code").GetString());
        Assert.Equal((status, code), await client.ReceiveCloseAsync());

        await bystander.CreateRoomAsync(null);
        Assert.True(await bystander.Loop.Run(() => bystander.Rooms.IsConnectedToMaster));
    }

    [Fact]
    public async Task A_fault_while_receiving_a_message_closes_the_connection_instead_of_leaving_it_silent()
    {
        // The transport takes a message whose handler threw as delivered, and its ordered channel then waited for it for
        // good. Here the log throws on the line the server writes as it refuses a malformed message.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Logging:LogLevel:Quorrel.Server.v1.rooms.udp"] = "Information" },
            logging: builder => builder.AddProvider(new FailingLog("Closing the connection")));
        await using var player = await TestPlayer.LoginAsync(server);
        await using var client = await RawUdpClient.ConnectAsync(server);
        await client.AuthenticateAsync(player);

        await client.SendAsync("{not json");

        Assert.Equal("internal_error", (await client.ReceiveAsync()).GetProperty("payload").GetProperty("code").GetString());
        Assert.Equal((1011, "internal_error"), await client.ReceiveCloseAsync());
    }

    /// <summary>A log whose every line that starts with the given text throws, as a failing log sink would.</summary>
    private sealed class FailingLog(string failingLine) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (formatter(state, exception).StartsWith(failingLine, StringComparison.Ordinal))
                throw new IOException("the log is unavailable");
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public async Task A_connection_that_breaks_the_protocol_well_after_authenticating_is_still_closed_and_disconnected()
    {
        // The sweep stops looking at a connection once it is authenticated; closing must bring it back to be disconnected.
        await using var player = await TestPlayer.LoginAsync(Server);
        await using var client = await RawUdpClient.ConnectAsync(Server);
        await client.AuthenticateAsync(player);
        await Task.Delay(TimeSpan.FromMilliseconds(400)); // a few sweeps
        await client.SendAsync("{not json");
        Assert.Equal("invalid_message", (await client.ReceiveAsync()).GetProperty("payload").GetProperty("code").GetString());
        Assert.Equal((1007, "invalid_message"), await client.ReceiveCloseAsync());
    }

    [Fact]
    public async Task A_member_that_stops_acknowledging_is_dropped_once_its_backlog_passes_the_limit()
    {
        // Only the backlog may drop it: the keep-alive is far off, and its own pings keep reaching the server.
        await using var server = await StartServerAsync(new Dictionary<string, string?>
        {
            ["Quorrel:OutgoingQueueLength"] = "32",
            ["Quorrel:UdpDisconnectTimeout"] = "00:10:00",
            ["Quorrel:RoomSeatGracePeriod"] = "00:00:00.200",
        });
        await using var host = await TestPlayer.LoginAsync(server);
        await using var deaf = await TestPlayer.LoginAsync(server);
        await host.EnterLobbyAsync();
        await host.CreateRoomAsync("backlog");
        await using var client = await RawUdpClient.ConnectAsync(server);
        await client.AuthenticateAsync(deaf);
        await client.SendAsync("""{"id":2,"type":"joinRoom","payload":{"name":"backlog"}}""");
        Assert.Equal("joinRoom", (await client.ReceiveAsync()).GetProperty("type").GetString());
        await host.Loop.Until(() => host.Log.Contains("entered 2"), "the deaf member seated");

        client.StopReading();
        var accounts = server.Services.GetRequiredService<AccountConnections>();
        var sent = 0;
        while (accounts.Count(deaf.Id, "rooms") > 0)
        {
            // The transport's window of 64 unacknowledged datagrams and a queue of 32 fill after about a hundred events.
            Assert.True(sent < 2_000, "the member that reads nothing was never dropped");
            await host.Loop.Run(() => SendNumbered(host.Rooms, 50));
            sent += 50;
            await Task.Delay(50);
        }
        await host.Loop.Until(() => host.Log.Contains("left 2"), "the dropped member's seat given up");
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task The_service_goes_on_hearing_its_clients_after_a_signal_interrupts_its_receiving_threads()
    {
        // A receive interrupted by a signal once ended its socket's receiving thread for good: the clients on that socket
        // went on hearing the server's pings and nothing else, and the server heard none of them.
        var earlier = ThreadSignals.Named("ReceiveThread(");
        await using var server = await StartServerAsync(new Dictionary<string, string?> { ["Quorrel:UdpSockets"] = "2" });
        var receiving = ThreadSignals.Named("ReceiveThread(").Except(earlier).ToList();
        Assert.NotEmpty(receiving);
        await using var player = await TestPlayer.LoginAsync(server, transport: RoomTransport.Udp);
        await player.EnterLobbyAsync();

        await ThreadSignals.InterruptAsync(receiving);

        await player.CreateRoomAsync("after-signals");
        await player.FlushAsync();
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_server_disposed_without_being_stopped_closes_its_UDP_sockets_and_ends_their_threads()
    {
        var earlier = ThreadSignals.Named("ReceiveThread(");
        var server = await TestServer.StartAsync();
        var receiving = ThreadSignals.Named("ReceiveThread(").Except(earlier).ToList();
        Assert.NotEmpty(receiving);

        await server.DisposeAsync();

        // A thread that was waited for leaves the system's list of threads a moment later.
        for (var look = 0; ThreadSignals.Named("ReceiveThread(").Overlaps(receiving); look++)
        {
            Assert.True(look < 500, "the disposed server's receiving threads still run");
            await Task.Delay(20);
        }
        using var rebound = new UdpClient(new IPEndPoint(IPAddress.Loopback, server.BaseAddress.Port));
    }

    [Fact]
    public async Task The_transport_library_s_lines_about_a_taken_UDP_port_go_to_the_server_log_under_its_warning()
    {
        var logs = new CapturedLogs();
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Logging:LogLevel:Quorrel.Server.Udp"] = "Debug" },
            logging: builder => builder.AddProvider(logs));
        UdpClient? holder = null;
        await server.RestartAsync(() => holder = new UdpClient(new IPEndPoint(IPAddress.Loopback, server.BaseAddress.Port)));
        using var held = holder;

        var transport = logs.Lines.Where(line => line.Contains(" Quorrel.Server.Udp.UdpRoomTransport: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(transport, line => line.StartsWith("Debug", StringComparison.Ordinal) && line.Contains("[B]Bind exception", StringComparison.Ordinal));
        Assert.Contains(transport, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains($"UDP port {server.BaseAddress.Port} is taken", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Stray_datagrams_on_the_port_are_ignored_and_the_service_goes_on()
    {
        using (var stray = new UdpClient())
        {
            var random = new Random(3);
            foreach (var size in new[] { 0, 1, 3, 17, 600, 1500, 9000, 65_000 })
            {
                var datagram = new byte[size];
                random.NextBytes(datagram);
                await stray.SendAsync(datagram, new IPEndPoint(IPAddress.Loopback, Server.BaseAddress.Port));
            }
        }
        await using var player = await TestPlayer.LoginAsync(Server);
        await player.EnterLobbyAsync();
        Assert.Equal(RoomTransport.Udp, await player.Loop.Run(() => player.Rooms.ConnectedTransport));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Without_an_answer_on_UDP_the_client_plays_over_WebSocket(bool portSwallowsDatagrams)
    {
        await using var server = await StartServerAsync(new Dictionary<string, string?> { ["Quorrel:Udp"] = "false" });
        // A firewall that drops the datagrams, or a server that does not serve UDP at all.
        using var blackHole = portSwallowsDatagrams ? new UdpClient(new IPEndPoint(IPAddress.Loopback, server.BaseAddress.Port)) : null;
        await using var alice = await TestPlayer.LoginAsync(server);
        await using var bob = await TestPlayer.LoginAsync(server);
        await alice.EnterLobbyAsync();
        await bob.EnterLobbyAsync();
        Assert.Equal(RoomTransport.WebSocket, await alice.Loop.Run(() => alice.Rooms.ConnectedTransport));
        await alice.CreateRoomAsync("fallback");
        await bob.JoinRoomAsync("fallback");
        await alice.Loop.Run(() => SendNumbered(alice.Rooms, 3));
        await bob.Loop.Until(() => bob.Events.Count == 3, "the events over WebSocket");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_UDP_link_accepted_and_then_silent_leaves_the_client_playing_and_rejoining_over_WebSocket(bool towardsServerToo)
    {
        // Only the client's goodbye can end its abandoned UDP peer here, and only the missing answer can make the client
        // give up its UDP link: the keep-alive and the login deadline of both ends are far off.
        await using var server = await StartServerAsync(new Dictionary<string, string?>
        {
            ["Quorrel:UdpDisconnectTimeout"] = "00:10:00",
            ["Quorrel:AuthenticateTimeout"] = "00:10:00",
        });
        // A middlebox on one port number that passes TCP and lets UDP connect but carries nothing after.
        var middlebox = TestServer.FreePort();
        await using var proxy = LossyUdpProxy.SilentAfterHandshake(server.BaseAddress.Port, towardsServerToo, listenPort: middlebox);
        await using var tcp = new TcpForwarder(middlebox, server.BaseAddress.Port);
        await using var alice = await TestPlayer.LoginAsync(server, roomService: new Uri($"http://127.0.0.1:{middlebox}/"),
            udpAnswerTimeout: TimeSpan.FromSeconds(1));
        alice.Rooms.UdpDisconnectTimeout = TimeSpan.FromMinutes(10);
        await using var bob = await TestPlayer.LoginAsync(server);
        await alice.EnterLobbyAsync();
        await bob.EnterLobbyAsync();
        var transports = (Alice: await alice.Loop.Run(() => alice.Rooms.ConnectedTransport), Bob: await bob.Loop.Run(() => bob.Rooms.ConnectedTransport));
        Assert.True(transports == (RoomTransport.WebSocket, RoomTransport.Udp), $"connected over {transports}");
        Assert.DoesNotContain(await alice.Loop.Run(() => alice.Log.ToList()), line => line.StartsWith("disconnected"));
        var accounts = server.Services.GetRequiredService<AccountConnections>();
        await alice.Loop.Until(() => accounts.Count(alice.Id, "rooms") == 1, "the abandoned UDP peer gone from the account's connections");

        await alice.CreateRoomAsync("silent-udp");
        await bob.JoinRoomAsync("silent-udp");
        await alice.Loop.Run(() => SendNumbered(alice.Rooms, 20));
        await bob.Loop.Run(() => SendNumbered(bob.Rooms, 20));
        await bob.Loop.Until(() => bob.Events.Count == 20, "alice's events over WebSocket");
        await alice.Loop.Until(() => alice.Events.Count == 20, "bob's events to alice");
        Assert.Equal(Enumerable.Range(1, 20), await bob.Loop.Run(() => bob.Events.Select(e => e.Content.Integer!.Value).ToList()));
        Assert.Equal(Enumerable.Range(1, 20), await alice.Loop.Run(() => alice.Events.Select(e => e.Content.Integer!.Value).ToList()));

        // Back at the table, the client goes straight to WebSocket: the silent port sees nothing more of it.
        var datagrams = proxy.FromClient;
        await alice.Loop.Run(() => alice.Rooms.DropConnection());
        await bob.Loop.Until(() => bob.Log.Contains("reconnecting 1"), "alice's seat marked reconnecting");
        await alice.Loop.Until(() => alice.Log.Contains("restored"), "alice back in her seat");
        Assert.Equal(RoomTransport.WebSocket, await alice.Loop.Run(() => alice.Rooms.ConnectedTransport));
        Assert.True(proxy.FromClient == datagrams, $"{proxy.FromClient - datagrams} datagrams to the silent port after the fallback");
    }

    [Fact]
    public async Task A_UDP_port_held_by_another_room_service_that_refuses_the_login_leaves_the_client_on_WebSocket()
    {
        // This server has no UDP port; on its number, the class's other server answers and knows none of its tokens.
        await using var server = await StartServerAsync(new Dictionary<string, string?> { ["Quorrel:Udp"] = "false" });
        await using var foreign = new LossyUdpProxy(Server.BaseAddress.Port, loss: 0, seed: 0, listenPort: server.BaseAddress.Port);
        await using var player = await TestPlayer.LoginAsync(server);
        await player.EnterLobbyAsync();
        Assert.Equal(RoomTransport.WebSocket, await player.Loop.Run(() => player.Rooms.ConnectedTransport));
        Assert.True(foreign.FromClient > 0, "the client did not try the UDP port first");
    }
}
