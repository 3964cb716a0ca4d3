using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>
/// Named rewarded offers. A screen runs an offer by name; the outcome is published on
/// <see cref="eventReward"/> as (granted, name) and the screen that owns the name grants the reward.
/// The primary network is tried first, then the secondary one; with neither the player is told so.
/// </summary>
public sealed class KAdsReward : Component
{
    public const string TestModeToast = "Награда за рекламу.\nВ тестовом режиме";

    /// <summary>Grant every offer at once without an advert (the scene's switch; --test-mode turns it on too).</summary>
    public bool isTestMode;
    public readonly Subject<ShowResult> getResult = new();
    public readonly Subject<ShowResult> getResultSecondary = new();

    /// <summary>The published outcome of every offer: (granted, offer name).</summary>
    public static Subject<(bool granted, string nameReward)> eventReward { get; private set; } = new();
    /// <summary>The pending result subscriptions of the newest offer.</summary>
    public static CompositeDisposable disReward { get; private set; } = new();

    static KAdsReward() => ProcessState.Register(() =>
    {
        eventReward = new Subject<(bool granted, string nameReward)>();
        disReward = new CompositeDisposable();
    });

    /// <summary>The instance of the loaded scenes, or none.</summary>
    public static KAdsReward? Inst => SceneInst<KAdsReward>.Get();

    bool TestMode => isTestMode || App.testMode || (Stats.Inst?.stats.isTestMode ?? false);

    /// <summary>Whether an offer started now would play an advert (or be granted in test mode).</summary>
    public static bool IsOfferReady =>
        Inst is { } r && (r.TestMode || AdsController.isRewardLoaded || SecondaryAdsWrapper.IsReady(AdsController.REWARDED_VIDEO_PLACEMENT));

    /// <summary>Runs the offer on the scene's instance; with none, nothing happens.</summary>
    public static void Offer(string nameReward) => Inst?.BtnShowReward(nameReward);

    protected override void Start()
    {
        eventReward.BindTo(this, static (r, _) => Analytics.Event("ads", "reward", r.nameReward + "_" + (r.granted ? "True" : "False")));
    }

    public void BtnShowReward(string nameReward)
    {
        KSound.Click();
        // The earlier offer's result can no longer arrive.
        disReward.Clear();
        bool test = TestMode;
        // A replay shows no advert: the game hears what it heard when it was played, in the same frame.
        var replay = test ? null : ReplayPlayback.Current;
        int played = ReplayPlayback.AdvertNone;
        if (replay is not null && replay.NextAdvert(out played, out int at) && played != ReplayPlayback.AdvertNone)
        {
            Subscribe(nameReward);
            if (played != ReplayPlayback.AdvertSilent) StartCoroutine(ReplayAdvert.Deliver(at, played, getResult));
        }
        else if (replay is not null) ReplayAdvert.Missing();
        else if (AdsController.isRewardLoaded && !test)
        {
            Subscribe(nameReward);
            AdsController.ShowReward(ReplayAdvert.Heard(getResult, secondary: false));
        }
        else if (SecondaryAdsWrapper.IsReady(AdsController.REWARDED_VIDEO_PLACEMENT) && !test)
        {
            getResultSecondary.Take(1).Subscribe(nameReward, static (r, name) => { if (r == ShowResult.Finished) eventReward.OnNext((true, name)); }).AddTo(disReward);
            SecondaryAdsWrapper.Show(AdsController.REWARDED_VIDEO_PLACEMENT, ReplayAdvert.Heard(getResultSecondary, secondary: true));
        }
        else if (!test) ReplayAdvert.Missing();
        else
        {
            KToast.Show(TestModeToast);
            eventReward.OnNext((true, nameReward));
        }
    }

    void Subscribe(string nameReward)
    {
        getResult.Take(1).Subscribe(nameReward, static (r, name) => { if (r == ShowResult.Finished) eventReward.OnNext((true, name)); }).AddTo(disReward);
        getResult.Take(1).Subscribe(nameReward, static (r, name) => { if (r == ShowResult.Skipped) eventReward.OnNext((false, name)); }).AddTo(disReward);
    }

    protected override void OnDestroy()
    {
        getResult.Dispose();
        getResultSecondary.Dispose();
    }
}
