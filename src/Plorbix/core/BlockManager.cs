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
        if (Tutorial.isDue)
        {
            // The tutorial deals its own board.
            Tutorial.isDue = false;
            gm.tutorial.StartTutorial();
        }
        else if (gm.progress.ds.isContinueGame) StartLoadGame();
        else
        {
            StartNewGame();
            gm.progress.ds.isContinueGame = true;
        }
        KPreferences.colorSkin.Subscribe(this, static (v, self) => self.SetColorBlockList(v)).AddTo(this);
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
                float h0 = 0.04f + 0.095f * (i % 10), h1 = 0.1f * (i % 10);
                if (i == 7)
                {
                    // Number 8 is moved off the hue that would clash with its neighbours.
                    float hue = skinNum == 0 ? 0.095f * 7 + 0.08f : h0;
                    float sat = 0.8f;
                    set.blockColor = Color.HSVToRGB(hue, sat, 1);
                    set.blockTextColor = skinNum == 0 ? Color.HSVToRGB(hue, 0.2f, 1) : Color.HSVToRGB(hue, sat, 0.6f);
                }
                else if (i < 10)
                {
                    set.blockColor = Color.HSVToRGB(h0, 0.9f, 1);
                    set.blockTextColor = skinNum == 0 ? Color.HSVToRGB(h0, 0.2f, 1) : Color.HSVToRGB(h0, 0.9f, 0.6f);
                }
                else
                {
                    float sat = skinNum == 0 ? 0.45f : 0.4f;
                    set.blockColor = Color.HSVToRGB(h1, sat, 1);
                    set.blockTextColor = skinNum == 0 ? Color.HSVToRGB(h1, 0.1f, 1) : Color.HSVToRGB(h1, sat, 0.6f);
                }
                i++;
            }
            foreach (var set in colorsBlock)
            {
                if (set.num != 90) continue;
                set.blockColor = Color.HSVToRGB(0, 0, skinNum == 0 ? 0.4f : 0.5f);
                set.blockTextColor = Color.HSVToRGB(0, 0, skinNum == 0 ? 0.8f : 0.2f);
            }
        }
        foreach (var b in blocks) SetColorBlock(b, 0);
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
