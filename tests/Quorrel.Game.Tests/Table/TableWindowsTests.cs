/*
 * Opens and closes the windows of a running table on device 0 and checks which of them shows after
 * each step. Windows are opened through the table's own methods or by a room event, and closed by
 * the back key, by another window taking their place or by the end of the game. The last test also
 * follows the turn clock, since a friend request stops it and a player card does not.
 */
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

/// <summary>The table's windows: the back key closes the one in front, they do not pile up, and notices hold the clock.</summary>
public class TableWindowsTests
{
    private static ScreenObject Window(Device device, string name) => device.Stage.Find(name)!;

    private static void Back(TableFixture table)
    {
        // The key press is only noted here; the table acts on it in the next frame, so one frame
        // must run before anything is checked.
        table.Devices[0].Input.Back();
        table.Host.RunFrames(1);
    }

    [Fact]
    public void The_back_key_closes_the_window_in_front_and_otherwise_asks_to_leave()
    {
        var table = new TableFixture(people: 1, bots: 3, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        var device = table.Devices[0];
        var leave = Window(device, "LeaveConfirm");

        // With nothing open the key brings up the leave question, and a second press closes that
        // question like any other window.
        Back(table);
        Assert.True(leave.ActiveSelf);
        Back(table);
        Assert.False(leave.ActiveSelf);

        table.Within(0, gui.ShowHideChatWindow);
        table.Within(0, () => gui.ButtonClick(gui.playerObjects[1].id));
        var card = Window(device, "PlayerInfoWindow");
        // The card took the chat picker's place instead of opening over it.
        Assert.True(card.ActiveSelf);
        Assert.False(gui.ChatWindow!.ActiveSelf);
        Back(table);
        Assert.False(card.ActiveSelf);

        table.Within(0, gui.ShowHideChatWindow);
        // One press does one thing: it closes the picker and resets the chat button's label, but
        // must not go on to open the leave question or leave the scene.
        Back(table);
        Assert.False(gui.ChatWindow.ActiveSelf);
        Assert.Equal(ChatWindowController.ClosedLabel, gui.ChatButton!.Value);
        Assert.False(leave.ActiveSelf);
        Assert.Equal("GameScene", device.Scenes.ActiveScene);
    }

    [Fact]
    public void The_leave_button_closes_the_chat_picker_and_the_end_of_the_game_closes_every_window()
    {
        var table = new TableFixture(people: 1, bots: 3, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        var device = table.Devices[0];
        table.Within(0, gui.ShowHideChatWindow);
        table.Within(0, gui.AskToLeave);
        Assert.False(gui.ChatWindow!.ActiveSelf);
        Assert.True(Window(device, "LeaveConfirm").ActiveSelf);

        // The card is opened after the leave question so that the end of the game has windows to
        // clear before its own appears.
        table.Within(0, gui.ShowOwnCard);
        table.Within(0, gui.StopAndFinishGame);
        Assert.True(Window(device, "GameFinishWindow").ActiveSelf);
        Assert.False(Window(device, "LeaveConfirm").ActiveSelf);
        Assert.False(Window(device, "PlayerInfoWindow").ActiveSelf);
    }

    [Fact]
    public void A_friend_request_holds_the_players_turn_clock_while_it_shows_and_an_opened_card_does_not()
    {
        var table = new TableFixture(people: 2, bots: 0, firstPlayer: 0, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        var ring = gui.PlayersTimers[0].GetComponent<UpdatePlayerTimer>()!.timer!;
        // The content is the sender, the name to show and the target. The target must be P0, the
        // player of device 0, for the dialog to open there.
        table.Rooms[1].RaiseEvent((byte)RoomEventCode.AddFriend, RoomEventContent.Of("P1;Person 1;P0"));
        table.Host.RunFrames(2);
        var request = Window(table.Devices[0], "FriendRequestDialog");
        Assert.True(request.ActiveSelf);

        // This is longer than the whole 20-second turn, so an unheld clock would have passed the
        // turn to player 1.
        table.Host.RunSeconds(30f);
        Assert.Equal(0, gui.currentPlayerIndex);
        Assert.True(ring.FillAmount > 0.99f);

        Back(table);
        // The dialog goes with its closing motion.
        table.Host.RunSeconds(1f);
        Assert.False(request.ActiveSelf);
        table.Within(0, gui.ShowOwnCard);
        // Ten of 20 seconds leave the ring about half full. The margin of 0.05 is one second,
        // enough for any time that ran while the dialog was closing.
        table.Host.RunSeconds(10f);
        Assert.InRange(ring.FillAmount, 0.45f, 0.55f);
        // Together with the ten seconds before, this makes at least 20.2, so the turn runs out
        // with the card still open.
        table.Host.RunSeconds(10.2f);
        Assert.Equal(1, gui.currentPlayerIndex);
    }
}
