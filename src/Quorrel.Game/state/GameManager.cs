using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;

namespace Quorrel.Game.State;

/// <summary>
/// The game state that outlives every scene: the player's choice of table, the room's opponents, the seated
/// players and whose turn it is, the bot lists and references to long-lived components. One per device.
/// </summary>
public sealed class GameManager
{
    public const int OpponentSlots = 3;

    /// <summary>The current device's game state, created on first use.</summary>
    public static GameManager Instance =>
        (Device.Current ?? throw new InvalidOperationException("GameManager.Instance is only reachable while a device is running or entered."))
        .Services.GetOrAdd(() => new GameManager());

    // Player and account.
    public MyPlayerData myPlayerData = new();
    public string? nameMy;
    public Picture? avatarMy;
    public string? avatarMyUrl;
    public Picture? socialAvatar;
    public string? socialIDMy;
    public bool linkSocialRequested;
    public bool logged;

    // Game choice.
    public MyGameType type = MyGameType.TwoPlayer;
    public MyGameMode mode = MyGameMode.Classic;
    public int payoutCoins = 15000000;
    public int tableNumber;
    public int requiredPlayers = 4;
    public bool offlineMode;
    public bool roomOwner;
    public string? privateRoomID;
    public bool JoinedByID;
    public string? challengedFriendID;
    public string invitationID = "";
    public bool inviteFriendActivated;
    public string GameScene = "GameScene";
    public bool gameSceneStarted;

    // Room. Slot k is the k-th other member; an empty id marks a free slot.
    public List<string> opponentsIDs = EmptySlots("");
    public List<string> opponentsNames = EmptySlots("");
    public List<Picture?> opponentsAvatars = EmptySlots<Picture?>(null);
    public int currentPlayersCount;
    public int readyPlayersCount = 1;
    public int readyPlayers;
    public int firstPlayerInGame;
    public bool opponentDisconnected;
    /// <summary>Ids of the other people who play at this device's window (pass and play); empty at every other table.</summary>
    public List<string> localPeopleIDs = [];

    // Table and board. The position in playerObjects is the player index.
    public List<PlayerObject>? playerObjects;
    public PlayerObject? currentPlayer;
    public int myPlayerIndex;
    public float playerTime = 20.0f;
    public bool needToKillOpponentToEnterHome;
    public bool isMyTurn;
    public bool diceShot;
    public IMiniGame? miniGame;
    public List<int> botDiceValues = [];
    public List<float> botDelays = [];

    // Friends and presence.
    public List<string> friendsIDForStatus = [];
    public List<string[]> friendsStatuses = [];

    // Long-lived components, registered by their owners when they start.
    public Component? backendManager;
    public Component? socialManager;
    public Component? friendsMenu;
    public Component? controlAvatars;
    public Component? adsController;
    public Component? interstitialAds;
    public Component? adsScript;
    public Component? initMenuScript;
    public IChatService? chatClient;

    // Screen objects registered by the screens that own them.
    public ScreenObject? connectionLost;
    public ScreenObject? reconnectingWindow;
    public ScreenObject? tablesCanvas;
    public ScreenObject? matchPlayerObject;
    public ScreenObject? backButtonMatchPlayers;
    public ScreenObject? MatchPlayersCanvas;
    /// <summary>The not-enough-coins dialog.</summary>
    public ScreenObject? dialog;
    public ScreenObject? myAvatarObject;
    public ScreenObject? myNameObject;
    public ScreenObject? socialInviteFriendsButton;
    public ScreenObject? socialLinkButton;
    public ScreenObject? coinsTextMenu;
    public ScreenObject? coinsTextShop;
    public ScreenObject? invitationDialog;
    public ScreenObject? friendButtonMenu;
    public ScreenObject? smallMenu;

    /// <summary>Returns the state to its values between games; everything each game overwrites before use is kept.</summary>
    public void resetAllData()
    {
        gameSceneStarted = false;
        readyPlayersCount = 1;
        opponentsIDs = EmptySlots("");
        opponentsNames = EmptySlots("");
        opponentsAvatars = EmptySlots<Picture?>(null);
        currentPlayersCount = 0;
        offlineMode = false;
        opponentDisconnected = false;
        localPeopleIDs = [];
    }

    private static List<T> EmptySlots<T>(T empty) => [.. Enumerable.Repeat(empty, OpponentSlots)];
}
