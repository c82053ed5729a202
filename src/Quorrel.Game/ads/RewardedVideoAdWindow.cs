using System.Globalization;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Platform;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Ads;

/// <summary>
/// A rewarded video on screen: the creative plays for the video's length, with the seconds left to the reward
/// and a progress bar. It can be closed at any time (the close control or the back key); only a video that ran
/// to its end reports <see cref="RewardedVideoResult.Finished"/>, and each video reports exactly once.
/// </summary>
public sealed class RewardedVideoAdWindow : Component
{
    public const string ObjectName = "RewardedVideoAd";
    private const float BarWidth = 960;
    // How far the picture slowly zooms in while the video plays.
    private const float ZoomWhilePlaying = 0.08f;

    private AdCreative video = null!;
    private Action<RewardedVideoResult> onClosed = _ => { };
    private Text status = null!;
    private ScreenObject hint = null!;
    private ScreenObject barFill = null!;
    private ScreenObject picture = null!;
    private float playedSeconds;
    private bool closed;

    public bool Finished => playedSeconds >= video.VideoSeconds;

    public static RewardedVideoAdWindow Open(Device device, AdCreative video, Action<RewardedVideoResult> onClosed)
    {
        var root = AdScreen.Create(device, ObjectName);
        var window = root.AddComponent<RewardedVideoAdWindow>();
        window.picture = AdScreen.Picture(root, video.Picture).Owner;
        AdScreen.AdMark(root);
        var pill = Place(root, "Status", 480, 70, 520, 80);
        AddPanel(pill, Color32.Black.WithAlpha(150), radius: 40);
        window.status = AddText(Fill(pill, "Text"), "", 40, Color32.White, bold: true);
        AdScreen.CloseButton(root, window.Close);
        // Above the progress bar, where the creatives leave the screen free.
        window.hint = Place(root, "NoRewardHint", root.Size.X / 2, root.Size.Y - 130, 560, 64);
        AddPanel(window.hint, Color32.Black.WithAlpha(150), radius: 32);
        AddText(Fill(window.hint, "Text"), "Closing now earns no reward", 34, Color32.White);

        var track = Place(root, "Progress", root.Size.X / 2, root.Size.Y - 60, BarWidth, 24);
        AddPanel(track, Color32.White.WithAlpha(70), radius: 12);
        window.barFill = Place(track, "Fill", 0, 12, 0, 24);
        window.barFill.Pivot = new Vector2(0f, 0.5f);
        AddPanel(window.barFill, ArtPalette.Gold, radius: 12);

        window.video = video;
        window.onClosed = onClosed;
        window.Refresh();
        return window;
    }

    protected override void OnEnable() => Device.Input.BackPressed += Close;

    protected override void OnDisable() => Device.Input.BackPressed -= Close;

    protected override void Update()
    {
        if (Finished) return;
        playedSeconds = Math.Min(playedSeconds + Device.Time.UnscaledDeltaTime, video.VideoSeconds);
        Refresh();
    }

    /// <summary>Ends the video: finished when it ran to its end, skipped before.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Owner.Destroy();
        onClosed(Finished ? RewardedVideoResult.Finished : RewardedVideoResult.Skipped);
    }

    private void Refresh()
    {
        var progress = video.VideoSeconds <= 0 ? 1f : playedSeconds / video.VideoSeconds;
        barFill.Size = new Vector2(BarWidth * progress, barFill.Size.Y);
        picture.Scale = Vector2.One * (1f + ZoomWhilePlaying * progress);
        hint.SetActive(!Finished);
        status.Value = Finished
            ? "Reward earned!"
            : "Reward in " + Math.Ceiling(video.VideoSeconds - playedSeconds).ToString(CultureInfo.InvariantCulture) + " s";
        status.Color = Finished ? ArtPalette.Gold : Color32.White;
    }
}
