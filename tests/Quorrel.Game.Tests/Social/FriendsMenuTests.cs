using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Account;

namespace Quorrel.Game.Tests.Social;

/// <summary>The friends and leaderboard screen with the rows' records on an in-memory backend.</summary>
public class FriendsMenuTests
{
    private readonly Device device = new();
    private readonly RecordingGameBackend backend;
    private readonly GameTestHost host;
    private readonly FriendsMenu menu;

    public FriendsMenuTests()
    {
        // The backend goes into the device's services before the menu exists, so a lookup made
        // while building or later finds this recording one.
        backend = new RecordingGameBackend(device);
        device.Services.Set<IGameBackend>(backend);
        host = new GameTestHost(device);
        using (device.Enter()) menu = FriendsMenuView.Build(device.Stage);
        host.RunFrames(1);
    }

    /// <summary>
    /// The device is left again before the frames run. Two frames are enough for a backend answer
    /// to reach the rows; an assert placed before them would still see the state in which the
    /// answer is pending.
    /// </summary>
    private void Do(Action act)
    {
        using (device.Enter()) act();
        host.RunFrames(2);
    }

    private static string Name(ScreenObject row) => row.Find(FriendsMenu.NamePath)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Makes ids from the positions, so Friends("Ann", "Bob") lists F0 and F1. The list is opened
    /// with blank names, which leaves the rows hidden, and updateName then names and shows each one
    /// within the same action, before a frame runs.
    /// </summary>
    private List<ScreenObject> Friends(params string[] names)
    {
        var ids = names.Select((_, i) => "F" + i).ToList();
        Do(() =>
        {
            menu.addBackendFriends(ids, [.. names.Select(_ => "")], []);
            // The id has to match the one listed at that index, or the row ignores the name and
            // stays hidden.
            for (var i = 0; i < names.Length; i++) menu.updateName(i, names[i], ids[i]);
        });
        return menu.friendsObjects;
    }

    /// <summary>
    /// A name of 13 characters is kept whole, while a longer one keeps 12 and gains three dots:
    /// "Seventeen letters" has 17 and ends after "le". The dice rows show that visible characters
    /// are counted. Each die takes two UTF-16 units, so cutting by string index would keep only six
    /// of them.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Thirteen char", "Thirteen char")]
    [InlineData("Seventeen letters", "Seventeen le...")]
    [InlineData("🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲", "🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲🎲...")]
    [InlineData("عمر الشريف من القاهرة", "عمر الشريف م...")]
    public void Long_names_are_shortened_in_a_new_row_and_shown_in_full_once_the_record_arrives(string name, string shown)
    {
        Do(() => menu.addBackendFriends(["F0"], [name], []));
        var row = menu.friendsObjects[0];
        Assert.Equal(shown, Name(row));
        Assert.True(row.ActiveSelf);

        // Stands for the arrival of the record; the full name replaces the shortened one even when
        // it is long.
        Do(() => menu.updateName(0, name, "F0"));
        Assert.Equal(name, Name(row));
    }

    /// <summary>
    /// An answer is matched by index and id together. The index alone would not do, because a new
    /// list may hold another person at the same position by the time a slow answer comes in.
    /// </summary>
    [Fact]
    public void A_row_stays_hidden_until_its_name_arrives_and_a_late_answer_for_an_earlier_list_changes_nothing()
    {
        Do(() => menu.addBackendFriends(["F0", "F1"], ["", ""], []));
        Assert.All(menu.friendsObjects, row => Assert.False(row.ActiveSelf));

        // Row 1 holds F1, so an answer for F7 belongs to another list and must not reveal the row.
        Do(() => menu.updateName(1, "Bob", "F7"));
        Assert.False(menu.friendsObjects[1].ActiveSelf);
        // Index 5 lies beyond the two rows; such an answer has to be dropped without an exception.
        Do(() => menu.updateName(5, "Nobody", "F5"));
        Do(() => menu.updateName(1, "Bob", "F1"));
        Assert.Equal("Bob", Name(menu.friendsObjects[1]));
        Assert.True(menu.friendsObjects[1].ActiveSelf);
    }

    /// <summary>
    /// The text may stand anywhere in the name: "an" is found in Ann and Dan but not in Bob. An
    /// empty filter brings all three rows back.
    /// </summary>
    [Theory]
    [InlineData("an", new[] { true, false, true })]
    [InlineData("AN", new[] { true, false, true })]
    [InlineData("", new[] { true, true, true })]
    [InlineData("x", new[] { false, false, false })]
    public void The_filter_shows_named_rows_holding_the_text_whatever_the_case(string filter, bool[] shown)
    {
        var rows = Friends("Ann", "Bob", "Dan");
        // Setting the field's value is enough to run the filter; the test calls no filter method
        // itself.
        Do(() => menu.filterInputField!.Value = filter);

        Assert.Equal(shown, rows.Select(r => r.ActiveSelf));
    }

    [Fact]
    public void An_empty_list_still_opens_and_says_how_to_get_friends()
    {
        // With no rows to show, the menu must still become active, since the advice on getting
        // friends is displayed inside it.
        Do(() => menu.addBackendFriends([], [], []));

        Assert.True(menu.friendsMenu!.ActiveSelf);
        Assert.True(menu.friendsStatusText!.Owner.ActiveSelf);
        Assert.Equal("No friends yet. Add players as friends from their card at the table.", menu.friendsStatusText.Value);
    }

    [Fact]
    public void Presence_colours_the_rows_and_a_status_known_before_the_list_opened_is_shown_at_once()
    {
        // An entry is a pair of id and status, both as text, and "2" counts as online. It is added
        // before the list is built because the row has to pick it up then; no later update is sent
        // for F1.
        Do(() => GameManager.Instance.friendsStatuses.Add(["F1", "2"]));
        var rows = Friends("Ann", "Bob");
        FriendScript Script(int i) => rows[i].GetComponent<FriendScript>()!;
        Assert.Equal((FriendsMenu.OnlineText, FriendsMenu.OnlineColour), (Script(1).statusIndicatorText!.Value, Script(1).statusIndicator!.Color));

        // The arguments are the status and then the id. Status 0 turns the row offline, and 3
        // below leaves it offline, so not every value above zero means online.
        Do(() => menu.updateFriendStatus(0, "F0"));
        Assert.Equal((FriendsMenu.OfflineText, FriendsMenu.OfflineColour), (Script(0).statusIndicatorText!.Value, Script(0).statusIndicator!.Color));
        Do(() => menu.updateFriendStatus(3, "F0"));
        Assert.Equal(FriendsMenu.OfflineText, Script(0).statusIndicatorText!.Value);
    }

    /// <summary>
    /// An update has two destinations: the stored list in GameManager, which later lists read, and
    /// the row now on screen if there is one for that id.
    /// </summary>
    [Fact]
    public void The_chat_services_status_updates_are_kept_for_later_lists_and_shown_in_the_open_one()
    {
        var rows = Friends("Ann");
        var manager = Within(() => BackendManager.Create(device));
        host.RunFrames(1);
        Do(() =>
        {
            manager.OnStatusUpdate("F0", 2);
            // Z9 has no row in the open list, yet its status must be stored for a list that may
            // show it later.
            manager.OnStatusUpdate("Z9", 0);
            manager.OnStatusUpdate("F0", 0);
        });

        // One entry is kept for each id and the last value wins: F0 received 2 and then 0, so it
        // still stands first and holds "0". The numbers are stored as text.
        Assert.Equal([["F0", "0"], ["Z9", "0"]], Within(() => GameManager.Instance.friendsStatuses));
        Assert.Equal(FriendsMenu.OfflineText, rows[0].GetComponent<FriendScript>()!.statusIndicatorText!.Value);
    }

    [Fact]
    public void Removing_asks_first_and_hides_the_row_only_once_the_backend_confirms()
    {
        // The backend has to know these friends as well, because the menu's rows alone would give
        // the removal nothing to delete.
        backend.Friends.AddRange(["F0", "F1", "F2"]);
        var rows = Friends("Ann", "Bob", "Cy");
        Do(() => rows[1].Find(FriendsMenu.DeleteButtonPath)!.GetComponent<Button>()!.Press());
        Assert.True(menu.confirmDialog!.ActiveSelf);
        Assert.Equal("Remove Bob from your friends?", menu.confirmDialogText!.Value);

        // Pressed without Do, because Do would run the frames in which the answer arrives. This
        // way the row can be seen still active while the request is pending, and hidden two frames
        // later.
        using (device.Enter()) menu.confirmDialogButton!.Press();
        Assert.True(rows[1].ActiveSelf);
        host.RunFrames(2);
        Assert.False(rows[1].ActiveSelf);
        Assert.Equal(["F0", "F2"], backend.Friends);

        // Removed meanwhile on another device: the backend no longer has it, so the row goes without a complaint.
        backend.Friends.Remove("F2");
        Do(() => menu.removeFriendRequest("F2", rows[2]));
        Assert.False(rows[2].ActiveSelf);
        Assert.False(menu.noticeWindow!.ActiveSelf);

        // From here the backend refuses requests with this error. The row must then stay, as Ann
        // is still a friend, and the notice joins her name with the error's own message.
        backend.FailWith = new BackendError("connection_failed", "The game server could not be reached.");
        Do(() => menu.removeFriendRequest("F0", rows[0]));
        Assert.True(rows[0].ActiveSelf);
        Assert.Equal("Ann could not be removed. The game server could not be reached.", menu.noticeText!.Value);
    }

    [Fact]
    public void A_challenge_needs_an_online_friend_and_the_game_server_for_the_table_it_makes()
    {
        Friends("Ann");
        Do(() => GameManager.Instance.friendsStatuses.Add(["F0", "0"]));
        Do(() => menu.ChallengeFriend("F0"));
        Assert.Equal("Ann is offline. Challenge a friend who is online.", menu.noticeText!.Value);

        Do(() => GameManager.Instance.friendsStatuses[0][1] = "2");
        Do(() => menu.ChallengeFriend("F0"));
        // Without a private table a challenge makes one, which this device, with no room service, cannot.
        Assert.Equal("You are not connected to the game server. Try again in a moment.", menu.noticeText!.Value);
        // Nothing was sent, so the list stays open for another try.
        Assert.True(menu.friendsMenu!.ActiveSelf);
    }

    [Fact]
    public void Rows_show_the_avatar_their_record_names()
    {
        // The accounts are filled before the list opens, since the rows ask for their records when
        // they are added.
        backend.Accounts["F0"] = new() { [MyPlayerData.PlayerName] = "Ann", [MyPlayerData.AvatarIndexKey] = "5" };
        backend.Accounts["F1"] = new() { [MyPlayerData.PlayerName] = "Bob", [MyPlayerData.AvatarIndexKey] = "corv" };
        backend.Accounts["F2"] = new() { [MyPlayerData.PlayerName] = "Cy", [MyPlayerData.AvatarIndexKey] = "99" };
        var rows = Friends("Ann", "Bob", "Cy");
        Image Avatar(int i) => rows[i].Find(FriendsMenu.AvatarPath)!.GetComponent<Image>()!;

        Assert.Same(GameArt.Shared.Avatars[5], Avatar(0).Picture);
        // The social-network picture without an address keeps the row's own picture.
        Assert.Null(Avatar(1).Picture);
        // Index "99" names no picture in the catalogue, so the row falls back to the first one
        // instead of failing on the lookup.
        Assert.Same(GameArt.Shared.Avatars[0], Avatar(2).Picture);
    }

    /// <summary>
    /// Positions are the list index plus one, written with a dot, so the last of 100 rows reads
    /// "100.". As in the friends list, blank names keep the rows hidden.
    /// </summary>
    [Fact]
    public void A_hundred_leaderboard_entries_are_numbered_from_1_and_each_shows_once_its_record_arrives()
    {
        var ids = Enumerable.Range(0, 100).Select(i => "L" + i).ToList();
        Do(() => menu.addLeaderboardsToMenu(ids, [.. ids.Select(_ => "")], [], -1));
        var rows = menu.LeaderboardsObjects;
        Assert.Equal(100, rows.Count);
        Assert.Equal("1.", rows[0].Find(FriendsMenu.PositionPath)!.GetComponent<Text>()!.Value);
        Assert.Equal("100.", rows[99].Find(FriendsMenu.PositionPath)!.GetComponent<Text>()!.Value);
        Assert.All(rows, row => Assert.False(row.ActiveSelf));

        // Index 41 and id L41 belong together, and the coins arrive as text along with the name.
        Do(() => menu.updateNameLeaderboards(41, "Quinn", "L41", "123456"));
        Assert.True(rows[41].ActiveSelf);
        Assert.Equal(("Quinn", "123456"), (Name(rows[41]), rows[41].Find(FriendsMenu.CoinsPath)!.GetComponent<Text>()!.Value));

        // The player's own line is separate from the hundred rows. It takes the name and coins
        // from GameManager, so both are set before the update, and only the position is passed in:
        // "7" becomes "7.".
        Do(() =>
        {
            GameManager.Instance.nameMy = "Me";
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "4750" }, myData: false);
            menu.updateMyLeaderboardObject("7");
        });
        Assert.Equal(("7.", "Me", "4750"), (menu.myLeaderboardPosition!.Value, menu.myLeaderboardName!.Value, menu.myLeaderboardCoins!.Value));

        // Closing destroys the row objects and also empties the list, so a later opening starts
        // without leftovers.
        Do(menu.hideLeaderboards);
        Assert.Empty(menu.LeaderboardsObjects);
        Assert.All(rows, row => Assert.True(row.IsDestroyed));
    }

    /// <summary>
    /// Only the id is required of an entry: "no id" is dropped, while s2 is kept with null for its
    /// name and picture. A picture that is text instead of an object also gives null, and an answer
    /// that is not JSON gives an empty list instead of an exception.
    /// </summary>
    [Fact]
    public void Invitable_friends_are_read_from_the_social_networks_answer()
    {
        const string answer = """
            {"data":[{"id":"s1","name":"Eve","picture":{"data":{"url":"http://x/p1.png"}}},{"id":"s2"},{"name":"no id"},
            {"id":"s3","name":"Fay","picture":"none"}]}
            """;
        Assert.Equal([("Eve", "s1", "http://x/p1.png"), (null, "s2", null), ("Fay", "s3", null)], InvitableFriends.Read(answer));
        Assert.Empty(InvitableFriends.Read("not json"));

        Do(() =>
        {
            // Reading and showing have different rules: s2 was read without a name, and
            // AddSocialFriend makes no row for it.
            foreach (var (name, id, picture) in InvitableFriends.Read(answer)) menu.AddSocialFriend(name, id, picture);
        });
        Assert.Equal(["Eve", "Fay"], menu.friendsObjects.Select(Name));
    }

    /// <summary>
    /// Needed for reads such as GameManager.Instance, which throws when no device is entered. The
    /// device is left only after the value has been read, and no frame runs.
    /// </summary>
    private T Within<T>(Func<T> read)
    {
        using var _ = device.Enter();
        return read();
    }
}
