/*
 * Plugs the first SDK into the base adapter, which does the loading, showing and passing on.
 */
using Quorrel.Game.Platform;

namespace Quorrel.Game.Ads;

/// <summary>The interstitial of the first ad SDK.</summary>
public sealed class AlphaAdNetwork(AdsController controller) : InterstitialNetworkAdapter(controller)
{
    /// <summary>
    /// The chain index moves before Show, so a request made during Show starts at the following
    /// network.
    /// </summary>
    protected override bool AdvanceBeforeShowing => true;
    protected override string Name => nameof(AlphaAdNetwork);
    protected override string AdUnitId => Controller.AlphaAndroidID;
    protected override IInterstitialAdNetwork SdkOf(IAdNetworks networks) => networks.FirstNetwork;
}
