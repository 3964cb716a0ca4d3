using Plorbix.Progress;

namespace Plorbix.Core;

/// <summary>The saved-game record of <see cref="ProgressManager"/>: what it holds, how it is loaded and stored.</summary>
public partial class ProgressManager
{
    /// <summary>The preference-store key of the saved game; the game scene and the mode menu both use it.</summary>
    public const string DataNameDefault = "save";

    /// <summary>
    /// Where the stored game stood with its one continue offer, kept beside the record (whose stored form
    /// never changes): an earlier build ignores it, and a record without it is a game whose offer is still to come.
    /// </summary>
    public const string OfferKey = "saveOffer";

    public enum OfferStage
    {
        /// <summary>The offer is still to come.</summary>
        Ahead = 0,
        /// <summary>The game was lost and the offer was up: it opens again, with its whole countdown.</summary>
        Open = 1,
        /// <summary>The advert was watched and the tap was still to come: the tap clears the four lowest rows.</summary>
        Taken = 2,
        /// <summary>The offer is behind the game: the next loss is the end.</summary>
        Used = 3,
    }

    /// <summary>Where the loaded game stood with its offer; always <see cref="OfferStage.Ahead"/> for a new game.</summary>
    public OfferStage loadedOffer;

    /// <summary>The saved-game record. Member order is the order of the stored form.</summary>
    public sealed class DataSave
    {
        public int version;
        public int bestScore;
        public int bestScore20;
        public int score;
        public int score20;
        public int step;
        public float timer;
        public bool isContinueGame;
        public bool stepMode;
        public int startNumberBlock;
        public List<BlockData>? blocks;

        /// <summary>The record of a player who has no saved game yet.</summary>
        public static DataSave New(float timer, bool stepMode, int startNumberBlock) => new()
        {
            version = 1,
            timer = timer,
            stepMode = stepMode,
            startNumberBlock = startNumberBlock,
        };
    }

    /// <summary>One saved block: its column, its row counted from the bottom, its number.</summary>
    public sealed class BlockData
    {
        public int posX;
        public int posY;
        public int number;

        public BlockData(int posX, int posY, int number)
        {
            this.posX = posX;
            this.posY = posY;
            this.number = number;
        }
    }

    static readonly (int threshold, string name)[] RecordBands =
    {
        (50, "record_score_50+"), (100, "record_score_100+"), (500, "record_score_500+"), (1000, "record_score_1000+"),
        (5000, "record_score_5000+"), (10000, "record_score_10000+"), (20000, "record_score_20000+"),
    };

    /// <summary>
    /// The record stored under <paramref name="key"/>, or <paramref name="create"/>'s new one, logged and
    /// stored at once. A stored value that cannot be read counts as absent (it is kept aside first), but
    /// the best scores it or its neighbours still tell go into the new record. Both owners of the record
    /// load it this way.
    /// </summary>
    public static DataSave LoadRecord(string key, Func<DataSave> create, out bool created)
    {
        created = false;
        if (PrefsSerializer.Load(key, out int best, out int best20) is { } stored) return stored;
        var record = create();
        record.bestScore = best;
        record.bestScore20 = best20;
        Log.Info("Создание базы: " + key);
        PrefsSerializer.Save(key, record);
        created = true;
        return record;
    }

    /// <summary>The stored record, or a new one (stored at once) when there is none.</summary>
    public DataSave LoadProgress() =>
        LoadRecord(dataName, () => DataSave.New(TimeAddRow, KPreferences.gameModeStep.Value, KPreferences.startNumBlock.Value), out _);

    /// <summary>Resets the game fields of the record for a fresh game.</summary>
    public void SetNewGame()
    {
        ds.score = 0;
        ds.score20 = 0;
        ds.timer = TimeAddRow;
        ds.step = 0;
        ds.stepMode = KPreferences.gameModeStep.Value;
        ds.startNumberBlock = KPreferences.startNumBlock.Value;
    }

    /// <summary>Copies the record into the live counters and the mode and level preferences.</summary>
    public void LoadSaveDate()
    {
        score.Value = ds.score;
        score20.Value = ds.score20;
        timerCurrent.Value = ds.timer;
        stepCurrent.Value = ds.step;
        KPreferences.gameModeStep.Value = ds.stepMode;
        KPreferences.startNumBlock.Value = ds.startNumberBlock;
    }

    /// <summary>
    /// Stores the record. With <paramref name="isContinue"/> true the running game is brought into it
    /// first; otherwise only the flag changes, and the rest stays as the last full save left it.
    /// During a tutorial game nothing is stored: the saved game stays as the player left it.
    /// </summary>
    public void SaveProgress(bool isContinue)
    {
        if (isTutorialGame) return;
        if (isContinue)
        {
            ds.score = score.Value;
            ds.score20 = score20.Value;
            ds.timer = timerCurrent.Value;
            ds.step = stepCurrent.Value;
            SaveBlocks();
            ds.stepMode = KPreferences.gameModeStep.Value;
            ds.startNumberBlock = KPreferences.startNumBlock.Value;
            StoreTally();
            RememberStored();
        }
        ds.isContinueGame = isContinue;
        PrefsSerializer.Save(dataName, ds);
        var stage = isContinue ? OfferNow() : OfferStage.Ahead;
        if (stage == OfferStage.Ahead) PrefsStore.DeleteKey(OfferKey);
        else PrefsStore.SetInt(OfferKey, (int)stage);
    }

    static OfferStage OfferNow()
    {
        if (GameManager.Inst is not { } gm) return OfferStage.Ahead;
        if (gm.isContinue.Value) return OfferStage.Open;
        if (gm.isTapToContinue.Value) return OfferStage.Taken;
        return gm.lostContinueChance <= 0 ? OfferStage.Used : OfferStage.Ahead;
    }

    /// <summary>The stored stage of a game to continue; a value no build writes counts as none, with a log line.</summary>
    OfferStage LoadOffer()
    {
        if (!ds.isContinueGame || isTutorialGame || !PrefsStore.HasKey(OfferKey)) return OfferStage.Ahead;
        int v = PrefsStore.GetInt(OfferKey, 0);
        if (v is >= (int)OfferStage.Ahead and <= (int)OfferStage.Used) return (OfferStage)v;
        Log.Warning($"Saved game: '{OfferKey}' holds {v}, not 0 to 3; the game's continue offer is still to come");
        return OfferStage.Ahead;
    }

    /// <summary>Replaces the record's block list with the blocks now on the board, in the block manager's order.</summary>
    public void SaveBlocks()
    {
        var list = new List<BlockData>();
        foreach (var (x, y, number) in BoardBlocks()) list.Add(new BlockData(x, y, number));
        ds.blocks = list;
    }

    /// <summary>The settings' row time now (the difficulty ladder shortens it as the score grows).</summary>
    static float TimeAddRow => Settings.timeAddRow;

    /// <summary>The blocks in the block manager's list, as (column, row, number).</summary>
    static IEnumerable<(int x, int y, int number)> BoardBlocks()
    {
        var manager = GameManager.Inst?.blockManager ?? BlockManager.Inst;
        if (manager is null) yield break;
        foreach (var b in manager.blocks) yield return (b.Pos.x, b.Pos.y, b.number);
    }

    /// <summary>Updates the best scores at the end of a game and sends the record events.</summary>
    public void TrySetRecord()
    {
        int s = score.Value;
        if (s > ds.bestScore)
        {
            ds.bestScore = s;
            Analytics.Event("value", "best_score", s);
            bool stepMode = KPreferences.gameModeStep.Value;
            foreach (var (threshold, name) in RecordBands)
                if (s > threshold) Analytics.Event("value", name, stepMode);
        }
        if (score20.Value > ds.bestScore20) ds.bestScore20 = score20.Value;
    }
}
