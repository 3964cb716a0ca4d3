using System.Collections;

namespace Plorbix;

/// <summary>
/// The guided first game: a prepared board and a hand that jumps from a block to its equal partner until
/// the player merges them, for the pairs 1 to 5. While it runs no row rises from moves or time; after the
/// fifth merge the board simply plays on.
/// </summary>
public sealed class Tutorial : Component, ILateUpdatable
{
    public const string TweenId = "tutorial";
    /// <summary>The hand's jump is measured in screen tenths (192 canvas units), like the board's first drawings.</summary>
    public const float WorldUnit = 192f;

    public GameObject mainObj = null!;
    public RectTransform handTrans = null!;
    public CanvasGroup canvasGroup = null!;
    public readonly ReactiveProperty<bool> isActive = new(false);
    public readonly ReactiveProperty<int> state = new(0);
    public int maxState = 5;
    public RectTransform? otTrans;
    public RectTransform? kTrans;
    public float timeA = 1f;
    public BlockManager manager = null!;

    bool resetting;

    /// <summary>The next game starts as the tutorial; the menu sets it (as its <c>isTutorial</c>), the block manager clears it.</summary>
    public static bool isDue;

    static Tutorial() => ProcessState.Register(() => isDue = false);

    /// <summary>The prepared board: two 1s four columns apart with the stacks between them, in this order.</summary>
    public static readonly (int x, int y, int num)[] Board =
    {
        (1, 0, 1), (5, 0, 1), (2, 0, 2), (3, 1, 3), (3, 0, 4), (5, 1, 5),
    };

    static readonly Vector3 SpawnFrom = new(0, -800, 0);

    protected override void Awake() => mainObj.SetActive(false);

    public void StartTutorial()
    {
        var gm = GameManager.Inst!;
        manager = gm.blockManager;
        SpawnBlocks();
        isActive.Value = true;

        isActive.BindTo(this, static (on, self) => self.mainObj.SetActive(on));
        resetting = true;
        state.TakeWhile(_ => isActive.Value).BindTo(this, static (v, self) =>
        {
            if (v >= self.maxState) { self.Finish(); return; }
            self.otTrans = self.FindBlock(v + 1, null);
            self.kTrans = self.FindBlock(v + 1, self.otTrans);
        });
        MessageBus.Receive().Where(static m => m.id == KShareData.MSG_MERGE)
            .BindTo(this, static (m, self) => { if (m.data is int n) self.state.Value = n; });

        StartCoroutine(CrtCycle());
    }

    /// <summary>The lesson is over: the overlay goes and the board plays on as an ordinary game, saved like one.</summary>
    void Finish()
    {
        isActive.Value = false;
        if (GameManager.Inst is not { } gm) return;
        gm.progress.isTutorialGame = false;
        gm.progress.ds.isContinueGame = true;
    }

    /// <summary>Bound to the Skip button: the lesson ends and an ordinary game is dealt in its place.</summary>
    public void BtnSkip()
    {
        if (!isActive.Value || GameManager.Inst is not { } gm) return;
        KSound.Click();
        Tweens.Kill(TweenId);
        Finish();
        gm.blockController.selectBlock = null;
        manager.RemoveAllBlocks();
        gm.progress.AddScoreForce();
        gm.progress.SetNewGame();
        gm.progress.LoadSaveDate();
        manager.StartNewGame();
    }

    public void SpawnBlocks()
    {
        foreach (var (x, y, num) in Board) manager.SpawnBlock(SpawnFrom, new CellPos(x, y), num);
    }

    public RectTransform? FindBlock(int num, RectTransform? notThisTrans)
    {
        foreach (var b in manager.blocks)
            if (b.IsAlive() && b.number == num && !ReferenceEquals(b.rect, notThisTrans)) return b.rect;
        return null;
    }

    // After the frame's regular updates, so the row triggers never see a count that could fire.
    public void LateUpdate()
    {
        if (!resetting) return;
        if (!isActive.Value) { resetting = false; return; }
        var gm = GameManager.Inst;
        if (gm is null) return;
        gm.progress.stepCurrent.Value = 0;
        gm.progress.timerCurrent.Value = gm.settingBase.timeAddRow;
    }

    public IEnumerator CrtCycle()
    {
        while (true)
        {
            if (!isActive.Value) yield break;
            if (Exists(otTrans) && Exists(kTrans))
            {
                canvasGroup.alpha = 1f;
                Jump(otTrans!.position, kTrans!.position);
            }
            else canvasGroup.alpha = 0f;
            yield return Wait.Seconds(timeA);
        }
    }

    static bool Exists(RectTransform? t) => t is not null && t.gameObject.IsAlive();

    void Jump(Vector3 from, Vector3 to)
    {
        float height = (MathF.Abs(from.X - to.X) <= 2f * WorldUnit ? 0.3f : 2f) * WorldUnit;
        handTrans.position = from;
        Tweens.Kill(TweenId);
        var hand = handTrans;
        Tweens.Value(0f, 1f, timeA, k =>
        {
            var p = Vector3.Lerp(from, to, k);
            p.Y += height * 4f * k * (1f - k);
            hand.position = p;
        }, hand.gameObject).Ease(Ease.InOutSine).Id(TweenId);
    }

    protected override void OnDestroy()
    {
        isActive.Dispose();
        state.Dispose();
    }
}
