/*
 * Sets a flag some time after a load is asked for; Show clears it, opens the window and turns the
 * window's answer into events on the network's thread.
 */
namespace Plorbix.Ads.Networks;

sealed class HouseRewarded : IRewardedAd
{
    readonly HousePrimaryNetwork net;
    volatile bool loaded;

    public HouseRewarded(HousePrimaryNetwork net) => this.net = net;

    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        var b = net.behaviour;
        // primaryFills picks the wait now and is read again when it ends, so the later value
        // decides.
        net.After(b.primaryFills ? b.rewardedLatency : b.failLatency, () => loaded = b.primaryFills);
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded) return;
        loaded = false;
        var (app, icon) = HouseCreatives.Pick();
        HouseAdWindow.Open(HouseAdWindow.Kind.Rewarded, app, icon, "primary", earned => net.After(0, () =>
        {
            // The reward, when earned, is reported before the close.
            if (earned) net.Raise(() => OnUserEarnedReward?.Invoke(new Reward("reward", 1)));
            // Joins any reward in the same batch, after it.
            net.Raise(() => OnAdClosed?.Invoke());
        }));
    }
}
