using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Ads;

/// <summary>The game's drawing of the ad networks' ads on a device whose networks have no screens of their own.</summary>
public sealed class AdWindows(Device device) : IAdPresenter
{
    public void ShowInterstitial(AdCreative creative, Action onClicked, Action onClosed) =>
        InterstitialAdWindow.Open(device, creative, onClicked, onClosed);

    public void ShowRewardedVideo(AdCreative creative, Action<RewardedVideoResult> onClosed) =>
        RewardedVideoAdWindow.Open(device, creative, onClosed);
}
