using Plorbix.Palette;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>
/// The drawn blocks over the plain <see cref="Board"/>: each primitive changes the board and then shows
/// the change (slides, colours, the removal); the rules themselves are in BlockManager.Rules.
/// </summary>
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
    /// <summary>The live blocks, in creation order, read from the board.</summary>
    public BlockList blocks => new(GameManager.Inst?.field.board.list);
    public float timeMoveBlock = 0.3f;
    public List<ColorBlockSet> colorsBlock = new();

    public static BlockManager? Inst => SceneInst<BlockManager>.Get();

    static GameManager GM => GameManager.Inst!;
    static Board board => GM.field.board;

    public void Init()
    {
        var gm = GM;
        if (Tutorial.isDue)
        {
            // The tutorial deals its own board.
            Tutorial.isDue = false;
            gm.tutorial.StartTutorial();
        }
        else
        {
            // An ordinary game: a lesson a first launch left unfinished is no longer owed.
            PrefsStore.DeleteKey(Tutorial.PendingKey);
            if (gm.progress.ds.isContinueGame) StartLoadGame();
            else
            {
                StartNewGame();
                gm.progress.ds.isContinueGame = true;
            }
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

    public Block SpawnBlock(Vector3 localPos, CellPos pos, int num) => ShowSpawn(board.SpawnBlock(pos, num), localPos);

    /// <summary>Draws a block the board has just spawned: it slides from localPos to its cell.</summary>
    Block ShowSpawn(BoardBlock data, Vector3 localPos)
    {
        var go = KLab.SpawnObj(blockTemplate, blockPath.gameObject, localPos, Vector3.One, true);
        var block = go.GetComponent<Block>()!;
        block.data = data;
        data.view = block;
        ShowMove(block);
        SetColorBlock(block, 0);
        go.SetActive(true);
        return block;
    }

    public void MoveBlockInPos(Block block, Cell? lastCell)
    {
        board.MoveBlockInPos(block.data, lastCell?.pos);
        ShowMove(block);
    }

    /// <summary>The block slides into the cell of its position.</summary>
    void ShowMove(Block block)
    {
        block.ShowDepth();
        block.rect.MoveLocal(GM.field.GetLocalPositionCell(block.Pos), timeMoveBlock);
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
                if (set.num is < BoardLimits.MinNumber or > BoardLimits.MaxNumber) continue;
                (set.blockColor, set.blockTextColor) = BlockColors.Of(i, skinNum);
                i++;
            }
            foreach (var set in colorsBlock)
                if (set.num == BoardLimits.GreyNumber) (set.blockColor, set.blockTextColor) = BlockColors.Grey(skinNum);
        }
        foreach (var b in blocks) SetColorBlock(b, 0);
    }

    /// <summary>Clears the board at once, without the removal animation.</summary>
    public void RemoveAllBlocks()
    {
        // The destroys wait for the end of the frame, so the list can still be walked here.
        foreach (var b in blocks) GameObject.Destroy(b.gameObject);
        board.Clear();
    }

    public void DeleteBlock(Block block)
    {
        board.DeleteBlock(block.data);
        ShowDelete(block);
    }

    /// <summary>The removed block is drawn above the others while it shrinks away.</summary>
    static void ShowDelete(Block block)
    {
        block.rect.SetAsLastSibling();
        block.Delete();
    }

    public Block? GetBlockInPos(CellPos pos) => Block.Of(board.GetBlockInPos(pos));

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

    public void OffSelectedAll() => board.OffSelectedAll();

    /// <summary>The board's blocks seen as their drawings, without copying the list.</summary>
    public readonly struct BlockList : IReadOnlyList<Block>
    {
        static readonly List<BoardBlock> None = new();
        readonly List<BoardBlock> list;

        internal BlockList(List<BoardBlock>? list) => this.list = list ?? None;

        public int Count => list.Count;
        public Block this[int index] => Block.Of(list[index])!;
        public bool Contains(Block block) => block.data is { } d && Block.Of(d) == block && list.Contains(d);
        public Enumerator GetEnumerator() => new(list);
        IEnumerator<Block> IEnumerable<Block>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<Block>
        {
            List<BoardBlock>.Enumerator inner;
            internal Enumerator(List<BoardBlock> list) => inner = list.GetEnumerator();
            public readonly Block Current => Block.Of(inner.Current)!;
            readonly object System.Collections.IEnumerator.Current => Current;
            public bool MoveNext() => inner.MoveNext();
            readonly void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();
            public void Dispose() => inner.Dispose();
        }
    }
}
