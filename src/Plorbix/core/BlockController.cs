using System.Collections;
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
        // A block on its way after a click goes by itself: the pointer does not pull it meanwhile.
        touchPad.dragPos.Skip(1).Where(this, static (_, self) => self.selectBlock is not null && !self.Walking)
            .BindTo(this, static (v, self) => self.TapDrag(v));
        touchPad.upPos.Skip(1).Where(this, static (_, self) => self.selectBlock is not null)
            .BindTo(this, static (v, self) => self.TapUp(v));
    }

    static GameManager GM => GameManager.Inst!;

    public void TapDown(Vector2 v)
    {
        var gm = GM;
        // A press while a clicked move is still on its way: that move ends at once, then the press counts.
        if (Walking) FinishWalk();
        if (!isActive || !gm.isCanTouch.Value) return;
        pressPoint = v;
        if (clickedBlock is { } picked)
        {
            // The second click: the held block goes there and the press itself picks nothing up.
            clickedBlock = null;
            pressWasMove = true;
            if (!StillOnBoard(gm.blockManager, picked) || !ReferenceEquals(selectBlock, picked)) return;
            StartWalk(picked, gm.field.NearestCellToPoint(new Vector3(v, 0)));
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
            clickedBlock = null;
            bm.OffSelectedAll();
        }
        else block.rect.MoveLocal(limited, 0.1f);
    }

    public void TapUp(Vector2 v)
    {
        if (!isActive) return;
        var gm = GM;
        // The release of the click that sent the block on its way: the walk lets go when it arrives.
        if (pressWasMove) { pressWasMove = false; if (!Walking) Drop(gm); return; }
        if (selectBlock is { } held && held.Pos == startPosSelectCell && Vector2.Distance(v, pressPoint) <= ClickSlop && StillOnBoard(gm.blockManager, held))
        {
            // A click on a block: it stays in the hand until the click that says where it goes.
            clickedBlock = held;
            held.rect.MoveLocal(gm.field.GetLocalPositionCell(held.Pos), 0.1f);
            return;
        }
        Drop(gm);
    }

    /// <summary>Seconds between the cells of a move made by a click, so the block is seen going cell by cell.</summary>
    public const float WalkStep = 0.08f;
    /// <summary>A block sent off by a click is on its way.</summary>
    public bool Walking => walkBlock is not null;
    Block? walkBlock;
    CellPos walkTo;
    readonly List<CellPos> walkPath = new();
    int walkNext;
    bool rerouted;

    /// <summary>
    /// Sends the held block to the cell as a drag through it would take it: one cell at a time along the
    /// shortest way through free cells, onto an equal block at the end if that is where it goes, then lets
    /// go of it. A cell it cannot reach, or its own, only lets go.
    /// </summary>
    void StartWalk(Block block, Cell? target)
    {
        if (target is null || target.pos == block.Pos || !ShortestPath(block, target.pos, walkPath)) { Drop(GM); return; }
        walkBlock = block;
        walkTo = target.pos;
        walkNext = 0;
        rerouted = false;
        // The first cell at once, as the press; the rest one by one.
        if (WalkOne()) StartCoroutine(CrtWalk());
    }

    IEnumerator CrtWalk()
    {
        while (Walking)
        {
            yield return Wait.Seconds(WalkStep);
            if (!Walking) yield break;
            if (!WalkOne()) yield break;
        }
    }

    /// <summary>The rest of the way at once: a new press does not wait for the block to arrive.</summary>
    void FinishWalk()
    {
        while (Walking && WalkOne()) { }
    }

    /// <summary>One cell of the way. False when the walk has ended (arrived, merged, or stopped) and the block is let go.</summary>
    bool WalkOne()
    {
        var block = walkBlock;
        if (block is null) return false;
        if (!ReferenceEquals(selectBlock, block) || !StillOnBoard(GM.blockManager, block)) { walkBlock = null; return false; }
        if (walkNext >= walkPath.Count) return EndWalk();
        var field = GM.field;
        var before = block.Pos;
        var c = field.GetLocalPositionCell(walkPath[walkNext]);
        TapDrag(new Vector2(c.X, c.Y));
        if (selectBlock is null) { walkBlock = null; return false; } // pushed onto its twin: merged, the hand is empty
        if (block.Pos == before)
        {
            // The board moved under the way (a stack settled, a row rose): a new way from here, or let go. A
            // new way that does not take it either ends the walk, so it never stands trying.
            if (rerouted || !ShortestPath(block, walkTo, walkPath)) return EndWalk();
            rerouted = true;
            walkNext = 0;
            return true;
        }
        rerouted = false;
        // After the last cell it is let go a step later, once it has been seen there, as a finger lifts after the last cell.
        walkNext++;
        return true;
    }

    bool EndWalk()
    {
        walkBlock = null;
        Drop(GM);
        return false;
    }

    readonly Dictionary<CellPos, CellPos> cameFrom = new();
    readonly Queue<CellPos> queue = new();

    /// <summary>The shortest way from the block to the cell through free cells (an equal block may end it) into <paramref name="path"/>; false when there is none.</summary>
    bool ShortestPath(Block block, CellPos to, List<CellPos> path)
    {
        var field = GM.field;
        var bm = GM.blockManager;
        var from = block.Pos;
        path.Clear();
        cameFrom.Clear();
        queue.Clear();
        cameFrom[from] = from;
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to) break;
            for (int i = 0; i < 4; i++)
            {
                var next = i switch { 0 => new CellPos(at.x, at.y + 1), 1 => new CellPos(at.x + 1, at.y), 2 => new CellPos(at.x, at.y - 1), _ => new CellPos(at.x - 1, at.y) };
                if (cameFrom.ContainsKey(next) || field.GetCellToPos(next) is null) continue;
                var there = bm.GetBlockInPos(next);
                // Free cells carry the block on; an equal block is only the end of the way.
                if (there is not null && !ReferenceEquals(there, block) && !(next == to && CheckCollisionSelectedBlock(block, there))) continue;
                cameFrom[next] = at;
                queue.Enqueue(next);
            }
        }
        if (!cameFrom.ContainsKey(to) || to == from) return false;
        for (var p = to; p != from; p = cameFrom[p]) path.Add(p);
        path.Reverse();
        return true;
    }

    /// <summary>Lets go of the held block where it is, as lifting the finger does (the keys' release).</summary>
    public void LetGo()
    {
        walkBlock = null;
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
