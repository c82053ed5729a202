namespace Quorrel.Game.Platform;

/// <summary>How a rewarded video ended; only <see cref="Finished"/> earns the reward.</summary>
public enum RewardedVideoResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>Rewarded-video placements of the ad network (the game uses "rewardedVideo").</summary>
public interface IRewardedVideoAds
{
    bool IsReady(string placementId);
    /// <summary>Shows the placement; the result arrives on the device's main loop once the video has closed.</summary>
    void Show(string placementId, Action<RewardedVideoResult> onResult);
}
