/*
 * Tests how the ad controller arranges its three networks and when a request for an ad at some
 * place goes through. Start configures a controller, adds it to an object on a new device and runs
 * one frame; the tests then read its network slots, or call loadAd and compare its counters.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Ads;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Ads;

public class AdsControllerTests
{
    private static (AdsController Chain, GameTestHost Host, Device Device) Start(Action<AdsController> configure)
    {
        var device = new Device();
        var host = new GameTestHost(device);
        var chain = new AdsController();
        // The settings are applied before the component is added, so they are in place when it
        // starts up.
        configure(chain);
        using (device.Enter()) device.CreateObject("Ads").AddComponent(chain);
        host.RunFrames(1);
        return (chain, host, device);
    }

    /// <summary>
    /// Positions count from 1. With 0, 1, 2 Alpha drops out, the other two fill the first slots,
    /// and the last slot stays null.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 3, new[] { "Alpha", "Beta", "Gamma" })]
    [InlineData(0, 1, 2, 2, new[] { "Beta", "Gamma", "" })]
    [InlineData(2, 1, 0, 2, new[] { "Beta", "Alpha", "" })]
    [InlineData(1, 2, 0, 2, new[] { "Alpha", "Beta", "" })]
    // A position beyond the chain leaves the order as it was.
    [InlineData(1, 5, 2, 3, new[] { "Alpha", "Beta", "Gamma" })]
    public void The_orders_place_each_network_and_a_position_below_one_removes_it(int alpha, int beta, int gamma, int active, string[] chain)
    {
        var (ads, _, _) = Start(c => (c.AlphaOrder, c.BetaOrder, c.GammaOrder) = (alpha, beta, gamma));

        Assert.Equal(active, ads.activeNetworks);
        // An empty slot is shown as empty text, and the common type name suffix is cut off to keep
        // the rows short.
        Assert.Equal(chain, ads.networks.Select(n => n?.GetType().Name.Replace("AdNetwork", "") ?? ""));
    }

    [Fact]
    public void Places_with_their_switch_off_and_the_first_menu_start_without_the_start_ad_reach_no_network()
    {
        var (ads, _, device) = Start(c =>
        {
            c.ShowAdOnMenuScene = true;
            c.loadAdInMenuAfterStart = false;
        });
        using var _ = device.Enter();

        // Of the places asked here one gets through, in a setup where the menu switch is turned on
        // by the test.
        foreach (var place in Enum.GetValues<AdLocation>().Where(p => p != AdLocation.GameStart)) ads.loadAd(place);
        Assert.Equal(1, ads.displayCount);

        // The first start request raises the load count but not the display count; the second
        // raises both.
        ads.loadAd(AdLocation.GameStart);
        Assert.Equal((1, 1), (ads.menuLoadCount, ads.displayCount));
        Assert.True(device.Log.Contains("Skip AD on game start"));
        ads.loadAd(AdLocation.GameStart);
        Assert.Equal((2, 2), (ads.menuLoadCount, ads.displayCount));
    }
}
