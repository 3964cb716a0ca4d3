using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>Boosts armed through numBoost and fired by a tap on the board, and the clearing of a continued game.</summary>
public class BoostTests
{
    static void Tap(ScreensFixture f, int x, int y)
    {
        var p = f.board.CellPoint(x, y);
        f.host.Press(p);
        f.host.Release(p);
    }

    [Fact]
    public void Boost_1_waits_on_an_empty_cell_and_removes_the_tapped_block()
    {
        using var f = new ScreensFixture();
        f.board.Hold().Lay((0, 0, 7), (1, 0, 2));
        f.gm.boost.Arm(1);
        f.host.Frame();
        Tap(f, 3, 3);
        Assert.Equal(1, f.gm.boost.numBoost.CurrentValue);
        Assert.Equal(2, f.board.Board().Length);

        Tap(f, 0, 0);
        Assert.Equal(new[] { (1, 0, 2) }, f.board.Board());
        Assert.Equal(7, f.progress.scoreOneStep.Value);
        Assert.Equal(0, f.gm.boost.numBoost.CurrentValue);
        Assert.True(f.gm.blockController.isActive);
        Assert.Equal(1, f.Sounds("merge"));
    }

    [Fact]
    public void Boost_2_on_an_empty_cell_removes_the_whole_column()
    {
        using var f = new ScreensFixture();
        f.board.Hold().Lay((2, 0, 3), (2, 1, 5), (2, 2, 9), (3, 0, 4));
        f.gm.boost.Arm(2);
        f.host.Frame();
        Tap(f, 2, 5);
        Assert.Equal(new[] { (3, 0, 4) }, f.board.Board());
        Assert.Equal(17, f.progress.scoreOneStep.Value);
        Assert.Equal(1, f.Sounds("merge"));
    }

    [Fact]
    public void Boost_3_sorts_the_board_column_by_column_highest_first_and_holds_play_meanwhile()
    {
        using var f = new ScreensFixture();
        // One equal pair, so the main tick has no reason to force a row meanwhile.
        int[] numbers = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 11 };
        f.board.Hold().Lay(numbers.Select((n, i) => (i % 6, i / 6, n)).ToArray());
        f.gm.boost.Arm(3);
        f.host.Frame();
        Tap(f, 0, 0);
        Assert.False(f.gm.isGameOn.Value);
        // One block every 0.04 s (three frames here), then one tick's wait.
        f.host.Step(0.65f);
        int[] column0 = { 11, 11, 10, 9, 8, 7, 6 }, column1 = { 5, 4, 3, 2, 1 };
        var expected = column0.Select((n, y) => (0, y, n)).Concat(column1.Select((n, y) => (1, y, n)))
            .OrderBy(t => t.Item2).ThenBy(t => t.Item1).ToArray();
        Assert.Equal(expected, f.board.Board());
        Assert.False(f.gm.isGameOn.Value);
        Assert.Equal(12, f.Sounds("take"));

        // Play resumes, and the two highest, now one above the other, merge at the next pass.
        f.host.Step(0.1f);
        Assert.True(f.gm.isGameOn.Value);
        f.host.Step(0.3f);
        var board = f.board.Board();
        Assert.Contains(board, b => b.x == 0 && b.num == 12);
        Assert.DoesNotContain(board, b => b.num == 11);
    }

    [Fact]
    public void Boost_3_uses_the_top_row_only_when_the_blocks_would_not_fit_below_it()
    {
        using var f = new ScreensFixture();
        var blocks = Enumerable.Range(0, 43).Select(i => (i % 6, i / 6, i % 20 + 1)).ToArray();
        f.board.Hold().Lay(blocks);
        f.gm.boost.Arm(3);
        f.host.Frame();
        Tap(f, 0, 0);
        f.host.Step(2.2f); // the last block has moved; play has not resumed to merge the sorted pairs
        Assert.False(f.gm.isGameOn.Value);
        var board = f.board.Board();
        Assert.Equal(8, board.Count(b => b.x == 0));
        Assert.Contains(board, b => b.x == 0 && b.y == 7);
        Assert.Equal(3, board.Count(b => b.x == 5));
    }

    [Fact]
    public void Clearing_for_a_continue_takes_rows_0_to_3_and_the_rest_falls_down()
    {
        using var f = new ScreensFixture();
        f.board.Lay((0, 0, 1), (0, 1, 2), (0, 2, 3), (0, 3, 4), (0, 4, 5), (0, 5, 7),
                    (1, 0, 8), (1, 1, 9), (1, 2, 10), (1, 3, 11), (1, 4, 7));
        f.gm.boost.Delete2LowRow();
        Assert.Equal(1 + 2 + 3 + 4 + 8 + 9 + 10 + 11, f.progress.scoreOneStep.Value);
        Assert.Equal(0, f.Sounds("merge"));
        f.host.Step(2f);
        Assert.Equal(new[] { (0, 0, 5), (1, 0, 7), (0, 1, 7) }, f.board.Board());
    }
}
