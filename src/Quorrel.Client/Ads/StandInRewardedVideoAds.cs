using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Client.Ads;

/// <summary>
/// The rewarded-video placements of the stand-in video network: each placement keeps one video ready, loaded
/// when the placement is first asked about and again after each showing. After a failed load the placement
/// waits <see cref="RetryPause"/> before it asks again, however often it is asked about.
/// </summary>
internal sealed class StandInRewardedVideoAds(AdServiceClient client, string network, IAdPresenter presenter, Action<Action> post)
    : IRewardedVideoAds
{
    public static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, AdCreative> ready = [];
    private readonly HashSet<string> loading = [];
    private readonly Dictionary<string, long> failedAt = [];

    public bool IsReady(string placementId)
    {
        if (ready.ContainsKey(placementId)) return true;
        Preload(placementId);
        return false;
    }

    public void Show(string placementId, Action<RewardedVideoResult> onResult)
    {
        if (!ready.Remove(placementId, out var video))
        {
            Preload(placementId);
            post(() => onResult(RewardedVideoResult.Failed));
            return;
        }
        presenter.ShowRewardedVideo(video, result =>
        {
            Preload(placementId);
            onResult(result);
        });
    }

    /// <summary>Starts loading a video for the placement unless one is ready or on its way.</summary>
    public void Preload(string placementId)
    {
        if (ready.ContainsKey(placementId) || loading.Contains(placementId)) return;
        if (failedAt.TryGetValue(placementId, out var failed) && Environment.TickCount64 - failed < RetryPause.TotalMilliseconds) return;
        loading.Add(placementId);
        client.Request(network, rewarded: true, placementId, video =>
        {
            loading.Remove(placementId);
            failedAt.Remove(placementId);
            ready[placementId] = video;
        }, reason =>
        {
            loading.Remove(placementId);
            failedAt[placementId] = Environment.TickCount64;
            Debug.Log($"Rewarded video {placementId} of {network} did not load: {reason}");
        });
    }
}
