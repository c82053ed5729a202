using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Ads;

/// <summary>
/// A stand-alone interstitial of the second ad SDK on the game's ad unit: its first load is often what makes
/// ads possible for the run, and each one closed is replaced at once.
/// </summary>
public sealed class InterstitialAdsControllerScript : Component
{
    private IInterstitialAd? interstitial;

    protected override void Start()
    {
        GameManager.Instance.interstitialAds = this;
        RequestInterstitial();
    }

    protected override void OnDestroy() => interstitial?.Destroy();

    public void RequestInterstitial()
    {
        if (Device.Services.TryGet<IAdNetworks>() is not { } networks)
        {
            Debug.Log("Interstitial loader: no ad networks on this device.");
            return;
        }
        interstitial?.Destroy();
        interstitial = networks.SecondNetwork.CreateInterstitial(StaticStrings.adNetworkAndroidID);
        interstitial.Loaded += () =>
        {
            if (AdsManager.Instance.adsScript is { } houseAds) houseAds.interstitialLoaded = true;
        };
        interstitial.Closed += RequestInterstitial;
        interstitial.Opened += () => Debug.Log("Interstitial loader: opened");
        interstitial.FailedToLoad += reason => Debug.Log("Interstitial loader: did not load: " + reason);
        interstitial.Load();
    }
}
