using Plorbix;

namespace Plorbix.Tests.Core;

/// <summary>The board's rules on the plain board, with no scene behind it.</summary>
public class BoardTests
{
    /// <summary>A 6 × 8 board with these blocks, listed in this order.</summary>
    internal static Board Lay(params (int x, int y, int num)[] blocks)
    {
        var board = new Board();
        foreach (var (x, y, num) in blocks) board.SpawnBlock(new CellPos(x, y), num);
        return board;
    }

    /// <summary>The board as (x, y, number) of every block, sorted by position.</summary>
    internal static (int x, int y, int num)[] Blocks(Board board) =>
        board.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)).OrderBy(t => t.y).ThenBy(t => t.x).ToArray();

    /// <summary>
    /// Marks and list agree: every cell is marked exactly when it points at a live block, which stands
    /// on it; no two blocks share a cell; every number is 1 to 20. The held block may float unmarked,
    /// and the cell it was picked up from may still point at it.
    /// </summary>
    internal static void AssertConsistent(Board board, BoardBlock? held = null)
    {
        if (Inconsistency(board, held ?? board.blocks.FirstOrDefault(b => b.isSelected)) is { } fault) Assert.Fail(fault);
    }

    internal static string? Inconsistency(Board board, BoardBlock? held) => board.Inconsistency(held);

    static bool SettleOnce(Board board)
    {
        bool merged = board.CheckMergeDownBlocks();
        board.CheckFallDownBlocks();
        return merged;
    }

    public static TheoryData<(int, int, int)[], (int, int, int)[], bool> Settling => new()
    {
        // Three 2s stacked: rows 0 and 1 merge into a 3, the top 2 drops beside it in the same pass.
        { new[] { (0, 0, 2), (0, 1, 2), (0, 2, 2) }, new[] { (0, 0, 3), (0, 1, 2) }, false },
        // Equal neighbours in a row never merge by themselves.
        { new[] { (0, 0, 4), (1, 0, 4) }, new[] { (0, 0, 4), (1, 0, 4) }, false },
        // A block over a gap drops onto the stack below in one pass.
        { new[] { (3, 0, 5), (3, 3, 6) }, new[] { (3, 0, 5), (3, 1, 6) }, false },
        // A whole floating column settles at once, lowest first.
        { new[] { (4, 2, 1), (4, 3, 2), (4, 5, 3) }, new[] { (4, 0, 1), (4, 1, 2), (4, 2, 3) }, false },
        // Two 20s leave nothing behind.
        { new[] { (1, 0, 20), (1, 1, 20), (2, 0, 7) }, new[] { (2, 0, 7) }, false },
        // A merge opens a gap that the block above falls into, and its chain waits for the next pass.
        { new[] { (5, 0, 1), (5, 1, 1), (5, 2, 2) }, new[] { (5, 0, 2), (5, 1, 2) }, true },
    };

    [Theory]
    [MemberData(nameof(Settling))]
    public void One_pass_merges_equal_vertical_pairs_and_drops_blocks_into_gaps((int, int, int)[] before, (int, int, int)[] after, bool chain)
    {
        var board = Lay(before);
        SettleOnce(board);
        Assert.Equal(after, Blocks(board));
        AssertConsistent(board);
        // Nothing more follows, unless the pass left an equal pair for the next one.
        Assert.Equal(chain, SettleOnce(board));
        if (!chain) Assert.Equal(after, Blocks(board));
    }

    [Fact]
    public void A_merge_says_who_survived_with_which_number_and_the_upper_block_takes_the_lower_cell()
    {
        var board = Lay((2, 0, 5), (2, 1, 5), (4, 0, 1), (1, 0, 20), (1, 1, 20));
        var lower = board.blocks[0];
        var upper = board.blocks[1];
        var merges = new List<Board.Merge>();
        foreach (var m in board.MergesDown()) merges.Add(m);
        // Lowest row first and, within a row, in list order: the 5s, then the 20s.
        Assert.Equal(new[] { (5, false), (20, true) }, merges.Select(m => (m.number, m.vanished)));
        Assert.Same(lower, merges[0].toBlock);
        Assert.Same(upper, merges[0].thisBlock);
        Assert.Equal(new CellPos(2, 0), upper.Pos);
        Assert.Equal(6, upper.number);
        Assert.DoesNotContain(lower, board.blocks);
        Assert.DoesNotContain(merges[1].thisBlock, board.blocks);
        Assert.False(board.IsFilled(new CellPos(2, 1)));
        Assert.False(board.IsFilled(new CellPos(1, 0)));
        Assert.False(board.IsFilled(new CellPos(1, 1)));
        Assert.Equal(new[] { (2, 0, 6), (4, 0, 1) }, Blocks(board));
        AssertConsistent(board);
    }

    public static TheoryData<string, (int, int, int)[], (int, int), (int, int, int)[]> WithAHeldBlock => new()
    {
        // The held block neither falls nor merges downward…
        { "floating", new[] { (2, 3, 4), (5, 0, 9) }, (2, 3), new[] { (5, 0, 9), (2, 3, 4) } },
        { "over its equal", new[] { (2, 0, 4), (2, 1, 4) }, (2, 1), new[] { (2, 0, 4), (2, 1, 4) } },
        // …but what is above it rests on it, and an equal block above merges into it.
        { "under a block", new[] { (2, 1, 3), (2, 4, 4) }, (2, 1), new[] { (2, 1, 3), (2, 2, 4) } },
        { "under its equal", new[] { (2, 0, 5), (2, 1, 5) }, (2, 0), new[] { (2, 0, 6) } },
    };

    [Theory]
    [MemberData(nameof(WithAHeldBlock))]
    public void A_held_block_stays_where_the_finger_has_it(string _, (int, int, int)[] before, (int x, int y) held, (int, int, int)[] after)
    {
        var board = Lay(before);
        var hand = board.GetBlockInPos(new CellPos(held.x, held.y))!;
        hand.isSelected = true;
        // Dragged, the block leaves its mark behind as the hand does, then the passes run.
        board.SetBlockInCell(null, hand.Pos);
        SettleOnce(board);
        Assert.Equal(after, Blocks(board));
        AssertConsistent(board, board.blocks.Contains(hand) ? hand : null);
    }

    [Fact]
    public void A_row_lifts_every_block_and_fills_row_zero_behind_them()
    {
        var board = Lay((0, 0, 1), (0, 1, 2), (3, 0, 4));
        var first = board.blocks.ToArray();
        Assert.True(board.SpawnOneRowBlocks(false, 3, new Random(1).Next));
        Assert.Equal(9, board.blocks.Count);
        Assert.Equal(first, board.blocks.Take(3)); // the lifted blocks keep the head of the list
        Assert.Equal(new[] { 1, 2 }, new[] { board.GetBlockInPos(new CellPos(0, 1))!.number, board.GetBlockInPos(new CellPos(0, 2))!.number });
        Assert.Equal(4, board.GetBlockInPos(new CellPos(3, 1))!.number);
        Assert.Equal(Enumerable.Range(0, 6), board.blocks.Skip(3).Select(b => b.Pos.y == 0 ? b.Pos.x : -1));
        Assert.All(board.blocks.Skip(3), b => Assert.InRange(b.number, 1, 3));
        AssertConsistent(board);
    }

    [Fact]
    public void A_row_due_with_the_top_row_taken_moves_nothing()
    {
        var board = Lay((0, 0, 3), (0, 7, 2), (2, 0, 3));
        var before = Blocks(board);
        int draws = 0;
        Assert.False(board.SpawnOneRowBlocks(false, 3, (a, _) => { draws++; return a; }));
        Assert.Equal(before, Blocks(board));
        Assert.Equal(0, draws);
        Assert.True(board.CheckUpRow());
    }

    [Fact]
    public void With_the_range_down_to_one_a_later_deal_row_skips_columns_under_a_one()
    {
        var board = Lay((0, 0, 1), (1, 0, 2), (2, 0, 1), (4, 0, 3));
        int draws = 0;
        Assert.True(board.SpawnOneRowBlocks(true, 1, (a, b) => { draws++; return Math.Max(a, b - 1); }));
        var row0 = board.blocks.Where(b => b.Pos.y == 0).Select(b => (b.Pos.x, b.number)).OrderBy(t => t.x).ToArray();
        Assert.Equal(new[] { (1, 1), (3, 1), (4, 1), (5, 1) }, row0);
        Assert.Equal(10 + 1 + 10 + 1 + 1 + 1, draws); // ten draws under each 1, one elsewhere
        AssertConsistent(board);
    }

    [Fact]
    public void Only_numbers_below_twenty_count_as_a_possible_merge()
    {
        Assert.False(Lay((0, 0, 20), (3, 0, 20), (4, 0, 19)).IsHaveMerge());
        Assert.True(Lay((0, 0, 19), (3, 0, 19)).IsHaveMerge());
        Assert.False(Lay().IsHaveMerge());
    }

    [Fact]
    public void A_block_off_the_board_ends_the_fall_pass()
    {
        var board = Lay((1, 2, 3));
        var stray = board.SpawnBlock(new CellPos(7, 3), 4);
        var later = board.SpawnBlock(new CellPos(4, 5), 6);
        var falls = new List<Board.Fall>();
        foreach (var fall in board.FallsDown()) falls.Add(fall);
        // Row 2 first, then the stray of row 3, which stops the pass before the block of row 5.
        Assert.Equal(new[] { false, true }, falls.Select(f => f.offBoard));
        Assert.Same(stray, falls[1].block);
        Assert.Equal(new CellPos(7, 0), stray.Pos);
        Assert.Equal(new CellPos(4, 5), later.Pos);
        Assert.True(board.CheckFallDownBlocks());
    }

    [Fact]
    public void Free_cells_are_empty_or_hold_the_same_number_and_the_edges_are_never_free()
    {
        var board = Lay((0, 0, 3), (1, 0, 3), (0, 1, 4), (5, 7, 2));
        var corner = board.blocks[0];

        var (up, right, down, left) = board.CheckFreeCellAround(corner.Pos, corner);
        Assert.False(up);    // a 4 stands above the 3
        Assert.True(right);  // an equal 3: entering it merges
        Assert.False(down);  // below row 0
        Assert.False(left);  // left of column 0
        Assert.False(board.CheckFreeCell(new CellPos(1, 0), null)); // with no block given only empty counts
        Assert.True(board.CheckFreeCell(new CellPos(3, 3), null));

        var top = board.blocks[3];
        var around = board.CheckFreeCellAround(top.Pos, top);
        Assert.False(around.up);
        Assert.False(around.right);
        Assert.True(around.down);
        Assert.True(around.left);
        Assert.True(board.CheckFreeCell(top.Pos, top)); // its own cell
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 0)]
    [InlineData(0, 8)]
    [InlineData(0, -1)]
    public void Positions_off_the_board_have_no_cell(int x, int y)
    {
        var board = Lay((0, 0, 3));
        var p = new CellPos(x, y);
        board.SetBlockInCell(board.blocks[0], p); // does nothing, and does not throw
        Assert.False(board.IsFilled(p));
        Assert.Null(board.BlockInCell(p));
        Assert.False(board.CheckFreeCell(p, null));
    }

    [Fact]
    public void The_repair_clears_a_mark_whose_block_is_gone()
    {
        var board = Lay((2, 0, 3), (3, 0, 3));
        var gone = board.blocks[0];
        board.Forget(gone);
        var at = new CellPos(2, 0);
        Assert.True(board.IsFilled(at));
        Assert.Null(board.BlockInCell(at));
        Assert.DoesNotContain(gone, board.blocks);
        Assert.False(board.FindBlockInCells(gone, out _));

        board.CheckFieldOnEmptyFillCell();
        Assert.False(board.IsFilled(at));
        Assert.True(board.IsFilled(new CellPos(3, 0)));
        Assert.True(board.FindBlockInCells(board.blocks[0], out var found));
        Assert.Equal(new CellPos(3, 0), found);
        AssertConsistent(board);
    }
}
