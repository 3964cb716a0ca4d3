namespace Plorbix.Core;

/// <summary>One block as the rules see it: where it stands, its number, whether the player holds it.</summary>
public sealed class BoardBlock
{
    internal readonly Board board;
    internal CellPos pos;
    public CellPos lastPos;
    public int number;
    public bool isSelected;
    /// <summary>What draws this block, if anything; the rules never look at it.</summary>
    public object? view;

    internal BoardBlock(Board board, CellPos pos, int number)
    {
        this.board = board;
        this.pos = pos;
        this.number = number;
    }

    /// <summary>The drawing is gone: every reference to the block reads as none from now on.</summary>
    public bool isGone { get; internal set; }

    /// <summary>Leaving a position frees its cell, but only while that cell still points at this block.</summary>
    public CellPos Pos
    {
        get => pos;
        set
        {
            lastPos = pos;
            pos = value;
            if (lastPos == value) return;
            board.version++;
            if (ReferenceEquals(board.BlockInCell(lastPos), this)) board.SetBlockInCell(null, lastPos);
        }
    }

    public override string ToString() => $"{number} at {pos}";
}

/// <summary>
/// The board as plain data: the blocks in creation order and, per cell, an occupancy mark and the block
/// it points at. The marks decide falling and free cells; the list decides which block is where. The
/// two agree except for a held block, which floats unmarked, and for a mark whose block is gone, which
/// the repair clears. Its rules change this state and say what happened; drawing it is someone else's.
/// </summary>
public sealed partial class Board
{
    public readonly int xSize, ySize;
    internal readonly List<BoardBlock> list = new();
    readonly BoardBlock?[] cellBlock;
    readonly bool[] cellFilled;
    // The first listed block at each cell, as of indexVersion; version moves with every change of the
    // list or of a position, and the index is rebuilt when asked after one.
    readonly BoardBlock?[] firstAt;
    internal int version;
    int indexVersion = -1;

    /// <summary>Moves with every change of the list or of a position: an unchanged value means an unchanged board.</summary>
    public int Version => version;

    /// <summary>The live blocks, in creation order.</summary>
    public IReadOnlyList<BoardBlock> blocks => list;

    public Board(int xSize = BoardLimits.Columns, int ySize = BoardLimits.Rows)
    {
        this.xSize = Math.Max(0, xSize);
        this.ySize = Math.Max(0, ySize);
        cellBlock = new BoardBlock?[this.xSize * this.ySize];
        cellFilled = new bool[cellBlock.Length];
        firstAt = new BoardBlock?[cellBlock.Length];
    }

    public bool Inside(CellPos p) => p.x >= 0 && p.y >= 0 && p.x < xSize && p.y < ySize;

    int Index(CellPos p) => p.y * xSize + p.x;

    CellPos At(int index) => new(index % xSize, index / xSize);

    /// <summary>The cell's occupancy mark; false off the board.</summary>
    public bool IsFilled(CellPos p) => Inside(p) && cellFilled[Index(p)];

    /// <summary>The block the cell points at; a gone block reads as none.</summary>
    public BoardBlock? BlockInCell(CellPos p)
    {
        if (!Inside(p)) return null;
        var b = cellBlock[Index(p)];
        return b is { isGone: false } ? b : null;
    }

    /// <summary>The one setter of a cell: the mark follows the reference. Off the board it does nothing.</summary>
    public void SetBlockInCell(BoardBlock? block, CellPos p)
    {
        if (!Inside(p)) return;
        int i = Index(p);
        cellBlock[i] = block;
        cellFilled[i] = block is { isGone: false };
    }

    /// <summary>The first cell, row by row from the bottom-left, that points at this block.</summary>
    public bool FindBlockInCells(BoardBlock block, out CellPos pos)
    {
        pos = default;
        if (block.isGone) return false;
        for (int i = 0; i < cellBlock.Length; i++)
        {
            if (ReferenceEquals(cellBlock[i], block))
            {
                pos = At(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>An empty cell is free; so is one holding this block or an equal number, which a move merges into.</summary>
    public bool CheckFreeCell(CellPos p, BoardBlock? block)
    {
        if (!Inside(p)) return false;
        if (!cellFilled[Index(p)]) return true;
        if (block is null) return false;
        var other = BlockInCell(p);
        return other is not null && (ReferenceEquals(other, block) || other.number == block.number);
    }

    public (bool up, bool right, bool down, bool left) CheckFreeCellAround(CellPos p, BoardBlock? block) => (
        CheckFreeCell(new CellPos(p.x, p.y + 1), block),
        CheckFreeCell(new CellPos(p.x + 1, p.y), block),
        CheckFreeCell(new CellPos(p.x, p.y - 1), block),
        CheckFreeCell(new CellPos(p.x - 1, p.y), block));

    /// <summary>The repair: a cell marked filled whose block is gone becomes empty.</summary>
    public void CheckFieldOnEmptyFillCell()
    {
        for (int i = 0; i < cellBlock.Length; i++)
        {
            if (cellFilled[i] && cellBlock[i] is null or { isGone: true })
            {
                cellFilled[i] = false;
                cellBlock[i] = null;
            }
        }
    }

    /// <summary>A new block at pos, appended to the list, its cell marked.</summary>
    public BoardBlock SpawnBlock(CellPos pos, int num)
    {
        var block = new BoardBlock(this, pos, num);
        list.Add(block);
        version++;
        SetBlockInCell(block, pos);
        return block;
    }

    /// <summary>Marks the cell of the block's position, then frees the cell it left, if one is given.</summary>
    public void MoveBlockInPos(BoardBlock block, CellPos? lastCell)
    {
        SetBlockInCell(block, block.Pos);
        if (lastCell is { } c) SetBlockInCell(null, c);
    }

    /// <summary>The block leaves the list and the first cell pointing at it is freed.</summary>
    public void DeleteBlock(BoardBlock block)
    {
        list.Remove(block);
        version++;
        if (FindBlockInCells(block, out var p)) SetBlockInCell(null, p);
    }

    /// <summary>
    /// The block's drawing is gone (destroyed while the board still had it): it leaves the list, and the
    /// cells still pointing at it read as empty, though marked, until the repair.
    /// </summary>
    public void Forget(BoardBlock block)
    {
        block.isGone = true;
        list.Remove(block);
        version++;
    }

    /// <summary>Empties the board: no blocks, no marks.</summary>
    public void Clear()
    {
        list.Clear();
        version++;
        Array.Clear(cellBlock);
        Array.Clear(cellFilled);
    }

    /// <summary>The first block in list order standing at pos.</summary>
    public BoardBlock? GetBlockInPos(CellPos pos)
    {
        if (Inside(pos))
        {
            // The merge pass asks this for every block, so the answers are kept until something moves.
            if (indexVersion != version) IndexPositions();
            return firstAt[Index(pos)];
        }
        // Only damaged data puts a block off the board.
        foreach (var b in list)
            if (b.pos == pos) return b;
        return null;
    }

    void IndexPositions()
    {
        Array.Clear(firstAt);
        foreach (var b in list)
        {
            // Two blocks may share a cell for a moment (the sort boost moves them one by one): the earlier one answers.
            if (Inside(b.pos)) firstAt[Index(b.pos)] ??= b;
        }
        indexVersion = version;
    }

    public void OffSelectedAll()
    {
        foreach (var b in list) b.isSelected = false;
    }
}
