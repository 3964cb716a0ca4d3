using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>The board: a fixed grid of cells laid out in the board's rectangle, over the plain <see cref="Board"/>.</summary>
public sealed class GameField : Component
{
    public RectTransform fieldRect = null!;
    public RectTransform cellPath = null!;
    public GameObject cellTemplate = null!;
    public int xSize = BoardLimits.Columns;
    public int ySize = BoardLimits.Rows;
    public Vector2 sizeCell;
    public Vector2 spaceCell;
    public Cell[][] cells = Array.Empty<Cell[]>();
    public readonly List<Cell> cellsList = new();
    /// <summary>The marks and the blocks as plain data; the cells show it.</summary>
    public Board board = new();

    public static GameField? Inst => SceneInst<GameField>.Get();

    public void Init()
    {
        cellsList.Clear();
        board = new Board(xSize, ySize);
        if (xSize <= 0 || ySize <= 0) { cells = Array.Empty<Cell[]>(); return; }
        cells = new Cell[ySize][];
        for (int y = 0; y < ySize; y++)
        {
            cells[y] = new Cell[xSize];
            for (int x = 0; x < xSize; x++)
            {
                var go = KLab.SpawnObj(cellTemplate, cellPath.gameObject);
                var cell = go.GetComponent<Cell>()!;
                cell.pos = new CellPos(x, y);
                cell.board = board;
                cell.rect.localPosition = LayoutPosition(x, y);
                go.SetActive(true);
                cells[y][x] = cell;
                cellsList.Add(cell);
            }
        }
    }

    Vector3 LayoutPosition(int x, int y)
    {
        var size = fieldRect.size;
        return new Vector3(
            (x + 1) * spaceCell.X + (x + 0.5f) * sizeCell.X - size.X / 2,
            (y + 1) * spaceCell.Y + (y + 0.5f) * sizeCell.Y - size.Y / 2,
            0);
    }

    bool Inside(int x, int y) => x >= 0 && y >= 0 && x < xSize && y < ySize && y < cells.Length;

    public Vector3 GetLocalPositionCell(CellPos pos) =>
        Inside(pos.x, pos.y) ? cells[pos.y][pos.x].rect.localPosition : LayoutPosition(pos.x, pos.y);

    public Cell? GetCellToPos(CellPos pos) => Inside(pos.x, pos.y) ? cells[pos.y][pos.x] : null;

    public void SetBlockInCell(Block? block, CellPos pos) => GetCellToPos(pos)?.SetBlock(block);

    public Cell? FindBlockInCells(Block block) =>
        board.FindBlockInCells(block.data, out var pos) ? GetCellToPos(pos) : null;

    /// <summary>The nearest cell centre within one cell height; on a tie the later cell wins.</summary>
    public Cell? NearestCellToPoint(Vector3 p)
    {
        Cell? best = null;
        float limit = sizeCell.Y;
        var q = KExt.XY(p);
        foreach (var c in cellsList)
        {
            float d = Vector2.Distance(KExt.XY(c.rect.localPosition), q);
            if (d <= limit) { best = c; limit = d; }
        }
        return best;
    }

    public (bool up, bool right, bool down, bool left) CheckFreeCellAround(CellPos pos, Block? block) =>
        board.CheckFreeCellAround(pos, block?.data);

    /// <summary>An empty cell is free; so is one holding this block or an equal number, which a move merges into.</summary>
    public bool CheckFreeCell(CellPos pos, Block? block) => board.CheckFreeCell(pos, block?.data);

    public void CheckFieldOnEmptyFillCell() => board.CheckFieldOnEmptyFillCell();
}
