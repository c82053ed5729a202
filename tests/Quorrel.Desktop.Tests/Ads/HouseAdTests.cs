/*
 * Checks when the house ad is shown and when a request is left to the ad networks. The house ad
 * has two ways in: AdsManager.LoadHouse for the menu start, and AdsManager.showAd on the attempt
 * numbers listed in the server's settings. The tests first wait until the house-ads fetch has
 * ended, well or badly, and the networks have loaded, so that what appears depends on the rules
 * and not on timing. A failed fetch or picture must leave the network ads working.
 */
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Game.Ads;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Tests.Ads;

public sealed class HouseAdTests
{
    /// <summary>
    /// A null www_image counts as not done yet. A request can also be done and have failed, as with
    /// the picture that does not decode, so isDone alone does not prove there is a picture.
    /// </summary>
    private static void WaitForPicture(AdsDevice ads)
    {
        ads.WaitForNetworkAds();
        ads.Host.RunUntilWithin(() => ads.HouseAds.www_image?.isDone == true, "the house ad's picture");
    }

    private static int TriedLoads(AdsDevice ads) => ads.Device.Preferences.GetInt(PreferenceKeys.HouseTryLoad);

    [Fact]
    public async Task The_menu_start_shows_the_house_ad_once_per_run_silent_until_the_back_key_closes_it()
    {
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:HouseAds:Attempts"] = "1-4" });
        WaitForPicture(ads);
        var house = ads.HouseAds;
        Assert.Equal("org.quorrel.words", house.storeAppID);
        Assert.Equal([1, 4], house.adsShowed);
        // A volume of 0.7 lets the later check tell a restored volume from one reset to 0 or 1.
        ads.Device.Audio.MasterVolume = 0.7f;

        ads.Within(AdsManager.LoadHouse);
        ads.Host.RunFrames(2);
        Assert.True(house.isVisible);
        Assert.True(ads.Device.Find(HouseAdPanel.ObjectName)!.ActiveSelf);
        Assert.Equal(0f, ads.Device.Audio.MasterVolume);
        Assert.Equal((540, 960), (house.adView!.Picture!.Width, house.adView.Picture.Height));

        ads.Device.Input.Back();
        ads.Host.RunFrames(1);
        Assert.False(house.isVisible);
        Assert.Equal(0.7f, ads.Device.Audio.MasterVolume);

        // The second call neither shows the ad nor counts as another try, so the stored counter
        // stays at 1.
        ads.Within(AdsManager.LoadHouse);
        ads.Host.RunFrames(2);
        Assert.False(house.isVisible);
        Assert.Equal(1, TriedLoads(ads));
    }

    [Fact]
    public async Task On_the_listed_attempts_the_house_ad_replaces_the_network_ad_and_its_controls_wake_after_two_seconds()
    {
        // "1-3" lists the attempts 1 and 3 and is not a range: request 2 gets a network ad.
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:HouseAds:Attempts"] = "1-3" });
        WaitForPicture(ads);
        var house = ads.HouseAds;

        var shown = new List<string>();
        for (var request = 1; request <= 4; request++)
        {
            ads.Within(() => AdsManager.showAd(AdLocation.GameFinishWindow));
            ads.Host.RunFrames(2);
            if (house.isVisible)
            {
                shown.Add("house");
                // A close in the first two seconds has no effect, so the same call is made at once
                // and again after the wait.
                ads.Within(house.closeAd);
                Assert.True(house.isVisible, "the close control waits two seconds");
                ads.Host.RunSeconds(2);
                ads.Within(house.closeAd);
                Assert.False(house.isVisible);
            }
            else if (ads.Interstitial is { } window)
            {
                shown.Add("network");
                var loaded = ads.LoadedAds;
                ads.Within(window.Close);
                // Waiting for the replacement keeps the networks supplied for the requests still
                // to come.
                ads.Host.RunUntilWithin(() => ads.LoadedAds > loaded, "the next network ad");
            }
            else shown.Add("none");
        }
        Assert.Equal(["house", "network", "house", "network"], shown);
        // The attempt-numbered showings leave the menu start's own house ad to come.
        Assert.False(house.hShowed);
    }

    [Fact]
    public async Task A_house_ads_server_that_is_down_leaves_every_request_to_the_networks()
    {
        // Only the house-ads address changes, to a local port where no server is expected to
        // listen; the networks still answer from the test server.
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:HouseAds:Attempts"] = "1" },
            houseAdsBase: "http://127.0.0.1:1/house-ads/ServerKestiva/");
        ads.WaitForLog("House ads: the server did not answer");
        ads.WaitForNetworkAds();

        ads.Within(AdsManager.LoadHouse);
        ads.Host.RunFrames(2);
        // The try is counted even though there was no house ad to show.
        Assert.Equal(1, TriedLoads(ads));
        ads.Within(() => AdsManager.showAd(AdLocation.GameFinishWindow));
        ads.Host.RunFrames(2);
        Assert.False(ads.HouseAds.isVisible);
        Assert.NotNull(ads.Interstitial);
    }

    [Fact]
    public async Task A_house_ad_picture_that_does_not_decode_shows_no_house_ad()
    {
        var folder = Directory.CreateTempSubdirectory("quorrel-house-pictures-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Portrait"));
        // The file begins like a PNG but holds no image, so the download ends with an error in
        // place of a picture.
        File.WriteAllBytes(Path.Combine(folder, "Portrait", "org.quorrel.words.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6]);
        try
        {
            await using var ads = await AdsDevice.StartAsync(new()
            {
                ["Quorrel:HouseAds:Attempts"] = "1",
                ["Quorrel:HouseAds:PictureFolder"] = folder,
            });
            WaitForPicture(ads);
            Assert.NotNull(ads.HouseAds.www_image!.error);

            ads.Within(AdsManager.LoadHouse);
            ads.Host.RunFrames(2);
            ads.Within(() => AdsManager.showAd(AdLocation.GameFinishWindow));
            ads.Host.RunFrames(2);
            Assert.False(ads.HouseAds.isVisible);
            Assert.NotNull(ads.Interstitial);
        }
        finally
        {
            // The device and its server are disposed on leaving the try block, so the folder is
            // deleted only after the server has stopped.
            Directory.Delete(folder, recursive: true);
        }
    }
}
