using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Social;

// The friends list: backend friends with presence, challenge and remove; social-network friends to invite.
public sealed partial class FriendsMenu
{
    public const string OnlineText = "Online";
    public const string OfflineText = "Offline";
    public static readonly Color32 OnlineColour = new(0, 255, 0);
    public static readonly Color32 OfflineColour = new(255, 0, 0);

    // Backend rows of the last fetch; a new fetch replaces them and keeps the invite rows.
    private readonly List<ScreenObject> backendRows = [];

    /// <summary>Builds a row per backend friend; rows stay hidden until the friend's name arrives.</summary>
    public void addBackendFriends(IReadOnlyList<string> ids, IReadOnlyList<string> names, IReadOnlyList<string> socialIds)
    {
        foreach (var old in backendRows)
        {
            friendsObjects.Remove(old);
            old.Destroy();
        }
        backendRows.Clear();
        friendsMenu?.SetActive(true);
        if (friendTemplate2 is null) return;
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            var name = i < names.Count ? names[i] : "";
            var row = friendTemplate2(RowParent(list));
            SetText(row, NamePath, ShortName(name));
            var script = row.GetComponent<FriendScript>() ?? row.AddComponent<FriendScript>();
            script.backendID = id;
            Bind(row, InviteButtonPath, () => ChallengeFriend(id));
            Bind(row, DeleteButtonPath, () => RemoveFriend(id, name, row));
            getFriendImageUrl(id, row.Find(AvatarPath)?.GetComponent<Image>(), row.Find(AvatarPath));
            row.Scale = System.Numerics.Vector2.One;
            if (GameManager.Instance.friendsStatuses.FirstOrDefault(s => s[0] == id) is { } known && int.TryParse(known[1], out var status))
                ShowStatus(script, status);
            row.SetActive(name.Length > 0);
            friendsObjects.Add(row);
            backendRows.Add(row);
        }
        SetStatus(friendsStatusText, ids.Count == 0 && friendsObjects.Count == 0
            ? "No friends yet. Add players as friends from their card at the table."
            : "");
        MarkLayoutDirty();
    }

    /// <summary>Friend row <paramref name="i"/>'s name has arrived; a late answer for a row of an earlier list changes nothing.</summary>
    public void updateName(int i, string text, string id)
    {
        if (i < 0 || i >= backendRows.Count || backendRows[i].IsDestroyed) return;
        var row = backendRows[i];
        if (row.GetComponent<FriendScript>()?.backendID != id) return;
        row.SetActive(true);
        SetText(row, NamePath, text);
        if (FilterText.Length > 0) FilterFriends();
        MarkLayoutDirty();
    }

    /// <summary>Shows the friends list (the rows are built by <see cref="addBackendFriends"/>).</summary>
    public void showFriends() => friendsMenu?.SetActive(true);

    /// <summary>Sets the presence marker of the friend's rows: 0 offline in red, 2 online in green, anything else leaves them.</summary>
    public void updateFriendStatus(int status, string id)
    {
        foreach (var row in friendsObjects)
            if (row.GetComponent<FriendScript>() is { } script && script.backendID == id) ShowStatus(script, status);
    }

    /// <summary>Adds a row inviting a social-network friend who does not play yet.</summary>
    public void AddSocialFriend(string? name, string id, string? pictureUrl)
    {
        if (string.IsNullOrEmpty(name) || friendTemplate is null) return;
        var row = friendTemplate(RowParent(list));
        SetText(row, NamePath, ShortName(name));
        Bind(row, InviteButtonPath, () => InviteFriend(id));
        row.Scale = System.Numerics.Vector2.One;
        friendsObjects.Add(row);
        if (!string.IsNullOrEmpty(pictureUrl) && row.Find(AvatarPath)?.GetComponent<Image>() is { } image) loadImage(pictureUrl, image);
        SetStatus(friendsStatusText, "");
        if (FilterText.Length > 0) FilterFriends();
        MarkLayoutDirty();
    }

    /// <summary>Shows the named rows whose name holds the filter text, whatever the case.</summary>
    public void FilterFriends()
    {
        var filter = FilterText.ToLowerInvariant();
        foreach (var row in friendsObjects)
        {
            var name = row.Find(NamePath)?.GetComponent<Text>()?.Value ?? "";
            row.SetActive(name.Length > 0 && name.ToLowerInvariant().Contains(filter, StringComparison.Ordinal));
        }
        MarkLayoutDirty();
    }

    /// <summary>Closes the friends list: the filter is cleared and every row destroyed.</summary>
    public void hideFriends()
    {
        if (filterInputField is not null) filterInputField.Value = "";
        backendRows.Clear();
        DestroyRows(friendsObjects);
        confirmDialog?.SetActive(false);
        friendsMenu?.SetActive(false);
    }

    /// <summary>Asks whether to remove the friend; the dialog's button removes.</summary>
    public void RemoveFriend(string id, string name, ScreenObject row)
    {
        var shown = row.Find(NamePath)?.GetComponent<Text>()?.Value ?? name;
        if (confirmDialogText is not null) confirmDialogText.Value = "Remove " + shown + " from your friends?";
        if (confirmDialogButton is not null)
        {
            confirmDialogButton.RemoveAllListeners();
            confirmDialogButton.AddListener(() => removeFriendRequest(id, row));
        }
        confirmDialog?.SetActive(true);
    }

    /// <summary>Removes the friend on the backend; the row goes only when the backend confirms.</summary>
    public void removeFriendRequest(string id, ScreenObject row)
    {
        confirmDialog?.SetActive(false);
        if (Device.Services.TryGet<IGameBackend>() is not { } backend) return;
        var name = row.Find(NamePath)?.GetComponent<Text>()?.Value ?? id;
        backend.RemoveFriend(id, () => DropFriend(id, row), error =>
        {
            Debug.Log("Error removing friend: " + error.Code);
            // Removed already, on another device: the list shows what the backend holds.
            if (error.Code == Protocol.ErrorCodes.NotFound) DropFriend(id, row);
            else ShowNotice($"{name} could not be removed. {error.Message}");
        });
    }

    /// <summary>Closes the list and challenges the friend to the private table the player has created and waits at.</summary>
    public void ChallengeFriend(string id)
    {
        var game = GameManager.Instance;
        var name = NameShownFor(id);
        if (game.friendsStatuses.FirstOrDefault(s => s[0] == id) is { } known && known[1] == "0")
        {
            ShowNotice($"{name} is offline. Challenge a friend who is online.");
            return;
        }
        var rooms = Device.Services.TryGet<IRoomService>();
        if (!game.roomOwner || game.type != MyGameType.Private || game.privateRoomID is not { } room || rooms?.RoomName != room)
        {
            ChallengeAtNewTable(id, name, rooms);
            return;
        }
        SendChallenge(id, name, room);
    }

    /// <summary>Invites friend <paramref name="id"/> to the private table <paramref name="room"/> the player waits at.</summary>
    private void SendChallenge(string id, string name, string room)
    {
        var game = GameManager.Instance;
        if (game.backendManager is not BackendManager backend || !backend.challengeFriend(id, InvitationText.Message(game.payoutCoins, room)))
        {
            ShowNotice("You are not connected to the chat service. Try again in a moment.");
            return;
        }
        hideFriends();
        ShowNotice($"Challenge sent to {name}.");
    }

    /// <summary>Invites a social-network friend; an invite that went out earns the invite reward.</summary>
    public void InviteFriend(string id)
    {
        if (Device.Services.TryGet<ISocialNetwork>() is not { } social) return;
        social.AppRequest(StaticStrings.socialInviteMessage, [id], result =>
        {
            if (result.Cancelled) return;
            if (!string.IsNullOrEmpty(result.Error))
            {
                ShowNotice("The invitation could not be sent. " + result.Error);
                return;
            }
            GameManager.Instance.myPlayerData.addCoinsRequest(StaticStrings.rewardCoinsForFriendInvite);
            ShowNotice($"Invitation sent: +{StaticStrings.rewardCoinsForFriendInvite} coins.");
        });
    }

    private string FilterText => filterInputField?.Value ?? "";

    private string NameShownFor(string id) =>
        friendsObjects.FirstOrDefault(r => r.GetComponent<FriendScript>()?.backendID == id)?.Find(NamePath)?.GetComponent<Text>()?.Value
        ?? "Your friend";

    private void DropFriend(string id, ScreenObject row)
    {
        if (!row.IsDestroyed) row.SetActive(false);
        var game = GameManager.Instance;
        if (game.friendsIDForStatus.Remove(id)) game.chatClient?.RemoveFriends([id]);
        MarkLayoutDirty();
    }

    private static void ShowStatus(FriendScript script, int status)
    {
        var (text, colour) = status switch
        {
            0 => (OfflineText, OfflineColour),
            2 => (OnlineText, OnlineColour),
            _ => ((string?)null, default(Color32)),
        };
        if (text is null) return;
        if (script.statusIndicatorText is { } label) label.Value = text;
        if (script.statusIndicator is { } marker) marker.Color = colour;
    }

    private static void Bind(ScreenObject row, string path, Action onClick)
    {
        if (row.Find(path)?.GetComponent<Button>() is not { } button) return;
        button.RemoveAllListeners();
        button.AddListener(onClick);
    }
}
