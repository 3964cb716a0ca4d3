using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// The head-up display and the switchboard of the in-game panels: shows the counters, opens and closes
/// the panels as the game's flags change, keeps play frozen while the pause panel is visible, and
/// handles the named actions "menu" and "restart".
/// </summary>
public sealed class UI : Component, IGameDisplay, IUpdatable, ILateUpdatable
{
    public Text scoreText = null!;
    public Text stepLeftText = null!;
    /// <summary>Names what <see cref="stepLeftText"/> counts; set with the mode.</summary>
    public Text? counterCaption;
    public Text bestScoreText = null!;
    public Image progresLineImage = null!;
    public Pause pause = null!;
    public ContinueScreen continueScreen = null!;
    public Result result = null!;
    public TapToContinue tapToContinue = null!;
    public CanvasGroup uiCanvasGroup = null!;
    public CanvasGroup fieldCanvasGroup = null!;

    public static readonly Caption MovesLeft = ("MOVES LEFT", "ОСТАЛОСЬ ХОДОВ"), SecondsLeft = ("SECONDS LEFT", "ОСТАЛОСЬ СЕКУНД");

    bool watchPause, firstCheck, pauseWasActive;
    /// <summary>The moves per row the counter was last drawn with; -1 in timer mode.</summary>
    int shownCount = -1;

    public void Init()
    {
        Rx();
        SetStart();
    }

    public void Rx()
    {
        var gm = GameManager.Inst!;
        var progress = gm.progress;
        // Each new total shows at once: the player reads the score they have, not one on its way there.
        progress.score.BindTo(this, static (v, self) => self.scoreText.text = Digits(v));
        progress.combo.BindTo(this, static (v, _) =>
        {
            if (v > 1) ComboViewer.Inst?.Show(v);
        });
        // The mode is read once, after a continued game has brought its own: only one of the two counters
        // is followed for the life of the display, and the caption names that one.
        bool stepMode = KPreferences.gameModeStep.Value;
        if (counterCaption is { } caption)
        {
            var words = stepMode ? MovesLeft : SecondsLeft;
            caption.text = LanguageController.IsRussian ? words.ru : words.en;
        }
        if (stepMode)
            progress.stepCurrent.BindTo(this, static (v, self) => self.ShowSteps(v));
        else
            progress.timerCurrent.BindTo(this, static (v, self) => self.ShowTimer(v));
        gm.isPause.BindTo(this, static (v, self) => self.OnPause(v));
        gm.isContinue.BindTo(this, static (v, self) => self.continueScreen.ShowIf(v));
        gm.isResult.BindTo(this, static (v, self) =>
        {
            if (v)
            {
                self.fieldCanvasGroup.FadeTo(0f, 0.5f);
                self.uiCanvasGroup.FadeTo(0f, 0.5f);
            }
            self.result.ShowIf(v);
        });
        gm.isTapToContinue.BindTo(this, static (v, self) => self.tapToContinue.ShowIf(v));
        // The pause panel's visibility decides isGameOn: checked every frame from the next one on.
        watchPause = true;
        firstCheck = true;
        KButton.onClick.BindTo(this, static (click, _) =>
        {
            switch (click.actionName)
            {
                case ButtonActions.Menu:
                    GameManager.Inst?.BackMenu();
                    AdsController.ShowInterstitial();
                    break;
                case ButtonActions.Restart:
                    AdsController.ShowInterstitial();
                    GameManager.Inst?.RestartGame();
                    break;
            }
        });
    }

    // The ladder rewrites the moves per row without a notice (and only after the display has drawn its
    // first count), so a changed count redraws the counter; otherwise it would show moves that are not there.
    public void LateUpdate()
    {
        if (shownCount < 0 || GameManager.Inst is not { } gm) return;
        if (gm.settingBase.countStepForNewRow != shownCount) ShowSteps(gm.progress.stepCurrent.Value);
    }

    public void Update()
    {
        if (!watchPause) return;
        bool active = pause.mainObj.ActiveSelf;
        if (!firstCheck && active == pauseWasActive) return;
        bool first = firstCheck;
        firstCheck = false;
        pauseWasActive = active;
        if (GameManager.Inst is not { } gm) return;
        if (first && !active && ResumeAtOffer(gm)) return;
        gm.isGameOn.Value = !active;
    }

    /// <summary>
    /// A game stored while its continue offer was up comes back to the offer, its countdown whole again;
    /// one stored after the advert and before the tap comes back to the tap. Play does not start meanwhile.
    /// </summary>
    bool ResumeAtOffer(GameManager gm)
    {
        switch (gm.progress.loadedOffer)
        {
            case ProgressManager.OfferStage.Open:
                gm.LoseGame();
                return true;
            case ProgressManager.OfferStage.Taken:
                continueScreen.ContinueGame();
                return true;
            default:
                return false;
        }
    }

    public void SetStart() => bestScoreText.text = Digits(GameManager.Inst!.progress.ds.bestScore);

    void ShowSteps(int step)
    {
        var gm = GameManager.Inst!;
        int n = gm.settingBase.countStepForNewRow;
        shownCount = n;
        stepLeftText.text = Digits(n - step);
        progresLineImage.FillTo(n > 0 ? (float)(n - step) / n : 0f, gm.progress.timeStepForTimer).Ease(Ease.Linear);
    }

    void ShowTimer(float timer)
    {
        var gm = GameManager.Inst!;
        stepLeftText.text = Digits((int)MathF.Ceiling(timer));
        float full = gm.settingBase.timeAddRow;
        progresLineImage.FillTo(full > 0 ? timer / full : 0f, gm.progress.timeStepForTimer).Ease(Ease.Linear);
    }

    void OnPause(bool on)
    {
        pause.ShowIf(on);
        if (on)
        {
            GameManager.Inst!.progress.SaveProgress(true);
            // Nobody would see an advert shown while the player is away: it waits for their return.
            if (pausingAway) interstitialOwed = true;
            else if (!pausingQuietly) AdsController.ShowInterstitial();
        }
        else
        {
            interstitialOwed = false;
        }
    }

    bool pausingAway, pausingQuietly, interstitialOwed;

    /// <summary>
    /// Opens the pause panel as the pause button does, without its click. <paramref name="away"/>: the player
    /// has left the window, so the advert waits for their return; <paramref name="advert"/> false asks for none.
    /// </summary>
    public void OpenPause(bool away = false, bool advert = true)
    {
        var gm = GameManager.Inst!;
        pausingAway = away;
        pausingQuietly = !advert;
        try { gm.isPause.Value = true; }
        finally { pausingAway = pausingQuietly = false; }
        gm.boost.Disarm();
    }

    /// <summary>The player is back at the window: an advert held back by a pause while away is asked for now.</summary>
    public void PlayerReturned()
    {
        if (!interstitialOwed) return;
        interstitialOwed = false;
        if (pause.mainObj.ActiveSelf) AdsController.ShowInterstitial();
    }

    /// <summary>Bound to the HUD's pause button.</summary>
    public void BtnPause()
    {
        OpenPause();
        KSound.Click();
    }

    /// <summary>Bound to the pause panel's resume button.</summary>
    public void BtnClosePause()
    {
        GameManager.Inst!.isPause.Value = false;
        KSound.Click();
    }

    // The counters change many times a minute; small numbers are written once and reused.
    static readonly string[] small = BuildSmall();
    static string[] BuildSmall()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString();
        return a;
    }

    internal static string Digits(int v) => v >= 0 && v < small.Length ? small[v] : v.ToString();
}
