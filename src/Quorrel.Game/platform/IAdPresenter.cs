namespace Quorrel.Game.Platform;

/// <summary>
/// Where the ad networks of a platform without their own ad screens draw their ads: the game shows them over
/// whatever scene is up. Both calls come from the main loop and answer on it.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows a full-screen interstitial; <paramref name="onClicked"/> for each tap on it, <paramref name="onClosed"/> once when it closes.</summary>
    void ShowInterstitial(AdCreative creative, Action onClicked, Action onClosed);

    /// <summary>Plays a rewarded video; <paramref name="onClosed"/> runs once, with <see cref="RewardedVideoResult.Finished"/> only when it ran to its end.</summary>
    void ShowRewardedVideo(AdCreative creative, Action<RewardedVideoResult> onClosed);
}
