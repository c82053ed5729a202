namespace Quorrel.Game.Ads;

/// <summary>One network of the interstitial chain.</summary>
public interface IAdNetwork
{
    /// <summary>Hands the request to the next network of the chain.</summary>
    void loadNextNetwork();
    /// <summary>Creates the network's interstitial and requests the first ad.</summary>
    void init();
    /// <summary>Shows the network's ad if one is loaded, else requests one and passes the request on.</summary>
    void loadAd();
    void destroyAd();
}
