using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Ads;

/// <summary>
/// A network's interstitial on screen: the creative over the whole screen, a countdown where the close control
/// will be and, once it has run out, the close control (or the back key). A tap on the picture opens the
/// advertiser's page. Closing reports once.
/// </summary>
public sealed class InterstitialAdWindow : Component
{
    public const string ObjectName = "InterstitialAd";

    private AdCreative creative = null!;
    private Action onClicked = () => { };
    private Action onClosed = () => { };
    private ScreenObject closeButton = null!;
    private Text countdown = null!;
    private float shownSeconds;
    private bool closed;

    public bool CanClose => shownSeconds >= creative.CloseDelaySeconds;

    /// <summary>The network whose ad this is.</summary>
    public string Network => creative.Network;

    public static InterstitialAdWindow Open(Device device, AdCreative creative, Action onClicked, Action onClosed)
    {
        var root = AdScreen.Create(device, ObjectName);
        var picture = AdScreen.Picture(root, creative.Picture);
        picture.RaycastTarget = true;
        var window = root.AddComponent<InterstitialAdWindow>();
        picture.Owner.AddComponent<Button>().AddListener(window.Click);
        AdScreen.AdMark(root);
        var waiting = Place(root, "CloseCountdown", root.Size.X - 90, 90, AdScreen.CloseSize, AdScreen.CloseSize);
        AddPanel(waiting, Color32.Black.WithAlpha(150), radius: AdScreen.CloseSize / 2);
        window.countdown = AddText(Fill(waiting, "Text"), "", 52, Color32.White, bold: true);
        window.closeButton = AdScreen.CloseButton(root, window.Close).Owner;
        window.creative = creative;
        window.onClicked = onClicked;
        window.onClosed = onClosed;
        window.Refresh();
        return window;
    }

    protected override void OnEnable() => Device.Input.BackPressed += OnBack;

    protected override void OnDisable() => Device.Input.BackPressed -= OnBack;

    protected override void Update()
    {
        shownSeconds += Device.Time.UnscaledDeltaTime;
        Refresh();
    }

    /// <summary>Closes the ad, if its close control is offered yet.</summary>
    public void Close()
    {
        if (closed || !CanClose) return;
        closed = true;
        Owner.Destroy();
        onClosed();
    }

    private void Click()
    {
        if (creative.ClickUrl is { } url) Device.Services.TryGet<IDeviceServices>()?.OpenUrl(url);
        onClicked();
    }

    private void OnBack() => Close();

    private void Refresh()
    {
        closeButton.SetActive(CanClose);
        countdown.Owner.Parent!.SetActive(!CanClose);
        countdown.Value = Math.Ceiling(creative.CloseDelaySeconds - shownSeconds).ToString(CultureInfo.InvariantCulture);
    }
}
