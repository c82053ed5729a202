using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

/// <summary>
/// Friends, presence and invitations between guests on the real server: Ann and Bob are friends (each added the
/// other), Ann waits at a private table she created and challenges Bob, who answers from the menu or the friends list.
/// </summary>
public sealed class FriendsAndInvitationsTests : IAsyncLifetime
{
    private const string Code = "04711930";
    private const int Bet = 2000;

    /// <summary>
    /// These four are filled in InitializeAsync, which xUnit runs before each test on a new
    /// instance of the class, so no test sees another's server or guests.
    /// </summary>
    private TestServer server = null!;
    private OnlineDevice ann = null!;
    private OnlineDevice bob = null!;
    private GameTestHost host = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
        ann = new OnlineDevice(server.BaseAddress, "ann", seed: 1);
        bob = new OnlineDevice(server.BaseAddress, "bob", seed: 2);
        host = new GameTestHost(ann.Device, bob.Device);
        foreach (var person in new[] { ann, bob })
        {
            // The menu joins the lobby whenever the device is on the master server.
            person.Rooms.ConnectedToMaster += person.Rooms.JoinLobby;
            // The login comes after the subscription because ConnectedToMaster is raised on the
            // way online, and a handler added later could miss it.
            person.LogInAndLoad(host);
        }
        host.RunUntilWithin(() => ann.Chat.CanChat && bob.Chat.CanChat && ann.Rooms.InLobby && bob.Rooms.InLobby, "both online and in the lobby");
        // Adding a friend works in one direction only, and presence is shown only to those a
        // player counts as friends. Ann's list needs Bob in it, and Bob has to count Ann before
        // she can see him online.
        Befriend(ann, bob);
        Befriend(bob, ann);
    }

    public async Task DisposeAsync()
    {
        // One test has disposed Bob's device already, so a second disposal has to be harmless.
        await ann.DisposeAsync();
        await bob.DisposeAsync();
        await server.DisposeAsync();
    }

    private string Id(OnlineDevice person) => person.Manager.BackendId!;

    private void Befriend(OnlineDevice person, OnlineDevice friend)
    {
        var done = false;
        // A refusal throws with the backend's message, so the test stops at the cause and not at a
        // wait that runs out.
        person.Within(() => person.Backend.AddFriend(Id(friend), () => done = true, e => throw new InvalidOperationException(e.Message)));
        host.RunUntilWithin(() => done, "the friend added");
    }

    private FriendsMenu OpenFriends(OnlineDevice person, int rows)
    {
        var menu = person.Within(() => FriendsMenuView.ShowFriends(person.Device));
        // Only active rows count, so the wait ends when exactly this many are shown, however many
        // row objects exist.
        host.RunUntilWithin(() => menu.friendsObjects.Count(r => r.ActiveSelf) == rows, $"{person.Device.Name}'s {rows} named friend rows");
        return menu;
    }

    /// <summary>
    /// Single makes this throw when the id has no row or more than one.
    /// </summary>
    private static string Status(FriendsMenu menu, string id) =>
        menu.friendsObjects.Single(r => r.GetComponent<FriendScript>()!.backendID == id).GetComponent<FriendScript>()!.statusIndicatorText!.Value;

    /// <summary>Ann creates her private table as the menu's private-room creation does, and waits at it.</summary>
    private void AnnWaitsAtHerPrivateTable()
    {
        ann.Within(() =>
        {
            // Ann's own state and the room's properties carry the same bet and mode. The
            // properties are what Bob's device can learn them from when he joins, so the two must
            // agree.
            var state = GameManager.Instance;
            (state.type, state.JoinedByID, state.payoutCoins, state.mode) = (MyGameType.Private, false, Bet, MyGameMode.Quick);
            ann.Rooms.CreateRoom(Code, new RoomOptions(4, true, true,
                new Dictionary<string, object> { ["pc"] = Bet, ["rt"] = (int)MyGameMode.Quick }, ["pc", "rt"]));
        });
        host.RunUntilWithin(() => ann.Rooms.RoomName == Code, "Ann's private table");
        // Set only after the room exists, so Ann is not marked as owner of a table whose creation
        // is still under way.
        ann.Within(() =>
        {
            GameManager.Instance.roomOwner = true;
            GameManager.Instance.privateRoomID = Code;
        });
    }

    private ChatListener AnnChallengesBob()
    {
        AnnWaitsAtHerPrivateTable();
        var friends = OpenFriends(ann, 1);
        // A challenge to a friend shown as offline is refused, so the button is pressed only after
        // Bob's status has arrived.
        host.RunUntilWithin(() => Status(friends, Id(bob)) == FriendsMenu.OnlineText, "Bob online in Ann's list");
        ann.Within(() => friends.friendsObjects[0].Find(FriendsMenu.InviteButtonPath)!.GetComponent<Button>()!.Press());
        Assert.False(friends.friendsMenu!.ActiveSelf);
        Assert.Equal($"Challenge sent to {bob.Record.GetPlayerName()}.", friends.noticeText!.Value);
        // Ensure gives the test Bob's dialog object before the invitation is there; the dialog
        // becoming active is the sign that it has arrived.
        var dialog = bob.Within(() => InvitationDialogView.Ensure(bob.Device));
        host.RunUntilWithin(() => dialog.Owner.ActiveSelf, "the invitation on Bob's screen");
        return dialog;
    }

    [Fact]
    public async Task Ann_sees_Bob_online_and_then_offline_and_cannot_challenge_him_while_he_is_away()
    {
        var friends = OpenFriends(ann, 1);
        host.RunUntilWithin(() => Status(friends, Id(bob)) == FriendsMenu.OnlineText, "Bob online");

        await bob.DisposeAsync();
        host.RunUntilWithin(() => Status(friends, Id(bob)) == FriendsMenu.OfflineText, "Bob offline");
        // Ann sits at a table first, so that Bob's absence is the only thing left to stop the
        // challenge.
        AnnWaitsAtHerPrivateTable();
        ann.Within(() => friends.ChallengeFriend(Id(bob)));
        Assert.Equal($"{bob.Record.GetPlayerName()} is offline. Challenge a friend who is online.", friends.noticeText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bob_accepts_the_challenge_and_both_sit_at_Anns_private_table(bool fromTheFriendsList)
    {
        var bobsFriends = fromTheFriendsList ? OpenFriends(bob, 1) : null;
        var dialog = AnnChallengesBob();
        Assert.Equal($"{ann.Record.GetPlayerName()} invite you to private room.", dialog.text!.Value);
        Assert.Equal("2000", dialog.payoutCoinsText!.Value);

        bob.Within(() => dialog.hideDialog(ChatListener.Accepted));
        host.RunUntilWithin(() => bob.Rooms.RoomName == Code && ann.Rooms.Players.Count == 2, "Bob at Ann's table");

        Assert.Equal([Id(ann), Id(bob)], ann.Rooms.Players.Select(p => p.UserId));
        Assert.True(bob.Matchmaking!.IsSearching);
        var state = bob.Within(() => GameManager.Instance);
        Assert.Equal((MyGameType.Private, true, Bet), (state.type, state.JoinedByID, state.payoutCoins));
        if (bobsFriends is not null) Assert.False(bobsFriends.friendsMenu!.ActiveSelf);
    }

    [Fact]
    public void A_challenge_from_the_menus_friends_list_makes_Anns_table_and_Bob_accepting_from_his_brings_both_to_it()
    {
        var bobsFriends = OpenFriends(bob, 1);
        var annsFriends = OpenFriends(ann, 1);
        host.RunUntilWithin(() => Status(annsFriends, Id(bob)) == FriendsMenu.OnlineText, "Bob online in Ann's list");
        var play = annsFriends.friendsObjects[0].Find(FriendsMenu.InviteButtonPath)!.GetComponent<Button>()!;
        ann.Within(() =>
        {
            play.Press();
            play.Press();
        });
        Assert.True(ann.Matchmaking!.IsSearching);
        var dialog = bob.Within(() => InvitationDialogView.Ensure(bob.Device));
        host.RunUntilWithin(() => dialog.Owner.ActiveSelf, "the invitation on Bob's screen");
        Assert.Equal($"Challenge sent to {bob.Record.GetPlayerName()}.", annsFriends.noticeText!.Value);
        var code = ann.Rooms.RoomName!;
        Assert.Equal(code, ann.Matchmaking.RoomIDText!.Value);

        bob.Within(() => dialog.acceptButton!.GetComponent<Button>()!.Press());
        host.RunUntilWithin(() => bob.Rooms.RoomName == code && ann.Rooms.Players.Count == 2, "Bob at Ann's new table");
        Assert.False(bobsFriends.friendsMenu!.ActiveSelf);
        Assert.True(bob.Matchmaking!.IsSearching);
        host.RunUntilWithin(() => ann.Matchmaking.startButtonPrivate!.Interactable, "Ann's start button");
        ann.Within(() => ann.Matchmaking.StartGamePrivate());
        host.RunUntilWithin(() => ann.AtTable && bob.AtTable, "both at the private table");
        Assert.All(new[] { ann, bob }, p => Assert.Equal((MyGameType.Private, StaticStrings.bidValues[0]), p.Within(() => (GameManager.Instance.type, GameManager.Instance.payoutCoins))));
    }

    [Fact]
    public void Bob_rejects_and_stays_where_he_was()
    {
        var dialog = AnnChallengesBob();
        bob.Within(() => dialog.hideDialog("rejected"));
        // Something that must not happen cannot be waited for, so thirty frames give a mistaken
        // join time to show itself.
        host.RunFrames(30);

        Assert.False(bob.Rooms.InRoom);
        Assert.Single(ann.Rooms.Players);
        Assert.NotEqual(MyGameType.Private, bob.Within(() => GameManager.Instance.type));
    }

    [Fact]
    public void A_challenge_to_a_table_that_has_closed_meanwhile_is_answered_with_the_reason()
    {
        var dialog = AnnChallengesBob();
        // Without this wait the one after closing could pass at once, on a list that had never
        // contained the table.
        host.RunUntilWithin(() => bob.Rooms.RoomList.Any(r => r.Name == Code), "Ann's table listed");
        ann.Within(() => ann.Rooms.SetRoomOpen(false));
        host.RunUntilWithin(() => bob.Rooms.RoomList.All(r => r.Name != Code), "Ann's table closed");
        bob.Within(() => dialog.hideDialog(ChatListener.Accepted));
        host.RunUntilWithin(() => dialog.okButton!.ActiveSelf, "the failed join reported");

        Assert.False(bob.Rooms.InRoom);
        Assert.StartsWith($"{ann.Record.GetPlayerName()}'s table could not be joined", dialog.text!.Value);
    }

    [Fact]
    public void Bob_joins_Anns_table_by_typing_its_code_and_a_wrong_code_says_so()
    {
        AnnWaitsAtHerPrivateTable();
        // The code is looked up in Bob's own lobby list, so the table has to be listed there
        // before he types it.
        host.RunUntilWithin(() => bob.Rooms.RoomList.Any(r => r.Name == Code), "Ann's table in Bob's lobby list");
        var dialog = bob.Within(() => PrivateCodeDialogView.Open(bob.Device));
        host.RunFrames(2);

        bob.Within(() =>
        {
            // Differs from the real code in the last digit only. The message is checked without
            // running another frame, so the refusal must come within the call itself.
            dialog.field!.Value = "04711931";
            dialog.JoinByRoomID();
        });
        Assert.Equal("No open private table has the code 04711931. Check the code with your friend.",
            dialog.failedDialog!.GetComponentInChildren<Text>()!.Value);

        bob.Within(() =>
        {
            dialog.field!.Value = Code;
            dialog.JoinByRoomID();
        });
        host.RunUntilWithin(() => bob.Rooms.RoomName == Code && ann.Rooms.Players.Count == 2, "Bob at Ann's table by code");
        // Bob set neither value himself; both came with the table he joined.
        Assert.Equal((Bet, MyGameMode.Quick), bob.Within(() => (GameManager.Instance.payoutCoins, GameManager.Instance.mode)));
    }

    [Fact]
    public void A_friend_removed_on_another_device_leaves_the_list_without_a_complaint()
    {
        var friends = OpenFriends(ann, 1);
        var removed = false;
        // The same account on another phone removes Bob first.
        ann.Within(() => ann.Backend.RemoveFriend(Id(bob), () => removed = true, e => throw new InvalidOperationException(e.Message)));
        host.RunUntilWithin(() => removed, "Bob removed elsewhere");

        var row = friends.friendsObjects[0];
        // The backend no longer has this friend to remove, and the list must still treat the
        // removal as done: the row goes, and no notice appears.
        ann.Within(() => friends.removeFriendRequest(Id(bob), row));
        host.RunUntilWithin(() => !row.ActiveSelf, "the row gone");
        Assert.False(friends.noticeWindow!.ActiveSelf);
        Assert.DoesNotContain(Id(bob), ann.Within(() => GameManager.Instance.friendsIDForStatus));
    }
}
