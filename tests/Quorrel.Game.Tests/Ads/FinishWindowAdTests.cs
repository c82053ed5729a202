/*
 * Plays a table of one person and one bot until the game is running, adds the ad objects, and
 * shows the finish window to see that it asks for an ad. The house ad script and the controller
 * count the requests.
 */
using Quorrel.Game.Ads;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Table;

namespace Quorrel.Game.Tests.Ads;

public class FinishWindowAdTests
{
    [Fact]
    public void The_end_window_asks_for_an_ad_once_at_its_place()
    {
        var table = new TableFixture(people: 1, bots: 1, bet: 500, board: _ => new RecordingMiniGame()).UntilPlaying();
        var device = table.Devices[0];
        // The address points at the local machine, so the test needs no outside server.
        table.Within(0, () => AdsSetup.EnsureCreated(device, "http://127.0.0.1:1/house-ads/ServerKestiva/", "org.quorrel.ludo"));
        table.Host.RunFrames(1);
        var (house, chain) = table.Within(0, () => (AdsManager.Instance.adsScript!, (AdsController)GameManager.Instance.adsController!));
        // Set by hand, because no real ad gets loaded and the script should see one as ready.
        house.interstitialLoaded = true;

        var gui = table.Table(0);
        table.Within(0, () => gui.SetFinishGame("P0", me: true));
        table.Within(0, gui.ShowGameFinishWindow);

        Assert.True(gui.FinishWindowActive);
        Assert.Equal(1, house.showAttempts);
        Assert.Equal(2, chain.displayCount);
    }
}
