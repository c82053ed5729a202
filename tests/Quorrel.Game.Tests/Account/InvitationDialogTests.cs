using System.Globalization;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Platform;

namespace Quorrel.Game.Tests.Account;

/// <summary>
/// A friend's invitation as the invited device handles it: the invited device (0) and the inviter (1) share an
/// in-process room network; the inviter waits in its private room, and the message reaches device 0's backend
/// manager as the chat service would deliver it.
/// </summary>
public class InvitationDialogTests
{
    private const string Room = "04711930";
    private const string Invitee = "00000000000000A0";
    private const string Inviter = "00000000000000A1";

    private readonly InProcessRoomNetwork network = new();
    private readonly Device invitee;
    private readonly Device inviter;
    private readonly InProcessRoomService inviteeRooms;
    private readonly InProcessRoomService inviterRooms;
    private readonly BackendManager manager;
    private readonly GameTestHost host;

    public InvitationDialogTests()
    {
        (invitee, inviteeRooms) = Connected("invitee", Invitee);
        (inviter, inviterRooms) = Connected("inviter", Inviter);
        host = new GameTestHost(invitee, inviter);
        using (invitee.Enter())
        {
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "5000" }, myData: false);
            manager = BackendManager.Create(invitee);
            manager.BackendId = Invitee;
            invitee.Preferences.SetString(PreferenceKeys.SonariChannelID, "27182818");
            InvitationDialogView.Ensure(invitee);
        }
        host.RunUntil(() => inviteeRooms.InLobby && inviterRooms.InLobby, 10, "both in the lobby");
        inviterRooms.CreateRoom(Room, new RoomOptions(4, true, true, new Dictionary<string, object> { ["pc"] = 5000, ["rt"] = 1 }, ["pc", "rt"]));
        host.RunUntil(() => inviterRooms.InRoom, 10, "the private room created");
    }

    private (Device, InProcessRoomService) Connected(string name, string id)
    {
        var device = new Device(new DeviceOptions { Name = name });
        // Joining a room reads the other members' records from the backend.
        device.Services.Set<IGameBackend>(new RecordingGameBackend(device, id));
        var rooms = new InProcessRoomService(network, device);
        // Subscribed before Connect so that the event cannot be missed; it takes the device on
        // into the lobby.
        rooms.ConnectedToMaster += rooms.JoinLobby;
        device.Services.Set<IRoomService>(rooms);
        rooms.Connect(RelayFixture.Settings, new ServiceAuthentication(id, "token"));
        return (device, rooms);
    }

    private ChatListener Dialog => invitee.Stage.Find(InvitationDialogView.ObjectName)!.GetComponent<ChatListener>()!;
    private GameManager State => InviteeDo(() => GameManager.Instance);

    private T InviteeDo<T>(Func<T> act)
    {
        using var _ = invitee.Enter();
        return act();
    }

    /// <summary>
    /// Delivers the message with {bet} filled in and runs enough frames for the dialog to react.
    /// </summary>
    private void Receive(string sender, string message, int bet = 5000)
    {
        InviteeDo(() =>
        {
            // Reset to a value that differs from the bets used here, so that an invitation which
            // changes it too early is noticed.
            GameManager.Instance.payoutCoins = 500;
            manager.OnPrivateMessage(sender, message.Replace("{bet}", bet.ToString(CultureInfo.InvariantCulture)));
            return 0;
        });
        host.RunFrames(20);
    }

    /// <summary>
    /// The braces around bet are literal text, since this is not an interpolated string; Receive
    /// replaces them with the number.
    /// </summary>
    private static string From(string name) => "INVITE_TO_PLAY_PRIVATE;" + name + ";{bet};" + Room;

    /// <summary>
    /// Answers the dialog as its buttons would, with the word that names the choice, and then gives
    /// leaving and joining time to happen.
    /// </summary>
    private void Press(string word)
    {
        InviteeDo(() =>
        {
            Dialog.hideDialog(word);
            return 0;
        });
        host.RunFrames(30);
    }

    /// <summary>
    /// In turn: a well-formed invitation sent by the player's own id, ordinary chat, and an
    /// invitation whose bet is not a number.
    /// </summary>
    [Theory]
    [InlineData(Invitee, "INVITE_TO_PLAY_PRIVATE;Me;5000;04711930")]
    [InlineData(Inviter, "Let us play later")]
    [InlineData(Inviter, "INVITE_TO_PLAY_PRIVATE;Ann;lots;04711930")]
    public void Own_messages_other_messages_and_malformed_invitations_show_nothing(string sender, string message)
    {
        Receive(sender, message);

        Assert.False(Dialog.Owner.ActiveSelf);
        Assert.Equal(500, State.payoutCoins);
    }

    [Fact]
    public void An_invitation_shows_who_invites_and_the_bet_and_changes_no_game_setting_until_accepted()
    {
        // The name contains the separator, so the message splits into five parts. The room and the
        // bet must be taken from the end and whatever lies between them and the prefix kept as the
        // name.
        Receive(Inviter, From("Ann;Lee"));

        Assert.True(Dialog.Owner.ActiveSelf);
        Assert.Equal("Ann;Lee invite you to private room.", Dialog.text!.Value);
        Assert.Equal("5000", Dialog.payoutCoinsText!.Value);
        // senderID holds the bet as text here, not the id of the player who sent the message.
        Assert.Equal((Room, "5000", "invited"), (Dialog.roomName, Dialog.senderID, Dialog.type));
        Assert.True(Dialog.acceptButton!.ActiveSelf && Dialog.rejectButton!.ActiveSelf && !Dialog.okButton!.ActiveSelf);
        // A bet offered by someone else must not become the bet of a table the player waits at.
        Assert.Equal(500, State.payoutCoins);
    }

    [Fact]
    public void With_invitations_switched_off_nothing_is_shown()
    {
        // A stored value of 1 turns invitations off; the other tests leave the key unset and get
        // them.
        invitee.Preferences.SetInt(StaticStrings.PrivateRoomKey, 1);
        Receive(Inviter, From("Ann"));

        Assert.False(Dialog.Owner.ActiveSelf);
        Assert.Equal(500, State.payoutCoins);
    }

    [Fact]
    public void Accepting_in_the_menu_joins_the_friends_room_as_a_private_game()
    {
        Receive(Inviter, From("Ann"));
        Press(ChatListener.Accepted);

        Assert.Equal(Room, inviteeRooms.RoomName);
        Assert.Equal(Room, InviteeDo(() => invitee.Preferences.GetString(PreferenceKeys.SonariChannelID)));
        Assert.Equal(2, inviterRooms.Players.Count);
        Assert.Equal((MyGameType.Private, true, 5000), (State.type, State.JoinedByID, State.payoutCoins));
        Assert.False(Dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void Accepting_on_the_waiting_screen_leaves_that_room_first_and_rejecting_keeps_it()
    {
        inviteeRooms.CreateRoom(null, RelayFixture.PublicRoom("ClassicFourPlayer500", 4));
        host.RunUntil(() => inviteeRooms.InRoom, 10, "a public room");
        var publicRoom = inviteeRooms.RoomName;

        Receive(Inviter, From("Ann"));
        Press("rejected");
        Assert.Equal(publicRoom, inviteeRooms.RoomName);

        Receive(Inviter, From("Ann"));
        Press(ChatListener.Accepted);
        Assert.True(Dialog.leftRoom);
        host.RunUntil(() => inviteeRooms.RoomName == Room, 30, "the friend's room joined once back on the master server");
        Assert.True(Dialog.Joined);
        // The table's voice/video channel is the friend's room, not the one of an earlier private table.
        Assert.Equal(Room, InviteeDo(() => invitee.Preferences.GetString(PreferenceKeys.SonariChannelID)));
    }

    [Fact]
    public void Too_few_coins_for_the_bet_keep_the_player_where_they_are_and_say_so()
    {
        inviteeRooms.CreateRoom(null, RelayFixture.PublicRoom("ClassicFourPlayer500", 4));
        host.RunUntil(() => inviteeRooms.InRoom, 10, "a public room");
        Receive(Inviter, From("Ann"), bet: 5001);
        Press(ChatListener.Accepted);

        Assert.NotEqual(Room, inviteeRooms.RoomName);
        // The coins are checked before the current room is left, so a refusal costs the player
        // nothing.
        Assert.True(inviteeRooms.InRoom);
        Assert.True(Dialog.okButton!.ActiveSelf);
        Assert.StartsWith("This table's bet is 5 001 coins and you have 5 000.", Dialog.text!.Value);

        // In the menu, the menu's own not-enough-coins dialog is the one shown.
        var menuDialog = InviteeDo(() => GameManager.Instance.dialog = invitee.CreateObject("NotEnoughCoins"));
        // Hidden first, so finding it active at the end proves that accepting showed it.
        menuDialog.SetActive(false);
        Press("ok");
        Receive(Inviter, From("Ann"), bet: 5001);
        Press(ChatListener.Accepted);
        Assert.True(menuDialog.ActiveSelf);
        Assert.False(Dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void A_room_that_has_closed_meanwhile_is_reported_in_the_dialog()
    {
        Receive(Inviter, From("Ann"));
        // The inviter stays in the room but closes it, so the room still exists when the join is
        // refused. The two frames let the change reach the network before the answer.
        inviterRooms.SetRoomOpen(false);
        host.RunFrames(2);
        Press(ChatListener.Accepted);

        Assert.False(inviteeRooms.InRoom);
        Assert.True(Dialog.Owner.ActiveSelf && Dialog.okButton!.ActiveSelf);
        Assert.StartsWith("Ann's table could not be joined", Dialog.text!.Value);
    }
}
