using System.Globalization;
using System.Text;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.Social;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

// The account side: the guest login and the chain every login starts (token, room and chat services, record).
public sealed partial class BackendManager
{
    /// <summary>Game version the room and chat services are connected with; clients of other versions never meet.</summary>
    public const string GameVersion = "1.0_com.fendrake.2019";
    public const string PreferredRegion = "eu";
    public const string InvitationsChannel = "invitationsChannel";
    private const string DisplayNameRetry = "updateDisplayName";
    private const int DisplayNameAttempts = 5;
    private const float DisplayNameRetryPause = 2f;

    /// <summary>Account id of the last successful login; also the room and chat user id and the display name.</summary>
    public string? BackendId;
    public SocialManager? socialManager;
    /// <summary>The friends and leaderboard screen, once a menu has one.</summary>
    public Component? friendsMenu;
    public IReadOnlyList<Picture> avatarSprites = [];
    /// <summary>The room-service token the backend issued; the chat service accepts it too.</summary>
    public string? authToken;

    private int displayNameAttemptsLeft;

    /// <summary>The own record has been loaded and is the game state's <see cref="GameManager.myPlayerData"/>.</summary>
    public event Action? PlayerDataLoaded;

    /// <summary>A step of the login failed; the text says what, in words a player can read. The failure is also logged.</summary>
    public event Action<string>? LoginFailed;

    /// <summary>Whether a loaded record leads on to the menu; the desktop's quick start goes to a table instead.</summary>
    public bool EnterMenuWhenLoaded { get; set; } = true;

    /// <summary>Creates the component on its own object, kept across scene loads as it lives until the user is switched.</summary>
    public static BackendManager Create(Device device)
    {
        var holder = device.CreateObject(nameof(BackendManager));
        holder.KeepAcrossLoads();
        return holder.AddComponent<BackendManager>();
    }

    protected override void Awake()
    {
        GameManager.Instance.backendManager = this;
        AttachRoomService();
    }

    protected override void Start()
    {
        var state = GameManager.Instance;
        state.backendManager = this;
        if (Rooms is { } rooms) rooms.BackgroundTimeout = StaticStrings.roomDisconnectTimeoutLong;
        socialManager = state.socialManager as SocialManager;
        friendsMenu = state.friendsMenu;
        avatarSprites = Device.FindComponent<IAvatarTable>()?.avatars ?? [];
    }

    protected override void OnDestroy()
    {
        DetachRoomService();
        if (ReferenceEquals(GameManager.Instance.backendManager, this)) GameManager.Instance.backendManager = null;
    }

    /// <summary>The device's guest identity ("unique_identifier"): a random GUID made on first use and never changed.</summary>
    public static string DeviceIdentity(Preferences prefs)
    {
        var identity = prefs.GetString(PreferenceKeys.UniqueIdentifier);
        if (identity.Length > 0) return identity;
        // It logs the guest's account in, so it must be unique across devices: not drawn from the game's
        // seedable random source (two test devices share a seed).
        identity = Guid.NewGuid().ToString("D");
        prefs.SetString(PreferenceKeys.UniqueIdentifier, identity);
        return identity;
    }

    /// <summary>Guest login with the device's identity, creating the account on its first use.</summary>
    public void Login()
    {
        var prefs = Device.Preferences;
        Backend.LoginWithCustomId(StaticStrings.BackendTitleID, DeviceIdentity(prefs), createAccount: true, result =>
        {
            BackendId = result.AccountId;
            var changes = new Dictionary<string, string>();
            if (result.NewlyCreated)
            {
                setInitNewAccountData(false);
                changes[MyPlayerData.PlayerName] = NewGuestName();
            }
            else
            {
                CheckIfFirstTitleLogin(BackendId, false);
            }
            changes[MyPlayerData.LoggedTypeKey] = PreferenceKeys.LoggedTypeGuest;
            updateDisplayName();
            GameManager.Instance.myPlayerData.UpdateUserData(changes);
            prefs.SetString(PreferenceKeys.LoggedType, PreferenceKeys.LoggedTypeGuest);
            prefs.Save();
            socialManager?.showLoadingCanvas();
            GetRoomServiceToken();
        }, error => Fail("The guest login failed", error));
    }

    /// <summary>Writes the initial record when the account has never used this game (no "TitleFirstLogin").</summary>
    public void CheckIfFirstTitleLogin(string id, bool social) =>
        Backend.GetUserData(id, data =>
        {
            if (!data.ContainsKey(MyPlayerData.TitleFirstLoginKey)) setInitNewAccountData(social);
        }, error => Debug.Log($"Reading the record for the first-use check failed: {error.Code} {error.Message}"));

    /// <summary>Writes the initial record of a new account.</summary>
    public void setInitNewAccountData(bool social) => GameManager.Instance.myPlayerData.setInitNewAccountData(social);

    /// <summary>Sets the backend display name to the account id, which leaderboard and friends rows carry back.</summary>
    public void updateDisplayName()
    {
        displayNameAttemptsLeft = DisplayNameAttempts;
        SendDisplayName();
    }

    /// <summary>Asks the backend for the token with which the room and chat services accept this account.</summary>
    public void GetRoomServiceToken() =>
        Backend.GetRoomServiceToken(StaticStrings.RoomServiceAppID.Trim(), OnRoomServiceToken,
            error => Fail("The game server refused the room-service token", error));

    /// <summary>Connects the room and chat services with the token and loads the own record.</summary>
    public void OnRoomServiceToken(string token)
    {
        var id = BackendId ?? throw new InvalidOperationException("A room-service token arrived before any login.");
        var authentication = new ServiceAuthentication(id, token);
        AttachRoomService();
        if (Rooms is { } rooms)
        {
            rooms.BackgroundTimeout = StaticStrings.roomDisconnectTimeoutLong;
            rooms.Connect(new ServiceConnectSettings(StaticStrings.RoomServiceAppID, GameVersion, PreferredRegion), authentication);
        }
        else
            Debug.Log("No room service on this device; staying off the room service.");
        authToken = token;
        getPlayerDataRequest();
        connectToChat();
    }

    /// <summary>Loads the own record, reports it through <see cref="PlayerDataLoaded"/> and then heads for the menu.</summary>
    public void getPlayerDataRequest() =>
        MyPlayerData.getPlayerDataRequest(() =>
        {
            PlayerDataLoaded?.Invoke();
            if (EnterMenuWhenLoaded) StartCoroutine(EnterMenuWhenInLobby());
        }, error => Fail("Loading the player record failed", error));

    /// <summary>Connects the chat service with the room-service token; once subscribed the player shows as online.</summary>
    public void connectToChat()
    {
        if (Device.Services.TryGet<IChatService>() is not { } chat || BackendId is null || authToken is null)
        {
            Debug.Log("No chat service on this device; presence and invitations are off.");
            return;
        }
        var game = GameManager.Instance;
        if (!ReferenceEquals(game.chatClient, chat))
        {
            chat.Connected += () => chat.Subscribe([InvitationsChannel]);
            chat.Subscribed += _ => chat.SetOnlineStatus(2);
            game.chatClient = chat;
        }
        ListenToChat(chat);
        ListenForChatLoss(chat);
        chat.Connect(new ServiceConnectSettings(StaticStrings.ChatServiceAppID, GameVersion, PreferredRegion),
            new ServiceAuthentication(BackendId, authToken));
    }

    private IGameBackend Backend => Device.Services.Get<IGameBackend>();

    private void SendDisplayName()
    {
        var name = BackendId ?? "";
        Backend.UpdateDisplayName(name, () =>
        {
            Device.Preferences.SetString(PreferenceKeys.MyTessarinID, name);
        }, error =>
        {
            Debug.Log($"Setting the display name failed: {error.Code} {error.Message}");
            // Bounded, so a server that keeps refusing is not asked forever.
            if (--displayNameAttemptsLeft > 0) Invoke(DisplayNameRetry, DisplayNameRetryPause, SendDisplayName);
        });
    }

    /// <summary>"Guest" and six digits drawn from 0 to 8.</summary>
    private string NewGuestName()
    {
        var name = new StringBuilder("Guest", 11);
        for (var i = 0; i < 6; i++) name.Append(Device.Random.Range(0, 9).ToString(CultureInfo.InvariantCulture));
        return name.ToString();
    }

    /// <summary>
    /// A step of the login chain failed: the player is told what in the connection-lost dialog (where the scene
    /// has one), since the game cannot go on without its server.
    /// </summary>
    private void Fail(string what, BackendError error) => Fail($"{what}: {error.Message}");

    private void Fail(string reason)
    {
        Debug.Log(reason);
        LoginFailed?.Invoke(reason);
        if (ReportFailuresInDialog) ConnectionLostController.Show(reason);
    }

    /// <summary>Whether login failures open the connection-lost dialog; the desktop's quick start handles them itself.</summary>
    public bool ReportFailuresInDialog { get; set; } = true;
}
