/*
 * Turns a load request into an on-screen strip through a delayed callback left with the network.
 * Show and Hide may come before that callback, so the last wish is kept in a flag.
 */
namespace Plorbix.Ads.Networks;

sealed class HouseBannerView : IBannerView
{
    readonly HousePrimaryNetwork net;
    HouseBannerStrip? strip;
    bool hidden, destroyed;

    public HouseBannerView(HousePrimaryNetwork net) => this.net = net;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        var b = net.behaviour;
        net.After(b.primaryFills ? b.bannerLatency : b.failLatency, () =>
        {
            // Destroy does not withdraw the pending callback; without this check a late one would
            // build a strip after teardown.
            if (destroyed) return;
            if (!b.primaryFills) { net.Raise(() => OnAdFailedToLoad?.Invoke("No fill")); return; }
            var (app, icon) = HouseCreatives.Pick();
            // On a repeated load the old strip must go explicitly, as its root outlives scene
            // changes.
            strip?.Destroy();
            strip = new HouseBannerStrip("PrimaryBanner", app, icon, secondary: false);
            // A loaded banner shows itself, unless it was hidden while it loaded.
            strip.SetVisible(!hidden);
            net.Raise(() => OnAdLoaded?.Invoke());
        });
    }

    public void Show()
    {
        if (destroyed) return;
        hidden = false;
        strip?.SetVisible(true);
    }

    public void Hide()
    {
        hidden = true;
        strip?.SetVisible(false);
    }

    public void Destroy()
    {
        destroyed = true;
        strip?.Destroy();
        strip = null;
    }

    internal bool IsShowing => strip is { } s && s.Visible;
}
