using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine.Testing;
using Quorrel.Game.Menu;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.EndToEnd.Tests;

/// <summary>
/// The room service's background time-out at each moment that sets it, and what a pause costs: a second in the
/// background at a table entered by code loses the seat, the same second for the creator of the private room does not.
/// </summary>
public class BackgroundTimeoutTests
{
    private const float Short = StaticStrings.roomDisconnectTimeout, Long = StaticStrings.roomDisconnectTimeoutLong;

    // Moves the server's clock by hand.
    [Fact, Trait("Server", "InProcess")]
    public async Task Each_moment_sets_its_time_out_and_a_pause_costs_the_seat_only_where_the_time_out_is_short()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await Quorrel.Server.Tests.Support.TestServer.StartAsync(clock: clock);
        await using var host = new OnlineDevice(server.BaseAddress, "host", seed: 41);
        await using var friend = new OnlineDevice(server.BaseAddress, "friend", seed: 42);
        await using var stranger = new OnlineDevice(server.BaseAddress, "stranger", seed: 43);
        OnlineDevice[] devices = [host, friend, stranger];
        var lockstep = new Lockstep(new GameTestHost(devices.Select(d => d.Device).ToArray()), devices);
        var seen = new List<(string Moment, string Device, float Timeout)>();
        void Note(string moment, OnlineDevice device) => seen.Add((moment, device.Device.Name, device.Rooms.BackgroundTimeout));

        foreach (var device in devices)
        {
            device.LogInToMenu(lockstep);
            Note("logged in", device);
        }

        stranger.PlayPublic(MyGameType.TwoPlayer, MyGameMode.Classic);
        lockstep.Settle();
        Note("searching a public table", stranger);
        stranger.Within(() => stranger.Matchmaking!.cancelMatching());
        lockstep.RunSeconds(3.1f);
        Note("public search cancelled alone", stranger);

        host.Within(() =>
        {
            host.Menu!.ShowGameConfiguration(2);
            host.Menu.GameConfigurationScreen!.GetComponent<GameConfigrationController>()!.PlayChosenTable();
        });
        lockstep.Settle();
        Note("private room created", host);
        var code = host.Rooms.RoomName!;
        // The lobby list goes out on the server's beat, which runs on its clock.
        lockstep.SettleUntil(() =>
        {
            clock.Advance(TimeSpan.FromMilliseconds(100));
            return friend.Rooms.RoomList.Any(r => r.Name == code);
        }, "the room in the friend's lobby");
        friend.Within(() => friend.Menu!.ShowGameConfiguration(2));
        // The code field is wired when the screen's part starts, on the next frame.
        lockstep.Settle();
        friend.Within(() =>
        {
            var join = friend.Menu!.GameConfigurationScreen!.Find("Body/PrivateRoomJoin")!.GetComponent<EnterPrivateCodeDialogController>()!;
            join.field!.Value = code;
            join.JoinByRoomID();
        });
        lockstep.Settle();
        Note("private room entered by code", friend);
        host.Within(() => host.Matchmaking!.StartGamePrivate());
        lockstep.RunUntil(() => host.AtTable && friend.AtTable, 5, "the private table started");
        Note("at the table", host);
        Note("at the table", friend);

        Assert.Equal(
        [
            ("logged in", "host", Long), ("logged in", "friend", Long), ("logged in", "stranger", Long),
            ("searching a public table", "stranger", Short), ("public search cancelled alone", "stranger", Long),
            ("private room created", "host", Long), ("private room entered by code", "friend", Short),
            ("at the table", "host", Long), ("at the table", "friend", Short),
        ], seen);

        // A second in the background (a minimised window) for both: only the friend's seat goes.
        friend.Within(() => ConnectionLostDialog.Build(friend.Device));
        foreach (var device in new[] { host, friend }) device.Within(() => ApplicationPause.Notify(device.Device, paused: true));
        // A request the server refuses, answered after the pause it handles in order: the time-outs are running then.
        foreach (var device in new[] { host, friend }) device.Within(() => device.Rooms.JoinRandomRoom(new Dictionary<string, object>()));
        lockstep.Settle();
        clock.Advance(TimeSpan.FromSeconds(1));
        foreach (var device in new[] { host, friend }) device.Within(() => ApplicationPause.Notify(device.Device, paused: false));
        lockstep.StepUntil(() => !friend.Rooms.InRoom && host.Rooms.Players.Count == 1, "the friend's seat taken by its time-out");
        lockstep.Settle();
        Assert.True(host.Rooms.InRoom);
        Assert.True(friend.Within(() => ConnectionLostController.Current!.IsShown), "the friend is told the room connection is gone");

        host.Within(() => host.Table!.LeaveGame(finishWindow: false));
        lockstep.Settle();
        Note("left the game", host);
        Assert.Equal(("left the game", "host", Long), seen[^1]);
    }
}
