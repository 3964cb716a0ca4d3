using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Fuzz;

/// <summary>
/// What a saved game can hold, worked out from the rules of play alone and written apart from the reader,
/// so that a fault in the reader's own checks cannot hide here too. Each finding names the rule it breaks
/// and whether it is a fault (a record no game stores, which the reader must refuse) or harmless (a state
/// the game only passes through, such as blocks left standing over a gap, which simply fall on load).
/// </summary>
public static class RecordJudge
{
    // The board: 6 columns of 8 rows, numbers 1 to 20 (a merge past 20 takes the block off).
    const int Columns = 6, Rows = 8, Highest = 20;
    // A row rises after at most 8 moves (the first rung of the ladder); the countdown is at most 13 s.
    const int MostMovesPerRow = 8;
    const float LongestCountdown = 13f;
    // The starting levels 0 to 2; each starts the highest number 5 higher, from 5.
    const int HighestLevel = 2, FirstHighest = 5, LevelStep = 5;
    // Points still settling when a save is made (the chain of the last move) may lift the top number by
    // this many steps past what the stored score has paid for: that chain's points are not yet banked.
    const int UnbankedSteps = 6;

    public readonly record struct Finding(bool fault, string rule, string detail);

    public static List<Finding> Judge(DataSave ds)
    {
        var found = new List<Finding>();
        void Fault(string rule, string detail) => found.Add(new Finding(true, rule, detail));
        void Harmless(string rule, string detail) => found.Add(new Finding(false, rule, detail));

        // ---- counters
        if (ds.bestScore < 0) Fault("negative best", $"{ds.bestScore}");
        if (ds.score < 0) Fault("negative score", $"{ds.score}");
        // Blocks past 20 go two at a time.
        if (ds.score20 < 0 || ds.score20 % 2 != 0) Fault("score20 not a count of pairs", $"{ds.score20}");
        if (ds.bestScore20 < 0 || ds.bestScore20 % 2 != 0) Fault("best score20 not a count of pairs", $"{ds.bestScore20}");
        if (ds.step < 0 || ds.step >= MostMovesPerRow) Fault("moves since the last row out of range", $"{ds.step}");
        // The countdown is reset to its full length when it reaches 0, never carried below.
        if (!float.IsFinite(ds.timer) || ds.timer <= 0 || ds.timer > LongestCountdown) Fault("countdown out of range", $"{ds.timer}");
        if (ds.startNumberBlock < 0 || ds.startNumberBlock > HighestLevel) Fault("starting level out of range", $"{ds.startNumberBlock}");

        // ---- the board
        var blocks = ds.blocks;
        if (blocks is null)
        {
            // Only a record that never had a full save has no list; the game then deals a new board.
            if (ds.isContinueGame) Harmless("a game to continue without a board", "");
            return found;
        }
        var cells = new int[Columns, Rows];
        int top = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b is null) { Fault("an empty slot in the block list", $"block {i}"); continue; }
            bool inside = b.posX >= 0 && b.posX < Columns && b.posY >= 0 && b.posY < Rows;
            if (!inside) Fault("a block off the board", $"block {i} at ({b.posX}, {b.posY})");
            if (b.number < 1 || b.number > Highest) Fault("a number no block bears", $"block {i} bears {b.number}");
            if (!inside) continue;
            if (cells[b.posX, b.posY] != 0) Fault("two blocks in one cell", $"({b.posX}, {b.posY})");
            cells[b.posX, b.posY] = b.number;
            if (b.number is >= 1 and <= Highest) top = Math.Max(top, b.number);
        }
        int floating = 0;
        for (int x = 0; x < Columns; x++)
            for (int y = 1; y < Rows; y++)
                if (cells[x, y] != 0 && cells[x, y - 1] == 0) floating++;
        if (floating > 0) Harmless("blocks over a gap", $"{floating}");

        // ---- the board against the score, for a game that is continued as stored (a record that is not
        // continuable may keep the board of an earlier game under a later game's score)
        if (ds.isContinueGame && ds.startNumberBlock is >= 0 and <= HighestLevel && ds.score >= 0)
        {
            int paid = LeastScoreToReach(ds.startNumberBlock, top - UnbankedSteps);
            if (ds.score < paid) Fault("a number the score has not paid for", $"a {top} at start level {ds.startNumberBlock} with a score of {ds.score}, at least {paid} needed");
        }
        // Two 20s merged make the pair: the game reached 20 and scored 40 for each pair but the last.
        // (A score stopped at the largest number has paid for any tally.)
        if (ds.score20 >= 4 && ds.score >= 0 && ds.score != int.MaxValue && ds.score < 40L * (ds.score20 / 2 - 1))
            Fault("pairs past 20 the score has not paid for", $"score20 {ds.score20} with a score of {ds.score}");
        return found;
    }

    /// <summary>
    /// The least score of a game begun at <paramref name="level"/> that has made a block bearing
    /// <paramref name="number"/>: every number above the start's highest was first made by merging two of the
    /// number below, which scores that number, and new blocks never bear those numbers then.
    /// </summary>
    public static int LeastScoreToReach(int level, int number)
    {
        int start = FirstHighest + LevelStep * level;
        int least = 0;
        for (int k = start + 1; k <= number; k++) least += k - 1;
        return least;
    }
}
