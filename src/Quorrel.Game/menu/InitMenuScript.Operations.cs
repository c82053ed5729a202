using Quorrel.Engine;
using Quorrel.Game.Ads;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

// What the menu's buttons call.
public sealed partial class InitMenuScript
{
    public const string PrivacyPolicyAddress = "https://quorrel.example/privacy";
    public const string ScreenshotFileName = "TestScreenshot.png";
    public const string TableNumberObjectName = "TextTableNumber";

    private bool invitePending;

    /// <summary>Opens the configuration screen for two players (0), four players (1) or a private room (2).</summary>
    public void ShowGameConfiguration(int index)
    {
        State.type = index switch
        {
            0 => MyGameType.TwoPlayer,
            1 => MyGameType.FourPlayer,
            2 => MyGameType.Private,
            _ => State.type,
        };
        GameConfigurationScreen?.SetActive(true);
        AdsManager.showAd(AdLocation.GamePropertiesWindow);
    }

    public void playOffline()
    {
        State.offlineMode = true;
        State.roomOwner = true;
        showSelectTableScene(false);
    }

    public void showSelectTableScene(bool challengeFriend)
    {
        if (!challengeFriend) State.inviteFriendActivated = false;
        AdsManager.showAd(AdLocation.GameStart);
        TheMillButton?.SetActive(!State.offlineMode);
        onlineTables?.SetActive(!State.offlineMode);
        offlineTables?.SetActive(State.offlineMode);
        menuCanvas?.SetActive(false);
        gameTitle?.SetActive(false);
        tablesCanvas?.SetActive(true);
    }

    public void backToMenuFromTableSelect()
    {
        State.offlineMode = false;
        tablesCanvas?.SetActive(false);
        menuCanvas?.SetActive(true);
        gameTitle?.SetActive(true);
    }

    /// <summary>A random online game with the game state's settings, without a coin check.</summary>
    public void startQuickGame() => Social?.startRandomGame();

    public void startQuickGameTableNumer(int tableNumer, int fee)
    {
        State.payoutCoins = fee;
        State.tableNumber = tableNumer;
        Social?.startRandomGame();
    }

    public void setTableNumber()
    {
        if (Device.Find(TableNumberObjectName)?.GetComponent<Text>() is { } text
            && int.TryParse(text.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
            State.tableNumber = number;
    }

    public void LinkToSocial() => Social?.SocialLinkAccount();

    /// <summary>Invites the social network's friends; a sent invite earns its reward, once however often it is tapped.</summary>
    public void InviteSocialFriends()
    {
        if (invitePending || Device.Services.TryGet<ISocialNetwork>() is not { } social) return;
        invitePending = true;
        social.AppRequest(StaticStrings.socialInviteMessage, null, result =>
        {
            invitePending = false;
            if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
            {
                Debug.Log("The invite was not sent: " + (result.Cancelled ? "cancelled" : result.Error));
                return;
            }
            State.myPlayerData.addCoinsRequest(StaticStrings.rewardCoinsForFriendInvite);
        });
    }

    /// <summary>Marks the game rated and opens its store page.</summary>
    public void QuitApp()
    {
        Device.Preferences.SetInt(PreferenceKeys.GameRated, 1);
        rateWindow?.SetActive(false);
        if (Device.Services.TryGet<IDeviceServices>() is { } services)
            services.OpenUrl("market://details?id=" + services.AppIdentifier);
    }

    public void openPolicy() => Device.Services.TryGet<IDeviceServices>()?.OpenUrl(PrivacyPolicyAddress);

    public void TakeScreenshot() => Device.Services.TryGet<IDeviceServices>()?.CaptureScreenshot(ScreenshotFileName);

    public void askSwitchUser() => switchUserDialog?.SetActive(true);

    /// <summary>
    /// Ends the login and returns to the login screen. Everything the device kept about the player goes, so a
    /// guest's account cannot be reached again from here; the menu asks first (see the switch-user dialog).
    /// </summary>
    public void switchUser()
    {
        if (Backend is { } backend)
        {
            backend.SwitchUserAndForget();
            return;
        }
        Device.Preferences.DeleteAll();
        State.avatarMy = null;
        State.logged = false;
        State.resetAllData();
        Device.Scenes.LoadScene(GameScenes.LoginSplash);
    }
}
