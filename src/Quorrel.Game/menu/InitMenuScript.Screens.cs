using Quorrel.Game.Ads;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

// The screens the menu's buttons open over it. A second tap while one is open brings nothing new: the lists
// would be fetched twice and their rows doubled.
public sealed partial class InitMenuScript
{
    /// <summary>The friends list, fetched afresh (the friends screen's own tab).</summary>
    public void showFriendsMenu()
    {
        if (FriendsMenuView.IsShowing(Device, FriendsMenu.Panel.Friends)) return;
        AdsManager.showAd(AdLocation.FriendsWindow);
        FriendsMenuView.ShowFriends(Device);
    }

    /// <summary>The coins leaderboard with the own rank (the friends screen's leaderboard tab).</summary>
    public void showLeaderboards()
    {
        if (FriendsMenuView.IsShowing(Device, FriendsMenu.Panel.Leaderboard)) return;
        AdsManager.showAd(AdLocation.LeaderboardsWindow);
        FriendsMenuView.ShowLeaderboards(Device);
    }

    public void ShowShop()
    {
        showAdStore();
        ShopScreen.Open(Device);
    }

    /// <summary>Asks for the shop's ad.</summary>
    public void showAdStore() => AdsManager.showAd(AdLocation.StoreWindow);

    public void ShowFortuneWheel() => FortuneWheelScreen.Open(Device);

    public void ShowSettings() => SettingsWindowView.Open(Device);

    /// <summary>The profile editor; a second tap keeps the editor that is open, with what was typed in it.</summary>
    public void ShowEditProfile()
    {
        if (Device.Stage.Find(EditProfileView.ObjectName) is { ActiveInHierarchy: true, IsDestroyed: false }) return;
        EditProfileView.Open(Device);
    }

    /// <summary>The rewarded video, when one is ready; watched to its end it pays the reward the button shows.</summary>
    public void ShowRewardedAd() => RewardedVideoReward.ShowRewardedAd(Device);
}
