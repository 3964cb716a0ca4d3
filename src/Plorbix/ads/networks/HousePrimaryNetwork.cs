using System.Collections.Concurrent;

namespace Plorbix.Ads.Networks;

/// <summary>
/// The primary house network. Loads complete after a wait on the start-up clock; then the network's own
/// thread raises the advert's events, as a phone network does. By default the frame waits for that thread
/// to have raised them, so runs with --fixed-dt stay the same from one run to the next; with
/// <see cref="waitForHandlers"/> off the thread runs free.
/// </summary>
public sealed class HousePrimaryNetwork : IPrimaryAdNetwork, IDisposable
{
    internal readonly HouseAdsBehaviour behaviour;
    readonly DueList due = new();
    readonly List<Action> raising = new();
    readonly BlockingCollection<Action> queue = new();
    readonly Thread thread;
    readonly Action pump;
    public bool waitForHandlers = true;
    readonly ManualResetEventSlim batchDone = new();

    public HousePrimaryNetwork(HouseAdsBehaviour behaviour)
    {
        this.behaviour = behaviour;
        thread = new Thread(Run) { IsBackground = true, Name = "house-ads" };
        thread.Start();
        pump = Pump;
        EngineLoop.FrameBegin += pump;
    }

    void Run()
    {
        foreach (var a in queue.GetConsumingEnumerable())
        {
            try { a(); }
            catch (Exception e) { Log.Error("House advert event failed: " + e); }
        }
    }

    /// <summary>Runs <paramref name="onMain"/> on the main thread once <paramref name="seconds"/> have passed (from any thread).</summary>
    internal void After(double seconds, Action onMain) => due.At(seconds, onMain);

    /// <summary>From a due action: raise this event on the network's thread once the due actions of the frame have run.</summary>
    internal void Raise(Action onThread) => raising.Add(onThread);

    void Pump()
    {
        due.RunDue();
        if (raising.Count > 0) RaiseOnThread();
    }

    // Apart from Pump, whose every frame must allocate nothing: the closures here are made only when there are events.
    void RaiseOnThread()
    {
        var batch = raising.ToArray();
        raising.Clear();
        if (!waitForHandlers)
        {
            queue.Add(() => { foreach (var a in batch) a(); });
            return;
        }
        // One event for the network's life: disposing one per batch could race the thread's Set.
        batchDone.Reset();
        queue.Add(() =>
        {
            try { foreach (var a in batch) a(); }
            finally { batchDone.Set(); }
        });
        batchDone.Wait();
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(this);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);
    public IRewardedAd CreateRewarded(string adUnitId) => new HouseRewarded(this);

    public void Dispose()
    {
        EngineLoop.FrameBegin -= pump;
        due.Clear();
        queue.CompleteAdding();
    }
}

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
            if (destroyed) return;
            if (!b.primaryFills) { net.Raise(() => OnAdFailedToLoad?.Invoke("No fill")); return; }
            var (app, icon) = HouseCreatives.Pick();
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
        HouseAdWindow.Open(HouseAdWindow.Kind.Interstitial, app, icon, "primary", _ => net.After(0, () => net.Raise(() => OnAdClosed?.Invoke())));
    }

    public void Destroy() => destroyed = true;
}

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
            net.Raise(() => OnAdClosed?.Invoke());
        }));
    }
}
