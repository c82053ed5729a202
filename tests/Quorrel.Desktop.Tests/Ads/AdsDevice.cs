using Quorrel.Client.Ads;
using Quorrel.Client.Web;
using Quorrel.Desktop.Online;
using Quorrel.Desktop.Services;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Ads;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Desktop.Tests.Ads;

/// <summary>
/// A real server with its stand-in ad networks and house-ads server, and a device that logged in as a guest and
/// reaches them as the desktop does: the networks' client drawing its ads through the game, the desktop's
/// picture downloads, the web requests and the game's ad components.
/// </summary>
public sealed class AdsDevice : IAsyncDisposable
{
    /// <summary>How long a network may take before a request counts as failed, short so the time-out case is quick.</summary>
    public static readonly TimeSpan LoadTimeout = TimeSpan.FromMilliseconds(500);

    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private StandInAdNetworks? networks;
    private WebTextClient? web;

    private AdsDevice(TestServer server, OnlineDevice online)
    {
        Server = server;
        Online = online;
        Host = new GameTestHost(online.Device);
        var hooks = new DesktopHooks(Path.GetTempPath(), _ => { });
        Device.Services.Set<IDeviceServices>(new DesktopDeviceServices(Device, hooks, http));
    }

    public TestServer Server { get; }
    public OnlineDevice Online { get; }
    public Device Device => Online.Device;
    public GameTestHost Host { get; }
    public HouseAdController HouseAds => Online.Within(() => AdsManager.Instance.adsScript!);
    public AdsController Chain => Online.Within(() => (AdsController)GameManager.Instance.adsController!);

    /// <summary>
    /// Starts a server with <paramref name="settings"/> (networks answer at once and offer their close control at
    /// once unless set otherwise), logs a guest in and sets up the ads; <paramref name="chain"/> adjusts the chain
    /// before it starts. <paramref name="houseAdsBase"/> replaces the server's house-ads address.
    /// </summary>
    public static async Task<AdsDevice> StartAsync(Dictionary<string, string?> settings, Action<AdsController>? chain = null,
        string? houseAdsBase = null)
    {
        var all = new Dictionary<string, string?>();
        foreach (var network in new[] { "alpha", "beta", "video" })
        {
            all[$"Quorrel:Ads:Networks:{network}:Delay"] = "00:00:00";
            all[$"Quorrel:Ads:Networks:{network}:FailureRate"] = "0";
            all[$"Quorrel:Ads:Networks:{network}:FillRate"] = "1";
            all[$"Quorrel:Ads:Networks:{network}:CloseDelaySeconds"] = "0";
        }
        foreach (var (key, value) in settings) all[key] = value;
        var server = await TestServer.StartAsync(all);
        var ads = new AdsDevice(server, new OnlineDevice(server.BaseAddress, "ads-" + Guid.NewGuid().ToString("N")[..6]));
        ads.Online.LogInAndLoad(ads.Host);
        ads.Online.Within(() =>
        {
            ads.networks = new StandInAdNetworks(server.BaseAddress, ads.Device.Post, ads.Device.Services.Get<IDeviceServices>().DownloadPicture,
                new AdWindows(ads.Device), LoadTimeout);
            ads.web = new WebTextClient(ads.Device.Post);
            ads.Device.Services.Set<IAdNetworks>(ads.networks);
            ads.Device.Services.Set<IWebRequests>(ads.web);
            AdsSetup.EnsureCreated(ads.Device, houseAdsBase ?? new Uri(server.BaseAddress, AdServices.HouseAdsPath).AbsoluteUri,
                DesktopDeviceServices.ApplicationIdentifier);
            chain?.Invoke(ads.Device.FindComponent<AdsController>()!);
        });
        return ads;
    }

    /// <summary>Waits until the device's log holds a line with <paramref name="fragment"/>.</summary>
    public void WaitForLog(string fragment) => Host.RunUntilWithin(() => Device.Log.Contains(fragment), $"the log line \"{fragment}\"");

    public void Within(Action act) => Online.Within(act);

    /// <summary>Waits until both networks of the chain have answered their first request with an ad.</summary>
    public void WaitForNetworkAds()
    {
        WaitForLog(nameof(AlphaAdNetwork) + ": an interstitial loaded");
        WaitForLog(nameof(BetaAdNetwork) + ": an interstitial loaded");
    }

    /// <summary>The ads the networks have loaded so far.</summary>
    public int LoadedAds => Device.Log.Lines.Count(l => l.Contains(": an interstitial loaded"));

    public InterstitialAdWindow? Interstitial => Device.FindComponent<InterstitialAdWindow>();

    public async ValueTask DisposeAsync()
    {
        networks?.Dispose();
        web?.Dispose();
        http.Dispose();
        await Online.DisposeAsync();
        await Server.DisposeAsync();
    }
}
