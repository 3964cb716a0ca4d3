/*
 * Simulates a load by setting a flag after a wait on the network's clock; Show spends that flag,
 * so each show needs a fresh load.
 */
namespace Plorbix.Ads.Networks;

sealed class HouseInterstitial : IInterstitialAd
{
    readonly HousePrimaryNetwork net;
    volatile bool loaded, destroyed;

    public HouseInterstitial(HousePrimaryNetwork net) => this.net = net;

    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        var b = net.behaviour;
        net.After(b.primaryFills ? b.interstitialLatency : b.failLatency, () => loaded = b.primaryFills && !destroyed);
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        loaded = false;
        var (app, icon) = HouseCreatives.Pick();
        // Raise must be called from a due action, so the window's callback goes through After(0)
        // first.
        HouseAdWindow.Open(HouseAdWindow.Kind.Interstitial, app, icon, "primary", _ => net.After(0, () => net.Raise(() => OnAdClosed?.Invoke())));
    }

    public void Destroy() => destroyed = true;
}
