/*
 * Checks the geometry and bookkeeping of GameField: where cells sit, which cell a position or
 * point belongs to, and how a stale filled mark is cleared. The layout cases use a small board
 * with round sizes so that the expected coordinates can be worked out by hand; the others use the
 * game's own field. Both kinds need a BoardFixture, as the small board borrows its cell template
 * and parent from there.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

public class GridTests
{
    /// <summary>A second board of 600 × 800 with 100-unit cells, built by the real Init beside the game's.</summary>
    static GameField SmallBoard(BoardFixture f, float space)
    {
        var go = new GameObject("TestBoard", f.field.fieldRect.gameObject);
        go.rect.size = new Vector2(600, 800);
        var grid = go.AddComponent(new GameField
        {
            fieldRect = go.rect, cellPath = go.rect, cellTemplate = f.field.cellTemplate,
            sizeCell = new Vector2(100, 100), spaceCell = new Vector2(space, space),
        });
        // Init lays out the cells from the sizes given above, so they have to be set before this
        // call.
        grid.Init();
        return grid;
    }

    /// <summary>
    /// With no spacing the first centre is half the board back plus half a cell: -300 + 50 = -250
    /// and -400 + 50 = -350. A spacing of 10 moves it to -240 and -340.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -250, -350)]
    [InlineData(0, 5, 7, 250, 350)]
    [InlineData(0, 2, -1, -50, -450)]
    [InlineData(10, 0, 0, -240, -340)]
    public void Cells_sit_where_the_layout_formula_puts_them(float space, int x, int y, float ex, float ey)
    {
        using var f = new BoardFixture();
        var grid = SmallBoard(f, space);
        Assert.Equal(48, grid.cellsList.Count);
        Assert.Equal(new Vector3(ex, ey, 0), grid.GetLocalPositionCell(new CellPos(x, y)));
        // cells is indexed by row first. Row -1 has a position, one cell below row 0, but no cell
        // to compare.
        if (y >= 0) Assert.Equal(new Vector3(ex, ey, 0), grid.cells[y][x].rect.localPosition);
        // Creation order is row by row from the bottom-left.
        Assert.Equal(new CellPos(1, 0), grid.cellsList[1].pos);
        Assert.Equal(new CellPos(0, 1), grid.cellsList[6].pos);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 0)]
    [InlineData(0, 8)]
    [InlineData(0, -1)]
    public void Positions_off_the_board_have_no_cell(int x, int y)
    {
        using var f = new BoardFixture();
        Assert.Null(f.field.GetCellToPos(new CellPos(x, y)));
        f.field.SetBlockInCell(f.bm.blocks[0], new CellPos(x, y)); // does nothing, and does not throw
    }

    [Fact]
    public void Nearest_cell_reaches_one_cell_height_and_breaks_ties_towards_the_later_cell()
    {
        using var f = new BoardFixture();
        var field = f.field;
        var c00 = field.GetLocalPositionCell(new CellPos(0, 0));
        var c10 = field.GetLocalPositionCell(new CellPos(1, 0));
        var c01 = field.GetLocalPositionCell(new CellPos(0, 1));
        float h = field.sizeCell.Y;

        // The reach is inclusive: a point exactly one cell height away still finds the cell, half
        // a unit more finds none.
        Assert.Equal(new CellPos(0, 0), field.NearestCellToPoint(c00 - new Vector3(0, h, 0))!.pos);
        Assert.Null(field.NearestCellToPoint(c00 - new Vector3(0, h + 0.5f, 0)));
        // The midpoint is equally far from both cells, so the one later in creation order wins.
        Assert.Equal(new CellPos(1, 0), field.NearestCellToPoint((c00 + c10) / 2)!.pos);
        Assert.Equal(new CellPos(0, 1), field.NearestCellToPoint((c00 + c01) / 2)!.pos);
        // Depth plays no part.
        Assert.Equal(new CellPos(0, 0), field.NearestCellToPoint(c00 + new Vector3(0, 0, 500))!.pos);
    }

    [Fact]
    public void The_repair_clears_a_mark_whose_block_was_destroyed()
    {
        using var f = new BoardFixture();
        // The main tick runs the same repair, so it is held to let the stale mark be seen first.
        f.Hold().Lay((2, 0, 3), (3, 0, 3));
        var block = f.At(2, 0);
        GameObject.Destroy(block.gameObject);
        f.host.Frame();
        var cell = f.field.GetCellToPos(new CellPos(2, 0))!;
        Assert.True(cell.isFilled);
        Assert.Null(cell.block);

        f.field.CheckFieldOnEmptyFillCell();
        Assert.False(cell.isFilled);
        Assert.True(f.field.GetCellToPos(new CellPos(3, 0))!.isFilled);
        Assert.Same(f.field.GetCellToPos(new CellPos(3, 0)), f.field.FindBlockInCells(f.At(3, 0)));
    }
}
