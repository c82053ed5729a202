/*
 * Checks the limits that keep one account from filling the room service's memory or its lobby
 * messages, and that what was used up is given back. The tests talk to the server through raw
 * sockets: OnMasterAsync opens an authenticated one, RequestAsync sends a request and picks out
 * its answer, and ErrorCode turns that answer into null or an error code. Where a limit has to be
 * reached quickly, the test starts the server with a lower one, and where another limit would get
 * in the way it is raised.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Server.Rooms;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Rooms;

/// <summary>What one account can make the room service keep: rooms, lobby-listed properties, lobby lists, worlds.</summary>
public sealed class RoomBoundsTests
{
    /// <summary>
    /// The caller owns the returned socket and must dispose it, because closing it is what frees
    /// its room and connection. Game versions are kept apart as separate worlds, so passing another
    /// one places the socket in another world.
    /// </summary>
    private static async Task<RawSocket> OnMasterAsync(TestServer server, TestPlayer player, string? gameVersion = null)
    {
        var socket = await RawSocket.ConnectAsync(server, "v1/rooms");
        var answer = await socket.TryAuthenticateAsync(player.Id, player.Token, gameVersion: gameVersion ?? TestServer.GameVersion);
        Assert.Equal("authenticate", answer.GetProperty("type").GetString());
        return socket;
    }

    /// <summary>
    /// Waits for the first message that has an id, passing over pushed messages such as room lists
    /// that have none. The id is the same for each request, so a socket may have only one request
    /// under way at a time.
    /// </summary>
    private static async Task<JsonElement> RequestAsync(RawSocket socket, string type, object payload)
    {
        await socket.SendAsync(JsonSerializer.Serialize(new { id = 9, type, payload }));
        return await socket.ReceiveUntilAsync(m => m.TryGetProperty("id", out _));
    }

    private static string? ErrorCode(JsonElement answer) =>
        answer.GetProperty("type").GetString() == "error" ? answer.GetProperty("payload").GetProperty("code").GetString() : null;

    [Fact]
    public async Task A_room_created_without_flags_is_open_and_visible()
    {
        await using var server = await TestServer.StartAsync();
        await using var player = await TestPlayer.LoginAsync(server);
        await using var socket = await OnMasterAsync(server, player);
        // Neither flag is sent, so the values in the answer are the server's defaults.
        var joined = await RequestAsync(socket, "createRoom", new { maxPlayers = 4 });
        Assert.Equal((true, true), (joined.GetProperty("payload").GetProperty("isOpen").GetBoolean(), joined.GetProperty("payload").GetProperty("isVisible").GetBoolean()));
    }

    [Fact]
    public async Task An_account_sits_in_a_limited_number_of_rooms_over_all_its_connections()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:MaxRoomsPerAccount"] = "2" });
        await using var player = await TestPlayer.LoginAsync(server);
        await using var first = await OnMasterAsync(server, player);
        // The second room lies in another game version, so the limit is only reached if rooms are
        // counted per account over all worlds.
        await using var second = await OnMasterAsync(server, player, gameVersion: "another version");
        await using var third = await OnMasterAsync(server, player);

        Assert.Null(ErrorCode(await RequestAsync(first, "createRoom", new { maxPlayers = 4 })));
        Assert.Null(ErrorCode(await RequestAsync(second, "createRoom", new { maxPlayers = 4 })));
        Assert.Equal("too_many_rooms", ErrorCode(await RequestAsync(third, "createRoom", new { maxPlayers = 4 })));

        // Leaving on one connection makes place for a room on another, and the refused third
        // socket can still be used for it.
        Assert.Null(ErrorCode(await RequestAsync(first, "leaveRoom", new { })));
        Assert.Null(ErrorCode(await RequestAsync(third, "createRoom", new { maxPlayers = 4 })));
    }

    [Fact]
    public async Task Lobby_listed_values_are_short_while_other_properties_may_be_long()
    {
        await using var server = await TestServer.StartAsync();
        await using var player = await TestPlayer.LoginAsync(server);
        await using var socket = await OnMasterAsync(server, player);
        // The value is one character over the 64 that a lobby-listed property may have.
        var listedTooLong = await RequestAsync(socket, "createRoom",
            new { maxPlayers = 4, customProperties = new Dictionary<string, object> { ["m"] = new string('m', 65) }, lobbyKeys = new[] { "m" } });
        Assert.Equal("too_large", ErrorCode(listedTooLong));

        // The 2048 characters of "bt" are accepted because that key is not in lobbyKeys, so lobby
        // clients are never sent it.
        var fine = await RequestAsync(socket, "createRoom",
            new { maxPlayers = 4, customProperties = new Dictionary<string, object> { ["m"] = new string('m', 64), ["bt"] = new string('1', 2048) }, lobbyKeys = new[] { "m" } });
        Assert.Null(ErrorCode(fine));
    }

    [Fact]
    public async Task The_lobby_list_stops_at_its_byte_limit_and_keeps_every_lobby_client_connected()
    {
        // One account creates 30 rooms here, each from its own connection, so both per-account
        // limits have to be out of the way.
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Quorrel:MaxLobbyListBytes"] = "4096",
            ["Quorrel:MaxRoomsPerAccount"] = "100",
            ["Quorrel:MaxConnectionsPerAccount"] = "100",
        });
        await using var player = await TestPlayer.LoginAsync(server);
        var creators = new List<RawSocket>();
        try
        {
            // Every value is 64 characters that the wire escapes to six bytes each.
            for (var i = 0; i < 30; i++)
            {
                var creator = await OnMasterAsync(server, player);
                creators.Add(creator);
                // Each room brings 2 x 64 x 6 = 768 bytes of listed values, so 30 rooms would need
                // over 23,000 bytes. At most five fit into 4096, whereas counting characters
                // instead of escaped bytes would let in far too many.
                var properties = new Dictionary<string, object> { ["m"] = new string('<', 64), ["v"] = new string('>', 64) };
                Assert.Null(ErrorCode(await RequestAsync(creator, "createRoom", new { maxPlayers = 4, customProperties = properties, lobbyKeys = new[] { "m", "v" } })));
            }
            await using var reader = await TestPlayer.LoginAsync(server);
            await using var watcher = await OnMasterAsync(server, reader);
            await RequestAsync(watcher, "joinLobby", new { });
            var list = await watcher.ReceiveUntilAsync(m => m.GetProperty("type").GetString() == "roomList");

            // GetRawText keeps the escapes as they were received, so this measures the size on the
            // wire and not that of the decoded text.
            Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(list.GetRawText()), 1, 4096);
            Assert.InRange(list.GetProperty("payload").GetProperty("rooms").GetArrayLength(), 1, 29);
            // A list over the limit could have cost the watcher its connection; the answered ping
            // shows that it is still open.
            await watcher.SendAsync("""{"id":10,"type":"ping"}""");
            Assert.Equal("ping", (await watcher.ReceiveUntilAsync(m => m.TryGetProperty("id", out _))).GetProperty("type").GetString());
        }
        finally
        {
            foreach (var creator in creators)
                await creator.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_rooms_of_a_game_version_are_forgotten_once_its_last_client_goes()
    {
        await using var server = await TestServer.StartAsync();
        await using var player = await TestPlayer.LoginAsync(server);
        var rooms = server.Services.GetRequiredService<RoomService>();
        // Only the difference from this count is tested, so worlds that exist already do not
        // matter.
        var before = rooms.WorldCount;
        // The Guid makes the version new to the server, so authenticating has to add a world. The
        // socket is not scoped with await using because closing it is a step of the test.
        var socket = await OnMasterAsync(server, player, gameVersion: "0.9 " + Guid.NewGuid());
        Assert.Null(ErrorCode(await RequestAsync(socket, "createRoom", new { maxPlayers = 4 })));
        Assert.Equal(before + 1, rooms.WorldCount);

        await socket.DisposeAsync();
        await player.Loop.Until(() => rooms.WorldCount == before, "the world of the old version gone");
    }
}
