/*
 * Checks that a rewarded video pays its coins once when played to the end, and that the offer is
 * harmless when no video is loaded. Play waits for a video, starts it and returns its window,
 * while the results list collects the outcomes reported to the callback, so a double report would
 * show as an extra entry. Coins are compared in the local record first and in the server's at the
 * end.
 */
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Game.Account;
using Quorrel.Game.Ads;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Tests.Ads;

public sealed class RewardedVideoTests
{
    /// <summary>
    /// Must equal the VideoSeconds setting given to the server, since the run times in the test are
    /// worked out from it.
    /// </summary>
    private const float VideoSeconds = 2;

    private static RewardedVideoAdWindow Play(AdsDevice ads, List<RewardedVideoResult> results)
    {
        ads.Host.RunUntilWithin(() => ads.Online.Within(() => RewardedVideoReward.IsReady(ads.Device)), "a rewarded video");
        ads.Within(() => RewardedVideoReward.ShowRewardedAd(ads.Device, results.Add));
        ads.Host.RunFrames(1);
        return ads.Device.FindComponent<RewardedVideoAdWindow>() ?? throw new Xunit.Sdk.XunitException("no video on screen");
    }

    [Fact]
    public async Task A_video_pays_once_when_watched_to_its_end_and_nothing_when_closed_early()
    {
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:Ads:Networks:video:VideoSeconds"] = "2" });
        var results = new List<RewardedVideoResult>();
        var start = ads.Online.Record.GetCoins();

        var watched = Play(ads, results);
        // The extra 0.1 s carries the run past the 2 s mark even if the frame times add up
        // slightly short.
        ads.Host.RunSeconds(VideoSeconds + 0.1f);
        Assert.True(watched.Finished);
        ads.Device.Input.Back();
        ads.Host.RunFrames(1);
        // The same view closed again, by its control or the back key, is over already.
        ads.Within(watched.Close);
        ads.Device.Input.Back();
        ads.Host.RunFrames(1);
        Assert.Equal([RewardedVideoResult.Finished], results);
        Assert.Equal(start + StaticStrings.rewardForVideoAd, ads.Online.Record.GetCoins());

        var skipped = Play(ads, results);
        ads.Host.RunSeconds(VideoSeconds / 2);
        ads.Within(skipped.Close);
        ads.Host.RunFrames(1);
        Assert.Equal([RewardedVideoResult.Finished, RewardedVideoResult.Skipped], results);
        Assert.Equal(start + StaticStrings.rewardForVideoAd, ads.Online.Record.GetCoins());

        var expected = (start + StaticStrings.rewardForVideoAd).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The server's record is polled because the booking may arrive after the local change; it
        // holds the coins as text, hence the invariant formatting.
        ads.Host.RunUntilWithin(() => ads.Online.ReadServerRecord(ads.Host)[MyPlayerData.CoinsKey] == expected, "the reward booked on the server");
    }

    [Fact]
    public async Task Without_a_video_ready_the_offer_does_nothing()
    {
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:Ads:Networks:video:FillRate"] = "0" });
        ads.Within(() => Assert.False(RewardedVideoReward.IsReady(ads.Device)));
        // With the refusal logged, the offer is tried after the network has answered and not while
        // its request is open.
        ads.WaitForLog("Rewarded video rewardedVideo of video did not load: no fill");

        ads.Within(() => RewardedVideoReward.ShowRewardedAd(ads.Device));
        ads.Host.RunFrames(2);
        Assert.Null(ads.Device.FindComponent<RewardedVideoAdWindow>());
    }
}
