using Plorbix;

namespace Plorbix.Tests.Core;

public class RandomPlayTests
{
    /// <summary>
    /// Thousands of seeded random drags and ticks through real pointer input, with the main tick
    /// running: after every pass the board must still agree with itself and nothing may fail.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(13, true)]
    public void Random_play_keeps_the_cells_and_the_block_list_in_agreement(int seed, bool stepMode)
    {
        using var f = new BoardFixture(seed: seed, stepMode: stepMode);
        var rng = new Random(seed);
        float pitch = f.field.sizeCell.X + f.field.spaceCell.X;
        int drags = 0, losses = 0, merges = 0;
        using var counting = MessageBus.Receive().Where(m => m.id == BlockManager.MSG_MERGE).Subscribe(_ => merges++);

        for (int pass = 0; pass < 3000; pass++)
        {
            if (f.gm.isContinue.Value || f.gm.isResult.Value)
            {
                losses++;
                Restart(f, rng);
            }
            if (rng.Next(4) == 0)
            {
                f.host.Frames(rng.Next(1, 12));
            }
            else
            {
                drags++;
                Vector2 from;
                if (f.bm.blocks.Count > 0 && rng.Next(10) < 8)
                {
                    var b = f.bm.blocks[rng.Next(f.bm.blocks.Count)];
                    from = f.Canvas(b.rect.localPosition) + new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
                }
                else from = f.CellPoint(rng.Next(6), rng.Next(8), rng.Next(-70, 71), rng.Next(-70, 71));
                f.host.Press(from);
                var at = from;
                int moves = rng.Next(1, 6);
                for (int m = 0; m < moves; m++)
                {
                    at += new Vector2(rng.Next(-13, 14), rng.Next(-13, 14)) * (pitch / 10f);
                    f.host.MoveTo(at);
                    if (rng.Next(3) == 0) f.host.Frames(rng.Next(1, 8));
                    f.AssertConsistent();
                }
                f.host.Release(at);
            }
            f.host.Frame();
            f.AssertConsistent();
            Assert.Empty(f.Errors);
        }
        // The run really played: blocks were merged, and the board filled up to a loss now and then.
        Assert.True(drags > 1500);
        Assert.True(merges > 100, $"only {merges} merges");
        Assert.True(f.progress.score.Value > 0 || losses > 0);
    }

    static void Restart(BoardFixture f, Random rng)
    {
        var rows = new List<(int, int, int)>();
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 6; x++)
                rows.Add((x, y, rng.Next(1, 8)));
        f.gm.isContinue.Value = false;
        f.gm.isResult.Value = false;
        f.gm.lostContinueChance = 1;
        f.Lay(rows.ToArray());
        f.gm.isGameOn.Value = true;
    }
}

public class RandomBoardTests
{
    /// <summary>
    /// Far more seeded passes on the plain board than the scene can step: drags done as the hand does
    /// them (the mark left behind, the passes on every move, a merge into an equal block, the drop),
    /// main-tick passes with the forced rows, rows rising under a held block, blocks taken away as the
    /// boosts and a continue take them, losses and new deals.
    /// After every step the marks and the list must still agree.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void Random_play_on_the_plain_board_keeps_the_marks_and_the_list_in_agreement(int seed)
    {
        var rng = new Random(seed);
        var board = new Board();
        Func<int, int, int> draw = rng.Next;
        int maxNumber = 3, drags = 0, merges = 0, rows = 0, losses = 0, offBoard = 0;

        void Deal()
        {
            board.Clear();
            maxNumber = rng.Next(3, 19);
            board.SpawnOneRowBlocks(false, maxNumber, draw);
            for (int i = rng.Next(1, 4); i > 0; i--) board.SpawnOneRowBlocks(true, maxNumber, draw);
        }

        void Row()
        {
            if (board.SpawnOneRowBlocks(false, maxNumber, draw)) rows++;
            else
            {
                losses++;
                Deal();
            }
        }

        void Settle()
        {
            foreach (var _ in board.MergesDown()) merges++;
            foreach (var fall in board.FallsDown()) if (fall.offBoard) offBoard++;
        }

        // One pass of the main tick, its waits left out.
        void Tick()
        {
            Settle();
            if (!board.IsHaveMerge()) Row();
            board.CheckFieldOnEmptyFillCell();
        }

        void Drag()
        {
            drags++;
            var held = board.blocks[rng.Next(board.blocks.Count)];
            held.isSelected = true;
            for (int m = rng.Next(1, 6); m > 0; m--)
            {
                // Merged into from above by a pass, the block is let go.
                if (!board.blocks.Contains(held)) break;
                var to = new CellPos(Math.Clamp(held.Pos.x + rng.Next(-2, 3), 0, 5), Math.Clamp(held.Pos.y + rng.Next(-2, 3), 0, 7));
                var target = board.GetBlockInPos(to);
                if (target is null || ReferenceEquals(target, held))
                {
                    if (to != held.Pos) board.SetBlockInCell(null, held.Pos);
                    held.Pos = to;
                    Settle();
                }
                else if (target.number == held.number)
                {
                    board.MergeBlocks(held, target);
                    merges++;
                    board.OffSelectedAll();
                    return;
                }
                if (rng.Next(4) == 0) Tick();
                if (rng.Next(20) == 0) Row();
                BoardTests.AssertConsistent(board, board.blocks.Contains(held) ? held : null);
            }
            board.OffSelectedAll();
            if (!board.blocks.Contains(held)) return;
            board.MoveBlockInPos(held, null);
            Settle();
        }

        Deal();
        const int passes = 30_000;
        for (int pass = 0; pass < passes; pass++)
        {
            if (board.blocks.Count > 0 && rng.Next(3) > 0) Drag();
            else Tick();
            // Now and then a boost takes a block away, or a continued game loses its four lowest rows.
            if (board.blocks.Count > 0 && rng.Next(40) == 0) board.DeleteBlock(board.blocks[rng.Next(board.blocks.Count)]);
            if (rng.Next(300) == 0) foreach (var low in board.blocks.Where(b => b.Pos.y < 4).ToList()) board.DeleteBlock(low);
            if (rng.Next(25) == 0) maxNumber = Math.Min(18, maxNumber + 1);
            BoardTests.AssertConsistent(board);
        }
        // The run really played: merges, rows and losses all came up, and no block ever left the board.
        Assert.Equal(0, offBoard);
        Assert.True(drags > passes / 2, $"only {drags} drags");
        Assert.True(merges > passes / 10, $"only {merges} merges");
        Assert.True(rows > 100 && losses > 10, $"{rows} rows, {losses} losses");
    }
}
