using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>The player's hand: picks up the block under the finger, drags it through the board, merges and drops it.</summary>
public sealed class BlockController : Component
{
    public KTouchPad touchPad = null!;
    public Block? selectBlock;
    public Cell? selectCell;
    public CellPos startPosSelectCell;
    public bool isActive = true;
    /// <summary>A block picked up by a click: the next click on a cell moves it there.</summary>
    public Block? clickedBlock;
    Vector2 pressPoint;
    bool pressWasMove;
    /// <summary>A click no farther than this from its press (board points) picks up instead of dropping.</summary>
    const float ClickSlop = 10f;

    public void Init() => Rx();

    public void Rx()
    {
        touchPad.downPos.Skip(1).BindTo(this, static (v, self) => self.TapDown(v));
        touchPad.dragPos.Skip(1).Where(this, static (_, self) => self.selectBlock is not null)
            .BindTo(this, static (v, self) => self.TapDrag(v));
        touchPad.upPos.Skip(1).Where(this, static (_, self) => self.selectBlock is not null)
            .BindTo(this, static (v, self) => self.TapUp(v));
    }

    static GameManager GM => GameManager.Inst!;

    public void TapDown(Vector2 v)
    {
        var gm = GM;
        if (!isActive || !gm.isCanTouch.Value) return;
        pressPoint = v;
        if (clickedBlock is { } picked)
        {
            // The second click: the held block goes there and the press itself picks nothing up.
            clickedBlock = null;
            pressWasMove = true;
            if (!StillOnBoard(gm.blockManager, picked) || !ReferenceEquals(selectBlock, picked)) return;
            MoveAlongPath(picked, gm.field.NearestCellToPoint(new Vector3(v, 0)));
            return;
        }
        pressWasMove = false;
        selectBlock = gm.blockManager.NearestBlockToPoint(new Vector3(v, 0));
        if (selectBlock is null) return;
        startPosSelectCell = selectBlock.Pos;
        gm.progress.AddScoreForce();
        selectBlock.isSelected = true;
        KSound.Play("take", false, true, true);
    }

    public void TapDrag(Vector2 v)
    {
        var block = selectBlock;
        if (!isActive || block is null) return;
        var gm = GM;
        var field = gm.field;
        var bm = gm.blockManager;
        if (!StillOnBoard(bm, block)) return;
        var (up, right, down, left) = field.CheckFreeCellAround(block.Pos, block);
        var cur = block.rect.localPosition;
        var c = field.GetLocalPositionCell(block.Pos);
        float dx = v.X - cur.X, dy = v.Y - cur.Y;
        var space = field.spaceCell;
        if (!((right && dx >= 0) || (left && dx <= 0))) v.X = Math.Clamp(v.X, c.X - space.X, c.X + space.X);
        if (!((down && dy <= 0) || (up && dy >= 0))) v.Y = Math.Clamp(v.Y, c.Y - space.Y, c.Y + space.Y);
        var limited = new Vector3(v, 0);
        selectCell = field.NearestCellToPoint(limited);
        if (selectCell is null) return;
        var target = bm.GetBlockInPos(selectCell.pos);
        if (target is null || ReferenceEquals(target, block))
        {
            if (selectCell.pos != block.Pos) field.SetBlockInCell(null, block.Pos);
            block.Pos = selectCell.pos;
            bm.CheckMergeDownBlocks();
            bm.CheckFallDownBlocks();
            block.rect.MoveLocal(limited, 0.1f);
        }
        else if (CheckCollisionSelectedBlock(block, target))
        {
            bm.MergeBlocks(block, target, 0);
            startPosSelectCell = block.Pos;
            gm.progress.AddStep();
            selectBlock = null;
            selectCell = null;
            bm.OffSelectedAll();
        }
        else block.rect.MoveLocal(limited, 0.1f);
    }

    public void TapUp(Vector2 v)
    {
        if (!isActive) return;
        var gm = GM;
        if (pressWasMove) { pressWasMove = false; Drop(gm); return; }
        if (selectBlock is { } held && held.Pos == startPosSelectCell && Vector2.Distance(v, pressPoint) <= ClickSlop && StillOnBoard(gm.blockManager, held))
        {
            // A click on a block: it stays in the hand until the click that says where it goes.
            clickedBlock = held;
            held.rect.MoveLocal(gm.field.GetLocalPositionCell(held.Pos), 0.1f);
            return;
        }
        Drop(gm);
    }

    /// <summary>
    /// Moves the held block to the cell as a drag through it would: one cell at a time along the shortest way
    /// through free cells, onto an equal block at the end if that is where it goes; then lets go of it. A cell
    /// it cannot reach, or its own, only lets go.
    /// </summary>
    void MoveAlongPath(Block block, Cell? target)
    {
        var field = GM.field;
        if (target is not null && target.pos != block.Pos && ShortestPath(block, target.pos) is { } path)
            foreach (var pos in path)
            {
                var before = block.Pos;
                TapDrag(new Vector2(field.GetLocalPositionCell(pos).X, field.GetLocalPositionCell(pos).Y));
                // Merged (the hand is empty), or the way closed behind a block that settled: the move ends there.
                if (selectBlock is null || block.Pos == before) break;
            }
    }

    List<CellPos>? ShortestPath(Block block, CellPos to)
    {
        var field = GM.field;
        var bm = GM.blockManager;
        var from = block.Pos;
        var cameFrom = new Dictionary<CellPos, CellPos> { [from] = from };
        var queue = new Queue<CellPos>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to) break;
            foreach (var next in new[] { new CellPos(at.x, at.y + 1), new CellPos(at.x + 1, at.y), new CellPos(at.x, at.y - 1), new CellPos(at.x - 1, at.y) })
            {
                if (cameFrom.ContainsKey(next) || field.GetCellToPos(next) is null) continue;
                var there = bm.GetBlockInPos(next);
                // Free cells carry the block on; an equal block is only the end of the way.
                if (there is not null && !ReferenceEquals(there, block) && !(next == to && CheckCollisionSelectedBlock(block, there))) continue;
                cameFrom[next] = at;
                queue.Enqueue(next);
            }
        }
        if (!cameFrom.ContainsKey(to)) return null;
        var path = new List<CellPos>();
        for (var p = to; p != from; p = cameFrom[p]) path.Add(p);
        path.Reverse();
        return path;
    }

    /// <summary>Lets go of the held block where it is, as lifting the finger does (the keys' release).</summary>
    public void LetGo()
    {
        clickedBlock = null;
        pressWasMove = false;
        Drop(GM);
    }

    void Drop(GameManager gm)
    {
        var bm = gm.blockManager;
        bm.OffSelectedAll();
        var block = selectBlock;
        if (block is null) return;
        if (!StillOnBoard(bm, block)) return;
        if (block.Pos != startPosSelectCell)
        {
            var progress = gm.progress;
            Tweens.Delay(gm.settingBase.timeStep, () => { if (progress.IsAlive()) progress.AddStep(); }, realTime: true);
        }
        bm.MoveBlockInPos(block, null);
        block.isSelected = false;
        selectBlock = null;
        selectCell = null;
        bm.CheckMergeDownBlocks();
        bm.CheckFallDownBlocks();
    }

    /// <summary>
    /// A block merged into from above by the board's own pass leaves the list while still held; the hand
    /// lets go of it then, as after a merge of its own, so its cell is never cleared or marked again.
    /// </summary>
    bool StillOnBoard(BlockManager bm, Block block)
    {
        if (block.IsAlive() && bm.blocks.Contains(block)) return true;
        selectBlock = null;
        selectCell = null;
        return false;
    }

    public bool CheckCollisionSelectedBlock(Block block, Block toBlock) =>
        block.number == toBlock.number && !ReferenceEquals(block, toBlock);
}
