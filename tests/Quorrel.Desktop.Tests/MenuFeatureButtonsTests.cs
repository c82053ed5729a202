using Quorrel.Desktop.Tests.Ads;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Game.Ads;
using Quorrel.Game.Menu;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// The menu of a guest logged in on the real server, with its stand-in ad networks: each of the menu's screen
/// buttons, tapped twice as an impatient player does, opens its one screen.
/// </summary>
public sealed class MenuFeatureButtonsTests
{
    private static readonly (string Button, string Screen)[] Cases =
    [
        (MenuFeatureButtons.Friends, FriendsMenuView.ObjectName + "/FriendsPanel"),
        (MenuFeatureButtons.Leaderboard, FriendsMenuView.ObjectName + "/LeaderboardPanel"),
        (MenuFeatureButtons.Shop, ShopScreen.ObjectName),
        (MenuFeatureButtons.Settings, SettingsWindowView.ObjectName),
        (MenuFeatureButtons.EditProfile, EditProfileView.ObjectName),
        (MenuFeatureButtons.VideoAd, RewardedVideoAdWindow.ObjectName),
        (MenuFeatureButtons.FortuneWheel, FortuneWheelScreen.ObjectName),
    ];

    [Fact]
    public async Task Every_screen_button_of_the_menu_opens_its_screen_once()
    {
        // No house ad: it would only lie over the screens, which the taps here do not aim at.
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:HouseAds:Attempts"] = "99" });
        var menu = ads.Online.Menu!;
        ads.Host.RunUntilWithin(() => menu.featureButtons[MenuFeatureButtons.VideoAd].Owner.ActiveInHierarchy, "the free-coins button with a video ready");

        foreach (var (button, screen) in Cases)
        {
            // The wheel's button is on the table selection, shown for online tables.
            if (button == MenuFeatureButtons.FortuneWheel) ads.Within(() => menu.showSelectTableScene(false));
            ads.Within(() =>
            {
                menu.featureButtons[button].Press();
                menu.featureButtons[button].Press();
            });
            ads.Host.RunFrames(2);
            var top = screen.Split('/')[0];
            var shown = ads.Device.Stage.Children.Where(o => o.Name == top && o.Find(screen[top.Length..]) is { ActiveInHierarchy: true }).ToList();
            Assert.True(shown.Count == 1, $"{button} opened {shown.Count} of {screen}");
            ads.Within(() => shown[0].DestroyImmediate());
        }
    }
}
