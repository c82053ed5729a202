using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Social;

/// <summary>
/// The friends list and the coins leaderboard of the menu. Both are built from the lists the backend manager
/// fetches; each row then reads its player's public record for the name and the avatar. Rows live under the
/// content of a scroll list and are laid out once per frame after they change.
/// </summary>
public sealed partial class FriendsMenu : Component
{
    public enum Panel
    {
        Friends,
        Leaderboard,
    }

    public const int LongestFullName = 13;
    public const string LoadingText = "Loading…";
    /// <summary>Shown for a player whose record holds no name.</summary>
    public const string NamelessPlayer = "Unnamed player";

    // Row parts, found by these paths under every row.
    public const string NamePath = "FriendName";
    public const string InviteButtonPath = "InviteFriendButton";
    public const string DeleteButtonPath = "DeleteFriend";
    public const string AvatarPath = "Avatar/FriendAvatar";
    public const string PositionPath = "Position";
    public const string CoinsPath = "CoinsCount";

    /// <summary>Scroll lists holding the friend rows and the leaderboard rows.</summary>
    public ScreenObject? list { get; set; }
    public ScreenObject? listLeaderboards { get; set; }
    /// <summary>Row makers: a social-network friend to invite, a backend friend, a leaderboard entry.</summary>
    public Func<ScreenObject, ScreenObject>? friendTemplate { get; set; }
    public Func<ScreenObject, ScreenObject>? friendTemplate2 { get; set; }
    public Func<ScreenObject, ScreenObject>? leaderboardTemplate2 { get; set; }
    public ScreenObject? friendsMenu { get; set; }
    public ScreenObject? leaderboardsMenu { get; set; }
    public TextField? filterInputField { get; set; }
    public ScreenObject? confirmDialog { get; set; }
    public Text? confirmDialogText { get; set; }
    public Button? confirmDialogButton { get; set; }
    public Image? myLeaderboardAvatar { get; set; }
    public Text? myLeaderboardName { get; set; }
    public Text? myLeaderboardCoins { get; set; }
    public Text? myLeaderboardPosition { get; set; }
    /// <summary>One line under each list: loading, empty, or why the list could not be fetched.</summary>
    public Text? friendsStatusText { get; set; }
    public Text? leaderboardStatusText { get; set; }
    /// <summary>A short message for the player (challenge sent, friend offline, invite rewarded).</summary>
    public ScreenObject? noticeWindow { get; set; }
    public Text? noticeText { get; set; }

    public List<ScreenObject> friendsObjects { get; } = [];
    public List<ScreenObject> LeaderboardsObjects { get; } = [];
    public IReadOnlyList<Picture> playersAvatars { get; private set; } = [];

    private bool layoutDirty;

    // Registered at once, so the lists can be fetched in the frame the screen is made.
    protected override void Awake() => GameManager.Instance.friendsMenu = this;

    protected override void Start()
    {
        if (filterInputField is not null) filterInputField.ValueChanged += _ => FilterFriends();
    }

    protected override void Update()
    {
        if (!layoutDirty) return;
        layoutDirty = false;
        list?.GetComponent<ScrollList>()?.LayoutRows();
        listLeaderboards?.GetComponent<ScrollList>()?.LayoutRows();
    }

    /// <summary>Opens the friends list and fetches it, with the friends of the social network who do not play yet.</summary>
    public void OpenFriends()
    {
        // A list opened again starts afresh, so its invite rows are not added twice.
        backendRows.Clear();
        DestroyRows(friendsObjects);
        friendsMenu?.SetActive(true);
        if (LoggedInBackend() is not { } backend)
        {
            SetStatus(friendsStatusText, "Friends are shown once you are logged in.");
            return;
        }
        SetStatus(friendsStatusText, LoadingText);
        backend.GetBackendFriends();
        InvitableFriends.getSocialInvitableFriends(Device, this);
    }

    /// <summary>Opens the leaderboard and fetches it.</summary>
    public void OpenLeaderboards()
    {
        leaderboardsMenu?.SetActive(true);
        updateMyLeaderboardObject(UnknownRank);
        if (LoggedInBackend() is not { } backend)
        {
            SetStatus(leaderboardStatusText, "The leaderboard is shown once you are logged in.");
            return;
        }
        SetStatus(leaderboardStatusText, LoadingText);
        backend.GetLeaderboards();
    }

    /// <summary>The backend manager, when the device has a game backend to fetch the lists from.</summary>
    private BackendManager? LoggedInBackend() =>
        GameManager.Instance.backendManager is BackendManager { IsDestroyed: false } backend && Device.Services.TryGet<IGameBackend>() is not null
            ? backend
            : null;

    /// <summary>A list could not be fetched: the panel stays open with the reason.</summary>
    public void ShowLoadFailed(Panel panel, string reason)
    {
        var (window, status, what) = panel == Panel.Friends
            ? (friendsMenu, friendsStatusText, "friends list")
            : (leaderboardsMenu, leaderboardStatusText, "leaderboard");
        window?.SetActive(true);
        SetStatus(status, $"The {what} could not be loaded. {reason}");
    }

    /// <summary>The name a row shows: the record's "PlayerName", or a placeholder when the record has none.</summary>
    public static string NameOf(IReadOnlyDictionary<string, string> record) =>
        record.TryGetValue(MyPlayerData.PlayerName, out var name) && !string.IsNullOrWhiteSpace(name) ? name : NamelessPlayer;

    /// <summary>Names longer than 13 characters show their first 12 and "..."; emoji and accents count as one character.</summary>
    public static string ShortName(string name)
    {
        var text = new StringInfo(name);
        return text.LengthInTextElements > LongestFullName ? text.SubstringByTextElements(0, LongestFullName - 1) + "..." : name;
    }

    /// <summary>Reads the player's record and shows the avatar it names: one of the table, or the social-network picture.</summary>
    public void getFriendImageUrl(string id, Image? image, ScreenObject? imageObject)
    {
        if (image is null) return;
        playersAvatars = AvatarTable.Of(Device);
        var avatars = playersAvatars;
        PlayerRecords.Of(Device).Read(id, data =>
        {
            if (image.IsDestroyed) return;
            imageObject?.SetActive(true);
            var index = data.TryGetValue(MyPlayerData.AvatarIndexKey, out var stored) ? stored : "0";
            if (index != MyPlayerData.SocialAvatarIndex)
            {
                image.Picture = AvatarTable.At(avatars, index) ?? avatars[0];
                return;
            }
            if (data.TryGetValue(MyPlayerData.PlayerAvatarUrlKey, out var url) && url.Length > 0) loadImage(url, image);
        }, error => Debug.Log("Data updated error " + error.Message));
    }

    /// <summary>Downloads a picture into an image; a failed download keeps the picture it had.</summary>
    public void loadImage(string url, Image image)
    {
        if (Device.Services.TryGet<IDeviceServices>() is not { } services) return;
        services.DownloadPicture(url, picture =>
        {
            if (picture is null || image.IsDestroyed) return;
            image.Picture = picture;
            image.Owner.SetActive(true);
        });
    }

    public void ShowNotice(string message)
    {
        if (noticeText is not null) noticeText.Value = message;
        noticeWindow?.SetActive(true);
        noticeWindow?.BringToFront();
    }

    private const string UnknownRank = "-";

    private void MarkLayoutDirty() => layoutDirty = true;

    private static void SetStatus(Text? status, string message)
    {
        if (status is null) return;
        status.Value = message;
        status.Owner.SetActive(message.Length > 0);
    }

    private static void SetText(ScreenObject row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }

    private static ScreenObject RowParent(ScreenObject? container) =>
        container?.GetComponent<ScrollList>()?.Content ?? container ?? throw new InvalidOperationException("The list is not set.");

    private static void DestroyRows(List<ScreenObject> rows)
    {
        foreach (var row in rows) row.Destroy();
        rows.Clear();
    }
}
