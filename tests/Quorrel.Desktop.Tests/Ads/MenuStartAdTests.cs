using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Game.Ads;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Tests.Ads;

public sealed class MenuStartAdTests
{
    private static void StartMenuAgain(AdsDevice ads)
    {
        var before = ads.Online.Menu;
        ads.Within(() => ads.Device.Scenes.LoadScene(MenuScene.Name));
        ads.Host.RunUntilWithin(() => ads.Online.Menu is { } menu && !ReferenceEquals(menu, before), "a new menu");
        ads.Host.RunFrames(2);
    }

    [Fact]
    public async Task The_menu_start_and_the_table_selection_ask_for_the_menu_ad_the_first_of_the_run_showing_none()
    {
        // The house-ads server lists attempt 3: the third request that passes its switch shows the house ad.
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:HouseAds:Attempts"] = "3" });
        ads.WaitForNetworkAds();
        ads.Host.RunUntilWithin(() => ads.HouseAds.www_image?.isDone == true, "the house ad's picture");
        var house = ads.HouseAds;
        var chain = ads.Chain;

        StartMenuAgain(ads);
        Assert.Equal((1, 1), (house.showAttempts, chain.menuLoadCount));
        Assert.True(ads.Device.Log.Contains("Skip AD on game start"));
        Assert.Null(ads.Interstitial);
        Assert.False(house.isVisible);

        ads.Within(() => ads.Online.Menu!.showSelectTableScene(false));
        ads.Host.RunFrames(2);
        Assert.Equal((2, 2), (house.showAttempts, chain.menuLoadCount));
        var window = ads.Interstitial ?? throw new Xunit.Sdk.XunitException("the table selection showed no network ad");
        ads.Within(window.Close);

        StartMenuAgain(ads);
        Assert.Equal(3, house.showAttempts);
        Assert.True(house.isVisible, "the third request shows the house ad");
        Assert.Null(ads.Interstitial);
    }
}
