using System.Collections;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>The live counters of the game in progress: score, combo, steps and the row countdown.</summary>
public partial class ProgressManager : Component
{
    public const string SCORE_TIMER = "scoreTimer";

    public float timeStepForTimer = 0.05f;
    public string dataName = DataNameDefault;
    public DataSave ds = new();
    public readonly ReactiveProperty<int> score = new();
    public readonly ReactiveProperty<int> score20 = new();
    public readonly ReactiveProperty<int> scoreOneStep = new();
    public readonly ReactiveProperty<int> combo = new();
    public readonly ReactiveProperty<int> coin = new();
    public int coinForGame;
    public readonly ReactiveProperty<int> stepCurrent = new();
    public readonly ReactiveProperty<float> timerCurrent = new();

    public static ProgressManager? Inst => SceneInst<ProgressManager>.Get();

    static SettingsBase Settings => GameManager.Inst?.settingBase ?? SettingsBase.Asset;

    Action? bankLater;

    /// <summary>
    /// A tutorial game is under way. Its board is the lesson's, not the player's, so it starts from fresh
    /// counters and no save point stores it over the saved game; it becomes an ordinary game when the tutorial ends.
    /// </summary>
    public bool isTutorialGame;

    public void Init()
    {
        ds = LoadProgress();
        if (!ds.isContinueGame || isTutorialGame) SetNewGame();
        loadedOffer = LoadOffer();
        LoadTally();
        ReplayRecorder.Current?.Continues(ds.isContinueGame && !isTutorialGame);
        LoadSaveDate();
        bankLater ??= Bank;
        scoreOneStep.BindTo(this, static (_, self) =>
        {
            self.combo.Value++;
            Tweens.Kill(SCORE_TIMER);
            Tweens.Delay(Settings.timeStep * 1.1f, self.bankLater!, realTime: true).Id(SCORE_TIMER);
        });
        score.Pairwise().BindTo(this, static (p, self) => self.ds.score = p.Current);
        if (!KPreferences.gameModeStep.Value) StartCoroutine(CrtTimer());
    }

    /// <summary>Banks what the last move gathered, now, instead of after the delay.</summary>
    public void AddScoreForce()
    {
        Tweens.Kill(SCORE_TIMER);
        Bank();
    }

    void Bank()
    {
        int v = scoreOneStep.Value, c = combo.Value;
        float m = c > 1 ? Settings.comboK * c + 1f : 1f;
        // Truncated toward zero; a product past the largest number is that number.
        float points = m * v;
        AddScore(points >= int.MaxValue ? int.MaxValue : (int)points);
    }

    public void AddScore(int value)
    {
        combo.Value = 0;
        scoreOneStep.Value = 0;
        // A score stops at the largest number rather than wrap round to a negative one.
        score.Value = (int)Math.Clamp((long)score.Value + value, 0, int.MaxValue);
    }

    // Stops at the largest even number: the tally only ever grows by 2.
    public void AddScore20(int value) => score20.Value = (int)Math.Clamp((long)score20.Value + value, 0, int.MaxValue - 1);

    public void AddCoin(int value)
    {
        coin.Value += value;
        coinForGame += value;
        KSound.Play("coin", false, true, true);
    }

    public void AddStep()
    {
        moves++;
        if (!KPreferences.gameModeStep.Value) return;
        stepCurrent.Value++;
        if (stepCurrent.Value >= Settings.countStepForNewRow)
        {
            stepCurrent.Value = 0;
            GameManager.Inst?.blockManager.SpawnOneRowBlocks(false);
        }
    }

    public IEnumerator CrtTimer()
    {
        while (true)
        {
            yield return Wait.Seconds(timeStepForTimer);
            var gm = GameManager.Inst;
            if (gm is null || !gm.isGameOn.Value) continue;
            timerCurrent.Value -= timeStepForTimer;
            if (timerCurrent.Value <= 0)
            {
                timerCurrent.Value = Settings.timeAddRow;
                gm.blockManager.SpawnOneRowBlocks(false);
            }
        }
    }

    /// <summary>The longest a running timer-mode game goes unstored, in seconds of game time.</summary>
    public float saveEvery = 2f;

    // What the last store of the running game held, so a board that has not changed is not stored again.
    int storedVersion = -1, storedScore, storedScore20, storedStep;
    double storedAt;

    /// <summary>
    /// The main tick has found the board still. The running game is stored when it has changed since it
    /// was last stored (a move has settled, a row has risen), and in timer mode at least every
    /// <see cref="saveEvery"/> seconds, so a kill, a crash or a power cut costs at most the move under way.
    /// Not while a block is held: that move is not over. Comparing costs nothing; the write itself runs
    /// beside the frame.
    /// </summary>
    public void SaveSettled()
    {
        var gm = GameManager.Inst;
        if (gm is null || isTutorialGame || !ds.isContinueGame || gm.blockController.selectBlock is not null) return;
        bool changed = gm.field.board.Version != storedVersion || score.Value != storedScore
            || score20.Value != storedScore20 || stepCurrent.Value != storedStep;
        if (!changed && (KPreferences.gameModeStep.Value || Time.timeAsDouble - storedAt < saveEvery)) return;
        SaveProgress(true);
    }

    /// <summary>A full store of the running game has just been made: what it held.</summary>
    void RememberStored()
    {
        storedVersion = GameManager.Inst?.field.board.Version ?? -1;
        storedScore = score.Value;
        storedScore20 = score20.Value;
        storedStep = stepCurrent.Value;
        storedAt = Time.timeAsDouble;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveProgress(ds.isContinueGame);
    }

    protected override void OnApplicationQuit() => SaveProgress(ds.isContinueGame);
}
