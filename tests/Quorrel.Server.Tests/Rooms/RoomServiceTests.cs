using Microsoft.Extensions.Time.Testing;
using Quorrel.Game.Platform;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Rooms;

public sealed class RoomServiceTests : IAsyncLifetime
{
    private TestServer _server = null!;
    /// <summary>
    /// Players put in here are disposed after the test, also when it fails halfway.
    /// </summary>
    private readonly List<TestPlayer> _players = [];

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var player in _players)
            await player.DisposeAsync();
        await _server.DisposeAsync();
    }

    private async Task<TestPlayer> PlayerInLobbyAsync(string appId = TestServer.AppId, string gameVersion = TestServer.GameVersion)
    {
        var player = await TestPlayer.LoginAsync(_server, appId, gameVersion);
        // Registered before entering the lobby, so that a player whose entry fails is still
        // disposed.
        _players.Add(player);
        await player.EnterLobbyAsync();
        return player;
    }

    /// <summary>
    /// Eight hex digits of a new Guid, enough to keep the rooms of one server apart.
    /// </summary>
    private static string UniqueName() => Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public async Task Random_join_finds_only_an_open_visible_room_with_the_same_m_and_any_maximum()
    {
        var creator = await PlayerInLobbyAsync();
        var mode = "QuickFourPlayer" + Random.Shared.Next(1_000_000);
        await creator.CreateRoomAsync(null, 4, new Dictionary<string, object> { ["m"] = mode, ["bt"] = "1,2,3", ["fp"] = 2 }, ["m", "v"]);
        var other = await PlayerInLobbyAsync();
        await other.CreateRoomAsync(null, 2, new Dictionary<string, object> { ["m"] = "Classic" + mode }, ["m", "v"]);

        var seeker = await PlayerInLobbyAsync();
        await seeker.Loop.Run(() => seeker.Rooms.JoinRandomRoom(new Dictionary<string, object> { ["m"] = mode }));
        await seeker.Loop.Until(() => seeker.Rooms.InRoom, "random join");

        Assert.Equal(await creator.Loop.Run(() => creator.Rooms.RoomName), await seeker.Loop.Run(() => seeker.Rooms.RoomName));
        var properties = await seeker.Loop.Run(() => seeker.Rooms.RoomProperties);
        Assert.Equal("1,2,3", properties["bt"]);
        Assert.Equal(2, properties["fp"]);

        // Once closed, the room no longer matches.
        await creator.Loop.Run(() => creator.Rooms.SetRoomOpen(false));
        await creator.FlushAsync();
        var late = await PlayerInLobbyAsync();
        await late.Loop.Run(() => late.Rooms.JoinRandomRoom(new Dictionary<string, object> { ["m"] = mode }));
        await late.Loop.Until(() => late.Log.Contains("random failed"), "no match after closing");
    }

    [Fact]
    public async Task Lobby_lists_joinable_rooms_with_only_their_lobby_listed_properties_and_hides_other_app_versions()
    {
        var creator = await PlayerInLobbyAsync();
        var code = UniqueName();
        // "secret" is left out of the lobby keys, so it must be missing from the listing below,
        // which is compared as a whole.
        await creator.CreateRoomAsync(code, 4, new Dictionary<string, object> { ["pc"] = 5000, ["rt"] = 1, ["secret"] = "x" }, ["pc", "rt"]);
        var watcher = await PlayerInLobbyAsync();
        var otherVersion = await PlayerInLobbyAsync(gameVersion: "2.0");

        await watcher.Loop.Until(() => watcher.Rooms.RoomList.Any(r => r.Name == code), "room in the lobby list");
        var listing = await watcher.Loop.Run(() => watcher.Rooms.RoomList.Single(r => r.Name == code));
        Assert.Equal((1, 4, true), (listing.PlayerCount, listing.MaxPlayers, listing.IsOpen));
        Assert.Equal(new Dictionary<string, object> { ["pc"] = 5000, ["rt"] = 1 }, listing.Properties);

        // Even the exact name must not open a room that belongs to another game version.
        await otherVersion.Loop.Run(() => otherVersion.Rooms.JoinRoom(code));
        await otherVersion.Loop.Until(() => otherVersion.Log.Any(l => l.StartsWith("join failed")), "join refused across versions");
        Assert.DoesNotContain(await otherVersion.Loop.Run(() => otherVersion.Rooms.RoomList), r => r.Name == code);

        await creator.Loop.Run(() => creator.Rooms.SetRoomVisible(false));
        // All is also true for an empty list, so this holds whether or not other rooms remain.
        await watcher.Loop.Until(() => watcher.Rooms.RoomList.All(r => r.Name != code), "hidden room leaves the list");
    }

    [Theory]
    [InlineData("unknown")]
    [InlineData("full")]
    [InlineData("closed")]
    public async Task Join_by_name_fails_on_unknown_full_or_closed_rooms(string kind)
    {
        var creator = await PlayerInLobbyAsync();
        var name = UniqueName();
        await creator.CreateRoomAsync(name, maxPlayers: kind == "full" ? 1 : 4);
        if (kind == "closed")
            await creator.Loop.Run(() => creator.Rooms.SetRoomOpen(false));
        await creator.FlushAsync();

        var joiner = await PlayerInLobbyAsync();
        await joiner.Loop.Run(() => joiner.Rooms.JoinRoom(kind == "unknown" ? name + "x" : name));
        await joiner.Loop.Until(() => joiner.Log.Any(l => l.StartsWith("join failed")), "join failure");
        Assert.False(await joiner.Loop.Run(() => joiner.Rooms.InRoom));
    }

    [Fact]
    public async Task One_account_gets_one_seat_per_room_even_from_a_second_connection()
    {
        var player = await PlayerInLobbyAsync();
        var name = UniqueName();
        await player.CreateRoomAsync(name);
        // The account already sits in the room through its first connection, so this join differs
        // only in coming from another socket. Giving it a second seat would let one account fill a
        // room alone.
        await using var second = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await second.AuthenticateAsync(player);
        await second.SendAsync($$$"""{"id":2,"type":"joinRoom","payload":{"name":"{{{name}}}"}}""");
        var reply = await second.ReceiveAsync();
        Assert.Equal("already_in_room", reply.GetProperty("payload").GetProperty("code").GetString());
    }

    [Fact]
    public async Task Creating_a_room_with_a_name_in_use_fails_and_a_missing_name_is_assigned()
    {
        var first = await PlayerInLobbyAsync();
        var name = UniqueName();
        await first.CreateRoomAsync(name);
        var second = await PlayerInLobbyAsync();
        // Calls the client directly because a failure is expected, and waits for that failure in
        // the log.
        await second.Loop.Run(() => second.Rooms.CreateRoom(name, new RoomOptions(4, true, true, new Dictionary<string, object>(), [])));
        await second.Loop.Until(() => second.Log.Any(l => l.StartsWith("create failed")), "name in use");

        // After the refusal the same client must still be able to create a room, this time under a
        // name it did not choose.
        await second.CreateRoomAsync(null);
        Assert.False(string.IsNullOrEmpty(await second.Loop.Run(() => second.Rooms.RoomName)));
        Assert.Contains("created", second.Log);
    }

    [Fact]
    public async Task Master_client_is_the_creator_and_passes_to_the_next_member_with_a_notification()
    {
        // The order of the joins fixes the numbers: a is actor 1, b is 2 and c is 3. The log lines
        // and the handover below depend on it.
        var a = await PlayerInLobbyAsync();
        var name = UniqueName();
        await a.CreateRoomAsync(name);
        var b = await PlayerInLobbyAsync();
        await b.JoinRoomAsync(name);
        var c = await PlayerInLobbyAsync();
        await c.JoinRoomAsync(name);

        Assert.True(await a.Loop.Run(() => a.Rooms.IsMasterClient));
        await a.Loop.Until(() => a.Log.Contains("entered 2") && a.Log.Contains("entered 3"), "a sees both arrivals");
        // Copied to a list on c's own loop, so the comparison does not read a collection that the
        // loop may be changing.
        var players = await c.Loop.Run(() => c.Rooms.Players.Select(p => (p.ActorNumber, p.NickName, p.IsLocal)).ToList());
        Assert.Equal([(1, a.Id, false), (2, b.Id, false), (3, c.Id, true)], players);

        await a.Loop.Run(a.Rooms.LeaveRoom);
        // The mastership has to go to b, who has the lowest number left, and b must be told of it
        // as well as c.
        await b.Loop.Until(() => b.Log.Contains("left 1") && b.Log.Contains("master 2"), "b told of the leave and the new master");
        await c.Loop.Until(() => c.Log.Contains("master 2"), "c told of the new master");
        Assert.True(await b.Loop.Run(() => b.Rooms.IsMasterClient));
        Assert.False(await c.Loop.Run(() => c.Rooms.IsMasterClient));

        // The leaver is back on the master server and, like the game, rejoins the lobby.
        await a.Loop.Until(() => !a.Rooms.InRoom && a.Rooms.InLobby, "a back in the lobby");
    }

    [Fact]
    public async Task Thousands_of_events_from_one_sender_arrive_in_order_at_every_other_member_and_never_at_the_sender()
    {
        const int count = 3000;
        var sender = await PlayerInLobbyAsync();
        var name = UniqueName();
        await sender.CreateRoomAsync(name);
        var receivers = new[] { await PlayerInLobbyAsync(), await PlayerInLobbyAsync() };
        foreach (var receiver in receivers)
            await receiver.JoinRoomAsync(name);
        await sender.Loop.Until(() => sender.Rooms.Players.Count == 3, "all three seated");

        await sender.Loop.Run(() =>
        {
            for (var i = 0; i < count; i++)
                sender.Rooms.RaiseEvent(50, i % 3 == 0 ? RoomEventContent.Of(i) : i % 3 == 1 ? RoomEventContent.Of($"{i};1") : RoomEventContent.None);
        });

        foreach (var receiver in receivers)
        {
            await receiver.Loop.Until(() => receiver.Events.Count == count, "every event", 60_000);
            var events = await receiver.Loop.Run(() => receiver.Events.ToList());
            for (var i = 0; i < count; i++)
            {
                var expected = i % 3 == 0 ? RoomEventContent.Of(i) : i % 3 == 1 ? RoomEventContent.Of($"{i};1") : RoomEventContent.None;
                Assert.Equal((50, expected, 1), (events[i].Code, events[i].Content, events[i].Sender));
            }
        }
        Assert.Empty(await sender.Loop.Run(() => sender.Events.ToList()));
    }

    [Fact]
    public async Task Events_are_not_kept_for_players_who_join_later()
    {
        var first = await PlayerInLobbyAsync();
        var name = UniqueName();
        await first.CreateRoomAsync(name);
        var second = await PlayerInLobbyAsync();
        await second.JoinRoomAsync(name);
        await first.Loop.Run(() => first.Rooms.RaiseEvent(171, RoomEventContent.None));
        // Its arrival proves that the server has already passed on event 171, so the late player
        // really does join after it.
        await second.Loop.Until(() => second.Events.Count == 1, "the event before the late joiner");

        var late = await PlayerInLobbyAsync();
        await late.JoinRoomAsync(name);
        await first.Loop.Run(() => first.Rooms.RaiseEvent(172, RoomEventContent.Of(7)));
        await late.Loop.Until(() => late.Events.Count == 1, "the event after joining");
        // A replayed 171 would come first in the list, so finding 172 there shows that the late
        // player got only what was raised after joining.
        Assert.Equal(172, (await late.Loop.Run(() => late.Events[0])).Code);
    }

    [Fact]
    public async Task A_client_in_the_background_past_its_time_out_loses_its_seat_and_one_back_in_time_keeps_it()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(clock: clock);
        async Task<TestPlayer> InLobby()
        {
            var player = await TestPlayer.LoginAsync(server);
            _players.Add(player);
            await player.EnterLobbyAsync();
            return player;
        }
        var host = await InLobby();
        var name = UniqueName();
        await host.CreateRoomAsync(name);
        var returning = await InLobby();
        await returning.JoinRoomAsync(name);
        var leaving = await InLobby();
        await leaving.JoinRoomAsync(name);

        await returning.Loop.Run(() =>
        {
            returning.Rooms.BackgroundTimeout = 2f;
            returning.Rooms.SetApplicationPaused(true);
            returning.Rooms.SetApplicationPaused(false);
        });
        await leaving.Loop.Run(() =>
        {
            leaving.Rooms.BackgroundTimeout = 0.2f;
            leaving.Rooms.SetApplicationPaused(true);
        });
        await returning.FlushAsync();
        await leaving.FlushAsync();

        clock.Advance(TimeSpan.FromSeconds(3));

        await host.Loop.Until(() => host.Log.Contains("left 3"), "the backgrounded player's seat taken");
        await leaving.Loop.Until(() => leaving.Log.Any(l => l.StartsWith("disconnected")), "the backgrounded client dropped");
        // A connection closed by its time-out would answer nothing more.
        await returning.FlushAsync();
        Assert.True(await returning.Loop.Run(() => returning.Rooms.InRoom));
    }

    [Theory]
    [InlineData("-0.5", "error")]
    [InlineData("3600.5", "error")]
    [InlineData("0", "setBackground")]
    [InlineData("3600", "setBackground")]
    public async Task The_background_time_out_is_from_0_to_3600_seconds(string seconds, string answer)
    {
        // On virtual time a 0 s time-out fires as its timer is made: the answer must already be on its way.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(clock: clock);
        var player = await TestPlayer.LoginAsync(server);
        _players.Add(player);
        await using var socket = await RawSocket.ConnectAsync(server, "v1/rooms");
        await socket.AuthenticateAsync(player);
        await socket.SendAsync($$$"""{"id":2,"type":"setBackground","payload":{"paused":true,"timeoutSeconds":{{{seconds}}}}}""");
        Assert.Equal(answer, (await socket.ReceiveAsync()).GetProperty("type").GetString());
    }

    [Fact]
    public async Task Random_join_takes_the_fullest_matching_room_and_the_oldest_of_equally_full_ones()
    {
        var mode = "ClassicFourPlayer" + Random.Shared.Next(1_000_000);
        var properties = new Dictionary<string, object> { ["m"] = mode };
        async Task<(string, TestPlayer)> Room(int players)
        {
            var creator = await PlayerInLobbyAsync();
            await creator.CreateRoomAsync(null, 4, properties, ["m"]);
            var name = (await creator.Loop.Run(() => creator.Rooms.RoomName))!;
            for (var i = 1; i < players; i++)
                await (await PlayerInLobbyAsync()).JoinRoomAsync(name);
            return (name, creator);
        }
        async Task<string> RandomJoin()
        {
            var seeker = await PlayerInLobbyAsync();
            await seeker.Loop.Run(() => seeker.Rooms.JoinRandomRoom(properties));
            await seeker.Loop.Until(() => seeker.Rooms.InRoom, "a random join");
            return (await seeker.Loop.Run(() => seeker.Rooms.RoomName))!;
        }
        // A room that is gone again before the younger ones come leaves a gap they may fill in the server's tables.
        var (_, leaver) = await Room(1);
        var (oldest, _) = await Room(1);
        await leaver.Loop.Run(leaver.Rooms.LeaveRoom);
        await leaver.FlushAsync();
        await Room(1);
        var (fullest, _) = await Room(2);

        Assert.Equal(fullest, await RandomJoin());
        Assert.Equal(fullest, await RandomJoin());
        Assert.Equal(oldest, await RandomJoin());
    }

    [Fact]
    public async Task Players_arriving_at_once_with_join_random_or_create_meet_in_one_room()
    {
        var mode = "QuickTwoPlayer" + Random.Shared.Next(1_000_000);
        var request = $$$$"""{"id":2,"type":"joinRandomOrCreateRoom","payload":{"expectedProperties":{"m":"{{{{mode}}}}"},"room":{"maxPlayers":4,"customProperties":{"m":"{{{{mode}}}}"},"lobbyKeys":["m"]}}}""";
        var sockets = new List<RawSocket>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var player = await TestPlayer.LoginAsync(_server);
                _players.Add(player);
                var socket = await RawSocket.ConnectAsync(_server, "v1/rooms");
                sockets.Add(socket);
                await socket.AuthenticateAsync(player);
            }
            await Task.WhenAll(sockets.Select(s => s.SendAsync(request)));
            var replies = await Task.WhenAll(sockets.Select(s => s.ReceiveUntilAsync(m => m.TryGetProperty("id", out _))));

            Assert.All(replies, r => Assert.Equal("joinRandomOrCreateRoom", r.GetProperty("type").GetString()));
            Assert.Single(replies.Select(r => r.GetProperty("payload").GetProperty("name").GetString()).Distinct());
            Assert.Equal([1, 2, 3], replies.Select(r => r.GetProperty("payload").GetProperty("actorNumber").GetInt32()).Order());
        }
        finally
        {
            foreach (var socket in sockets)
                await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_event_with_an_id_is_answered_once_like_every_request()
    {
        var player = await TestPlayer.LoginAsync(_server);
        _players.Add(player);
        await using var socket = await RawSocket.ConnectAsync(_server, "v1/rooms");
        await socket.AuthenticateAsync(player);
        await socket.SendAsync("""{"id":2,"type":"createRoom","payload":{"maxPlayers":2}}""");
        await socket.ReceiveAsync();
        await socket.SendAsync("""{"id":3,"type":"event","payload":{"code":50,"content":"4;2"}}""");
        var reply = await socket.ReceiveAsync();
        Assert.Equal(("event", 3), (reply.GetProperty("type").GetString(), reply.GetProperty("id").GetInt32()));
    }

    [Fact]
    public async Task The_lobby_lists_only_open_visible_rooms_with_a_free_seat()
    {
        (string Name, int Seats, bool Open, bool Visible)[] rooms =
            [(UniqueName(), 4, true, true), (UniqueName(), 4, false, true), (UniqueName(), 4, true, false), (UniqueName(), 1, true, true)];
        foreach (var (name, seats, open, visible) in rooms)
        {
            var creator = await PlayerInLobbyAsync();
            await creator.CreateRoomAsync(name, seats);
            await creator.Loop.Run(() =>
            {
                creator.Rooms.SetRoomOpen(open);
                creator.Rooms.SetRoomVisible(visible);
            });
            await creator.FlushAsync();
        }

        // The list a new lobby member gets at once reflects every change handled before.
        var watcher = await PlayerInLobbyAsync();
        await watcher.Loop.Until(() => watcher.Rooms.RoomList.Any(r => r.Name == rooms[0].Name), "the open room listed");
        var names = await watcher.Loop.Run(() => watcher.Rooms.RoomList.Select(r => r.Name).ToList());
        Assert.Equal([rooms[0].Name], names.Intersect(rooms.Select(r => r.Name)));
    }

    [Fact]
    public async Task A_room_token_of_another_user_or_app_is_refused()
    {
        var player = await TestPlayer.LoginAsync(_server);
        _players.Add(player);
        var other = await TestPlayer.LoginAsync(_server);
        _players.Add(other);

        foreach (var (settings, authentication) in new[]
        {
            (player.Settings, new ServiceAuthentication(other.Id, player.Token)),
            (player.Settings with { AppId = "another-app" }, player.Authentication),
            (player.Settings, new ServiceAuthentication(player.Id, player.Token + "x")),
        })
        {
            var rooms = new Quorrel.Client.Rooms.RoomServiceClient(_server.BaseAddress, player.Loop.Post);
            var disconnected = new TaskCompletionSource<string>();
            rooms.Disconnected += reason => disconnected.TrySetResult(reason);
            await player.Loop.Run(() => rooms.Connect(settings, authentication));
            Assert.Contains("invalid_token", await disconnected.Task.WaitAsync(TimeSpan.FromSeconds(30)));
            Assert.False(await player.Loop.Run(() => rooms.IsConnectedToMaster));
            await rooms.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_client_disconnected_and_connected_again_at_once_reaches_the_master_server_as_the_new_account()
    {
        // Switching the user disconnects and, as soon as the next login has its token, connects again: the new
        // connection must not wait for the old socket to finish closing, nor be cleared by its late news.
        var first = await TestPlayer.LoginAsync(_server);
        _players.Add(first);
        var second = await TestPlayer.LoginAsync(_server);
        _players.Add(second);
        var rooms = new Quorrel.Client.Rooms.RoomServiceClient(_server.BaseAddress, first.Loop.Post);
        var connected = new TaskCompletionSource();
        // This handler stays subscribed and runs again for the second connection; TrySetResult
        // makes that harmless.
        rooms.ConnectedToMaster += () => connected.TrySetResult();
        await first.Loop.Run(() => rooms.Connect(first.Settings, first.Authentication));
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // A new source is needed because the first one is already completed and would let the wait
        // below pass at once.
        var again = new TaskCompletionSource();
        var lobby = new TaskCompletionSource();
        // Both calls run in one turn of the loop, so nothing the old socket posts there can come
        // between them. Its late news can only arrive once the new connection has been started,
        // which is the case under test.
        await first.Loop.Run(() =>
        {
            rooms.ConnectedToMaster += () => again.TrySetResult();
            rooms.JoinedLobby += () => lobby.TrySetResult();
            rooms.Disconnect();
            rooms.Connect(second.Settings, second.Authentication);
        });
        await again.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // The lobby is joined only after the second connection is reported. Together with the
        // final check this shows that the new connection works and was not reset by the end of the
        // old one.
        await first.Loop.Run(rooms.JoinLobby);
        await lobby.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(await first.Loop.Run(() => rooms.IsConnectedToMaster && rooms.InLobby));
        await rooms.DisposeAsync();
    }
}
