namespace Quorrel.Game.Platform;

/// <summary>
/// The ad network SDKs the game uses: two networks that serve interstitials, tried in a configured order, and
/// the rewarded-video placement that pays coins.
/// </summary>
public interface IAdNetworks
{
    IInterstitialAdNetwork FirstNetwork { get; }
    IInterstitialAdNetwork SecondNetwork { get; }
    IRewardedVideoAds RewardedVideo { get; }
}

/// <summary>One ad network's interstitial SDK.</summary>
public interface IInterstitialAdNetwork
{
    /// <summary>Creates an interstitial for an ad unit; it loads only when asked to.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);
}

/// <summary>
/// A full-screen ad. Notifications arrive on the device's main loop; after <see cref="Closed"/> the ad is used
/// up and a new one is requested with <see cref="Load"/>.
/// </summary>
public interface IInterstitialAd
{
    bool IsLoaded { get; }

    /// <summary>Requests an ad with a fresh, empty ad request.</summary>
    void Load();
    /// <summary>Shows the ad when it is loaded; does nothing otherwise.</summary>
    void Show();
    /// <summary>Releases the ad; it raises nothing afterwards.</summary>
    void Destroy();

    event Action? Loaded;
    /// <summary>Loading failed: the network's reason.</summary>
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;
    event Action? Impression;
    event Action? Clicked;
}
