/*
 * Checks which network's interstitial the ad chain shows, both when it falls back along a set
 * order and when the networks take turns. Each test starts an AdsDevice, waits for the networks'
 * first answers, asks for an ad through AdsManager.showAd and reads the window that opened. The
 * answers must be in before the request, because the choice depends on which networks hold an ad
 * by then. House ads are listed for attempt 99, so these few requests go to the networks.
 */
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Game.Ads;
using Quorrel.Game.State;

namespace Quorrel.Desktop.Tests.Ads;

public sealed class AdChainTests
{
    private const string Answers = "answers";
    private const string NoFill = "no fill";
    private const string Fails = "fails";
    private const string TimesOut = "times out";

    /// <summary>
    /// An answering network needs no entry, since AdsDevice.StartAsync starts from no delay, no
    /// failures and a full fill rate; the entries here overwrite those defaults.
    /// </summary>
    private static Dictionary<string, string?> Behaviour(string network, string behaviour) => behaviour switch
    {
        NoFill => new() { [$"Quorrel:Ads:Networks:{network}:FillRate"] = "0" },
        Fails => new() { [$"Quorrel:Ads:Networks:{network}:FailureRate"] = "1" },
        // Longer than the client waits for an answer.
        TimesOut => new() { [$"Quorrel:Ads:Networks:{network}:Delay"] = "00:00:05" },
        _ => [],
    };

    /// <summary>How the network's failure reads in the log, so each case fails the way it names.</summary>
    private static string? Failure(string behaviour) => behaviour switch
    {
        NoFill => "did not load: no fill",
        Fails => "did not load: the network answered 503",
        TimesOut => "did not load: no answer within",
        _ => null,
    };

    /// <summary>
    /// Accepts either outcome, as waiting for a load alone would run out on a failing network. A
    /// time-out is logged as a failed load too.
    /// </summary>
    private static void Settle(AdsDevice ads, string adapter) =>
        ads.Host.RunUntilWithin(() => ads.Device.Log.Contains($"{adapter}: an interstitial loaded") ||
            ads.Device.Log.Contains($"{adapter}: the interstitial did not load"), $"{adapter}'s first answer");

    /// <summary>
    /// The order holds the positions of alpha, beta and gamma. With "2;1;0" beta is shown though
    /// alpha has an ad too; with "0;1;2" alpha's zero does not put it ahead of beta's 1.
    /// </summary>
    [Theory]
    [InlineData(Answers, Answers, "1;2;0", "alpha")]
    [InlineData(NoFill, Answers, "1;2;0", "beta")]
    [InlineData(Fails, Answers, "1;2;0", "beta")]
    [InlineData(TimesOut, Answers, "1;2;0", "beta")]
    [InlineData(Answers, Answers, "2;1;0", "beta")]
    [InlineData(Answers, Answers, "0;1;2", "beta")]
    [InlineData(Answers, Fails, "2;1;0", "alpha")]
    [InlineData(Fails, TimesOut, "1;2;0", null)]
    public async Task A_request_shows_the_first_network_in_order_that_has_an_ad_and_falls_back_past_those_that_do_not(
        string alpha, string beta, string order, string? shown)
    {
        // The keys contain the network's name, so the two sets share none and ToDictionary does
        // not throw on a duplicate.
        var settings = Behaviour("alpha", alpha).Concat(Behaviour("beta", beta)).ToDictionary();
        settings["Quorrel:HouseAds:Attempts"] = "99";
        var positions = order.Split(';').Select(int.Parse).ToArray();
        await using var ads = await AdsDevice.StartAsync(settings, chain =>
        {
            chain.displayType = AdDisplayType.FALLBACK;
            (chain.AlphaOrder, chain.BetaOrder, chain.GammaOrder) = (positions[0], positions[1], positions[2]);
        });
        Settle(ads, nameof(AlphaAdNetwork));
        Settle(ads, nameof(BetaAdNetwork));
        // When no network ever had an ad, ads are still possible if the stand-alone loader's ever loaded.
        ads.Within(() => ads.HouseAds.interstitialLoaded = true);

        ads.Within(() => AdsManager.showAd(AdLocation.GameFinishWindow));
        ads.Host.RunFrames(2);
        Assert.Equal(shown, ads.Interstitial?.Network);
        foreach (var (adapter, behaviour) in new[] { (nameof(AlphaAdNetwork), alpha), (nameof(BetaAdNetwork), beta) })
            if (Failure(behaviour) is { } reason) Assert.True(ads.Device.Log.Contains($"{adapter}: the interstitial {reason}"), $"{adapter} {behaviour}");
    }

    [Fact]
    public async Task In_sequence_the_networks_take_turns_and_each_replaces_its_shown_ad()
    {
        await using var ads = await AdsDevice.StartAsync(new() { ["Quorrel:HouseAds:Attempts"] = "99" });
        ads.WaitForNetworkAds();

        var shown = new List<string>();
        for (var request = 0; request < 3; request++)
        {
            // Counted before the showing, so the load that follows the close raises it. Without
            // that wait the third request could come before alpha's replacement ad.
            var loadsBefore = ads.LoadedAds;
            ads.Within(() => AdsManager.showAd(AdLocation.GameFinishWindow));
            ads.Host.RunFrames(2);
            var window = ads.Interstitial ?? throw new Xunit.Sdk.XunitException($"request {request + 1} showed no ad");
            shown.Add(window.Network);
            ads.Within(window.Close);
            // The closed network asks for its next ad at once.
            ads.Host.RunUntilWithin(() => ads.LoadedAds > loadsBefore, "the next ad");
        }
        Assert.Equal(["alpha", "beta", "alpha"], shown);
    }
}
