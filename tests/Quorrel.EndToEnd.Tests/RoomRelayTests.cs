/*
 * Checks that a room created on one device can be joined by name from another, and that events
 * raised in it arrive complete, in order and only at the other member. One host steps both
 * devices, so each wait moves both on until its condition holds. The stages depend on each other:
 * both reach the master server, one creates the room, the other joins, and only then are events
 * sent.
 */
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine.Testing;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class RoomRelayTests
{
    [Fact]
    public async Task Two_guests_meet_in_a_room_by_name_and_board_events_arrive_in_order_at_the_other()
    {
        await using var server = await TestServer.StartAsync();
        await using var creator = new OnlineDevice(server.BaseAddress, "creator", seed: 1);
        await using var joiner = new OnlineDevice(server.BaseAddress, "joiner", seed: 2);
        var host = new GameTestHost(creator.Device, joiner.Device);
        creator.LogInAndLoad(host);
        joiner.LogInAndLoad(host);
        host.RunUntilWithin(() => creator.Rooms.IsConnectedToMaster && joiner.Rooms.IsConnectedToMaster, "both on the master server");

        var roomName = "e2e-" + Guid.NewGuid().ToString("N")[..8];
        var entered = new List<RoomPlayer>();
        creator.Rooms.PlayerEntered += entered.Add;
        creator.Within(() => creator.Rooms.CreateRoom(roomName, new RoomOptions(2, true, true, new Dictionary<string, object>(), [])));
        host.RunUntilWithin(() => creator.Rooms.InRoom, "the room created");
        joiner.Within(() => joiner.Rooms.JoinRoom(roomName));
        // Waits for both sides: the joiner being in the room and the creator having heard of it,
        // since the checks below read entered[0].
        host.RunUntilWithin(() => joiner.Rooms.InRoom && entered.Count == 1, "the other guest in the room");

        // Nicknames and user ids are the accounts the server authenticated.
        Assert.Equal(joiner.Manager.BackendId, entered[0].UserId);
        Assert.Equal(joiner.Manager.BackendId, entered[0].NickName);
        Assert.True(creator.Rooms.IsMasterClient);

        // The index picks both kind and arguments: 0 gives DiceRoll(1, 0), 1 gives PawnMove(1, 0,
        // 2), 2 gives PawnRemove(1, 2). Neighbours thus differ in kind, which lets the comparison
        // below expose a swapped pair.
        var sent = Enumerable.Range(0, 300).Select(i => (i % 3) switch
        {
            0 => BoardEvent.DiceRoll(i % 6 + 1, 0),
            1 => BoardEvent.PawnMove(i % 4, 0, i % 6 + 1),
            _ => BoardEvent.PawnRemove(1, i % 4),
        }).ToList();
        var received = new List<(byte Code, string Content, int Sender)>();
        var echoedToSender = 0;
        joiner.Rooms.EventReceived += (code, content, sender) => received.Add((code, content.ToString(), sender));
        creator.Rooms.EventReceived += (_, _, _) => echoedToSender++;
        creator.Within(() =>
        {
            foreach (var e in sent) creator.Rooms.RaiseEvent((byte)e.Code, RoomEventContent.Of(e.Content));
        });
        host.RunUntilWithin(() => received.Count >= sent.Count, "every board event at the other device");
        // The wait ends once 300 events are in, so these extra frames give a duplicate or an echo
        // time to show up.
        host.RunFrames(10);

        Assert.Equal(sent.Select(e => ((byte)e.Code, e.Content)), received.Select(r => (r.Code, r.Content)));
        Assert.All(received, r => Assert.Equal(creator.Rooms.LocalPlayer!.ActorNumber, r.Sender));
        Assert.Equal(0, echoedToSender);
    }
}
