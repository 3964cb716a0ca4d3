/*
 * Keeps one banner strip for the secondary network. Load answers through the caller's callbacks
 * after a wait and leaves the new strip hidden. Show and Hide then toggle it, and Hide with
 * destroy drops it.
 */
namespace Plorbix.Ads.Networks;

sealed class HouseSecondaryBanner : ISecondaryBanner
{
    readonly HouseSecondaryNetwork net;
    HouseBannerStrip? strip;
    bool loading;

    public HouseSecondaryBanner(HouseSecondaryNetwork net) => this.net = net;

    public BannerPosition position { get; private set; } = BannerPosition.BOTTOM_CENTER;
    public bool isLoaded { get; private set; }
    public bool IsShowing => strip is { } s && s.Visible;

    public void SetPosition(BannerPosition p) => position = p;

    public void Load(string placementId, BannerLoadOptions options)
    {
        // A call during a pending load is dropped, and its callbacks never run.
        if (loading) return;
        loading = true;
        var b = net.behaviour;
        net.After(b.secondaryBannerLatency, () =>
        {
            loading = false;
            // Judged when the wait ends; a failure leaves an earlier strip and isLoaded as they
            // were.
            if (!net.isInitialized || !b.secondaryFills) { options.errorCallback?.Invoke("No banner to fill " + placementId); return; }
            var (app, icon) = HouseCreatives.Pick();
            // A reload replaces even a visible strip with a hidden one, so Show must follow.
            strip?.Destroy();
            strip = new HouseBannerStrip("SecondaryBanner", app, icon, secondary: true);
            strip.SetVisible(false);
            isLoaded = true;
            options.loadCallback?.Invoke();
        });
    }

    public void Show(string placementId) => strip?.SetVisible(true);

    public void Hide(bool destroy = false)
    {
        strip?.SetVisible(false);
        if (!destroy) return;
        strip?.Destroy();
        strip = null;
        isLoaded = false;
    }
}
