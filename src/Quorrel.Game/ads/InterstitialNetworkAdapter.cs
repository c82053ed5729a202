using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Ads;

/// <summary>
/// A network of the chain backed by an interstitial SDK: a loaded ad unlocks the house-ad controller's ads,
/// a closed one is replaced at once, and a request without a loaded ad asks for one and passes itself on.
/// </summary>
public abstract class InterstitialNetworkAdapter(AdsController controller) : adNetwork(controller)
{
    private IInterstitialAd? interstitial;

    /// <summary>Whether the chain advances before the ad is shown (the first network) or after.</summary>
    protected abstract bool AdvanceBeforeShowing { get; }

    protected abstract string Name { get; }

    protected abstract IInterstitialAdNetwork SdkOf(IAdNetworks networks);

    protected abstract string AdUnitId { get; }

    public override void init()
    {
        if (Controller.Device.Services.TryGet<IAdNetworks>() is not { } networks)
        {
            Debug.Log($"{Name}: no ad networks on this device.");
            return;
        }
        interstitial = SdkOf(networks).CreateInterstitial(AdUnitId);
        interstitial.Loaded += () =>
        {
            Debug.Log($"{Name}: an interstitial loaded");
            if (AdsManager.Instance.adsScript is { } houseAds) houseAds.interstitialLoaded = true;
        };
        interstitial.FailedToLoad += reason => Debug.Log($"{Name}: the interstitial did not load: {reason}");
        interstitial.Impression += () => Debug.Log($"{Name}: impression");
        interstitial.Clicked += () => Debug.Log($"{Name}: clicked");
        interstitial.Closed += () => interstitial.Load();
        interstitial.Load();
    }

    public override void loadAd()
    {
        if (interstitial is { IsLoaded: true } loaded)
        {
            if (AdvanceBeforeShowing) Controller.AdvanceAfterShowing();
            loaded.Show();
            if (!AdvanceBeforeShowing) Controller.AdvanceAfterShowing();
            return;
        }
        interstitial?.Load();
        loadNextNetwork();
    }

    public override void destroyAd()
    {
        interstitial?.Destroy();
        interstitial = null;
    }
}
