using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>The end of a game: final and best score, the record check, the final save and the loss event.</summary>
public sealed class Result : GamePanel
{
    /// <summary>Delay step between the staggered items.</summary>
    public float timeStepA = 0.2f;
    /// <summary>Items that pop in one after another.</summary>
    public List<RectTransform> animationShowList = new();
    public Text scoreText = null!;
    public Text bestScoreText = null!;

    /// <summary>The result has no closing animation: the display hides it at once.</summary>
    public override void Hide() => mainObj.SetActive(false);

    public override void Show()
    {
        var gm = GameManager.Inst!;
        var progress = gm.progress;
        KSound.Play("result", false, true, true);
        BeginOpen();
        foreach (var item in animationShowList) item.localScale = new Vector3(0f, 0f, 1f);
        mainObj.SetActive(true);
        AdsController.ShowInterstitial();
        EndOpen();
        for (int i = 0; i < animationShowList.Count; i++)
            animationShowList[i].ScaleTo(1f, timeA).Ease(Ease.OutBack).Delay(timeStepA * i);
        progress.TrySetRecord();
        progress.RecordResult();
        progress.SaveProgress(false);
        scoreText.text = progress.score.Value.ToString();
        string best = progress.ds.bestScore.ToString();
        bestScoreText.text = best;
        if (gm.ui is UI ui) ui.bestScoreText.text = best;
        // How hard the game had become when it was lost.
        if (KPreferences.gameModeStep.Value) Analytics.Event("value", "lose_step_to_row", gm.settingBase.countStepForNewRow);
        else Analytics.Event("value", "lose_time_to_row", gm.settingBase.timeAddRow);
    }

    /// <summary>Bound to the restart button.</summary>
    public void BtnRestart()
    {
        KSound.Click();
        GameManager.Inst!.RestartGame();
    }
}
