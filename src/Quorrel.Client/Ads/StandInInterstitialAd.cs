using Quorrel.Game.Platform;

namespace Quorrel.Client.Ads;

/// <summary>One interstitial of a stand-in network: loaded on request, shown by the game, used up when shown.</summary>
internal sealed class StandInInterstitialAd(AdServiceClient client, string network, string unit, IAdPresenter presenter) : IInterstitialAd
{
    private AdCreative? loaded;
    private bool loading;
    private bool destroyed;

    public bool IsLoaded => loaded is not null;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Closed;
    public event Action? Impression;
    public event Action? Clicked;

    public void Load()
    {
        // A request already on its way, or an ad waiting to be shown, is kept.
        if (destroyed || loading || loaded is not null) return;
        loading = true;
        client.Request(network, rewarded: false, unit, creative =>
        {
            loading = false;
            if (destroyed) return;
            loaded = creative;
            Loaded?.Invoke();
        }, reason =>
        {
            loading = false;
            if (!destroyed) FailedToLoad?.Invoke(reason);
        });
    }

    public void Show()
    {
        if (loaded is not { } creative) return;
        loaded = null;
        Opened?.Invoke();
        Impression?.Invoke();
        presenter.ShowInterstitial(creative, () =>
        {
            if (!destroyed) Clicked?.Invoke();
        }, () =>
        {
            if (!destroyed) Closed?.Invoke();
        });
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = null;
    }
}
