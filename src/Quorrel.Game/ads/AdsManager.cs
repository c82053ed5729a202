using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Ads;

/// <summary>
/// The shared way to ask for an ad: screens call <see cref="showAd"/> with their place, and the house-ad
/// controller decides between a house ad and the ad networks. One per device, created on first use.
/// </summary>
public sealed class AdsManager
{
    /// <summary>The current device's instance.</summary>
    public static AdsManager Instance =>
        (Device.Current ?? throw new InvalidOperationException("AdsManager is only reachable while a device is running or entered."))
        .Services.GetOrAdd(() => new AdsManager());

    /// <summary>The house-ad controller, set by its <see cref="HouseAdController.Init"/>.</summary>
    public HouseAdController? adsScript;

    /// <summary>Asks for an ad at <paramref name="location"/>; nothing happens on a device without ads.</summary>
    public static void showAd(AdLocation location)
    {
        if (Instance.adsScript is { IsDestroyed: false } houseAds) houseAds.ShowAd(location);
        else Debug.Log($"No ads on this device; no ad at {location}.");
    }

    /// <summary>The menu start's house ad, shown once per run when the house-ads server listed attempt 1.</summary>
    public static void LoadHouse()
    {
        if (Instance.adsScript is { IsDestroyed: false } houseAds) houseAds.LoadHouse();
    }
}
