using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The rewarded video that pays coins: the ad network's "rewardedVideo" placement, shown when it is ready;
/// a video watched to its end pays <see cref="StaticStrings.rewardForVideoAd"/> coins, a skipped or failed one nothing.
/// </summary>
public static class RewardedVideoReward
{
    public const string Placement = "rewardedVideo";

    /// <summary>A video is ready to be shown (asking also starts loading one when none is).</summary>
    public static bool IsReady(Device device) => device.Services.TryGet<IAdNetworks>()?.RewardedVideo.IsReady(Placement) == true;

    /// <summary>Shows the video when one is ready, else does nothing; <paramref name="onClosed"/> follows the payment.</summary>
    public static void ShowRewardedAd(Device device, Action<RewardedVideoResult>? onClosed = null)
    {
        if (!IsReady(device)) return;
        device.Services.Get<IAdNetworks>().RewardedVideo.Show(Placement, result =>
        {
            HandleShowResult(result);
            onClosed?.Invoke(result);
        });
    }

    public static void HandleShowResult(RewardedVideoResult result)
    {
        if (result == RewardedVideoResult.Finished) GameManager.Instance.myPlayerData.addCoinsRequest(StaticStrings.rewardForVideoAd);
        else Debug.Log($"Rewarded video {result}: no coins.");
    }
}
