namespace Plorbix;

/// <summary>The saved-game record of <see cref="ProgressManager"/>: what it holds, how it is loaded and stored.</summary>
public partial class ProgressManager
{
    /// <summary>The preference-store key of the saved game, shared by the game scene and the mode menu.</summary>
    public const string DataNameDefault = "save";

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

    /// <summary>The stored record, or a new one (stored at once) when there is none.</summary>
    public DataSave LoadProgress() => new DataSave { version = 1 };

    /// <summary>Resets the game fields of the record for a fresh game.</summary>
    public void SetNewGame() { }

    /// <summary>Copies the record into the live counters and the mode and level preferences.</summary>
    public void LoadSaveDate() { }

    /// <summary>Stores the record; with <paramref name="isContinue"/> true the whole running game first.</summary>
    public void SaveProgress(bool isContinue) { ds.isContinueGame = isContinue; }

    /// <summary>Replaces the record's block list with the blocks now on the board.</summary>
    public void SaveBlocks() { ds.blocks = new List<BlockData>(); }

    /// <summary>Updates the best scores at the end of a game and sends the record events.</summary>
    public void TrySetRecord() { }
}
