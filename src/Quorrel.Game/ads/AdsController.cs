using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Ads;

/// <summary>
/// The interstitial chain: the place switches, the networks in their configured order, and the walk along
/// the chain that shows the first loaded ad, each network tried at most once per request. One per device,
/// kept across scene loads.
/// </summary>
public sealed class AdsController : Component
{
    public AdDisplayType displayType = AdDisplayType.SEQUENCE;
    /// <summary>Position of each network in the chain, from 1; below 1 removes the network.</summary>
    public int AlphaOrder = 1;
    public int BetaOrder = 2;
    public int GammaOrder = 3;
    public string AlphaAndroidID = "";
    public string BetaAndroidID = "";

    // Place switches, one per AdLocation.
    public bool ShowAdOnMenuScene;
    public bool ShowAdOnGameOver;
    public bool ShowAdOnLevelFinish;
    public bool ShowAdOnPause;
    public bool ShowAdOnFriendsWindow;
    public bool ShowAdOnGameFinishWindow;
    public bool ShowAdOnStoreWindow;
    public bool ShowAdOnGamePropertiesWindow;
    public bool ShowAdOnLeaderboardsWindow;
    /// <summary>When false, the first menu-start request of a run shows nothing.</summary>
    public bool loadAdInMenuAfterStart = true;

    public int NetworksCount = 3;
    public adNetwork?[] networksInit = [];
    public int menuLoadCount;
    public int displayCount = 1;

    // The chain's state; the networks read and move it.
    public int activeNetworks = 3;
    public adNetwork?[] networks = [];
    public int currentAdIndex;
    public int displayAttempts;

    protected override void Start()
    {
        var game = GameManager.Instance;
        if (game.adsController is AdsController { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Owner.Destroy();
            return;
        }
        game.adsController = this;
        networks = new adNetwork?[NetworksCount];
        networksInit = new adNetwork?[NetworksCount];
        adNetwork[] adapters = [new AlphaAdNetwork(this), new BetaAdNetwork(this), new GammaAdNetwork(this)];
        for (var i = 0; i < Math.Min(NetworksCount, adapters.Length); i++) networksInit[i] = adapters[i];
        activeNetworks = NetworksCount;
        for (var i = 0; i < networksInit.Length; i++)
        {
            if (networksInit[i] is not { } adapter) continue;
            adapter.init();
            networks[i] = adapter;
        }
        parseStringAndSortNetworks(AlphaOrder + ";" + BetaOrder + ";" + GammaOrder);
    }

    protected override void OnDestroy()
    {
        foreach (var adapter in networksInit) adapter?.destroyAd();
    }

    /// <summary>Whether the place's switch is on; places beyond the known ones have no switch.</summary>
    public bool IsOn(AdLocation location) => location switch
    {
        AdLocation.GameStart => ShowAdOnMenuScene,
        AdLocation.GameOver => ShowAdOnGameOver,
        AdLocation.LevelComplete => ShowAdOnLevelFinish,
        AdLocation.Pause => ShowAdOnPause,
        AdLocation.FriendsWindow => ShowAdOnFriendsWindow,
        AdLocation.GameFinishWindow => ShowAdOnGameFinishWindow,
        AdLocation.StoreWindow => ShowAdOnStoreWindow,
        AdLocation.GamePropertiesWindow => ShowAdOnGamePropertiesWindow,
        AdLocation.LeaderboardsWindow => ShowAdOnLeaderboardsWindow,
        _ => true,
    };

    /// <summary>Starts the network chain for a place.</summary>
    public void loadAd(AdLocation location)
    {
        if (!IsOn(location)) return;
        if (location == AdLocation.GameStart && ++menuLoadCount == 1 && !loadAdInMenuAfterStart)
        {
            Debug.Log("Skip AD on game start");
            return;
        }
        displayAttempts = 0;
        if (displayType == AdDisplayType.FALLBACK) currentAdIndex = 0;
        if (currentAdIndex < networks.Length && networks[currentAdIndex] is { } first) first.loadAd();
        else LoadNextNetwork();
        displayCount++;
    }

    /// <summary>Hands the request to the next network, unless every active network has had its try.</summary>
    public void LoadNextNetwork()
    {
        displayAttempts++;
        if (displayAttempts >= activeNetworks || activeNetworks <= 0) return;
        for (var tries = 0; tries < networks.Length; tries++)
        {
            currentAdIndex = (currentAdIndex + 1) % activeNetworks;
            if (networks[currentAdIndex] is { } next)
            {
                next.loadAd();
                return;
            }
        }
    }

    /// <summary>A network showed its ad: the next request in sequence starts with the following one.</summary>
    public void AdvanceAfterShowing()
    {
        if (activeNetworks > 0) currentAdIndex = (currentAdIndex + 1) % activeNetworks;
    }

    /// <summary>
    /// Orders the chain from one position per network ("1;2;3"), in network order. A position below 1 removes its
    /// network: the last slot empties and one network fewer is active. An order that does not name a position
    /// for every network, or names one outside the chain, is ignored and the chain keeps its order.
    /// </summary>
    public void parseStringAndSortNetworks(string sequence)
    {
        var parts = sequence.ToLowerInvariant().Split(';');
        if (parts.Length != networks.Length) return;
        var positions = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out positions[i]) || positions[i] > networks.Length)
            {
                Debug.LogWarning($"Ad network order \"{sequence}\" is not a position for each network; the chain keeps its order.");
                return;
            }
        }
        var back = networks.Length - 1;
        for (var i = 0; i < positions.Length; i++)
        {
            if (positions[i] < 1)
            {
                if (back >= 0) networks[back--] = null;
                activeNetworks--;
            }
            else
            {
                networks[positions[i] - 1] = networksInit[i];
            }
        }
    }
}
