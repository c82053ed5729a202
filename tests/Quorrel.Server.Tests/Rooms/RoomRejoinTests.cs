using Microsoft.Extensions.Time.Testing;
using Quorrel.Client.Realtime;
using Quorrel.Game.Platform;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Rooms;

/// <summary>A member whose connection drops keeps its seat for the grace period and takes it back with what it missed.</summary>
public sealed class RoomRejoinTests : IAsyncLifetime
{
    private readonly FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);
    private readonly List<TestPlayer> _players = [];
    private TestServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:RoomEventLogLength"] = "8" }, clock: _clock);

    public async Task DisposeAsync()
    {
        foreach (var player in _players)
            await player.DisposeAsync();
        await _server.DisposeAsync();
    }

    private async Task<TestPlayer> InLobbyAsync(RoomTransport transport = RoomTransport.Automatic)
    {
        var player = await TestPlayer.LoginAsync(_server, transport: transport);
        _players.Add(player);
        await player.EnterLobbyAsync();
        return player;
    }

    private async Task<(TestPlayer Host, TestPlayer Away, TestPlayer Third)> TableAsync(RoomTransport transport = RoomTransport.Automatic)
    {
        var host = await InLobbyAsync(transport);
        var name = Guid.NewGuid().ToString("N")[..8];
        await host.CreateRoomAsync(name);
        var away = await InLobbyAsync(transport);
        await away.JoinRoomAsync(name);
        var third = await InLobbyAsync(transport);
        await third.JoinRoomAsync(name);
        await host.Loop.Until(() => host.Log.Contains("entered 3"), "the table full");
        return (host, away, third);
    }

    private static async Task SendAsync(TestPlayer player, params int[] values)
    {
        foreach (var value in values)
            await player.Loop.Run(() => player.Rooms.RaiseEvent(50, RoomEventContent.Of(value)));
    }

    private static Task<List<int>> ReceivedAsync(TestPlayer player, int sender) =>
        player.Loop.Run(() => player.Events.Where(e => e.Sender == sender).Select(e => e.Content.Integer ?? -1).ToList());

    [Theory]
    [InlineData(RoomTransport.Udp)]
    [InlineData(RoomTransport.WebSocket)]
    public async Task A_dropped_member_rejoins_its_seat_catches_up_in_order_and_its_events_sent_while_away_arrive(RoomTransport transport)
    {
        var (host, away, third) = await TableAsync(transport);
        await SendAsync(host, 1, 2);
        await away.Loop.Until(() => away.Events.Count == 2, "the events before the cut");

        await away.Loop.Run(() => away.Rooms.DropConnection(TimeSpan.FromSeconds(3)));
        // Its own events go out in the first turn that sees it reconnecting, so they are certainly sent while it is
        // away, however long the others take to hear of the cut.
        await away.Loop.Until(() =>
        {
            if (!away.Rooms.IsReconnecting)
                return false;
            Assert.True(away.Rooms.InRoom);
            away.Rooms.RaiseEvent(50, RoomEventContent.Of(20));
            away.Rooms.RaiseEvent(50, RoomEventContent.Of(21));
            return true;
        }, "the cut noticed");
        await host.Loop.Until(() => host.Log.Contains("reconnecting 2"), "the others told the seat is reconnecting");
        await third.Loop.Until(() => third.Log.Contains("reconnecting 2"), "the third told too");
        await SendAsync(host, 3, 4);
        await SendAsync(third, 30);

        await away.Loop.Until(() => away.Log.Contains("restored"), "back in the seat");
        await host.Loop.Until(() => host.Log.Contains("returned 2"), "the host told of the return");
        Assert.Equal([1, 2, 3, 4], await ReceivedAsync(away, 1));
        Assert.Equal([30], await ReceivedAsync(away, 3));
        await host.Loop.Until(() => host.Events.Count(e => e.Sender == 2) == 2, "the events sent while away");
        Assert.Equal([20, 21], await ReceivedAsync(host, 2));
        Assert.Equal((true, 2, false), await away.Loop.Run(() => (away.Rooms.InRoom, away.Rooms.LocalPlayer!.ActorNumber, away.Rooms.IsReconnecting)));
        Assert.DoesNotContain("left 2", await host.Loop.Run(() => host.Log.ToList()));

        // The stream goes on as before the cut.
        await SendAsync(host, 5);
        await away.Loop.Until(() => away.Events.Count(e => e.Sender == 1) == 5, "a live event after the rejoin");
    }

    [Fact]
    public async Task A_dropped_master_keeps_the_role_through_the_grace_period_and_a_late_one_passes_it_on()
    {
        var (host, away, third) = await TableAsync();
        await host.Loop.Run(() => host.Rooms.DropConnection(TimeSpan.FromSeconds(1)));
        await away.Loop.Until(() => away.Log.Contains("reconnecting 1"), "the master's seat held");
        Assert.False(await away.Loop.Run(() => away.Rooms.IsMasterClient));
        await host.Loop.Until(() => host.Log.Contains("restored"), "the master back");
        Assert.True(await host.Loop.Run(() => host.Rooms.IsMasterClient));

        await host.Loop.Run(() =>
        {
            host.Rooms.ReconnectWindow = TimeSpan.FromSeconds(3);
            host.Rooms.DropConnection(TimeSpan.FromSeconds(2));
        });
        await away.Loop.Until(() => away.Log.Count(l => l == "reconnecting 1") == 2, "the master's seat held again");
        _clock.Advance(TimeSpan.FromSeconds(21));
        await away.Loop.Until(() => away.Log.Contains("left 1") && away.Log.Contains("master 2"), "the seat gone after the grace period");
        await third.Loop.Until(() => third.Log.Contains("left 1") && third.Log.Contains("master 2"), "every member sees the departure");
        await host.Loop.Until(() => host.Log.Any(l => l.StartsWith("disconnected") && l.Contains("given up")), "the late member told its seat is gone");
        Assert.False(await host.Loop.Run(() => host.Rooms.InRoom));
    }

    [Fact]
    public async Task A_member_that_missed_more_than_the_log_keeps_departs_cleanly_instead_of_rejoining()
    {
        var (host, away, third) = await TableAsync();
        await away.Loop.Run(() => away.Rooms.DropConnection(TimeSpan.FromSeconds(1)));
        await host.Loop.Until(() => host.Log.Contains("reconnecting 2"), "the seat held");
        await SendAsync(host, Enumerable.Range(1, 12).ToArray());
        await third.Loop.Until(() => third.Events.Count == 12, "the events relayed");

        await away.Loop.Until(() => away.Log.Any(l => l.StartsWith("disconnected") && l.Contains("given up")), "the rejoin refused");
        await host.Loop.Until(() => host.Log.Contains("left 2"), "a departure for the others");
        await third.Loop.Until(() => third.Log.Contains("left 2"), "a departure for everyone");
        Assert.DoesNotContain("returned 2", await host.Loop.Run(() => host.Log.ToList()));
        Assert.False(await away.Loop.Run(() => away.Rooms.InRoom));
    }

    [Fact]
    public async Task A_rejoin_is_refused_for_a_seat_of_another_account_a_wrong_room_or_before_a_login()
    {
        var (host, away, _) = await TableAsync();
        var name = await host.Loop.Run(() => host.Rooms.RoomName!);
        await away.Loop.Run(() => away.Rooms.DropConnection(TimeSpan.FromSeconds(3)));
        await host.Loop.Until(() => host.Log.Contains("reconnecting 2"), "the seat held");

        var stranger = await TestPlayer.LoginAsync(_server);
        _players.Add(stranger);
        await using var socket = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await socket.SendAsync($$$"""{"id":1,"type":"rejoinRoom","payload":{"name":"{{{name}}}","actorNumber":2,"lastEventNumber":0}}""");
        Assert.Equal("not_authenticated", (await socket.ReceiveAsync()).GetProperty("payload").GetProperty("code").GetString());

        await using var other = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await other.AuthenticateAsync(stranger);
        foreach (var (room, actor) in new[] { (name, 2), (name, 1), ("nowhere", 2) })
        {
            await other.SendAsync($$$"""{"id":2,"type":"rejoinRoom","payload":{"name":"{{{room}}}","actorNumber":{{{actor}}},"lastEventNumber":0}}""");
            var refused = await other.ReceiveAsync();
            Assert.Equal(("error", "seat_not_held"), (refused.GetProperty("type").GetString(), refused.GetProperty("payload").GetProperty("code").GetString()));
        }

        // The refusals took nothing from the seat's owner.
        await away.Loop.Until(() => away.Log.Contains("restored"), "the owner back in its seat");
        Assert.DoesNotContain("left 2", await host.Loop.Run(() => host.Log.ToList()));
    }

    [Fact]
    public async Task Leaving_on_purpose_frees_the_seat_at_once()
    {
        var (host, away, _) = await TableAsync();
        await away.Rooms.DisposeAsync();
        await host.Loop.Until(() => host.Log.Contains("left 2"), "the seat freed without waiting");
        Assert.DoesNotContain("reconnecting 2", await host.Loop.Run(() => host.Log.ToList()));
    }
}
