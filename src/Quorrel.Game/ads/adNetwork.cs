namespace Quorrel.Game.Ads;

/// <summary>What every network of the chain shares: its controller, and passing a request on along the chain.</summary>
public abstract class adNetwork(AdsController controller) : IAdNetwork
{
    protected AdsController Controller { get; } = controller;

    public virtual void loadNextNetwork() => Controller.LoadNextNetwork();
    public abstract void init();
    public abstract void loadAd();
    public abstract void destroyAd();
}
