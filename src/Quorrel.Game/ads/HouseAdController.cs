using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Ads;

/// <summary>
/// House ads: once per run it fetches the house-ads server's record and the advertised app's picture, shows
/// the house ad once at a menu start and on the attempt numbers the server listed, and otherwise hands ad
/// requests to the network chain. While a house ad is up the game is silent; its picture opens the app's store
/// page and its close control (or the back key) closes it.
/// </summary>
public sealed class HouseAdController : Component
{
    private const float DataDelaySeconds = 2f;
    private const float ButtonsDelaySeconds = 2f;

    /// <summary>The record is fetched only when this is set.</summary>
    public bool AdShowed = true;
    /// <summary>While set, a house ad never replaces a network ad.</summary>
    public bool myGame = true;
    /// <summary>Ad requests that passed their place's switch in this run.</summary>
    public int showAttempts;
    /// <summary>Some interstitial has loaded: ads are possible from now on.</summary>
    public bool interstitialLoaded;
    public string AndroidCallerID = "android";
    /// <summary>Base address of the house-ads server; its path ends in "/ServerKestiva/".</summary>
    public string APIMainURL = "";
    public string APIUrl = "";
    public List<int> adsShowed = [];
    public string storeAppID = "";
    public PictureDownload? www_image;
    public Image? adView;
    public ScreenObject? loadingPanel;
    public ScreenObject? adsController;
    public AdsController? adControl;
    /// <summary>The close and store controls act only while set; each showing unlocks them after two seconds.</summary>
    public bool canPushButtons;
    public bool isVisible;
    public float volume;
    /// <summary>The menu-start house ad has been shown in this run.</summary>
    public bool hShowed;

    protected override void OnEnable() => Device.Input.BackPressed += OnBack;

    protected override void OnDisable() => Device.Input.BackPressed -= OnBack;

    /// <summary>Sets the addresses, registers the controller and starts the record's download.</summary>
    public void Init()
    {
        APIUrl = APIMainURL + "/default.php?";
        adControl = adsController?.GetComponent<AdsController>();
        AdsManager.Instance.adsScript = this;
        GameManager.Instance.adsScript = this;
        if (!HouseAdSingleton.Instance.houseAdDisplayed && AdShowed) StartCoroutine(DownloadData());
    }

    /// <summary>The menu start's house ad: once per run, when the server listed attempt 1 and the picture is ready.</summary>
    public void LoadHouse() => StartCoroutine(ShowAtMenuStart());

    /// <summary>The entry point of every ad request: a house ad on the listed attempts, else the network chain.</summary>
    public void ShowAd(AdLocation location)
    {
        if (!interstitialLoaded) return;
        if (adControl is { } control && !control.IsOn(location)) return;
        showAttempts++;
        if (adsShowed.Contains(showAttempts) && !myGame && www_image is { IsUsable: true })
        {
            ShowHouseAd();
            return;
        }
        (GameManager.Instance.adsController as AdsController)?.loadAd(location);
    }

    public void closeAd()
    {
        if (canPushButtons) Close();
    }

    public void openAppStore()
    {
        if (!canPushButtons || storeAppID.Length == 0) return;
        if (Device.Services.TryGet<IDeviceServices>() is { } services) services.OpenUrl("market://details?id=" + Uri.EscapeDataString(storeAppID));
        else Debug.Log("House ad: no store on this device.");
    }

    public void enableButtons() => canPushButtons = true;

    private IEnumerator DownloadData()
    {
        yield return Wait.Seconds(DataDelaySeconds);
        if (Device.Services.TryGet<IWebRequests>() is not { } web)
        {
            Debug.Log("House ads: no web requests on this device.");
            yield break;
        }
        WebText? reply = null;
        web.GetText(APIUrl + "os=android&calling_app=" + Uri.EscapeDataString(AndroidCallerID), answer => reply = answer);
        yield return Wait.Until(() => reply is not null);
        if (reply!.Error is { } error)
        {
            Debug.Log("House ads: the server did not answer: " + error);
            yield break;
        }
        if (!HouseAdData.TryParse(reply.Text ?? "", out var data, out var problem))
        {
            Debug.Log("House ads: no house ad in this run, " + problem);
            yield break;
        }
        adsShowed = [.. data!.Attempts];
        storeAppID = data.StoreAppId;
        www_image = PictureDownload.Start(Device, PictureAddress());
    }

    /// <summary>The app's picture for the screen's orientation.</summary>
    private string PictureAddress()
    {
        var orientation = Device.CanvasSize.Y >= Device.CanvasSize.X ? "Portrait" : "Landscape";
        return APIMainURL + "Android_PNG/" + orientation + "/" + Uri.EscapeDataString(storeAppID) + ".png";
    }

    private IEnumerator ShowAtMenuStart()
    {
        if (www_image is { } download) yield return Wait.Until(() => download.isDone);
        else yield return null;
        if (adsShowed.Count > 0 && adsShowed[0] == 1 && !hShowed)
        {
            if (www_image is not { IsUsable: true }) yield break;
            // A game never advertises itself.
            if (storeAppID == Device.Services.TryGet<IDeviceServices>()?.AppIdentifier) yield break;
            ShowHouseAd();
            hShowed = true;
            yield break;
        }
        Device.Preferences.SetInt(PreferenceKeys.HouseTryLoad, Device.Preferences.GetInt(PreferenceKeys.HouseTryLoad, 0) + 1);
    }

    private void ShowHouseAd()
    {
        if (adView is not null) adView.Picture = www_image!.picture;
        loadingPanel?.SetActive(true);
        HouseAdSingleton.Instance.houseAdDisplayed = true;
        canPushButtons = false;
        CancelInvoke(nameof(enableButtons));
        Invoke(nameof(enableButtons), ButtonsDelaySeconds, enableButtons);
        if (!isVisible)
        {
            volume = Device.Audio.MasterVolume;
            Device.Audio.MasterVolume = 0f;
        }
        isVisible = true;
    }

    private void OnBack()
    {
        if (isVisible) Close();
    }

    private void Close()
    {
        if (!isVisible) return;
        loadingPanel?.SetActive(false);
        isVisible = false;
        Device.Audio.MasterVolume = volume;
    }
}
