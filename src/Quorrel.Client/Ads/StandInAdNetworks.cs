using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Client.Ads;

/// <summary>
/// The ad networks of a Quorrel server's stand-in ad service: "alpha" and "beta" serve interstitials and
/// "video" the rewarded videos. Their ads are drawn by the game through <see cref="IAdPresenter"/>.
/// </summary>
public sealed class StandInAdNetworks : IAdNetworks, IDisposable
{
    public const string FirstNetworkName = "alpha";
    public const string SecondNetworkName = "beta";
    public const string VideoNetworkName = "video";
    /// <summary>How long a network may take to fill a request before it counts as failed.</summary>
    public static readonly TimeSpan DefaultLoadTimeout = TimeSpan.FromSeconds(5);

    private readonly AdServiceClient client;
    private readonly StandInRewardedVideoAds videos;

    /// <param name="downloadPicture">The device's picture download, which answers on the main loop.</param>
    public StandInAdNetworks(Uri server, Action<Action> post, Action<string, Action<Picture?>> downloadPicture, IAdPresenter presenter,
        TimeSpan? loadTimeout = null)
    {
        client = new AdServiceClient(server, post, downloadPicture, loadTimeout ?? DefaultLoadTimeout);
        FirstNetwork = new Network(client, FirstNetworkName, presenter);
        SecondNetwork = new Network(client, SecondNetworkName, presenter);
        RewardedVideo = videos = new StandInRewardedVideoAds(client, VideoNetworkName, presenter, post);
    }

    public IInterstitialAdNetwork FirstNetwork { get; }
    public IInterstitialAdNetwork SecondNetwork { get; }
    public IRewardedVideoAds RewardedVideo { get; }

    /// <summary>Starts loading a video for a rewarded placement, as the network's start-up does for the placements a game uses.</summary>
    public void PreloadRewardedVideo(string placementId) => videos.Preload(placementId);

    public void Dispose() => client.Dispose();

    private sealed class Network(AdServiceClient client, string name, IAdPresenter presenter) : IInterstitialAdNetwork
    {
        public IInterstitialAd CreateInterstitial(string adUnitId) => new StandInInterstitialAd(client, name, adUnitId, presenter);
    }
}
