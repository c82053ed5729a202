using System.Collections;
using System.Text.Json;
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.State;

namespace Quorrel.Game.Social;

/// <summary>
/// The social network's side of the account: it makes the start-up decision of which login to resume, runs the
/// social-network login (to log in or to link a guest account), reads the player's name and picture, switches the
/// login scene's dialogs and starts random matchmaking for the menu. It lives until the user is switched.
/// </summary>
public sealed partial class SocialManager : Component
{
    public const string NamePath = "me?fields=name";
    public const string PicturePath = "/me?fields=picture.width(200).height(200)";
    public const string InvitableFriendsPath = "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    public Button? socialLoginButton;
    public Button? guestLoginButton;
    public Button? emailLoginButton;
    public BackendManager? backendManager;
    public Component? friendsMenu;
    /// <summary>The start-up decision resumed a social-network login.</summary>
    public bool LoggedIn;
    public bool alreadyGotFriends;

    // Login scene objects.
    public ScreenObject? splashCanvas;
    public ScreenObject? loginCanvas;
    public ScreenObject? idLoginDialog;
    public ScreenObject? idRegisterDialog;
    public ScreenObject? forgetPasswordDialog;
    public TextField? loginEmail;
    public TextField? loginPassword;
    public TextField? regiterEmail;
    public TextField? registerPassword;
    public TextField? registerNickname;
    public TextField? resetPasswordEmail;
    public Text? loginInvalidEmailorPassword;
    public Text? registerInvalidInput;
    public Text? resetPasswordInformationText;

    private static GameManager State => GameManager.Instance;
    private ISocialNetwork? Sdk => Device.Services.TryGet<ISocialNetwork>();

    /// <summary>Creates the component on its own object, kept across scene loads.</summary>
    public static SocialManager Create(Device device)
    {
        var holder = device.CreateObject(nameof(SocialManager));
        holder.KeepAcrossLoads();
        return holder.AddComponent<SocialManager>();
    }

    protected override void Awake()
    {
        State.socialManager = this;
        backendManager = State.backendManager as BackendManager;
    }

    protected override void Start()
    {
        State.socialManager = this;
        friendsMenu = State.friendsMenu;
        backendManager ??= State.backendManager as BackendManager;
        if (State.logged) return;
        // The login choice shows at once, but a login needs the server's clients, which the desktop registers once its
        // server is up: until then its buttons wait.
        SetLoginButtonsUsable(false);
        StartCoroutine(DecideWhenServicesAreThere());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(State.socialManager, this)) State.socialManager = null;
    }

    // The desktop registers the clients once its server is up; until then the splash shows.
    private IEnumerator DecideWhenServicesAreThere()
    {
        yield return Wait.Until(() => Sdk is not null && Device.Services.TryGet<IGameBackend>() is not null);
        // Made once per run: a login begun meanwhile by its own caller has taken the decision already.
        if (State.logged) yield break;
        SetLoginButtonsUsable(true);
        var sdk = Sdk!;
        if (!sdk.IsInitialized) sdk.Init(InitCallback, OnHideGame);
        else
        {
            sdk.ActivateApp();
            initSession();
        }
        State.logged = true;
    }

    private void InitCallback()
    {
        if (Sdk is not { IsInitialized: true } sdk)
        {
            Debug.Log("The social network failed to initialise.");
            return;
        }
        sdk.ActivateApp();
        initSession();
    }

    /// <summary>While the social network's own screens cover the game, game time stands still.</summary>
    private void OnHideGame(bool isGameShown) => Device.Time.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>The start-up decision: the preference "LoggedType" says which login the launch resumes.</summary>
    public void initSession()
    {
        switch (Device.Preferences.GetString(PreferenceKeys.LoggedType))
        {
            case PreferenceKeys.LoggedTypeSocial:
                if (Sdk?.CurrentAccessToken is not { } token)
                {
                    // The remembered social login has expired: the player chooses again rather than waiting forever.
                    Debug.Log("The Corvane login has expired; showing the login choice.");
                    ShowLoginChoice();
                    return;
                }
                State.socialIDMy = token.UserId;
                callApiToGetName();
                getMyProfilePicture();
                LoggedIn = true;
                break;
            case PreferenceKeys.LoggedTypeGuest:
                backendManager?.Login();
                break;
            case PreferenceKeys.LoggedTypeEmail:
                backendManager?.LoginWithEmailAccount();
                break;
        }
    }

    /// <summary>The menu's link button: the social login that links the guest account.</summary>
    public void SocialLinkAccount()
    {
        State.linkSocialRequested = true;
        SocialLogin();
    }

    /// <summary>The login choice's social-network button.</summary>
    public void SocialLoginWithoutLink()
    {
        State.linkSocialRequested = false;
        SocialLogin();
    }

    public void SocialLogin()
    {
        if (LoggedIn)
        {
            Debug.Log("Already logged in with Corvane.");
            return;
        }
        SetLoginButtonsUsable(false);
        Sdk?.LogInWithReadPermissions(ReadPermissions, AuthCallback);
    }

    /// <summary>The login choice's guest button.</summary>
    public void GuestLogin()
    {
        if (LoggedIn) return;
        SetLoginButtonsUsable(false);
        backendManager?.Login();
    }

    /// <summary>The social-network login from the login screen, unless a social login was resumed already.</summary>
    public void IDLogin()
    {
        if (LoggedIn) return;
        SocialLoginWithoutLink();
    }

    private void AuthCallback(SocialLoginResult result)
    {
        if (Sdk is not { IsLoggedIn: true, CurrentAccessToken: { } token })
        {
            SetLoginButtonsUsable(true);
            Debug.Log(result.Cancelled ? "The Corvane login was cancelled." : "The Corvane login failed: " + result.Error);
            return;
        }
        State.socialIDMy = token.UserId;
        if (!State.linkSocialRequested)
        {
            // A link stores the kind of login only once the backend has linked the account.
            Device.Preferences.SetString(PreferenceKeys.LoggedType, PreferenceKeys.LoggedTypeSocial);
            Device.Preferences.Save();
            showLoadingCanvas();
        }
        callApiToGetName();
        getMyProfilePicture();
        LoggedIn = !State.linkSocialRequested;
    }

    public void callApiToGetName() => Sdk?.GraphRequest(NamePath, APICallbackName);

    private void APICallbackName(SocialGraphResult result)
    {
        if (result.Error is { } error)
        {
            Debug.Log("The Corvane name request failed: " + error);
            return;
        }
        if (ReadString(result.RawResult, "name") is { } name) State.nameMy = name;
    }

    public void getMyProfilePicture() => Sdk?.GraphRequest(PicturePath, OnProfilePicture);

    private void OnProfilePicture(SocialGraphResult result)
    {
        if (result.Error is { } error)
        {
            Debug.Log("The Corvane picture request failed: " + error);
            // Without the picture the login does not go on; the player is told rather than left on the splash.
            ConnectionLostController.Show("Corvane did not answer: " + error);
            return;
        }
        var url = ReadString(result.RawResult, "picture", "data", "url");
        State.avatarMyUrl = url;
        if (url is not null) loadImageMy(url);
        if (State.linkSocialRequested) backendManager?.LinkSocialAccount();
        else backendManager?.LoginWithSocial();
    }

    private void loadImageMy(string url) =>
        Device.Services.TryGet<IDeviceServices>()?.DownloadPicture(url, picture =>
        {
            if (picture is null)
            {
                Debug.Log("The Corvane picture could not be downloaded.");
                return;
            }
            State.avatarMy = picture;
            State.socialAvatar = picture;
        });

    /// <summary>Starts random matchmaking for the menu: the matchmaking screen with its back control, then the search.</summary>
    public void startRandomGame()
    {
        var state = State;
        if (state.matchPlayerObject?.GetComponent<SetMyData>() is { } screen)
        {
            screen.MatchPlayer();
            screen.setBackButton(true);
        }
        (state.backendManager as BackendManager)?.JoinRoomAndStartGame();
    }

    private void SetLoginButtonsUsable(bool usable)
    {
        if (socialLoginButton is not null) socialLoginButton.Interactable = usable;
        if (guestLoginButton is not null) guestLoginButton.Interactable = usable;
        if (emailLoginButton is not null) emailLoginButton.Interactable = usable;
    }

    /// <summary>Destroys the component at once (switching the user).</summary>
    public void destroy() => Owner.DestroyImmediate();

    /// <summary>A value in a JSON answer, following the path of member names; null when it is not there.</summary>
    private static string? ReadString(string? json, params string[] path)
    {
        if (json is null) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var node = document.RootElement;
            foreach (var member in path)
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty(member, out node)) return null;
            return node.ValueKind == JsonValueKind.String ? node.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
