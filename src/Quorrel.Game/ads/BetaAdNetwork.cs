/*
 * Gives the base adapter the second SDK and the unit it reads once, in init.
 */
using Quorrel.Game.Platform;

namespace Quorrel.Game.Ads;

/// <summary>The interstitial of the second ad SDK.</summary>
public sealed class BetaAdNetwork(AdsController controller) : InterstitialNetworkAdapter(controller)
{
    /// <summary>
    /// The index moves only after Show returns; if Show throws, the chain stays on this network.
    /// </summary>
    protected override bool AdvanceBeforeShowing => false;
    protected override string Name => nameof(BetaAdNetwork);
    protected override string AdUnitId => Controller.BetaAndroidID;
    protected override IInterstitialAdNetwork SdkOf(IAdNetworks networks) => networks.SecondNetwork;
}
