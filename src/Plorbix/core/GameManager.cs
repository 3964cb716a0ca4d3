using System.Collections;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>The display the game manager starts in its turn; the screens provide it.</summary>
public interface IGameDisplay
{
    void Init();
}

/// <summary>Drives one game: starts the board components in order, owns the game-state flags and runs the main tick.</summary>
public sealed class GameManager : Component
{
    public GameField field = null!;
    public BlockManager blockManager = null!;
    public BlockController blockController = null!;
    public SettingsBase settingBase = null!;
    public ProgressManager progress = null!;
    public IGameDisplay ui = null!;
    public BoostController boost = null!;
    public EffectsController effects = null!;
    public Tutorial tutorial = null!;
    public int maxNumberBlockInField = 5;
    public int lostContinueChance = 1;
    public readonly ReactiveProperty<bool> isCanTouch = new();
    public readonly ReactiveProperty<bool> isGameOn = new();
    public readonly ReactiveProperty<bool> isPause = new();
    public readonly ReactiveProperty<bool> isContinue = new();
    public readonly ReactiveProperty<bool> isResult = new();
    public readonly ReactiveProperty<bool> isTapToContinue = new();

    public static GameManager? Inst => SceneInst<GameManager>.Get();

    protected override void Start()
    {
        App.multiTouchEnabled = false;
        App.targetFrameRate = 60;
        progress.isTutorialGame = Tutorial.isDue;
        progress.Init();
        // A game that has had its offer has no second one; one left at the offer gets it back (the display reopens it).
        if (progress.loadedOffer is ProgressManager.OfferStage.Taken or ProgressManager.OfferStage.Used) lostContinueChance = 0;
        field.Init();
        blockManager.Init();
        blockController.Init();
        ui.Init();
        boost.Init();
        StartGame();
        Analytics.Event("setup", "mode_step", KPreferences.gameModeStep.Value);
        Analytics.Event("setup", "start_with", KPreferences.startNumBlock.Value);
    }

    public void StartGame()
    {
        StartCoroutine(CrtMain());
        progress.score.BindTo(this, static (v, self) => self.Balance(v));
    }

    /// <summary>The difficulty ladder: the score picks the row timing.</summary>
    public void Balance(float v) => (settingBase.timeAddRow, settingBase.countStepForNewRow) = Rung(v);

    /// <summary>The ladder's rung for a score: the countdown to a row and the moves per row.</summary>
    public static (float timeAddRow, int countStepForNewRow) Rung(float v) => v switch
    {
        < 100 => (13f, 8),
        < 300 => (12f, 7),
        < 600 => (11f, 7),
        < 1200 => (10f, 6),
        < 2400 => (9f, 6),
        < 3600 => (8f, 6),
        < 10000 => (7f, 5),
        _ => (6f, 4),
    };

    public void LoseGame()
    {
        isGameOn.Value = false;
        if (lostContinueChance <= 0)
        {
            isResult.Value = true;
            return;
        }
        isContinue.Value = true;
        lostContinueChance--;
    }

    public void RestartGame()
    {
        // A restart in the tutorial begins the lesson again; the saved game waits untouched.
        if (Inst!.progress.isTutorialGame) Tutorial.isDue = true;
        Inst!.progress.RecordAbandoned();
        Inst!.progress.SaveProgress(false);
        settingBase.timeAddRow = 13;
        settingBase.countStepForNewRow = 8;
        FadeScreen.Inst?.Show(SceneNames.Game, true);
    }

    /// <summary>Leaves for the menu: the empty name is the fade screen's own scene, the start scene.</summary>
    public void BackMenu()
    {
        // Leaving a lesson for the menu is the player's choice: it is not owed again at the next launch.
        if (progress.isTutorialGame) PrefsStore.DeleteKey(Tutorial.PendingKey);
        FadeScreen.Inst?.Show("", true);
    }

    public IEnumerator CrtMain()
    {
        while (true)
        {
            if (!isGameOn.Value)
            {
                yield return Wait.Seconds(settingBase.timeStep);
                continue;
            }
            bool changed = blockManager.CheckMergeDownBlocks();
            if (changed) isCanTouch.Value = false;
            else
            {
                isCanTouch.Value = true;
                progress.AddScoreForce();
            }
            bool fell = blockManager.CheckFallDownBlocks();
            if (!changed && !fell) progress.SaveSettled();
            yield return Wait.Seconds(settingBase.timeStep);
            if (!blockManager.IsHaveMerge())
            {
                progress.AddScoreForce();
                blockManager.SpawnOneRowBlocks(false);
                progress.timerCurrent.Value = settingBase.timeAddRow;
                progress.stepCurrent.Value = 0;
                yield return Wait.Seconds(settingBase.timeStep);
            }
            field.CheckFieldOnEmptyFillCell();
            passes++;
        }
    }

    /// <summary>Passes of the main tick while the game was on, each ended with the marks repaired: when the board is settled enough to check.</summary>
    public int passes;

    public void TrySetMaxMergeNumber(int num)
    {
        if (num > maxNumberBlockInField) maxNumberBlockInField = Math.Clamp(num, 5, BoardLimits.MaxNumber);
    }

    // Offered for boosts and cheats that add a row; nothing calls it.
    public void SpawnDownBlockRow(bool isOther) => blockManager.SpawnOneRowBlocks(isOther);
}
