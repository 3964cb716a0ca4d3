using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// The one continue offer of a game: a draining ring, a decline button that shows after a while, and
/// the rewarded advert "continue_game" that clears the four lowest rows and resumes after a tap.
/// </summary>
public sealed class ContinueScreen : GamePanel
{
    public const string TweenId = "continue";
    public const string RewardName = "continue_game";
    /// <summary>How long after the countdown starts the decline button appears.</summary>
    public const float TimeShowNoThanks = 2f;

    /// <summary>The timer ring: 1 when full, 0 when the time is up.</summary>
    public Image timerIndicatorImage = null!;
    public GameObject noThanksButtonObj = null!;
    public float timeContinue = 8f;

    protected override void Start() => Rx();

    public void Rx()
    {
        KAdsReward.eventReward
            .Where(static r => r.granted && r.nameReward == RewardName)
            .BindTo(this, static (_, self) => self.ContinueGame());
    }

    public override void Show()
    {
        Open();
        noThanksButtonObj.SetActive(false);
        timerIndicatorImage.fillAmount = 1f;
        Tweens.Delay(timeA, () =>
        {
            Tweens.Delay(TimeShowNoThanks, () => noThanksButtonObj.SetActive(true), realTime: true).Id(TweenId);
            timerIndicatorImage.fillAmount = 1f;
            timerIndicatorImage.FillTo(0f, timeContinue).Ease(Ease.Linear).Id(TweenId).OnComplete(() =>
            {
                var gm = GameManager.Inst!;
                gm.isContinue.Value = false;
                gm.LoseGame();
            });
        }, realTime: true).Id(TweenId);
        // The score is final unless the player continues, so the best takes it now, and the game is stored
        // standing at its offer: a quit or a kill here costs neither the best nor the continue.
        var gm = GameManager.Inst!;
        var progress = gm.progress;
        progress.TrySetRecord();
        progress.SaveProgress(true);
        // The display's best says what is stored, also through a continued game.
        if (gm.ui is UI ui) ui.SetStart();
        KSound.Play("continue", false, true, true);
    }

    /// <summary>Bound to the decline button.</summary>
    public void BtnClose()
    {
        KSound.Click();
        Tweens.Kill(TweenId);
        var gm = GameManager.Inst!;
        gm.isContinue.Value = false;
        gm.LoseGame();
    }

    /// <summary>The advert was watched to the end: wait for the tap, then clear the bottom and play on.</summary>
    public void ContinueGame()
    {
        Tweens.Kill(TweenId);
        var gm = GameManager.Inst!;
        gm.progress.continueTaken = true;
        gm.isTapToContinue.Value = true;
        gm.isContinue.Value = false;
        // The advert is paid for: stored now, a kill before the tap comes back to the tap, not to the offer.
        gm.progress.SaveProgress(true);
        gm.isTapToContinue.Skip(1).Where(static v => !v).Take(1).Subscribe(gm, static (_, g) =>
        {
            g.boost.Delete2LowRow();
            g.isGameOn.Value = true;
        }).AddTo(this);
    }
}
