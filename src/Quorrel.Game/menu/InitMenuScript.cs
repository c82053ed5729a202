using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Ads;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.Social;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The main menu: fills in the player's name, avatar, coins and reward figures, registers the menu's objects in
/// the game state for the components of later scenes, and carries out what the menu's buttons ask for.
/// </summary>
public sealed partial class InitMenuScript : Component
{
    public ScreenObject? rateWindow;
    public Text? socialLinkReward;
    public Text? rewardDialogText;
    public ScreenObject? socialLinkButton;
    public Text? playerName;
    public Text? videoRewardText;
    public Image? playerAvatar;
    public ScreenObject? friendsMenuObject;
    public ScreenObject? matchPlayer;
    public ScreenObject? backButtonMatchPlayers;
    public ScreenObject? MatchPlayersCanvas;
    public ScreenObject? menuCanvas;
    public ScreenObject? tablesCanvas;
    public ScreenObject? gameTitle;
    public ScreenObject? changeDialog;
    public TextField? inputNewName;
    public ScreenObject? tooShortText;
    public Text? coinsText;
    public Text? coinsTextShop;
    public ScreenObject? coinsTab;
    public ScreenObject? TheMillButton;
    /// <summary>The not-enough-coins dialog.</summary>
    public ScreenObject? dialog;
    /// <summary>The consent notice; the menu shows it once per installation when the scene has one.</summary>
    public ScreenObject? CookiesDialog;
    public ScreenObject? GameConfigurationScreen;
    public ScreenObject? FourPlayerMenuButton;
    public Text? socialInviteReward;
    public ScreenObject? socialInviteFriendsButton;
    public Text? videoRewardTextMenu;
    /// <summary>The table selection's online tables and its tables against the computer and pass and play.</summary>
    public ScreenObject? onlineTables;
    public ScreenObject? offlineTables;
    /// <summary>Asks before switching the user, which cannot be undone for a guest.</summary>
    public ScreenObject? switchUserDialog;
    /// <summary>The menu's buttons of the screens over it, by object name (see <see cref="MenuFeatureButtons"/>).</summary>
    public IReadOnlyDictionary<string, Button> featureButtons = new Dictionary<string, Button>();

    private static GameManager State => GameManager.Instance;
    // Read through properties: the settings are constants of this build, and the menu reads as if they were not.
    private static bool FourPlayerModeEnabled => StaticStrings.isFourPlayerModeEnabled;
    private static bool HideCoinsTab => StaticStrings.hideCoinsTabInShop;
    private static BackendManager? Backend => State.backendManager as BackendManager;
    private static SocialManager? Social => State.socialManager as SocialManager;

    protected override void Start()
    {
        var prefs = Device.Preferences;
        var state = State;
        if (CookiesDialog is not null && prefs.GetInt(PreferenceKeys.CookiesDialog) == 0)
        {
            CookiesDialog.SetActive(true);
            prefs.SetInt(PreferenceKeys.CookiesDialog, 1);
        }
        // The run's house ad, once: over the first menu start at which its data has arrived (attempt 1 listed).
        AdsManager.LoadHouse();
        Device.Audio.MasterVolume = prefs.GetInt(StaticStrings.SoundsKey) == 0 ? 1f : 0f;
        SetText(socialLinkReward, "+ " + Number(StaticStrings.CoinsForLinkToSocial));
        FourPlayerMenuButton?.SetActive(FourPlayerModeEnabled);
        state.socialInviteFriendsButton = socialInviteFriendsButton;
        state.socialLinkButton = socialLinkButton;
        state.dialog = dialog;
        SetText(videoRewardText, "+" + Number(StaticStrings.rewardForVideoAd));
        SetText(videoRewardTextMenu, "+" + Number(StaticStrings.rewardForVideoAd));
        state.tablesCanvas = tablesCanvas;
        if (friendsMenuObject?.Components.FirstOrDefault() is { } friends) state.friendsMenu = friends;
        state.matchPlayerObject = matchPlayer;
        state.backButtonMatchPlayers = backButtonMatchPlayers;
        SetText(playerName, state.nameMy ?? "");
        state.MatchPlayersCanvas = MatchPlayersCanvas;
        var social = prefs.GetString(PreferenceKeys.LoggedType) == PreferenceKeys.LoggedTypeSocial;
        socialLinkButton?.SetActive(!social);
        socialInviteFriendsButton?.SetActive(social);
        SetText(socialInviteReward, Number(StaticStrings.rewardCoinsForFriendInvite));
        if (state.avatarMy is { } avatar && playerAvatar is not null) playerAvatar.Picture = avatar;
        state.myAvatarObject = playerAvatar?.Owner;
        state.myNameObject = playerName?.Owner;
        state.coinsTextMenu = coinsText?.Owner;
        state.coinsTextShop = coinsTextShop?.Owner;
        state.initMenuScript = this;
        if (HideCoinsTab) coinsTab?.SetActive(false);
        SetText(rewardDialogText, "1 Video = " + Number(StaticStrings.rewardForVideoAd) + " Coins");
        // The first menu start of a run is skipped by the ad chain; later returns to the menu may show an ad.
        AdsManager.showAd(AdLocation.GameStart);
        ShowRatePromptWhenDue(prefs);
    }

    // The free-coins button shows only while a video is ready, so a tap on it always plays one.
    protected override void Update()
    {
        if (featureButtons.TryGetValue(MenuFeatureButtons.VideoAd, out var video)) video.Owner.SetActive(RewardedVideoReward.IsReady(Device));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(State.initMenuScript, this)) State.initMenuScript = null;
    }

    /// <summary>Every eighth game left, until the game has been rated, the rate window asks once.</summary>
    private void ShowRatePromptWhenDue(Preferences prefs)
    {
        var played = prefs.GetInt(PreferenceKeys.GamesPlayed, 1);
        if (played % 8 != 0 || prefs.GetInt(PreferenceKeys.GameRated) != 0) return;
        rateWindow?.SetActive(true);
        prefs.SetInt(PreferenceKeys.GamesPlayed, played + 1);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
