namespace Plorbix;

/// <summary>The board's rules: rows rising, merges, falls and the loss check.</summary>
public sealed partial class BlockManager
{
    public const int MSG_MERGE = 1001;

    // The passes walk a sorted copy of the list because merges remove blocks from it; the copy is kept
    // so the main tick allocates nothing.
    Block[] snapshot = new Block[64];
    readonly int[] numberCounts = new int[21];

    public void SpawnOneRowBlocks(bool isOther)
    {
        var gm = GM;
        if (CheckUpRow())
        {
            gm.LoseGame();
            return;
        }
        var field = gm.field;
        foreach (var b in blocks)
        {
            b.Pos = new CellPos(b.Pos.x, b.Pos.y + 1);
            field.FindBlockInCells(b)?.SetBlock(null);
            MoveBlockInPos(b, null);
        }
        int max = gm.maxNumberBlockInField - gm.settingBase.deltaWithMaxBlock;
        for (int i = 0; i < field.xSize; i++)
        {
            var start = field.GetLocalPositionCell(new CellPos(i, -1));
            int num = Rand.Range(1, max + 1);
            if (isOther)
            {
                var above = field.GetCellToPos(new CellPos(i, 1));
                int draws = 1;
                while (above is { isFilled: true } && above.block?.number == num && draws < 10)
                {
                    num = Rand.Range(1, max + 1);
                    draws++;
                }
                if (above is { isFilled: true } && above.block?.number == num) continue;
            }
            SpawnBlock(start, new CellPos(i, 0), num);
        }
        if (gm.progress.score.Value > 0)
        {
            if (KPreferences.vibrationEnabled.Value) Vibrator.Vibrate(40);
            KSound.Play("new_line", false, true, true);
        }
    }

    public void MergeBlocks(Block thisBlock, Block toBlock, float viewDelay)
    {
        var gm = GM;
        int n = thisBlock.number;
        var old = thisBlock.Pos;
        thisBlock.Pos = toBlock.Pos;
        thisBlock.number = n + 1;
        MoveBlockInPos(thisBlock, gm.field.GetCellToPos(old));
        thisBlock.rect.ScaleTo(1.2f, viewDelay).Ease(Ease.InSine);
        Tweens.Delay(viewDelay, () =>
        {
            if (!thisBlock.IsAlive()) return;
            SetColorBlock(thisBlock, timeMoveBlock);
            thisBlock.rect.ScaleTo(1f, viewDelay).Ease(Ease.OutSine);
        }, realTime: true);
        var progress = gm.progress;
        progress.scoreOneStep.Value += n;
        if (n + 1 >= 21 && n + 1 <= 89)
        {
            gm.field.SetBlockInCell(null, thisBlock.Pos);
            progress.scoreOneStep.Value += n;
            DeleteBlock(thisBlock);
            progress.AddScore20(2);
        }
        else gm.TrySetMaxMergeNumber(n + 1);
        DeleteBlock(toBlock);
        KSound.Play("merge", false, true, true);
        if (KPreferences.vibrationEnabled.Value) Vibrator.Vibrate(20);
        MessageBus.Publish(MsgBase.Create(this, MSG_MERGE, thisBlock.number - 1));
    }

    int TakeSnapshot()
    {
        int n = blocks.Count;
        if (snapshot.Length < n) snapshot = new Block[Math.Max(n, snapshot.Length * 2)];
        // Insertion sort by row: stable, so blocks of one row keep their list order.
        for (int i = 0; i < n; i++)
        {
            var b = blocks[i];
            int y = b.Pos.y, j = i - 1;
            while (j >= 0 && snapshot[j].Pos.y > y) { snapshot[j + 1] = snapshot[j]; j--; }
            snapshot[j + 1] = b;
        }
        return n;
    }

    public bool CheckMergeDownBlocks()
    {
        bool result = false;
        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            if (b.isSelected || b.Pos.y == 0) continue;
            var a = GetBlockInPos(new CellPos(b.Pos.x, b.Pos.y - 1));
            if (a is not null && a.number == b.number)
            {
                MergeBlocks(b, a, 0);
                result = true;
            }
        }
        Array.Clear(snapshot, 0, n);
        return result;
    }

    public bool CheckFallDownBlocks()
    {
        bool result = false;
        var field = GM.field;
        int n = TakeSnapshot();
        // The held block does not mark the cell it is dragged into, yet nothing may fall into it.
        var held = new CellPos(int.MinValue, int.MinValue);
        for (int i = 0; i < n; i++)
            if (snapshot[i].isSelected) { held = snapshot[i].Pos; break; }
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            var p = b.Pos;
            if (b.isSelected || p.y <= 0) continue;
            int landing = 0;
            for (int y = p.y - 1; y >= 0; y--)
            {
                if (field.GetCellToPos(new CellPos(p.x, y)) is { isFilled: true } || (p.x == held.x && y == held.y)) { landing = y + 1; break; }
            }
            if (landing == p.y) continue;
            var oldCell = field.GetCellToPos(p);
            b.Pos = new CellPos(p.x, landing);
            if (oldCell is null)
            {
                Log.Error("Сработала тестовая херь, которой быть в релизе не должно");
                result = true;
                break;
            }
            MoveBlockInPos(b, oldCell);
            result = true;
        }
        Array.Clear(snapshot, 0, n);
        return result;
    }

    /// <summary>True when some number from 1 to 19 is borne by two blocks; two 20s do not count.</summary>
    public bool IsHaveMerge()
    {
        Array.Clear(numberCounts);
        foreach (var b in blocks)
        {
            int num = b.number;
            if (num >= 1 && num <= 19 && ++numberCounts[num] > 1) return true;
        }
        return false;
    }

    public bool CheckUpRow()
    {
        int top = GM.field.ySize - 1;
        foreach (var b in blocks)
            if (b.Pos.y == top) return true;
        return false;
    }
}
