using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Rooms;

/// <summary>
/// The matchmaking screen between choosing an online table and its start: a place per opponent that fills as
/// players or bots arrive, the private room's code with share and start buttons, and the cancel controls. It
/// counts the arrivals that decide when the master client starts the table.
/// </summary>
public sealed class ControlAvatars : Component
{
    public const string FetchingText = "Fetching...";
    public const string ConnectionLostReason = "The connection to the game server was lost.";
    public const string LongWaitText = "Still looking… Share your code with friends so they can join.";
    private const float CancelDelaySeconds = 3f;
    private const float LongWaitSeconds = 20f;

    public SoundClip? playerJoin;
    public SoundClip? playerLeft;
    public ScreenObject? FailedToJoinRoomWindow;
    /// <summary>The join-failed window's line saying why.</summary>
    public Text? failedReasonText;
    public ScreenObject? CancelButton;
    public Button? startButtonPrivate;
    public ScreenObject? RoomIDObject;
    public Text? RoomIDText;
    public ScreenObject[] OppoAvatar = [];
    public Image[] OppoAvatarImage = [];
    /// <summary>Per slot: the arrived player's name under the avatar.</summary>
    public Text[] OppoName = [];
    public ScreenObject[] OppoProgressBar = [];
    public ScreenObject[] InviteToJoinButtons = [];
    public ScreenObject? cancelGameButton;
    public ScreenObject? matchPlayersCanvas;
    public ScreenObject? longTimeMessage;
    /// <summary>The line that says which table is being filled.</summary>
    public Text? tableText;

    // Ids shown as arrived: the count is the local player plus these, so a departure and a late record of the same
    // player cannot push it off.
    private readonly HashSet<string> shown = [];

    /// <summary>The screen of the current device while the menu is loaded.</summary>
    public static ControlAvatars? Current => GameManager.Instance.controlAvatars as ControlAvatars;

    /// <summary>A search or a wait in a room is under way on the screen.</summary>
    public bool IsSearching => matchPlayersCanvas?.ActiveSelf == true && FailedToJoinRoomWindow?.ActiveSelf != true;

    private static GameManager State => GameManager.Instance;
    private static BackendManager? Backend => State.backendManager as BackendManager;
    private IRoomService? Rooms => Backend?.Rooms;
    private static bool CreatesPrivateRoom => State.type == MyGameType.Private && !State.JoinedByID;

    protected override void Awake() => State.controlAvatars = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(State.controlAvatars, this)) State.controlAvatars = null;
    }

    /// <summary>Prepares the screen for a new search and shows it.</summary>
    public void reset()
    {
        var state = State;
        SetPrivateStartUsable(false);
        if (Rooms is { } rooms)
            rooms.BackgroundTimeout = CreatesPrivateRoom ? StaticStrings.roomDisconnectTimeoutLong : StaticStrings.roomDisconnectTimeout;
        state.requiredPlayers = state.type == MyGameType.TwoPlayer || !StaticStrings.isFourPlayerModeEnabled ? 2 : 4;
        if (tableText is not null) tableText.Value = TableDescription(state);
        RoomIDObject?.SetActive(CreatesPrivateRoom);
        if (RoomIDText is not null) RoomIDText.Value = FetchingText;
        CancelButton?.SetActive(false);
        FailedToJoinRoomWindow?.SetActive(false);
        shown.Clear();
        for (var slot = 0; slot < GameManager.OpponentSlots; slot++)
        {
            var inUse = slot < state.requiredPlayers - 1;
            SetActive(InviteToJoinButtons, slot, CreatesPrivateRoom && inUse);
            SetActive(OppoAvatar, slot, false);
            SetActive(OppoProgressBar, slot, inUse);
            if (slot < OppoName.Length) OppoName[slot].Value = "";
        }
        hideLongTimeMessage();
        CancelInvoke(nameof(showLongTimeMessage));
        Invoke(nameof(showLongTimeMessage), LongWaitSeconds, showLongTimeMessage);
        matchPlayersCanvas?.SetActive(true);
    }

    /// <summary>In a private room the cancel control leaves it.</summary>
    public void setCancelButton() => CancelButton?.SetActive(State.type == MyGameType.Private);

    /// <summary>Shows or hides the public search's cancel control.</summary>
    public void setBackButton(bool active) => (State.backButtonMatchPlayers ?? cancelGameButton)?.SetActive(active);

    public void updateRoomID(string id)
    {
        State.privateRoomID = id;
        if (RoomIDText is not null) RoomIDText.Value = id;
    }

    /// <summary>An opponent's record or a bot is ready: show it and count it; the master client then waits on or starts.</summary>
    public void PlayerJoined(int slot, string id)
    {
        var state = State;
        if (!state.opponentsIDs.Contains(id) || !shown.Add(id)) return;
        state.currentPlayersCount = 1 + shown.Count;
        Device.Audio.Play(playerJoin);
        SetActive(InviteToJoinButtons, slot, false);
        SetActive(OppoProgressBar, slot, false);
        SetActive(OppoAvatar, slot, true);
        if (slot < OppoAvatarImage.Length && state.opponentsAvatars[slot] is { } avatar) OppoAvatarImage[slot].Picture = avatar;
        if (slot < OppoName.Length) OppoName[slot].Value = state.opponentsNames[slot];
        if (Rooms?.IsMasterClient != true || Backend is not { } backend) return;
        if (state.currentPlayersCount < state.requiredPlayers) backend.WaitForNewPlayer();
        else backend.StartGame();
    }

    /// <summary>A player left during matchmaking: the slot is free again.</summary>
    public void PlayerDisconnected(int slot)
    {
        var state = State;
        Device.Audio.Play(playerLeft);
        if (shown.Remove(state.opponentsIDs[slot])) state.currentPlayersCount = 1 + shown.Count;
        state.opponentsIDs[slot] = "";
        state.opponentsNames[slot] = "";
        state.opponentsAvatars[slot] = null;
        SetActive(InviteToJoinButtons, slot, CreatesPrivateRoom);
        SetActive(OppoAvatar, slot, false);
        SetActive(OppoProgressBar, slot, true);
    }

    /// <summary>Shows the join-failed window with what went wrong.</summary>
    public void ShowJoinFailed(string reason)
    {
        Debug.Log("Matchmaking failed: " + reason);
        if (failedReasonText is not null) failedReasonText.Value = reason;
        FailedToJoinRoomWindow?.SetActive(true);
    }

    /// <summary>The join-failed window's close control: back to the menu, out of any room.</summary>
    public void CloseJoinFailed()
    {
        FailedToJoinRoomWindow?.SetActive(false);
        LeaveToMenu();
    }

    /// <summary>Offers the private code with the store address through the device's share dialog.</summary>
    public void ShareCode()
    {
        if (Device.Services.TryGet<IDeviceServices>() is not { } services || RoomIDText is null) return;
        var text = StaticStrings.SharePrivateLinkMessage + " " + RoomIDText.Value + "\n\n" + StaticStrings.SharePrivateLinkMessage2 + " "
            + GameGUIController.StoreAddress(services.AppIdentifier);
        services.Share(text, null);
    }

    /// <summary>Starts a private table with the players present.</summary>
    public void StartGamePrivate()
    {
        SetPrivateStartUsable(false);
        CancelButton?.SetActive(false);
        Backend?.StartPrivateGame();
    }

    /// <summary>Cancels a public search 3 s later, unless someone has arrived by then.</summary>
    public void cancelMatching()
    {
        setBackButton(false);
        Invoke(nameof(cancelMatching), CancelDelaySeconds, () =>
        {
            if (Rooms is { InRoom: true, Players.Count: > 1 }) return;
            LeaveToMenu();
            if (Rooms is { } rooms) rooms.BackgroundTimeout = StaticStrings.roomDisconnectTimeoutLong;
        });
    }

    /// <summary>The private room's cancel control: leave the room.</summary>
    public void CancelWaitingForPlayer() => LeaveToMenu();

    public void showLongTimeMessage()
    {
        if (matchPlayersCanvas?.ActiveInHierarchy == true) longTimeMessage?.SetActive(true);
    }

    public void hideLongTimeMessage() => longTimeMessage?.SetActive(false);

    /// <summary>The private start button is usable while someone else is in the room.</summary>
    public void SetPrivateStartUsable(bool usable)
    {
        if (startButtonPrivate is not null) startButtonPrivate.Interactable = usable;
    }

    /// <summary>"Classic · 2 players · bet 500"; a private room says so, and a room joined by code learns its bet from the room.</summary>
    public static string TableDescription(GameManager state)
    {
        var bet = "bet " + Menu.UpdateCoinsFrameValue.Format(state.payoutCoins);
        if (state.type == MyGameType.Private)
            return state.JoinedByID ? $"Private room · {state.mode} · {bet}" : $"Your private room · {state.mode} · {bet}";
        return $"{state.mode} · {state.requiredPlayers} players · {bet}";
    }

    private void LeaveToMenu()
    {
        CancelInvoke(nameof(showLongTimeMessage));
        Backend?.CancelSearch();
        if (Rooms is { InRoom: true } rooms) rooms.LeaveRoom();
        else State.resetAllData();
        matchPlayersCanvas?.SetActive(false);
    }

    private static void SetActive(ScreenObject[] objects, int slot, bool active)
    {
        if (slot < objects.Length) objects[slot].SetActive(active);
    }
}
