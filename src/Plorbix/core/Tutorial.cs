using System.Collections;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Core;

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
    /// <summary>
    /// Asked when the lesson ends while a saved game waits: back to it, or keep the game on the board.
    /// Until the player answers, the lesson's game stores nothing over the saved one.
    /// </summary>
    public GameObject? savedOffer;
    /// <summary>The label of the offer's way back, which names the saved game's score.</summary>
    public Text? savedOfferBack;
    /// <summary>The offer is up and the game waits for the answer.</summary>
    public bool isAsking;

    bool resetting;

    /// <summary>The lesson's line; it says how to play with the device the player used last.</summary>
    public Text? hintText;
    /// <summary>The board's cursor: with keys or a pad the hand starts from it.</summary>
    public BoardCursor? cursor;
    InputDevice hintFor = InputDevice.Pointer;

    /// <summary>The hint for the mouse, for keys and for a pad, English then Russian.</summary>
    public static readonly (string en, string ru) HintPointer = ("Drag a block onto its twin", "Перетащи блок на такой же"),
        HintKeys = ("Arrows move, Enter picks up: carry it onto its twin", "Стрелки двигают, Enter берёт: неси блок на такой же"),
        HintPad = ("D-pad moves, A picks up: carry it onto its twin", "Крестовина двигает, A берёт: неси блок на такой же");
    CellPos pointedFrom;
    double nextJump;
    bool pointedCarrying;

    /// <summary>The next game starts as the tutorial; the menu sets it (as its <c>isTutorial</c>), the block manager clears it.</summary>
    public static bool isDue;

    /// <summary>
    /// Stored while a first launch's lesson is still to be finished or skipped: a quit or a kill in the
    /// middle of it leaves the lesson due at the next launch, since the record made on that first launch
    /// would otherwise say the player has played before.
    /// </summary>
    public const string PendingKey = "tutorial_pending";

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

    /// <summary>The fifth merge: the overlay goes and the board plays on.</summary>
    void Finish()
    {
        isActive.Value = false;
        EndLesson();
    }

    /// <summary>Bound to the Skip button: the lesson ends and an ordinary game is dealt in its place.</summary>
    public void BtnSkip()
    {
        if (!isActive.Value || GameManager.Inst is not { } gm) return;
        KSound.Click();
        Tweens.Kill(TweenId);
        isActive.Value = false;
        gm.blockController.selectBlock = null;
        manager.RemoveAllBlocks();
        gm.progress.AddScoreForce();
        gm.progress.SetNewGame();
        gm.progress.LoadSaveDate();
        manager.StartNewGame();
        EndLesson();
    }

    /// <summary>
    /// The board becomes the player's game, unless a saved game waits: that one is only replaced when
    /// the player says so, so the game stands still on the question until then.
    /// </summary>
    void EndLesson()
    {
        PrefsStore.DeleteKey(PendingKey);
        if (GameManager.Inst is not { } gm) return;
        if (savedOffer is not null && SavedScore(gm.progress) is int saved)
        {
            isAsking = true;
            resetting = true;
            gm.isGameOn.Value = false;
            canvasGroup.alpha = 0f;
            savedOffer.SetActive(true);
            // After the offer first shows, when its captions have taken their language.
            if (savedOfferBack is not null)
                savedOfferBack.text = LanguageController.IsRussian
                    ? $"Вернуться к своей игре ({Counted.Points.Of(saved, true)})"
                    : $"Back to your game ({Counted.Points.Of(saved, false)})";
            return;
        }
        KeepThisGame(gm);
    }

    /// <summary>The score of the game the player had saved, or null when there is none to go back to.</summary>
    static int? SavedScore(ProgressManager progress)
    {
        // The lesson stores nothing, so the stored record is still the player's own game.
        if (!PrefsStore.HasKey(progress.dataName) || PrefsSerializer.Load(progress.dataName) is not { } stored) return null;
        return stored.isContinueGame ? stored.score : null;
    }

    static void KeepThisGame(GameManager gm)
    {
        gm.progress.isTutorialGame = false;
        gm.progress.ds.isContinueGame = true;
        // The game saved before is replaced by this one, so its replay is no longer the saved game's.
        PrefsStore.DeleteKey(ReplayFiles.SavedGameKey);
    }

    /// <summary>Bound to "Keep playing this one": the board is the player's game from now on and is saved like one.</summary>
    public void BtnKeepThisGame()
    {
        if (!isAsking || GameManager.Inst is not { } gm) return;
        KSound.Click();
        isAsking = false;
        savedOffer?.SetActive(false);
        KeepThisGame(gm);
        gm.isGameOn.Value = true;
    }

    /// <summary>Bound to "Back to your game": the saved game opens as the menu's "continue" would open it.</summary>
    public void BtnBackToSavedGame()
    {
        if (!isAsking) return;
        KSound.Click();
        isAsking = false;
        savedOffer?.SetActive(false);
        // Still a lesson game while the scene fades, so no save point writes it over the one we go back to.
        FadeScreen.Inst?.Show(SceneNames.Game, false);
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
        if (isActive.Value) FollowDevice();
        if (!resetting) return;
        if (!isActive.Value && !isAsking) { resetting = false; return; }
        var gm = GameManager.Inst;
        if (gm is null) return;
        gm.progress.stepCurrent.Value = 0;
        gm.progress.timerCurrent.Value = gm.settingBase.timeAddRow;
    }

    /// <summary>The hint names the keys or the pad once the player uses them, and the mouse again when it is back.</summary>
    void FollowDevice()
    {
        var device = Input.LastDevice;
        bool keys = device != InputDevice.Pointer && cursor is not null;
        if (device != hintFor && hintText is not null)
        {
            hintFor = device;
            var words = device == InputDevice.Keys ? HintKeys : device == InputDevice.Pad ? HintPad : HintPointer;
            hintText.text = LanguageController.IsRussian ? words.ru : words.en;
        }
        else if (!keys || (cursor!.pos == pointedFrom && cursor.carrying == pointedCarrying)) return;
        // The hand follows the change at once rather than at its next jump.
        Tweens.Kill(TweenId);
        PointHand();
    }

    public IEnumerator CrtCycle()
    {
        while (true)
        {
            if (!isActive.Value) yield break;
            PointHand();
            yield return Wait.Seconds(timeA);
            // A jump started early (the cursor moved) runs its whole time before the next.
            while (Time.timeAsDouble < nextJump - 1e-6) yield return null;
        }
    }

    /// <summary>
    /// One jump of the hand: from the block to its twin for the mouse; for keys and a pad from the cursor,
    /// to the block to pick up, or from the held block to its twin once it is carried.
    /// </summary>
    void PointHand()
    {
        nextJump = Time.timeAsDouble + timeA;
        if (!Exists(otTrans) || !Exists(kTrans)) { canvasGroup.alpha = 0f; return; }
        canvasGroup.alpha = 1f;
        var from = otTrans!;
        var to = kTrans!;
        if (Input.LastDevice != InputDevice.Pointer && cursor is not null && GameManager.Inst?.field.GetCellToPos(cursor.pos) is { } cell)
        {
            pointedFrom = cursor.pos;
            pointedCarrying = cursor.carrying;
            var held = cursor.carrying ? GameManager.Inst.blockController.selectBlock : null;
            bool carriesOne = held is not null && (ReferenceEquals(held.rect, otTrans) || ReferenceEquals(held.rect, kTrans));
            Jump(cell.rect.position, carriesOne ? (ReferenceEquals(held!.rect, otTrans) ? to : from).position : from.position);
            return;
        }
        Jump(from.position, to.position);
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
