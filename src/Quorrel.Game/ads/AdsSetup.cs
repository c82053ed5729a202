using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Ads;

/// <summary>
/// Creates the device's ad components once per run, kept across scene loads: the network chain with the
/// game's place switches, the stand-alone interstitial loader, and the house ads with their panel.
/// </summary>
public static class AdsSetup
{
    public const string HolderName = "Ads";
    /// <summary>Unit of the first network's interstitial; the second network uses the game's ad unit.</summary>
    public const string AlphaAdUnit = "alpha-interstitial-1";

    /// <summary>
    /// Creates the components unless the device has them. <paramref name="houseAdsBaseUrl"/> is the house-ads
    /// server's base address, <paramref name="appIdentifier"/> the game's own, sent as the calling app.
    /// </summary>
    public static void EnsureCreated(Device device, string houseAdsBaseUrl, string appIdentifier)
    {
        if (DialogGUIController.instance(device) is not null) return;
        var holder = device.CreateObject(HolderName);
        holder.KeepAcrossLoads();
        var chain = holder.AddChild(nameof(AdsController));
        chain.AddComponent(new AdsController
        {
            // Interstitials when the player is back at the menu (not on the run's first arrival) and when a game ends.
            ShowAdOnMenuScene = true,
            loadAdInMenuAfterStart = false,
            ShowAdOnGameFinishWindow = true,
            // The third place of the chain has no network behind it, so it is left out.
            AlphaOrder = 1,
            BetaOrder = 2,
            GammaOrder = 0,
            AlphaAndroidID = AlphaAdUnit,
            BetaAndroidID = StaticStrings.adNetworkAndroidID,
        });
        holder.AddChild(nameof(InterstitialAdsControllerScript)).AddComponent<InterstitialAdsControllerScript>();
        var houseAds = holder.AddChild(nameof(HouseAdController));
        var house = houseAds.AddComponent(new HouseAdController
        {
            APIMainURL = houseAdsBaseUrl,
            AndroidCallerID = appIdentifier,
            myGame = false,
            adsController = chain,
        });
        HouseAdPanel.Build(device, house);
        holder.AddComponent(new DialogGUIController { Other = houseAds });
    }
}
