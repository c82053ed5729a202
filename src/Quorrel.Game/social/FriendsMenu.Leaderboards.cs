using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Social;

// The coins leaderboard: the top players numbered from 1, each shown once its record has arrived, and the own row.
public sealed partial class FriendsMenu
{
    private string myRank = UnknownRank;

    /// <summary>Builds the leaderboard rows, hidden until each player's record arrives; -1 numbers them 1., 2., 3., …</summary>
    public void addLeaderboardsToMenu(IReadOnlyList<string> ids, IReadOnlyList<string> names, IReadOnlyList<string> socialIds, int position)
    {
        DestroyRows(LeaderboardsObjects);
        leaderboardsMenu?.SetActive(true);
        if (leaderboardTemplate2 is null) return;
        for (var n = 1; n <= names.Count; n++)
        {
            var row = leaderboardTemplate2(RowParent(listLeaderboards));
            SetText(row, NamePath, ShortName(names[n - 1]));
            SetText(row, PositionPath, (position == -1 ? n : position).ToString(CultureInfo.InvariantCulture) + ".");
            var id = n - 1 < ids.Count ? ids[n - 1] : "";
            (row.GetComponent<FriendScript>() ?? row.AddComponent<FriendScript>()).backendID = id;
            getFriendImageUrl(id, row.Find(AvatarPath)?.GetComponent<Image>(), row.Find(AvatarPath));
            row.Scale = System.Numerics.Vector2.One;
            row.SetActive(false);
            LeaderboardsObjects.Add(row);
        }
        SetStatus(leaderboardStatusText, names.Count == 0 ? "Nobody is on the leaderboard yet." : "");
        MarkLayoutDirty();
    }

    /// <summary>Leaderboard row <paramref name="i"/>'s record has arrived: its name and coins, as the record stores them.</summary>
    public void updateNameLeaderboards(int i, string text, string id, string coins)
    {
        if (i < 0 || i >= LeaderboardsObjects.Count || LeaderboardsObjects[i].IsDestroyed) return;
        var row = LeaderboardsObjects[i];
        if (row.GetComponent<FriendScript>()?.backendID != id) return;
        row.SetActive(true);
        SetText(row, NamePath, text);
        SetText(row, CoinsPath, coins);
        MarkLayoutDirty();
    }

    /// <summary>Shows the leaderboard panel with the own row.</summary>
    public void showLeaderboards()
    {
        leaderboardsMenu?.SetActive(true);
        updateMyLeaderboardObject(myRank);
    }

    /// <summary>The own row: picture, name, coins and the rank (1-based, as text; "-" while unknown).</summary>
    public void updateMyLeaderboardObject(string position)
    {
        myRank = position;
        var game = GameManager.Instance;
        if (myLeaderboardAvatar is not null && game.avatarMy is { } avatar) myLeaderboardAvatar.Picture = avatar;
        if (myLeaderboardName is not null) myLeaderboardName.Value = game.nameMy ?? "";
        if (myLeaderboardCoins is not null) myLeaderboardCoins.Value = game.myPlayerData.GetCoins().ToString(CultureInfo.InvariantCulture);
        if (myLeaderboardPosition is not null) myLeaderboardPosition.Value = position + ".";
    }

    /// <summary>Closes the leaderboard and destroys its rows.</summary>
    public void hideLeaderboards()
    {
        DestroyRows(LeaderboardsObjects);
        myRank = UnknownRank;
        leaderboardsMenu?.SetActive(false);
    }
}
