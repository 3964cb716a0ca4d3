using System.Collections;
using Plorbix.Ads.Networks;
using Plorbix.Progress;

namespace Plorbix.Ads;

/// <summary>How a rewarded show ended.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>
/// The one advert orchestrator of the process. It paces interstitials with a gate on game time (longer on
/// a first launch), shows rewarded adverts and hands their result to the main thread, keeps one banner at
/// the bottom (the secondary network's when the primary one fails or is slow), routes a Russian device to
/// the secondary network, and keeps the time scale across a loss of focus.
/// </summary>
public sealed class AdsController : Component, IInitializationListener
{
    public const string BANNER_PLACEMENT = "Android_Banner";
    public const string VIDEO_PLACEMENT = "Android_Interstitial";
    public const string REWARDED_VIDEO_PLACEMENT = "Android_Rewarded";
    public const string FirstLaunchKey = "first_launch";

    public string bannerId = "";
    public string interId = "";
    public string rewardId = "";
    public string secondaryAdsId = "";
    /// <summary>Game seconds the interstitial gate stays shut after an attempt.</summary>
    public float timeoutAds = 20f;
    /// <summary>Game seconds the gate stays shut after a rewarded advert.</summary>
    public float delayAfterRewardAds = 20f;
    /// <summary>Real seconds the primary banner may take before the secondary one stands in.</summary>
    public float primaryBannerWaitTime = 20f;
    /// <summary>Game seconds of the first launch's quiet period; it also replaces both pauses while it lasts.</summary>
    public float firstDelayNoShowAds = 20f;
    public bool isFirstLaunch = true;
    public IInterstitialAd? interstitial;
    public IBannerView? bannerView;
    public IRewardedAd? rewardedAd;
    public Action<ShowResult>? callback;
    // The two slots the network's thread writes and the main thread reads; one reference each, no lock.
    Action? rewardEvent;
    Action? bannerEvent;
    public Func<bool>? waitUntil;
    public Action? primaryBannerTimeOut;
    /// <summary>The interstitial gate: true while an interstitial may be shown.</summary>
    public bool timeout = true;

    public static AdsController? instance { get; private set; }
    public static float timeScaleSave = 1f;
    /// <summary>Each ask for an interstitial at a natural break, whether or not the gate lets one show.</summary>
    public static event Action? InterstitialAsked;

    static AdsController() => ProcessState.Register(() => { instance = null; timeScaleSave = 1f; InterstitialAsked = null; });

    Routine? timeoutRoutine, delayAfterRewardRoutine, dispatchReward, showSecondaryBanner;
    // Made once, so the network's thread never allocates to fill a slot.
    Action finished = null!, skipped = null!, bannerLoaded = null!, bannerFailed = null!;
    Action<Reward> onEarned = null!;
    Action onRewardClosed = null!, onInterstitialClosed = null!;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            GameObject.DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        finished = () => { RestartTimerRewardAd(); callback?.Invoke(ShowResult.Finished); };
        skipped = () => { RestartTimerRewardAd(); callback?.Invoke(ShowResult.Skipped); };
        bannerLoaded = PrimaryBannerLoaded;
        bannerFailed = PrimaryBannerFailedToLoad;
        onEarned = HandleUserEarnedReward;
        onRewardClosed = HandleRewardedAdClosed;
        onInterstitialClosed = HandleOnAdClosed;

        isFirstLaunch = !PrefsStore.HasKey(FirstLaunchKey);
        if (isFirstLaunch)
        {
            RestartTimerInterstitialAd();
            StartCoroutine(CrtDelayFirstLaunch());
        }
    }

    protected override void Start()
    {
        AdNetworks.Secondary.Initialize(secondaryAdsId, false, this);
        RequestBanner();
        RequestInterstitial();
        rewardedAd = AdNetworks.Primary.CreateRewarded(rewardId);
        rewardedAd.OnUserEarnedReward += onEarned;
        rewardedAd.OnAdClosed += onRewardClosed;
        rewardedAd.LoadAd(new AdRequest.Builder().Build());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    IEnumerator CrtDelayFirstLaunch()
    {
        yield return Wait.Seconds(firstDelayNoShowAds);
        PrefsStore.SetInt(FirstLaunchKey, 1);
        isFirstLaunch = false;
    }

    // ---- class-wide operations ----

    /// <summary>Asks for an interstitial at a natural break; shown only while the gate is open.</summary>
    public static void ShowInterstitial()
    {
        InterstitialAsked?.Invoke();
        // A replay shows no advert; an interstitial changes nothing in the game but the time it stands still.
        if (!instance.IsAlive() || ReplayPlayback.Active) return;
        if (instance!.timeout) instance.ShowInterstitialStep();
    }

    /// <summary>Shows a primary rewarded advert; <paramref name="cb"/> hears its result once, on the main thread.</summary>
    public static void ShowReward(Action<ShowResult> cb)
    {
        if (!instance.IsAlive()) return;
        instance!.ShowRewardNow(cb);
    }

    /// <summary>Whether a primary rewarded advert can be shown now.</summary>
    public static bool isRewardLoaded => instance.IsAlive() && instance!.rewardedAd is { } r && r.IsLoaded();

    /// <summary>Drops the primary banner and interstitial; later interstitials can come only from the secondary network.</summary>
    // Offered to a future "no adverts" purchase; nothing in the game calls it yet.
    public static void DisableAds()
    {
        if (!instance.IsAlive()) return;
        var c = instance!;
        c.bannerView?.Destroy();
        c.bannerView = null;
        c.interstitial?.Destroy();
        c.interstitial = null;
    }

    // ---- interstitials and the gate ----

    void RequestInterstitial()
    {
        // The old handle is dropped, not destroyed.
        var ad = AdNetworks.Primary.CreateInterstitial(interId);
        interstitial = ad;
        ad.LoadAd(new AdRequest.Builder().Build());
    }

    void ShowInterstitialStep()
    {
        var ad = interstitial;
        if (ad is not null && ad.IsLoaded() && !IsRu())
        {
            ad.OnAdClosed += onInterstitialClosed;
            ad.Show();
        }
        else if (SecondaryAdsWrapper.IsReady(VIDEO_PLACEMENT)) SecondaryAdsWrapper.Show(VIDEO_PLACEMENT, null);
        // An attempt that showed nothing shuts the gate just the same.
        RestartTimerInterstitialAd();
    }

    /// <summary>On the network's thread: forget this interstitial and ask for a new one.</summary>
    void HandleOnAdClosed()
    {
        if (interstitial is { } ad) ad.OnAdClosed -= onInterstitialClosed;
        RequestInterstitial();
    }

    public void RestartTimerInterstitialAd()
    {
        StopCoroutine(timeoutRoutine);
        timeoutRoutine = StartCoroutine(TimeoutRoutine());
    }

    public void RestartTimerRewardAd()
    {
        StopCoroutine(timeoutRoutine);
        StopCoroutine(delayAfterRewardRoutine);
        delayAfterRewardRoutine = StartCoroutine(DelayAfterRewardShow());
    }

    IEnumerator TimeoutRoutine()
    {
        timeout = false;
        yield return Wait.Seconds(isFirstLaunch ? firstDelayNoShowAds : timeoutAds);
        timeout = true;
    }

    IEnumerator DelayAfterRewardShow()
    {
        timeout = false;
        yield return Wait.Seconds(isFirstLaunch ? firstDelayNoShowAds : delayAfterRewardAds);
        timeout = true;
    }

    // ---- rewarded adverts ----

    void ShowRewardNow(Action<ShowResult> cb)
    {
        Volatile.Write(ref rewardEvent, null);
        // A dispatcher still waiting for an unanswered show would hand this show's result on a second time.
        StopCoroutine(dispatchReward);
        dispatchReward = StartCoroutine(DispatchRewardEvent());
        if (rewardedAd is { } ad && ad.IsLoaded())
        {
            callback = cb;
            ad.Show();
        }
        else Volatile.Write(ref rewardEvent, () => cb(ShowResult.Failed));
    }

    // On the network's thread: each only fills the slot.
    void HandleUserEarnedReward(Reward reward) => Volatile.Write(ref rewardEvent, finished);
    void HandleRewardedAdClosed() => Interlocked.CompareExchange(ref rewardEvent, skipped, null);

    IEnumerator DispatchRewardEvent()
    {
        while (true)
        {
            var action = Volatile.Read(ref rewardEvent);
            if (action is not null)
            {
                action();
                rewardedAd?.LoadAd(new AdRequest.Builder().Build());
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    // ---- the banner ----

    public void RequestBanner()
    {
        if (IsRu())
        {
            ShowSecondaryBanner();
            return;
        }
        Volatile.Write(ref bannerEvent, null);
        waitUntil = () => Volatile.Read(ref bannerEvent) is not null;
        primaryBannerTimeOut = ShowSecondaryBanner;
        var view = AdNetworks.Primary.CreateBannerView(bannerId, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView = view;
        view.OnAdFailedToLoad += _ => Volatile.Write(ref bannerEvent, bannerFailed);
        view.OnAdLoaded += () => Volatile.Write(ref bannerEvent, bannerLoaded);
        view.LoadAd(new AdRequest.Builder().Build());
        StartCoroutine(PrimaryBannerLoadTimeoutRoutine());
        StartCoroutine(DispatchBannerEvent());
    }

    IEnumerator PrimaryBannerLoadTimeoutRoutine()
    {
        yield return Wait.RealSeconds(primaryBannerWaitTime);
        primaryBannerTimeOut?.Invoke();
    }

    IEnumerator DispatchBannerEvent()
    {
        yield return Wait.Until(waitUntil!);
        Volatile.Read(ref bannerEvent)?.Invoke();
    }

    /// <summary>
    /// The primary banner takes the strip, also when it comes after the secondary one stood in: it is shown
    /// again before the other is hidden (and the other's pending show is called off), so the strip is
    /// never left empty.
    /// </summary>
    void PrimaryBannerLoaded()
    {
        primaryBannerTimeOut = null;
        StopCoroutine(showSecondaryBanner);
        showSecondaryBanner = null;
        bannerView?.Show();
        SecondaryAdsWrapper.HideBanner(this);
    }

    void PrimaryBannerFailedToLoad()
    {
        primaryBannerTimeOut = null;
        ShowSecondaryBanner();
    }

    IEnumerator ShowBannerWhenReady()
    {
        yield return Wait.RealSeconds(0.5);
        SecondaryAdsWrapper.ShowBanner(this);
        bannerView?.Hide();
    }

    public void ShowSecondaryBanner()
    {
        StopCoroutine(showSecondaryBanner);
        showSecondaryBanner = StartCoroutine(ShowBannerWhenReady());
    }

    // These two are offered for screens that must show no banner; no screen calls them yet.
    public void HidePrimaryBanner() => bannerView?.Hide();

    public void RemoveBanner()
    {
        bannerView?.Destroy();
        if (AdNetworks.Secondary.Banner.isLoaded) AdNetworks.Secondary.Banner.Hide(false);
    }

    /// <summary>A Russian device takes interstitials and banners from the secondary network only.</summary>
    public bool IsRu() => SystemLanguage.Current == "ru";

    // ---- focus and the secondary network's start ----

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) timeScaleSave = Time.timeScale;
        else Time.timeScale = timeScaleSave;
    }

    public void OnInitializationComplete()
    {
        Log.Info("Secondary ad network initialization complete.");
        SecondaryAdsWrapper.Load(VIDEO_PLACEMENT);
        SecondaryAdsWrapper.Load(REWARDED_VIDEO_PLACEMENT);
    }

    public void OnInitializationFailed(InitializationError error, string message) =>
        Log.Info($"Secondary ad network initialization failed: {error} - {message}");
}
