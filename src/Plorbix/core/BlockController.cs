namespace Plorbix;

/// <summary>The player's hand: picks up the block under the finger, drags it through the board, merges and drops it.</summary>
public sealed class BlockController : Component
{
    public KTouchPad touchPad = null!;
    public Block? selectBlock;
    public Cell? selectCell;
    public CellPos startPosSelectCell;
    public bool isActive = true;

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
