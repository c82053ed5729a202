/*
 * Runs the media channel against a real server with several connected players. SeatedAsync puts
 * players into a room and opens a media connection for each; a test must then call JoinAsync
 * before frames flow. Frames go out as binary records through SendRecordsAsync, while the clients
 * collect incoming records, JSON messages and the close status for the assertions. The servers are
 * declared before the clients, so the clients are disposed first when a test ends.
 */
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Protocol.Media;
using Quorrel.Server.Media;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Media;

/// <summary>The media channel service over real sockets: who may join, who receives what, and the limits.</summary>
public class MediaChannelTests
{
    /// <summary>
    /// Checking seats every 100 milliseconds lets a test see quickly that a member who left the
    /// room is removed from its channel.
    /// </summary>
    private static readonly Dictionary<string, string?> FastSeatCheck = new() { ["Quorrel:Media:SeatCheckInterval"] = "00:00:00.100" };

    [Fact]
    public async Task Four_members_receive_every_other_members_frames_in_order_and_nothing_from_themselves_or_another_room()
    {
        await using var server = await TestServer.StartAsync();
        var table = await SeatedAsync(server, "04711930", 4);
        var stranger = (await SeatedAsync(server, "55554444", 1)).Single();
        await using var _ = new Disposables(table.Append(stranger));
        // The stranger joins a channel of its own, so its empty record list later shows separation
        // between rooms and not just a missing join.
        foreach (var member in table.Append(stranger)) Assert.Equal("joinChannel", (await member.JoinAsync(member == stranger ? "55554444" : "04711930")).GetProperty("type").GetString());

        const int frames = 20;
        // Each step sends one audio and one video record per member. The pause after steps 9 and
        // 19 lets the rate allowance recover, so no frame is dropped for speed.
        for (uint sequence = 0; sequence < frames; sequence++)
        {
            foreach (var member in table.Append(stranger))
                await member.SendRecordsAsync(MediaTestClient.Record(MediaKind.Audio, sequence), MediaTestClient.Record(MediaKind.Video, sequence, 3000));
            // Within the rates of the channel: bursts of twice the per-second rate.
            if (sequence % 10 == 9) await Task.Delay(1100);
        }
        foreach (var member in table)
        {
            // Three other members times two kinds times 20 frames makes 120 records.
            await MediaTestClient.UntilAsync(() => member.Records.Count >= 3 * 2 * frames, "every frame of the three others");
            var bySender = member.Records.GroupBy(r => (r.Uid, r.Kind)).ToDictionary(g => g.Key, g => g.Select(r => r.Sequence).ToList());
            var others = table.Where(m => m != member).Select(m => m.Uid).ToHashSet();
            // Equality of the sets covers both sides: every other member is heard, and the
            // member's own uid does not appear.
            Assert.Equal(others, bySender.Keys.Select(k => k.Uid).ToHashSet());
            // Each sender and kind must give exactly 0 to 19 in that order, so a lost, doubled or
            // swapped frame fails here.
            foreach (var sequences in bySender.Values) Assert.Equal(Enumerable.Range(0, frames).Select(i => (uint)i), sequences);
        }
        Assert.Empty(stranger.Records);
    }

    [Fact]
    public async Task Joining_is_refused_to_players_not_seated_in_the_room_and_a_member_who_leaves_the_room_loses_the_channel()
    {
        await using var server = await TestServer.StartAsync(FastSeatCheck);
        var seated = await SeatedAsync(server, "12345678", 2);
        var outsider = (await SeatedAsync(server, "87654321", 1)).Single();
        await using var _ = new Disposables(seated.Append(outsider));

        Assert.Equal("not_seated", ErrorCode(await outsider.JoinAsync("12345678")));
        // A room that nobody created gets the same code as a room the player has no seat in.
        Assert.Equal("not_seated", ErrorCode(await outsider.JoinAsync("00000000")));
        await seated[0].JoinAsync("12345678");
        var second = await seated[1].JoinAsync("12345678");
        // The reply to the second join must list the member who was already in the channel first.
        Assert.Equal(seated[0].Uid, second.GetProperty("payload").GetProperty("members")[0].GetProperty("uid").GetUInt32());
        Assert.Equal("already_in_channel", ErrorCode(await seated[1].JoinAsync("12345678")));

        // The player leaves the room but not the media channel, so it is the server that must
        // notice the lost seat and end the membership.
        await seated[1].Player.Loop.Run(() => seated[1].Player.Rooms.LeaveRoom());
        await seated[1].WaitForAsync(m => Type(m) == "channelLeft", "the notice that the seat is gone");
        var left = await seated[0].WaitForAsync(m => Type(m) == "memberLeft", "the others told of it");
        Assert.Equal("not_seated", left.GetProperty("payload").GetProperty("reason").GetString());
        await seated[1].SendRecordsAsync(MediaTestClient.Record(MediaKind.Audio, 0));
        // There is no event to wait for when nothing should arrive, so a short pause gives a
        // wrongly forwarded frame time to show up.
        await Task.Delay(200);
        Assert.Empty(seated[0].Records);
    }

    [Fact]
    public async Task Leaving_tells_the_others_and_frees_the_channel()
    {
        await using var server = await TestServer.StartAsync();
        var table = await SeatedAsync(server, "24682468", 2);
        await using var _ = new Disposables(table);
        foreach (var member in table) await member.JoinAsync("24682468");
        var channels = server.Services.GetRequiredService<MediaChannels>();
        // Both members share one channel, so the count is 1 and not 2.
        Assert.Equal(1, channels.ChannelCount);

        Assert.Equal("leaveChannel", Type(await table[0].RequestAsync("leaveChannel", new { })));
        var left = await table[1].WaitForAsync(m => Type(m) == "memberLeft", "the leave");
        Assert.Equal(table[0].Uid, left.GetProperty("payload").GetProperty("member").GetProperty("uid").GetUInt32());
        Assert.Equal("quit", left.GetProperty("payload").GetProperty("reason").GetString());
        // The last member's leave must remove the channel itself. The answer is awaited, so the
        // count is read after the server has handled the leave.
        await table[1].RequestAsync("leaveChannel", new { });
        Assert.Equal(0, channels.ChannelCount);
        // Leaving the channel does not give up the seat in the room, so the same player may join
        // again and the channel is made anew.
        Assert.Equal("joinChannel", Type(await table[0].JoinAsync("24682468")));
    }

    /// <summary>
    /// Each row holds the kind, the payload size, the number of records the other member gets and
    /// the expected close status, null for none. The limits are inclusive: 400 passes for audio and
    /// 401 closes, 16,000 passes for video and 16,001 closes. The last row has a small payload, so
    /// only its unknown kind can be the cause.
    /// </summary>
    public static TheoryData<MediaKind, int, int, WebSocketCloseStatus?> Limits => new()
    {
        { MediaKind.Audio, 400, 1, null },
        { MediaKind.Audio, 401, 0, WebSocketCloseStatus.MessageTooBig },
        { MediaKind.Video, 16_000, 1, null },
        { MediaKind.Video, 16_001, 0, WebSocketCloseStatus.MessageTooBig },
        { (MediaKind)9, 10, 0, WebSocketCloseStatus.InvalidPayloadData },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task Frames_over_their_size_limit_or_of_unknown_kind_close_the_connection(MediaKind kind, int payload, int delivered, WebSocketCloseStatus? closed)
    {
        await using var server = await TestServer.StartAsync();
        var table = await SeatedAsync(server, "13571357", 2);
        await using var _ = new Disposables(table);
        foreach (var member in table) await member.JoinAsync("13571357");
        await table[0].SendRecordsAsync(MediaTestClient.Record(kind, 0, payload));
        // Which event to wait for depends on the row: the sender's close, or the arrival at the
        // other member. Both are then checked together.
        if (closed is { } status) await MediaTestClient.UntilAsync(() => table[0].CloseStatus is not null, "the close");
        else await MediaTestClient.UntilAsync(() => table[1].Records.Count == delivered, "the frame");
        Assert.Equal(closed, table[0].CloseStatus);
        Assert.Equal(delivered, table[1].Records.Count);
    }

    [Fact]
    public async Task Frames_beyond_the_rate_are_dropped_with_one_notice_and_the_connection_stays()
    {
        await using var server = await TestServer.StartAsync();
        var table = await SeatedAsync(server, "11112222", 2);
        await using var _ = new Disposables(table);
        foreach (var member in table) await member.JoinAsync("11112222");
        // Bursts of twice the rate (15 video frames a second) pass; the rest of 60 sent at once are dropped.
        await table[0].SendRecordsAsync([.. Enumerable.Range(0, 60).Select(i => MediaTestClient.Record(MediaKind.Video, (uint)i))]);
        await table[0].WaitForAsync(m => Type(m) == "error" && m.GetProperty("payload").GetProperty("code").GetString() == "rate_limited", "the notice");
        // Leaves time for surplus records or a second notice to arrive, either of which would fail
        // the checks below.
        await Task.Delay(200);
        // Twice 15 is 30, so half of the 60 frames pass.
        Assert.Equal(30, table[1].Records.Count);
        Assert.Single(table[0].Messages, m => Type(m) == "error");
        // An answered request shows that the connection is still open after the drops.
        Assert.Equal("leaveChannel", Type(await table[0].RequestAsync("leaveChannel", new { })));
    }

    [Fact]
    public async Task A_token_of_another_user_is_refused_and_closes_with_4002()
    {
        await using var server = await TestServer.StartAsync();
        await using var player = await TestPlayer.LoginAsync(server);
        await using var other = await TestPlayer.LoginAsync(server);
        await using var raw = await RawSocket.ConnectAsync(server, "v1/media");
        // The token is genuine but belongs to the first player, while userId names the other, so
        // the refusal comes from the mismatch.
        await raw.SendAsync(JsonSerializer.Serialize(new { id = 1, type = "authenticate",
            payload = new { appId = player.Settings.AppId, gameVersion = player.Settings.GameVersion, userId = other.Id, token = player.Token } }));
        Assert.Equal("invalid_token", (await raw.ReceiveAsync()).GetProperty("payload").GetProperty("code").GetString());
        // The error message is read first and the close after it, so the client learns the reason
        // before the connection ends.
        Assert.Equal((WebSocketCloseStatus)4002, await raw.ReceiveCloseAsync());
    }

    /// <summary>Players seated in the room of that name (the first creates it), each with a media connection.</summary>
    private static async Task<MediaTestClient[]> SeatedAsync(TestServer server, string room, int count)
    {
        var clients = new MediaTestClient[count];
        for (var i = 0; i < count; i++)
        {
            var player = await TestPlayer.LoginAsync(server);
            await player.EnterLobbyAsync();
            // The players enter one after another, so the room exists before anyone joins it, and
            // the array keeps the order of entry.
            if (i == 0) await player.CreateRoomAsync(room);
            else await player.JoinRoomAsync(room);
            clients[i] = await MediaTestClient.ConnectAsync(server, player);
        }
        return clients;
    }

    private static string? Type(JsonElement message) => message.GetProperty("type").GetString();

    /// <summary>
    /// Gives null for any reply that is not an error, so comparing a successful reply with an
    /// expected code fails the assertion instead of throwing.
    /// </summary>
    private static string? ErrorCode(JsonElement reply) =>
        Type(reply) == "error" ? reply.GetProperty("payload").GetProperty("code").GetString() : null;

    /// <summary>
    /// Lets one await using clean up a whole table. Each media connection closes before the player
    /// it belongs to.
    /// </summary>
    private sealed class Disposables(IEnumerable<MediaTestClient> clients) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            foreach (var client in clients)
            {
                await client.DisposeAsync();
                await client.Player.DisposeAsync();
            }
        }
    }
}
