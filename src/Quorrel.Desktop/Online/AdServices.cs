using Quorrel.Client.Ads;
using Quorrel.Client.Web;
using Quorrel.Desktop.Services;
using Quorrel.Engine;
using Quorrel.Game.Ads;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Online;

/// <summary>
/// The ads of one device: the server's stand-in ad networks, drawn by the game, the web requests the house ads
/// use, and the game's ad components. The house-ads server is the connected server's unless the environment
/// variable QUORREL_HOUSE_ADS_URL names another base address (an http or https address ending in "/ServerKestiva/").
/// </summary>
public sealed class AdServices : IDisposable
{
    public const string HouseAdsVariable = "QUORREL_HOUSE_ADS_URL";
    public const string HouseAdsPath = "house-ads/ServerKestiva/";

    private readonly StandInAdNetworks networks;
    private readonly WebTextClient web;

    private AdServices(Device device, Uri server)
    {
        networks = new StandInAdNetworks(server, device.Post, (url, done) => DownloadPicture(device, url, done), new AdWindows(device));
        web = new WebTextClient(device.Post);
    }

    /// <summary>Registers the ad networks and web requests on <paramref name="device"/> and creates its ad components.</summary>
    public static AdServices Register(Device device, Uri server)
    {
        var services = new AdServices(device, server);
        device.Services.Set<IAdNetworks>(services.networks);
        device.Services.Set<IWebRequests>(services.web);
        // The video network loads the game's placement as it starts, so the first offer finds a video ready.
        services.networks.PreloadRewardedVideo(RewardedVideoReward.Placement);
        AdsSetup.EnsureCreated(device, HouseAdsBase(server, Environment.GetEnvironmentVariable(HouseAdsVariable)),
            DesktopDeviceServices.ApplicationIdentifier);
        return services;
    }

    /// <summary>The house-ads server's base address: the setting when it is a web address, else the connected server's.</summary>
    public static string HouseAdsBase(Uri server, string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return new Uri(server, HouseAdsPath).AbsoluteUri;
        if (Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var address) && address.Scheme is "http" or "https")
            return address.AbsoluteUri;
        Debug.LogWarning($"{HouseAdsVariable} \"{setting}\" is not an http or https address; the house ads come from {server}.");
        return new Uri(server, HouseAdsPath).AbsoluteUri;
    }

    public void Unregister(Device device)
    {
        if (ReferenceEquals(device.Services.TryGet<IAdNetworks>(), networks)) device.Services.Remove<IAdNetworks>();
        if (ReferenceEquals(device.Services.TryGet<IWebRequests>(), web)) device.Services.Remove<IWebRequests>();
    }

    public void Dispose()
    {
        networks.Dispose();
        web.Dispose();
    }

    private static void DownloadPicture(Device device, string url, Action<Picture?> done)
    {
        if (device.Services.TryGet<IDeviceServices>() is { } services) services.DownloadPicture(url, done);
        else done(null);
    }
}
