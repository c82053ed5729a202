using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine.Testing;
using Quorrel.Game.Board;
using Quorrel.Game.Menu;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

/// <summary>
/// Players find each other through the lobby of the real server, from the menu to a started table: devices in one
/// process, each logged in as its own guest, stepped in lockstep so the bot timer and the countdowns run exactly
/// in game time however long the network takes.
/// </summary>
public class MatchmakingTests
{
    /// <summary>
    /// The number of people equals the seats of the table in both rows, so the room fills and no
    /// bot is needed.
    /// </summary>
    [Theory]
    [InlineData(MyGameType.TwoPlayer, 2)]
    [InlineData(MyGameType.FourPlayer, 4)]
    public async Task People_who_choose_the_same_table_meet_and_start_it_together_without_bots(MyGameType type, int people)
    {
        await using var server = await TestServer.StartAsync();
        var devices = LoggedIn(server, people);
        // Declared after the server, and so disposed before it: the devices disconnect while the
        // server is still running.
        await using var _ = Disposer(devices);
        var lockstep = Lockstep(devices);

        foreach (var device in devices)
        {
            device.PlayPublic(type, MyGameMode.Master);
            // Settling between two searches lets the first device's room exist before the next one
            // looks for it; searching at the same moment, they might not meet in one room.
            lockstep.Settle();
        }
        var master = devices[0];
        Assert.True(master.Rooms.IsMasterClient);
        Assert.All(devices, d => Assert.Equal(people, d.State.currentPlayersCount));
        Assert.All(devices, d => Assert.Equal(master.Rooms.RoomName, d.Rooms.RoomName));
        // The last arrival closes the room, so nobody else can enter during the countdown.
        Assert.False(master.Rooms.RoomIsOpen);

        // The full room starts 3 s later on every device together, with nobody else seated.
        lockstep.RunSeconds(2.9f);
        // At 2.9 s, a tenth of a second before the start is due, no device may have left the menu
        // yet.
        Assert.All(devices, d => Assert.True(d.InMenu));
        lockstep.RunUntil(() => devices.All(d => d.AtTable), 2, "every table started");
        foreach (var device in devices)
        {
            var seated = device.Table!.playerObjects;
            Assert.Equal(people, seated.Count);
            Assert.DoesNotContain(seated, p => p.isBot);
            // The expected ids are sorted ordinally while the seats are taken as they stand, so
            // this checks the order too: people with ids "b" and "a" must sit as "a", "b" on every
            // device, or turns would differ between them.
            Assert.Equal(devices.Select(d => d.Manager.BackendId).Order(StringComparer.Ordinal), seated.Select(p => p.id));
            Assert.Equal(MyGameMode.Master, device.State.mode);
        }
        // Each device shows the others under the names their records hold.
        var names = devices.ToDictionary(d => d.Manager.BackendId!, d => d.Record.GetPlayerName());
        // The name is looked up by the seat's id, so a device that showed its own name on an
        // opponent's seat would fail.
        Assert.All(devices, d => Assert.All(d.Table!.playerObjects, p => Assert.Equal(names[p.id], p.name)));
    }

    [Fact]
    public async Task Two_people_at_a_four_player_table_get_two_bots_after_the_wait_on_both_devices()
    {
        await using var server = await TestServer.StartAsync();
        var devices = LoggedIn(server, 2);
        await using var _ = Disposer(devices);
        var lockstep = Lockstep(devices);
        foreach (var device in devices)
        {
            device.PlayPublic(MyGameType.FourPlayer, MyGameMode.Classic);
            lockstep.Settle();
        }
        Assert.All(devices, d => Assert.Equal(2, d.State.currentPlayersCount));

        // The bot timer runs from the last arrival: 5 s, then the room closes and bots come 3 s later, one a second.
        lockstep.RunSeconds(4.9f);
        Assert.True(devices[0].Rooms.RoomIsOpen);
        // Moves from 4.9 s to 5.1 s after the last arrival, across the 5 s at which the open room
        // must close.
        lockstep.RunSeconds(0.2f);
        Assert.False(devices[0].Rooms.RoomIsOpen);
        lockstep.RunSeconds(2.7f);
        // 4.9 + 0.2 + 2.7 makes 7.8 s, just short of the 8 s (5 + 3) at which the first bot is
        // due, so both devices still count two players.
        Assert.All(devices, d => Assert.Equal(2, d.State.currentPlayersCount));
        lockstep.RunUntil(() => devices.All(d => d.AtTable), 10, "both tables started with bots");

        var tables = devices.Select(d => d.Table!).ToList();
        Assert.All(tables, t => Assert.Equal(4, t.playerObjects.Count));
        // Ids are compared in seat order, bots included, because both devices must play the same
        // table.
        Assert.Equal(tables[0].playerObjects.Select(p => p.id), tables[1].playerObjects.Select(p => p.id));
        Assert.Equal(["_BOT1", "_BOT2"], tables[0].playerObjects.Where(p => p.isBot).Select(p => p.id));
        // Every device draws its own bots' names and pictures, but a bot never looks like anyone else at its table.
        foreach (var table in tables)
        {
            var bots = table.playerObjects.Where(p => p.isBot).Select(p => p.avatar).ToList();
            var people = table.playerObjects.Where(p => !p.isBot).Select(p => p.avatar).ToList();
            // No two bots may share a picture, and the next check keeps them apart from the
            // people; two people with the same picture are allowed.
            Assert.Equal(bots.Count, bots.Distinct().Count());
            Assert.Empty(bots.Intersect(people));
        }
    }

    [Fact]
    public async Task When_the_master_leaves_before_the_start_the_next_device_takes_over_the_bots_and_starts()
    {
        await using var server = await TestServer.StartAsync();
        var devices = LoggedIn(server, 3);
        await using var _ = Disposer(devices);
        var lockstep = Lockstep(devices);
        foreach (var device in devices)
        {
            device.PlayPublic(MyGameType.FourPlayer, MyGameMode.Quick);
            lockstep.Settle();
        }
        var (master, heir, third) = (devices[0], devices[1], devices[2]);
        // Two seconds in, the 5 s wait is still running, so the master leaves an open room with
        // three of four seats taken.
        lockstep.RunSeconds(2);

        master.Within(() => master.Rooms.LeaveRoom());
        lockstep.Settle();
        Assert.True(heir.Rooms.IsMasterClient);
        // The count drops from three to two on both remaining devices, not just on the new master.
        Assert.All([heir, third], d => Assert.Equal(2, d.State.currentPlayersCount));
        Assert.True(master.InMenu);
        Assert.Null(master.Rooms.RoomName);

        // The heir has to see the wait, the closing and the bots through by itself, so the limit
        // is wider than the 10 allowed when the master stays.
        lockstep.RunUntil(() => heir.AtTable && third.AtTable, 20, "the two remaining tables started with bots");
        Assert.Equal(heir.Table!.playerObjects.Select(p => p.id), third.Table!.playerObjects.Select(p => p.id));
        Assert.Equal(2, heir.Table.playerObjects.Count(p => p.isBot));
        Assert.DoesNotContain(heir.Table.playerObjects, p => p.id == master.Manager.BackendId);
        // Checked again after the start, because no countdown left over from the old room may open
        // a table for the player who went.
        Assert.True(master.InMenu);
    }

    [Fact]
    public async Task A_search_cancelled_while_alone_leaves_the_room_and_starts_nothing()
    {
        await using var server = await TestServer.StartAsync();
        var devices = LoggedIn(server, 1);
        await using var _ = Disposer(devices);
        var lockstep = Lockstep(devices);
        var player = devices[0];
        player.PlayPublic(MyGameType.TwoPlayer, MyGameMode.Classic);
        lockstep.Settle();
        Assert.NotNull(player.Rooms.RoomName);

        player.Within(() => player.Matchmaking!.cancelMatching());
        // The room and the search canvas are checked after 3.1 s, which leaves the cancelling time
        // to run its course.
        lockstep.RunSeconds(3.1f);
        Assert.Null(player.Rooms.RoomName);
        Assert.False(player.Matchmaking!.matchPlayersCanvas!.ActiveSelf);
        // The room service outlives the search, so the timeout has to be back at its long value
        // for whatever comes next.
        Assert.Equal(StaticStrings.roomDisconnectTimeoutLong, player.Rooms.BackgroundTimeout);

        // Nothing of the search survives: no bots come and no table opens, and the next search works.
        lockstep.RunSeconds(10);
        // By now 13.1 s have passed since the cancel, well beyond the 5 s and 3 s after which a
        // waiting table gets its bots.
        Assert.True(player.InMenu);
        Assert.True(player.Manager.isInLobby);
        player.PlayPublic(MyGameType.TwoPlayer, MyGameMode.Classic);
        lockstep.Settle();
        Assert.NotNull(player.Rooms.RoomName);
    }

    [Fact]
    public async Task A_private_room_is_made_with_a_code_that_a_friend_types_to_join_and_its_creator_starts_it()
    {
        await using var server = await TestServer.StartAsync();
        var devices = LoggedIn(server, 2);
        await using var _ = Disposer(devices);
        var lockstep = Lockstep(devices);
        var (host, friend) = (devices[0], devices[1]);

        host.Within(() =>
        {
            host.Menu!.ShowGameConfiguration(2);
            var config = host.Menu.GameConfigurationScreen!.GetComponent<GameConfigrationController>()!;
            config.IncreaseBid();
            config.PlayChosenTable();
        });
        lockstep.Settle();
        var code = host.Rooms.RoomName!;
        Assert.Matches("^[0-9]{8}$", code);
        Assert.Equal(code, host.Matchmaking!.RoomIDText!.Value);
        Assert.False(host.Matchmaking.startButtonPrivate!.Interactable);

        // The friend's lobby lists the room with its next list.
        lockstep.SettleUntil(() => friend.Rooms.RoomList.Any(r => r.Name == code), "the room in the friend's lobby");
        friend.Within(() => friend.Menu!.ShowGameConfiguration(2));
        lockstep.Settle();
        friend.Within(() =>
        {
            var join = friend.Menu!.GameConfigurationScreen!.Find("Body/PrivateRoomJoin")!.GetComponent<EnterPrivateCodeDialogController>()!;
            join.field!.Value = "1234567";
            Assert.False(join.join!.Interactable);
            join.field.Value = code;
            join.JoinByRoomID();
        });
        lockstep.Settle();
        Assert.Equal(code, friend.Rooms.RoomName);
        // The waiting screen takes over from the configuration screen.
        Assert.True(friend.Matchmaking!.IsSearching);
        Assert.False(friend.Menu!.GameConfigurationScreen!.ActiveSelf);
        Assert.Equal(2000, friend.State.payoutCoins);
        Assert.True(host.Matchmaking.startButtonPrivate.Interactable);
        Assert.All(devices, d => Assert.Equal(2, d.State.currentPlayersCount));

        host.Within(() => host.Matchmaking.StartGamePrivate());
        lockstep.RunUntil(() => host.AtTable && friend.AtTable, 5, "the private table started on both devices");
        Assert.All(devices, d => Assert.Equal(2, d.Table!.playerObjects.Count));
        Assert.All(devices, d => Assert.Equal(MyGameType.Private, d.State.type));
    }

    /// <summary>
    /// Logs the devices in one after another with a stepper of its own; the test then builds
    /// another over the same list. The seeds 20, 21 and so on give each device different random
    /// draws.
    /// </summary>
    private static List<OnlineDevice> LoggedIn(TestServer server, int count)
    {
        var devices = Enumerable.Range(0, count).Select(i => new OnlineDevice(server.BaseAddress, "player" + i, seed: 20 + i)).ToList();
        var lockstep = Lockstep(devices);
        foreach (var device in devices) device.LogInToMenu(lockstep);
        return devices;
    }

    private static Lockstep Lockstep(IReadOnlyList<OnlineDevice> devices) =>
        new(new GameTestHost([.. devices.Select(d => d.Device)]), devices);

    private static IAsyncDisposable Disposer(IEnumerable<OnlineDevice> devices) => new AllOf(devices);

    /// <summary>
    /// Lets one await using statement release a whole list, which is not disposable itself; the
    /// devices are disposed one after another in list order.
    /// </summary>
    private sealed class AllOf(IEnumerable<OnlineDevice> devices) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            foreach (var device in devices) await device.DisposeAsync();
        }
    }
}
