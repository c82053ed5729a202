using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Account;

/// <summary>
/// The invitation to a friend's private table, over whatever scene shows. Accepting leaves the current room (after
/// asking, when a game is running) and joins the friend's room once the device is back on the master server;
/// rejecting or dismissing changes nothing. The same dialog then says why a join could not be made.
/// </summary>
public sealed class ChatListener : Component
{
    public const string ShowAnimation = "InvitationDialogShow";
    public const string HideAnimation = "InvitationDialogHide";
    public const string Accepted = "accepted";
    public const string InvitedType = "invited";

    public Text? text { get; set; }
    public Text? payoutCoinsText { get; set; }
    public ScreenObject? okButton { get; set; }
    public ScreenObject? rejectButton { get; set; }
    public ScreenObject? acceptButton { get; set; }
    /// <summary>The line with the bet, hidden while the dialog shows a message.</summary>
    public ScreenObject? betLine { get; set; }

    /// <summary>The invitation's bet text, as received.</summary>
    public string senderID { get; private set; } = "";
    public string roomName { get; private set; } = "";
    public string type { get; private set; } = "";
    /// <summary>The dialog made the device leave its room; the join follows once it is back on the master server.</summary>
    public bool leftRoom { get; private set; }
    /// <summary>The delayed join has been made.</summary>
    public bool Joined { get; private set; }
    public string InviterName { get; private set; } = "";
    /// <summary>The bet of the table invited to; it becomes the game's bet only when the player accepts.</summary>
    public int Bet { get; private set; }

    /// <summary>
    /// The online room service, taken when the dialog is made at login: an offline table puts a room service of its
    /// own in the device's services while it plays, and invitations are never joined there.
    /// </summary>
    public IRoomService? rooms { get; set; }
    private bool confirmingLeave;
    private bool awaitingJoin;

    protected override void Awake()
    {
        if (rooms is not null)
        {
            rooms.ConnectedToMaster += OnConnectedToMaster;
            rooms.JoinedRoom += OnJoinedRoom;
            rooms.JoinRoomFailed += OnJoinRoomFailed;
        }
        Owner.GetComponent<Animator>()!.AnimationEnded += state =>
        {
            if (state == HideAnimation) Owner.SetActive(false);
        };
    }

    protected override void Start() => GameManager.Instance.invitationDialog = Owner;

    protected override void OnDestroy()
    {
        if (rooms is null) return;
        rooms.ConnectedToMaster -= OnConnectedToMaster;
        rooms.JoinedRoom -= OnJoinedRoom;
        rooms.JoinRoomFailed -= OnJoinRoomFailed;
    }

    /// <summary>Shows an invitation, unless the player has switched invitations off. Kind and table number have no effect.</summary>
    public void showInvitationDialog(int kind, string inviterName, string betText, string room, int tableNumber)
    {
        if (!Device.Preferences.IsSettingOn(StaticStrings.PrivateRoomKey))
        {
            Debug.Log($"Invitation from {inviterName} not shown: invitations are turned off.");
            return;
        }
        if (!int.TryParse(betText, NumberStyles.None, CultureInfo.InvariantCulture, out var bet))
        {
            Debug.Log($"Invitation from {inviterName} ignored: the bet \"{betText}\" is not a number.");
            return;
        }
        leftRoom = Joined = confirmingLeave = false;
        Bet = bet;
        InviterName = inviterName;
        senderID = betText;
        roomName = room;
        type = InvitedType;
        if (payoutCoinsText is not null) payoutCoinsText.Value = bet.ToString(CultureInfo.InvariantCulture);
        ShowButtons(invitation: true, "Reject", "Accept");
        if (text is not null) text.Value = inviterName + " invite you to private room.";
        Show();
    }

    /// <summary>
    /// The dialog's buttons: <see cref="Accepted"/> joins the room (leaving the current one first), any other word
    /// only closes. Accepting while a game runs first asks whether to leave it.
    /// </summary>
    public void hideDialog(string word)
    {
        if (word != Accepted)
        {
            confirmingLeave = false;
            Hide();
            return;
        }
        // Checked before anything is left: a player without the coins keeps the room or game they are in.
        if (!HasCoinsFor(Bet)) return;
        var table = Device.FindComponent<GameGUIController>();
        if (table is not null && !confirmingLeave && !table.iFinished && !table.FinishWindowActive)
        {
            confirmingLeave = true;
            if (text is not null) text.Value = $"Leave the game you are playing to join {InviterName}'s table? If you leave before you finish, your bet is lost.";
            ShowButtons(invitation: true, "Stay", "Leave and join");
            betLine?.SetActive(false);
            return;
        }
        confirmingLeave = false;
        var game = GameManager.Instance;
        game.type = MyGameType.Private;
        game.JoinedByID = true;
        game.payoutCoins = Bet;
        if (game.friendsMenu is FriendsMenu { IsDestroyed: false } friends) friends.hideFriends();
        Hide();
        var inRoom = rooms?.InRoom == true;
        // The table leaves its room itself, and goes back to the menu, where the waiting screen shows.
        if (table is not null) table.LeaveGame(finishWindow: true);
        else if (inRoom) rooms!.LeaveRoom();
        if (inRoom || rooms is { IsConnectedToMaster: false }) leftRoom = true;
        else JoinRoom(word);
    }

    /// <summary>Joins the invited room, when the player has the coins for its bet.</summary>
    public void JoinRoom(string word)
    {
        if (word != Accepted) return;
        if (rooms is null)
        {
            ShowMessage("You are not connected to the game server, so the table cannot be joined.");
            return;
        }
        if (!HasCoinsFor(GameManager.Instance.payoutCoins)) return;
        awaitingJoin = true;
        // The table's voice/video channel is named by the room's code, as when joining by code; without this an
        // invited friend joined no channel, or the one of an earlier private table.
        Device.Preferences.SetString(PreferenceKeys.SonariChannelID, roomName);
        rooms.JoinRoom(roomName);
    }

    /// <summary>False, with the not-enough-coins dialog (or this dialog's message outside the menu), when the bet is too high.</summary>
    private bool HasCoinsFor(int bet)
    {
        var coins = GameManager.Instance.myPlayerData.GetCoins();
        if (coins >= bet) return true;
        if (NotEnoughCoins.TryShowMenuDialog()) Hide();
        else ShowMessage(NotEnoughCoins.Message(bet, coins));
        return false;
    }

    private void OnConnectedToMaster()
    {
        if (!leftRoom || Joined) return;
        Joined = true;
        JoinRoom(Accepted);
    }

    private void OnJoinedRoom()
    {
        if (!awaitingJoin || rooms?.RoomName != roomName) return;
        awaitingJoin = false;
        Debug.Log($"Joined {InviterName}'s private table {roomName}.");
        PrivateTableEntry.ShowMatchmaking();
    }

    private void OnJoinRoomFailed(string reason)
    {
        if (!awaitingJoin) return;
        awaitingJoin = false;
        ShowMessage($"{InviterName}'s table could not be joined: it is full, has started or was closed. ({reason})");
    }

    private void ShowMessage(string message)
    {
        if (text is not null) text.Value = message;
        ShowButtons(invitation: false);
        betLine?.SetActive(false);
        Show();
    }

    private void ShowButtons(bool invitation, string reject = "", string accept = "")
    {
        okButton?.SetActive(!invitation);
        rejectButton?.SetActive(invitation);
        acceptButton?.SetActive(invitation);
        betLine?.SetActive(invitation);
        if (!invitation) return;
        SetLabel(rejectButton, reject);
        SetLabel(acceptButton, accept);
    }

    private static void SetLabel(ScreenObject? button, string label)
    {
        if (button?.GetComponentInChildren<Text>() is { } caption) caption.Value = label;
    }

    private void Show()
    {
        Owner.SetActive(true);
        Owner.GetComponent<Animator>()?.Play(ShowAnimation);
    }

    private void Hide() => Owner.GetComponent<Animator>()?.Play(HideAnimation);
}
