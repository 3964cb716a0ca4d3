using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Ads;

/// <summary>
/// The modal question "view an advert and get coins?" (and its kin). Yes shows a rewarded advert, or
/// answers at once for a purchase question, and publishes true on <see cref="eventOk"/> once earned; the
/// screen that opened it pays out. The game stands still while it is open.
/// </summary>
public sealed class KAdsPopup : Component, ILateUpdatable
{
    public const string NotFound = "Не могу найти popup с рекламой";

    public Text messageText = null!;
    public int typePopup;
    public readonly Subject<ShowResult> getResult = new();
    public readonly Subject<ShowResult> getResultSecondary = new();
    public float tempTimeScale = 1f;

    /// <summary>True when the player's yes has been earned.</summary>
    public static Subject<bool> eventOk { get; private set; } = new();
    /// <summary>Subscriptions of the current opening, the panel's and its opener's.</summary>
    public static CompositeDisposable disPopup { get; private set; } = new();
    public static bool isOpen { get; private set; }
    static long backFrame = -1;

    static KAdsPopup() => ProcessState.Register(() =>
    {
        eventOk = new Subject<bool>();
        disPopup = new CompositeDisposable();
        isOpen = false;
        backFrame = -1;
    });

    /// <summary>True while the panel is open or it was closed by the back key in this frame: the key is its.</summary>
    public static bool TookBackKey => isOpen || backFrame == Time.frameCount;

    bool opened;

    static bool TestMode => App.testMode || (Stats.Inst?.stats.isTestMode ?? false);

    /// <summary>Opens the panel of the loaded scenes (hidden ones included).</summary>
    public static void Init(int num, int reward, int cost, int coin)
    {
        var popup = SceneManager.FindFirst<KAdsPopup>();
        if (popup is null || !popup.IsAlive()) { Log.Error(NotFound); return; }
        popup.init(num, reward, cost, coin);
    }

    public void init(int num, int reward, int cost, int coin)
    {
        isOpen = true;
        if (!opened) tempTimeScale = Time.timeScale;
        opened = true;
        Time.timeScale = 0f;
        disPopup.Clear();
        gameObject.SetActive(true);
        typePopup = num;
        eventOk.Subscribe(this, static (_, self) => self.Hide()).AddTo(disPopup);
        if (Question(num, reward, cost, coin, LanguageController.IsRussian) is { } q) messageText.text = q;
    }

    /// <summary>The question for a popup type, or null for a type that has none.</summary>
    public static string? Question(int type, int reward, int cost, int coin, bool ru)
    {
        string Get(int n) => Bold(n) + " " + Counted.Coins.Word(n, ru);
        string Missing(int n) => Bold(n) + " " + Counted.CoinsMissing.Word(n, ru);
        return type switch
        {
            0 => ru ? "Посмотреть рекламу и получить " + Get(reward) + "?" : "View ads and get " + Get(reward) + "?",
            1 => ru ? "Не хватает " + Missing(cost - coin) + ".\nПосмотреть рекламу и получить " + Get(reward) + "?"
                    : "Not enough " + Missing(cost - coin) + ".\nView ads and get " + Get(reward) + "?",
            2 => ru ? "Купить выбранный элемент за " + Get(cost) + "?" : "Buy the selected item for " + Get(cost) + "?",
            3 => ru ? "Продолжить игру за просмотр рекламы?" : "Continue the game for viewing ads?",
            _ => null,
        };
    }

    static string Bold(int n) => "<b>" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</b>";

    void Hide() => gameObject.SetActive(false);

    protected override void OnDisable()
    {
        if (!opened) return;
        opened = false;
        isOpen = false;
        Time.timeScale = tempTimeScale;
    }

    public void BtnNo()
    {
        KSound.ClickBack();
        Hide();
    }

    /// <summary>After every Update, so the keys card over the popup closes first.</summary>
    public void LateUpdate()
    {
        if (!Input.TakeBack()) return;
        backFrame = Time.frameCount;
        Hide();
    }

    public void BtnYes()
    {
        KSound.Click();
        if (typePopup == 2)
        {
            eventOk.OnNext(true);
            return;
        }
        bool test = TestMode;
        var replay = test ? null : ReplayPlayback.Current;
        int played = ReplayPlayback.AdvertNone;
        if (replay is not null && replay.NextAdvert(out played, out int at) && played != ReplayPlayback.AdvertNone)
        {
            Subscribe();
            if (played != ReplayPlayback.AdvertSilent) StartCoroutine(ReplayAdvert.Deliver(at, played, getResult));
        }
        else if (replay is null && AdsController.isRewardLoaded && !test)
        {
            Subscribe();
            AdsController.ShowReward(ReplayAdvert.Heard(getResult, secondary: false));
        }
        else if (replay is null && SecondaryAdsWrapper.IsReady(AdsController.REWARDED_VIDEO_PLACEMENT) && !test)
        {
            getResultSecondary.Take(1).Subscribe(static r => { if (r == ShowResult.Finished) eventOk.OnNext(true); }).AddTo(disPopup);
            SecondaryAdsWrapper.Show(AdsController.REWARDED_VIDEO_PLACEMENT, ReplayAdvert.Heard(getResultSecondary, secondary: true));
        }
        else
        {
            // Hidden first, so the toast runs at the restored time scale.
            Hide();
            if (!test) ReplayAdvert.Missing();
            else
            {
                KToast.Show(KAdsReward.TestModeToast);
                eventOk.OnNext(true);
            }
        }
    }

    void Subscribe()
    {
        getResult.Take(1).Subscribe(static r => { if (r == ShowResult.Finished) eventOk.OnNext(true); }).AddTo(disPopup);
        getResult.Take(1).Subscribe(this, static (r, self) => { if (r == ShowResult.Skipped) self.Hide(); }).AddTo(disPopup);
    }

    protected override void OnDestroy()
    {
        getResult.Dispose();
        getResultSecondary.Dispose();
    }
}
