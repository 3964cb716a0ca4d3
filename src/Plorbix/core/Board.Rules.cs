namespace Plorbix.Core;

/// <summary>The rules: rows rising, merges, falls and the loss check, on the plain board.</summary>
public sealed partial class Board
{
    /// <summary>
    /// One merge: <paramref name="thisBlock"/> took the cell of <paramref name="toBlock"/> with
    /// <paramref name="number"/> + 1 and toBlock left the board; when the result passed 20 both left.
    /// </summary>
    public readonly record struct Merge(BoardBlock thisBlock, BoardBlock toBlock, int number, bool vanished);

    /// <summary>One fall into the gap below; a block standing off the board ends the pass instead.</summary>
    public readonly record struct Fall(BoardBlock block, CellPos from, bool offBoard);

    // The passes walk a copy sorted by row because merges remove blocks from the list; the copies are
    // kept so a pass allocates nothing.
    BoardBlock[] mergeSnapshot = new BoardBlock[64];
    BoardBlock[] fallSnapshot = new BoardBlock[64];
    readonly int[] numberCounts = new int[BoardLimits.MaxNumber + 1];

    /// <summary>
    /// Lifts every block one row and fills row 0 with numbers drawn by <paramref name="range"/> from 1 to
    /// <paramref name="maxNumber"/>; the new blocks are appended to the list. With isOther a column
    /// avoids the number just above it, within ten draws, or stays empty. False, and nothing moves, when
    /// a block stands in the top row.
    /// </summary>
    public bool SpawnOneRowBlocks(bool isOther, int maxNumber, Func<int, int, int> range)
    {
        if (CheckUpRow()) return false;
        foreach (var b in list)
        {
            b.Pos = new CellPos(b.Pos.x, b.Pos.y + 1);
            if (FindBlockInCells(b, out var left)) SetBlockInCell(null, left);
            MoveBlockInPos(b, null);
        }
        for (int i = 0; i < xSize; i++)
        {
            int num = range(1, maxNumber + 1);
            if (isOther)
            {
                var above = new CellPos(i, 1);
                int draws = 1;
                while (SameAbove(above, num) && draws < 10)
                {
                    num = range(1, maxNumber + 1);
                    draws++;
                }
                if (SameAbove(above, num)) continue;
            }
            SpawnBlock(new CellPos(i, 0), num);
        }
        return true;
    }

    bool SameAbove(CellPos above, int num) => IsFilled(above) && BlockInCell(above)?.number == num;

    /// <summary>thisBlock moves onto toBlock and survives with the next number; toBlock leaves the board.</summary>
    public Merge MergeBlocks(BoardBlock thisBlock, BoardBlock toBlock)
    {
        int n = thisBlock.number;
        var old = thisBlock.Pos;
        thisBlock.Pos = toBlock.Pos;
        thisBlock.number = n + 1;
        MoveBlockInPos(thisBlock, old);
        bool vanished = n + 1 is > BoardLimits.MaxNumber and < BoardLimits.GreyNumber;
        if (vanished)
        {
            SetBlockInCell(null, thisBlock.Pos);
            DeleteBlock(thisBlock);
        }
        DeleteBlock(toBlock);
        return new Merge(thisBlock, toBlock, n, vanished);
    }

    /// <summary>
    /// Every block merges onto an equal block directly below it, lowest rows first; a held block never
    /// merges downward. Each step of the loop makes the next merge, so a caller can show one before the
    /// next happens.
    /// </summary>
    public MergeDownPass MergesDown() => new(this, TakeSnapshot(ref mergeSnapshot));

    /// <summary>Every block drops into the empty cells below it, lowest rows first; a held block stays.</summary>
    public FallDownPass FallsDown() => new(this, TakeSnapshot(ref fallSnapshot));

    /// <summary>The whole merge pass; true when anything merged.</summary>
    public bool CheckMergeDownBlocks()
    {
        bool result = false;
        foreach (var _ in MergesDown()) result = true;
        return result;
    }

    /// <summary>The whole fall pass; true when anything fell.</summary>
    public bool CheckFallDownBlocks()
    {
        bool result = false;
        foreach (var _ in FallsDown()) result = true;
        return result;
    }

    /// <summary>True when some number from 1 to 19 is borne by two blocks; two 20s do not count.</summary>
    public bool IsHaveMerge()
    {
        Array.Clear(numberCounts);
        foreach (var b in list)
        {
            int num = b.number;
            if (num is >= BoardLimits.MinNumber and < BoardLimits.MaxNumber && ++numberCounts[num] > 1) return true;
        }
        return false;
    }

    public bool CheckUpRow()
    {
        int top = ySize - 1;
        foreach (var b in list)
            if (b.Pos.y == top) return true;
        return false;
    }

    int TakeSnapshot(ref BoardBlock[] snapshot)
    {
        int n = list.Count;
        if (snapshot.Length < n) snapshot = new BoardBlock[Math.Max(n, snapshot.Length * 2)];
        // Insertion sort by row: stable, so blocks of one row keep their list order.
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            int y = b.Pos.y, j = i - 1;
            while (j >= 0 && snapshot[j].Pos.y > y) { snapshot[j + 1] = snapshot[j]; j--; }
            snapshot[j + 1] = b;
        }
        return n;
    }

    public struct MergeDownPass
    {
        readonly Board board;
        readonly BoardBlock[] snapshot;
        readonly int count;
        int next;

        internal MergeDownPass(Board board, int count)
        {
            this.board = board;
            snapshot = board.mergeSnapshot;
            this.count = count;
            next = 0;
            Current = default;
        }

        public Merge Current { get; private set; }

        public readonly MergeDownPass GetEnumerator() => this;

        public bool MoveNext()
        {
            while (next < count)
            {
                var b = snapshot[next++];
                if (b.isSelected || b.Pos.y == 0) continue;
                var a = board.GetBlockInPos(new CellPos(b.Pos.x, b.Pos.y - 1));
                if (a is not null && a.number == b.number)
                {
                    Current = board.MergeBlocks(b, a);
                    return true;
                }
            }
            Array.Clear(snapshot, 0, count);
            return false;
        }
    }

    public struct FallDownPass
    {
        readonly Board board;
        readonly BoardBlock[] snapshot;
        readonly int count;
        // The held block does not mark the cell it is dragged into, yet nothing may fall into it.
        readonly CellPos held;
        int next;

        internal FallDownPass(Board board, int count)
        {
            this.board = board;
            snapshot = board.fallSnapshot;
            this.count = count;
            next = 0;
            Current = default;
            held = new CellPos(int.MinValue, int.MinValue);
            for (int i = 0; i < count; i++)
                if (snapshot[i].isSelected) { held = snapshot[i].Pos; break; }
        }

        public Fall Current { get; private set; }

        public readonly FallDownPass GetEnumerator() => this;

        public bool MoveNext()
        {
            while (next < count)
            {
                var b = snapshot[next++];
                var p = b.Pos;
                if (b.isSelected || p.y <= 0) continue;
                int landing = 0;
                for (int y = p.y - 1; y >= 0; y--)
                {
                    if (board.IsFilled(new CellPos(p.x, y)) || (p.x == held.x && y == held.y)) { landing = y + 1; break; }
                }
                if (landing == p.y) continue;
                b.Pos = new CellPos(p.x, landing);
                if (!board.Inside(p))
                {
                    // Only corrupted data puts a block off the board; the pass stops there.
                    Current = new Fall(b, p, true);
                    Array.Clear(snapshot, 0, count);
                    next = count;
                    return true;
                }
                board.MoveBlockInPos(b, p);
                Current = new Fall(b, p, false);
                return true;
            }
            Array.Clear(snapshot, 0, count);
            return false;
        }
    }
}
