using Plorbix.Ads;
using Plorbix.Progress;
using Plorbix.Screens;
using Plorbix.Share;
using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>
/// The start scene's conductor: prepares the process-wide settings, shows the loading screen, switches
/// between the title and the mode menu, answers the start scene's buttons and the back key, binds the
/// screen-sleep preference, and carries the hidden developer switch.
/// </summary>
public sealed class StartScreen : Component, IUpdatable
{
    public const float ChangeTime = 0.3f;
    public const float LoadingTime = 3f, LoadingTimeTest = 0.5f;
    public const float CheatHoldTime = 5f;

    public List<CanvasGroup> screenCanvasGroup = new();
    public RectTransform mainCanvasRect = null!;
    public GameObject settingObj = null!;
    public GameObject infoTemplate = null!;
    public bool isFakeLoading;
    /// <summary>The maker's page of games; a setting, https.</summary>
    public string urlMoreGames = StoreLinks.MoreGames;

    CompositeDisposable? cheat;

    protected override void Awake()
    {
        Setting.Inst?.Init();
        Subscribe();
        Time.timeScale = 1f;
        if (!isFakeLoading)
        {
            // The command line's switch counts before the keeper has read it itself.
            bool test = App.testMode || (Stats.Inst?.stats.isTestMode ?? false);
            LoadScreen.Inst?.Load(null, test ? LoadingTimeTest : LoadingTime);
        }
    }

    void Subscribe()
    {
        var cheatObj = SceneManager.FindObject("cheatBtn");
        if (cheatObj is not null && cheatObj.activeInHierarchy && cheatObj.GetComponent<Image>() is not null)
        {
            var relay = PointerRelay.On(cheatObj);
            cheat = new CompositeDisposable();
            relay.down.Delay(TimeSpan.FromSeconds(CheatHoldTime), ReactiveClock.GameTime)
                .Subscribe(static _ =>
                {
                    if (Setting.Inst is { } s) s.isGodMode = true;
                    KSound.Click();
                }).AddTo(cheat);
            // The first release ends the switch for good, a pending hold included.
            relay.up.Take(1).Subscribe(this, static (_, self) => self.cheat?.Dispose()).AddTo(cheat);
            cheat.AddTo(this);
        }
        KButton.onClick.BindTo(this, static (c, self) => self.OnAction(c.actionName));
        KPreferences.sleepEnabled.BindTo(this, static (on, _) => ScreenSleep.Set(on ? ScreenSleep.SystemSetting : ScreenSleep.NeverSleep));
    }

    CanvasGroup Title => screenCanvasGroup[0];
    CanvasGroup MenuScreen => screenCanvasGroup[1];

    /// <summary>The title screen answers the actions it shares with the mode menu only while it is up.</summary>
    bool TitleShown => Title.gameObject.activeInHierarchy && Title.interactable;

    void OnAction(string action)
    {
        switch (action)
        {
            case ButtonActions.Play: if (TitleShown) ChangeScreen(MenuScreen, Title, 1); break;
            case ButtonActions.BackToTitle: ChangeScreen(Title, MenuScreen, 1); break;
            case ButtonActions.MoreGames: if (TitleShown) LinkOpener.Open(urlMoreGames); break;
            case ButtonActions.Policy: if (TitleShown) LinkOpener.Open(Account(4)); break;
            case ButtonActions.Settings:
                AdsController.ShowInterstitial();
                settingObj.SetActive(true);
                break;
            case ButtonActions.SettingsClose: settingObj.SetActive(false); break;
            case ButtonActions.Info:
                var info = GameObject.Instantiate(infoTemplate, mainCanvasRect.gameObject);
                info.rect.localRotation = 0;
                info.rect.localScale = Vector3.One;
                info.rect.localPosition = Vector3.Zero;
                info.name = "Info";
                info.SetActive(true);
                break;
            case ButtonActions.InfoClose:
                GameObject.Destroy(KLab.FindChildObj(mainCanvasRect, "Info"));
                break;
        }
    }

    static string Account(int position)
    {
        var values = Setting.Inst?.ab.GetAccounts().value;
        return values is not null && position < values.Length ? values[position] ?? "" : "";
    }

    public void Back() => ChangeScreen(Title, MenuScreen, 1);

    /// <summary>Shows one screen and hides the other: 0 switch, 1 cross-fade, 2 push, 3 cover.</summary>
    public void ChangeScreen(CanvasGroup show, CanvasGroup hide, int mode)
    {
        AdsController.ShowInterstitial();
        hide.interactable = false;
        show.interactable = false;
        show.alpha = 1f;
        float w = mainCanvasRect.size.X;
        float d = screenCanvasGroup.IndexOf(show) > screenCanvasGroup.IndexOf(hide) ? 1f : -1f;
        switch (mode)
        {
            case 0:
                hide.gameObject.SetActive(false);
                show.gameObject.SetActive(true);
                hide.interactable = show.interactable = true;
                return;
            case 1:
                show.alpha = 0f;
                show.gameObject.SetActive(true);
                show.FadeTo(1f, ChangeTime);
                hide.FadeTo(0f, ChangeTime);
                break;
            case 2:
                show.rect.localPosition = new Vector3(d * w, 0, 0);
                show.gameObject.SetActive(true);
                show.rect.MoveLocal(Vector3.Zero, ChangeTime);
                hide.rect.MoveLocal(new Vector3(-d * w, 0, 0), ChangeTime);
                break;
            case 3:
                show.rect.localPosition = new Vector3(d * w, 0, 0);
                show.gameObject.SetActive(true);
                if (d > 0) show.rect.MoveLocal(Vector3.Zero, ChangeTime);
                else
                {
                    show.rect.localPosition = Vector3.Zero;
                    hide.rect.MoveLocal(new Vector3(w, 0, 0), ChangeTime);
                }
                break;
            default:
                return;
        }
        Observable.Timer(TimeSpan.FromSeconds(ChangeTime), ReactiveClock.GameTime)
            .Subscribe((show, hide, mode), static (_, s) =>
            {
                s.hide.gameObject.SetActive(false);
                if (s.mode != 1)
                {
                    // The slide's last step would land after this and leave the screen off to the side.
                    Tweens.Kill(s.hide.gameObject);
                    s.hide.rect.localPosition = Vector3.Zero;
                }
                s.hide.interactable = s.show.interactable = true;
            }).AddTo(this);
    }

    public void Update()
    {
        // One press, one step back, from the topmost: the coin popup, the keys card and the exit dialog answer it themselves.
        if (!Input.BackPressed || KAdsPopup.TookBackKey) return;
        if (SceneManager.FindFirst<GameKeys>() is { CardShown: true }) return;
        if (SceneManager.FindFirst<ExitScreen>() is { } exit && exit.isShow.Value) return;
        if (settingObj.activeInHierarchy)
        {
            Input.TakeBack();
            KSound.ClickBack();
            settingObj.SetActive(false);
        }
        else if (!Title.gameObject.ActiveSelf && MenuScreen.gameObject.ActiveSelf && MenuScreen.interactable)
        {
            Input.TakeBack();
            KSound.ClickBack();
            ChangeScreen(Title, MenuScreen, 1);
        }
    }

    /// <summary>Bound to the coin button: offers <c>coinForAds</c> coins for an advert and pays them out once earned.</summary>
    public void btnShowAds()
    {
        KSound.Click();
        int coins = Setting.Inst?.db.coinForAds ?? new DataBase().coinForAds;
        KAdsPopup.Init(0, coins, 0, 0);
        KAdsPopup.eventOk.Take(1).Subscribe(coins, static (_, n) => { if (Setting.Inst is { } s) s.coin.Value += n; }).AddTo(KAdsPopup.disPopup);
    }

    /// <summary>Clears the whole preference store at once.</summary>
    public void deletePrefs() => PrefsStore.DeleteAll();
}
