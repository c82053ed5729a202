using System.Diagnostics;
using Quorrel.Desktop.Online;
using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Ads;
using Quorrel.Game.Menu;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Server.Hosting;

namespace Quorrel.Desktop.Tools;

/// <summary>
/// The screens the smoke run opens over a scene rather than as one: the fortune wheel and the shop, through the
/// menu's buttons, and the ads,
/// which come from a server of the smoke run's own (in a temporary folder) through the real ad and house-ad
/// paths: an interstitial, a rewarded video half watched and the menu start's house ad.
/// </summary>
internal static class EconomySmokeViews
{
    public const string Wheel = "FortuneWheel";
    public const string Shop = "Shop";
    public const string Interstitial = "InterstitialAd";
    public const string Video = "RewardedVideoAd";
    public const string HouseAd = "HouseAd";
    public static readonly IReadOnlyList<string> Names = [Wheel, Shop, Interstitial, Video, HouseAd];

    private const float FrameSeconds = 1f / 60f;
    private const int FramesPerView = 30;
    // Answers from the server come in real time while the smoke run steps frames of game time.
    private static readonly TimeSpan NetworkDeadline = TimeSpan.FromSeconds(30);

    /// <summary>Opens each view, saves DIR/&lt;view&gt;.png, and returns the views that failed.</summary>
    public static List<string> Run(Device device, GameWindow window, string directory)
    {
        var failed = new List<string>();
        using (device.Enter())
        {
            var record = MyPlayerData.InitialUserData(false);
            record[MyPlayerData.PlayerName] = "Smoke";
            record[MyPlayerData.ChatsKey] = ";'0'";
            // The last free spin lies one waiting period back, so the wheel offers its free spin.
            record[MyPlayerData.FortuneWheelLastFreeKey] = FreeSpinTime.Ticks(device.Clock.LocalNow().AddHours(-FortuneWheelScreen.WaitingHours));
            GameManager.Instance.myPlayerData = new MyPlayerData(record, myData: true);
        }
        // The wheel and the shop through the menu's buttons; the wheel's is on the online tables' selection.
        Capture(device, window, directory, Wheel, failed, () =>
        {
            // Online tables: the views before may have left the game state offline.
            var menu = device.FindComponent<InitMenuScript>();
            menu?.backToMenuFromTableSelect();
            menu?.showSelectTableScene(false);
            MenuButtons.Press(device, MenuFeatureButtons.FortuneWheel);
        }, () => device.Find(FortuneWheelScreen.ObjectName) is not null, MenuScene.Name);
        Capture(device, window, directory, Shop, failed, () => MenuButtons.Press(device, MenuFeatureButtons.Shop),
            () => device.Find(ShopScreen.ObjectName) is not null, MenuScene.Name);

        var data = Directory.CreateTempSubdirectory("quorrel-smoke-server-").FullName;
        try
        {
            using var server = StartServer(data);
            using var ads = Register(device, server.BaseAddress);
            try
            {
                CaptureAds(device, window, directory, failed);
            }
            finally
            {
                // The views after these find no ad networks of a server that is gone, and their menu starts, which
                // ask for an ad too, find the ads as they are before any interstitial has loaded: none shows.
                ads.Unregister(device);
                using (device.Enter())
                    if (AdsManager.Instance.adsScript is { } houseAds) houseAds.interstitialLoaded = false;
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or AggregateException)
        {
            Console.Error.WriteLine($"smoke: the ad views' server failed: {e.GetBaseException().Message}");
            failed.AddRange([Interstitial, Video, HouseAd]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return failed;
    }

    private static void CaptureAds(Device device, GameWindow window, string directory, List<string> failed)
    {
        var houseAds = (Func<HouseAdController?>)(() => AdsManager.Instance.adsScript);
        Capture(device, window, directory, Interstitial, failed,
            () => WaitThen(device, window, () => device.Log.Contains(nameof(AlphaAdNetwork) + ": an interstitial loaded"),
                () => (GameManager.Instance.adsController as AdsController)?.loadAd(AdLocation.GameFinishWindow)),
            () => device.Find(InterstitialAdWindow.ObjectName) is not null);
        Capture(device, window, directory, Video, failed,
            () => WaitThen(device, window, () => RewardedVideoReward.IsReady(device), () => RewardedVideoReward.ShowRewardedAd(device)),
            () => device.Find(RewardedVideoAdWindow.ObjectName) is not null, extraFrames: 120);
        Capture(device, window, directory, HouseAd, failed,
            () => WaitThen(device, window, () => houseAds()?.www_image?.isDone == true, AdsManager.LoadHouse),
            () => houseAds()?.isVisible == true);
    }

    private static RunningServerHandle StartServer(string data) =>
        new(QuorrelServer.StartAsync(new ServerOptions
        {
            DataDirectory = data,
            // Networks that always fill at once, so every view shows an ad; the house ad on the first attempt.
            Settings = new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                ["Quorrel:Ads:Networks:alpha:FillRate"] = "1",
                ["Quorrel:Ads:Networks:alpha:FailureRate"] = "0",
                ["Quorrel:Ads:Networks:beta:FillRate"] = "1",
                ["Quorrel:Ads:Networks:beta:FailureRate"] = "0",
                ["Quorrel:HouseAds:Attempts"] = "1",
            },
        }).GetAwaiter().GetResult());

    private static AdServices Register(Device device, Uri server)
    {
        using (device.Enter()) return AdServices.Register(device, server);
    }

    private static void Capture(Device device, GameWindow window, string directory, string view, List<string> failed, Action open,
        Func<bool> shown, string scene = GameScenes.LoginSplash, int extraFrames = 0)
    {
        using var _ = device.Enter();
        var faultsBefore = device.Faults.Count;
        device.Scenes.LoadScene(scene);
        window.StepAndRender(FrameSeconds);
        try
        {
            open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"smoke: {view} failed: {e.Message}");
            failed.Add(view);
            return;
        }
        var deadline = Stopwatch.StartNew();
        while (!shown() && deadline.Elapsed < NetworkDeadline && !window.ShouldClose) window.StepAndRender(FrameSeconds);
        for (var frame = 0; frame < FramesPerView + extraFrames && !window.ShouldClose; frame++) window.StepAndRender(FrameSeconds);
        var file = Path.Combine(directory, view + ".png");
        foreach (var fault in device.Faults.Skip(faultsBefore)) Console.Error.WriteLine($"smoke: {view} failed: {fault}");
        if (!shown()) Console.Error.WriteLine($"smoke: {view} did not show within {NetworkDeadline.TotalSeconds} s");
        if (shown() && window.SaveFrame(file) && device.Faults.Count == faultsBefore) Console.WriteLine($"smoke: {view} -> {file}");
        else failed.Add(view);
        // Ads stay through scene loads; the next view starts without them.
        foreach (var name in new[] { InterstitialAdWindow.ObjectName, RewardedVideoAdWindow.ObjectName })
            device.Find(name)?.DestroyImmediate();
        device.Find(HouseAdPanel.ObjectName)?.SetActive(false);
    }

    /// <summary>Steps frames until <paramref name="ready"/> holds (bounded by real time), then runs <paramref name="then"/>.</summary>
    private static void WaitThen(Device device, GameWindow window, Func<bool> ready, Action then)
    {
        var deadline = Stopwatch.StartNew();
        while (!ready() && deadline.Elapsed < NetworkDeadline && !window.ShouldClose)
        {
            window.StepAndRender(FrameSeconds);
            Thread.Sleep(1);
        }
        then();
    }

    /// <summary>A started server, stopped when disposed.</summary>
    private sealed class RunningServerHandle(RunningServer server) : IDisposable
    {
        public Uri BaseAddress => server.BaseAddress;
        public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
