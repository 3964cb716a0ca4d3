namespace Plorbix;

/// <summary>The live blocks and the primitives every board rule uses; the rules themselves are in BlockManager.Rules.</summary>
public sealed partial class BlockManager : Component
{
    public sealed class ColorBlockSet
    {
        public int num;
        public Color blockColor;
        public Color blockTextColor;
    }

    public RectTransform blockPath = null!;
    public GameObject blockTemplate = null!;
    public readonly List<Block> blocks = new();
    public float timeMoveBlock = 0.3f;
    public List<ColorBlockSet> colorsBlock = new();

    public static BlockManager? Inst => SceneInst<BlockManager>.Get();

    static GameManager GM => GameManager.Inst!;

    public void Init()
    {
        var gm = GM;
        if (Menu.isTutorial)
        {
            // The tutorial deals its own board.
            Menu.isTutorial = false;
            gm.tutorial.StartTutorial();
        }
        else if (gm.progress.ds.isContinueGame) StartLoadGame();
        else
        {
            StartNewGame();
            gm.progress.ds.isContinueGame = true;
        }
        KPreferences.colorSkin.BindTo(this, static (v, self) => self.SetColorBlockList(v));
    }

    public void StartNewGame()
    {
        var gm = GM;
        int start = KPreferences.startNumBlock.Value;
        gm.maxNumberBlockInField = gm.settingBase.maxNumberBlock + start * 5;
        SpawnOneRowBlocks(false);
        SpawnOneRowBlocks(true);
        if (start > 0) SpawnOneRowBlocks(true);
        if (start > 1) SpawnOneRowBlocks(true);
    }

    public void StartLoadGame()
    {
        var gm = GM;
        var saved = gm.progress.ds.blocks;
        if (saved is null) return;
        foreach (var b in saved)
        {
            var block = SpawnBlock(Vector3.Zero, new CellPos(b.posX, b.posY), b.number);
            SetColorBlock(block, 0);
            gm.TrySetMaxMergeNumber(b.number);
        }
    }

    public Block SpawnBlock(Vector3 localPos, CellPos pos, int num)
    {
        var go = KLab.SpawnObj(blockTemplate, blockPath.gameObject, localPos, Vector3.One, true);
        var block = go.GetComponent<Block>()!;
        block.Pos = pos;
        block.number = num;
        MoveBlockInPos(block, null);
        SetColorBlock(block, 0);
        go.SetActive(true);
        blocks.Add(block);
        GM.field.SetBlockInCell(block, pos);
        return block;
    }

    public void MoveBlockInPos(Block block, Cell? lastCell)
    {
        var field = GM.field;
        block.rect.MoveLocal(field.GetLocalPositionCell(block.Pos), timeMoveBlock);
        field.SetBlockInCell(block, block.Pos);
        lastCell?.SetBlock(null);
    }

    public void SetColorBlock(Block block, float timeAnimationColor)
    {
        var (c, t) = GetColors(block.number);
        block.SetView(block.number, c, t, timeAnimationColor);
    }

    public (Color blockColor, Color blockTextColor) GetColors(int num)
    {
        foreach (var set in colorsBlock)
            if (set.num == num) return (set.blockColor, set.blockTextColor);
        return (Color.white, Color.black);
    }

    public void SetColorBlockList(int skinNum)
    {
        if (skinNum is 0 or 1)
        {
            int i = 0;
            foreach (var set in colorsBlock)
            {
                if (set.num < 1 || set.num > 20) continue;
                (set.blockColor, set.blockTextColor) = BlockColors.Of(i, skinNum);
                i++;
            }
            foreach (var set in colorsBlock)
                if (set.num == 90) (set.blockColor, set.blockTextColor) = BlockColors.Grey(skinNum);
        }
        foreach (var b in blocks) SetColorBlock(b, 0);
    }

    /// <summary>Clears the board at once, without the removal animation.</summary>
    public void RemoveAllBlocks()
    {
        foreach (var b in blocks) GameObject.Destroy(b.gameObject);
        blocks.Clear();
        foreach (var c in GM.field.cellsList) c.SetBlock(null);
    }

    public void DeleteBlock(Block block)
    {
        block.rect.SetAsLastSibling();
        blocks.Remove(block);
        GM.field.FindBlockInCells(block)?.SetBlock(null);
        block.Delete();
    }

    public Block? GetBlockInPos(CellPos pos)
    {
        foreach (var b in blocks)
            if (b.Pos == pos) return b;
        return null;
    }

    /// <summary>The nearest block, by where it is drawn now, within 0.6 cell heights; on a tie the later one wins.</summary>
    public Block? NearestBlockToPoint(Vector3 p)
    {
        Block? best = null;
        float limit = 0.6f * GM.field.sizeCell.Y;
        var q = KExt.XY(p);
        foreach (var b in blocks)
        {
            float d = Vector2.Distance(KExt.XY(b.rect.localPosition), q);
            if (d <= limit) { best = b; limit = d; }
        }
        return best;
    }

    public void OffSelectedAll()
    {
        foreach (var b in blocks) b.isSelected = false;
    }
}
