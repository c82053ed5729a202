using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.Social;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

// The two lists of the friends and leaderboard screen: the coins leaderboard with the own rank, and the friends
// list, whose members' presence is then watched on the chat service. This part only gathers; the screen builds rows.
public sealed partial class BackendManager
{
    /// <summary>When set, opening the friends list shows the rows it has without a new fetch. Nothing sets it: each opening fetches.</summary>
    public bool alreadyGotFriends;

    /// <summary>Fetches the own rank and the top of the coins leaderboard into the screen.</summary>
    public void GetLeaderboards()
    {
        if (ScreenOrLog("the leaderboard") is not { } menu) return;
        var backend = Backend;
        var records = PlayerRecords.Of(Device);
        backend.GetLeaderboardAroundPlayer(StaticStrings.leaderboardName, 1, entries =>
        {
            if (entries.Count > 0) menu.updateMyLeaderboardObject(Rank(entries[0].Position));
        }, error => OnListError(menu, FriendsMenu.Panel.Leaderboard, error));
        backend.GetLeaderboard(StaticStrings.leaderboardName, 0, StaticStrings.showLeaderboardsPlayersCount, entries =>
        {
            var ids = new List<string>();
            var names = new List<string>();
            for (var i = 0; i < entries.Count; i++)
            {
                var row = i;
                // The account id, not the display name the player may set, says whose record the row shows.
                var id = entries[i].AccountId;
                ids.Add(id);
                names.Add("");
                if (id == BackendId) menu.updateMyLeaderboardObject(Rank(row));
                records.Read(id, data =>
                {
                    var name = FriendsMenu.NameOf(data);
                    names[row] = name;
                    menu.updateNameLeaderboards(row, name, id, data.TryGetValue(MyPlayerData.CoinsKey, out var coins) ? coins : "0");
                }, OnBackendError);
            }
            menu.addLeaderboardsToMenu(ids, names, [], -1);
            menu.showLeaderboards();
        }, error => OnListError(menu, FriendsMenu.Panel.Leaderboard, error));
    }

    /// <summary>Fetches the friends list into the screen and watches the friends' presence instead of the previous list's.</summary>
    public void GetBackendFriends()
    {
        if (ScreenOrLog("the friends list") is not { } menu) return;
        if (alreadyGotFriends)
        {
            menu.showFriends();
            return;
        }
        var records = PlayerRecords.Of(Device);
        Backend.GetFriendsList(includeSocialFriends: true, friends =>
        {
            var game = GameManager.Instance;
            var chat = game.chatClient;
            if (game.friendsIDForStatus.Count > 0) chat?.RemoveFriends([.. game.friendsIDForStatus]);
            var ids = new List<string>();
            var names = new List<string>();
            var watched = new List<string>();
            for (var i = 0; i < friends.Count; i++)
            {
                var row = i;
                var id = friends[i].AccountId;
                ids.Add(id);
                watched.Add(id);
                names.Add("");
                records.Read(id, data =>
                {
                    var name = FriendsMenu.NameOf(data);
                    names[row] = name;
                    menu.updateName(row, name, id);
                }, OnBackendError);
            }
            game.friendsIDForStatus = watched;
            if (watched.Count > 0) chat?.AddFriends(watched);
            menu.addBackendFriends(ids, names, []);
            menu.showFriends();
        }, error => OnListError(menu, FriendsMenu.Panel.Friends, error));
    }

    /// <summary>A failed request of the lists: logged; the screen keeps its rows.</summary>
    public void OnBackendError(BackendError error) => Debug.Log($"Backend request failed: {error.Code} {error.Message}");

    private void OnListError(FriendsMenu menu, FriendsMenu.Panel panel, BackendError error)
    {
        OnBackendError(error);
        // The player asked for the list: say why it is not there rather than leave the button without effect.
        if (!menu.IsDestroyed) menu.ShowLoadFailed(panel, error.Message);
    }

    private FriendsMenu? ScreenOrLog(string list)
    {
        if (GameManager.Instance.friendsMenu is FriendsMenu { IsDestroyed: false } menu) return menu;
        Debug.Log($"No friends screen in this scene to show {list} in.");
        return null;
    }

    private static string Rank(int position) => (position + 1).ToString(CultureInfo.InvariantCulture);
}
