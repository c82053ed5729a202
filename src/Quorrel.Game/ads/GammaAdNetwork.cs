using Quorrel.Engine;

namespace Quorrel.Game.Ads;

/// <summary>A place in the chain for a third network that is not integrated: it shows nothing, and a request that reaches it ends there.</summary>
public sealed class GammaAdNetwork(AdsController controller) : adNetwork(controller)
{
    public override void init() => Debug.Log("GammaAdNetwork: init (no network behind it)");
    public override void loadAd() => Debug.Log("GammaAdNetwork: loadAd (no network behind it, nothing shown)");
    public override void destroyAd() { }
}
