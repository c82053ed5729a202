/*
 * Covers an invitation accepted in the middle of a game, where the dialog asks for confirmation
 * before it gives up the table. TableFixture supplies a running game with one person and three
 * bots, and a further device plays the friend on the same room network. The same invitation is
 * received twice: the first time the player stays, the second time the player leaves.
 */
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Platform;
using Quorrel.Game.Tests.Table;

namespace Quorrel.Game.Tests.Account;

public class InvitationDuringGameTests
{
    [Fact]
    public void Accepting_during_a_game_asks_first_staying_keeps_the_game_and_leaving_joins_the_friend()
    {
        var table = new TableFixture(people: 1, bots: 3, board: _ => new RecordingMiniGame()).UntilPlaying();
        var friend = new Device(new DeviceOptions { Name = "friend" });
        var friendRooms = new InProcessRoomService(table.Network, friend);
        // The room can be created only once the friend is connected, so the handler is attached
        // before Connect is called.
        friendRooms.ConnectedToMaster += () =>
            friendRooms.CreateRoom("04711930", new RoomOptions(4, true, true, new Dictionary<string, object> { ["pc"] = 500 }, ["pc"]));
        friendRooms.Connect(RelayFixture.Settings, new ServiceAuthentication("00000000000000F1", "token"));
        // The friend's device is not part of the table's host, so it is stepped after each of the
        // host's frames; otherwise it would never connect or create its room.
        table.Host.AfterFrame = () => friend.Step(1f / 60f);
        table.Host.RunUntil(() => friendRooms.InRoom, 10, "the friend's private room");
        var manager = table.Within(0, () => BackendManager.Create(table.Devices[0]));
        manager.BackendId = TableFixture.PersonId(0);
        var dialog = table.Within(0, () => InvitationDialogView.Ensure(table.Devices[0]));
        void Press(string word)
        {
            table.Within(0, () => dialog.hideDialog(word));
            table.Host.RunFrames(30);
        }
        void Receive()
        {
            table.Within(0, () => manager.OnPrivateMessage("00000000000000F1", "INVITE_TO_PLAY_PRIVATE;Fay;500;04711930"));
            table.Host.RunFrames(20);
        }

        Receive();
        Press(ChatListener.Accepted);
        Assert.True(dialog.Owner.ActiveSelf);
        Assert.StartsWith("Leave the game you are playing to join Fay's table?", dialog.text!.Value);
        Assert.Equal("table", table.Rooms[0].RoomName);

        Press("stay");
        Assert.False(dialog.Owner.ActiveSelf);
        Assert.Equal("table", table.Rooms[0].RoomName);
        Assert.False(table.Table(0).iFinished);

        Receive();
        Press(ChatListener.Accepted);
        // The first acceptance only brings up the question; the second, given to that question,
        // leaves the table.
        Press(ChatListener.Accepted);
        table.Host.RunUntil(() => table.Rooms[0].RoomName == "04711930", 30, "the friend's room, the table left");
        Assert.Equal(MyGameType.Private, table.State(0).type);
    }
}
