/*
 * Plays pointer drags on small laid-out boards and checks where the blocks end up, what merges and
 * whether the step counter moves. A test stops the main tick and lays its blocks, then presses,
 * moves and releases through the host, reading the result from the fixture's board, controller and
 * progress. With the tick stopped, any settling comes from the drag itself or from a pass the test
 * calls. The second class covers passes that meet a block still in the hand.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

public class DragTests
{
    /// <summary>
    /// Hold comes before Lay so that a tick pass already under way ends before the blocks are
    /// placed and cannot disturb them. Lay also empties the merge list, so a test sees only merges
    /// of its own making.
    /// </summary>
    static BoardFixture Board(bool stepMode, params (int, int, int)[] blocks)
    {
        var f = new BoardFixture(stepMode: stepMode);
        f.host.Step(0.2f);
        f.Hold().Lay(blocks);
        return f;
    }

    /// <summary>Presses on a cell and pulls the finger by (dx, dy) in small moves, still holding.</summary>
    static void PressAndPull(BoardFixture f, int x, int y, float dx, float dy, int steps = 6)
    {
        var from = f.CellPoint(x, y);
        f.host.Press(from);
        // Each point is measured from the press, not from the last move, so rounding does not add
        // up. The cast keeps the fraction: a pull of 164 in 6 steps goes to about 27, 55, 82, 109,
        // 137 and 164.
        for (int i = 1; i <= steps; i++) f.host.MoveTo(from + new Vector2(dx, dy) * (i / (float)steps));
        f.host.Step(0.2f);
    }

    /// <summary>
    /// The first block of each layout is the one pulled; a second one is the obstacle.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], float, float> Blocked => new()
    {
        { "right into another number", new[] { (2, 0, 3), (3, 0, 4) }, 120, 0 },
        { "left into the wall", new[] { (0, 0, 3) }, -120, 0 },
        { "down into the floor", new[] { (2, 0, 3) }, 0, -120 },
        { "up under another number", new[] { (2, 0, 3), (2, 1, 4) }, 0, 120 },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_pull_against_a_blocked_side_holds_the_block_one_gap_from_its_cell(string _, (int, int, int)[] layout, float dx, float dy)
    {
        using var f = Board(true, layout);
        var (x, y, _) = layout[0];
        var block = f.At(x, y);
        var c = f.field.GetLocalPositionCell(block.Pos);
        var gap = f.field.spaceCell;
        PressAndPull(f, x, y, dx, dy);
        Assert.True(block.isSelected);
        Assert.Equal(new CellPos(x, y), block.Pos);
        // Sign reduces the pull to -1, 0 or 1 per axis, so a pull of (-120, 0) expects the block
        // one gap left of its cell centre and unchanged in height, however far the finger went.
        var expected = c + new Vector3(Math.Sign(dx) * gap.X, Math.Sign(dy) * gap.Y, 0);
        Assert.Equal(expected.X, block.rect.localPosition.X, 3);
        Assert.Equal(expected.Y, block.rect.localPosition.Y, 3);

        f.host.Release();
        f.host.Step(0.5f);
        Assert.Equal(c, block.rect.localPosition);
        // Board() sorts by row, then column, so the layout is put in the same order before
        // comparing; Item2 is the row.
        Assert.Equal(layout.OrderBy(t => t.Item2).ThenBy(t => t.Item1).ToArray(), f.Board());
        Assert.Equal(0, f.progress.stepCurrent.Value);
        f.AssertConsistent();
    }

    [Fact]
    public void Pushing_onto_an_equal_neighbour_merges_during_the_drag_and_counts_the_step_at_once()
    {
        using var f = Board(true, (1, 0, 5), (2, 0, 5), (4, 0, 9));
        var held = f.At(1, 0);
        PressAndPull(f, 1, 0, 164, 0);
        Assert.Equal(new[] { (2, 0, 6), (4, 0, 9) }, f.Board());
        // The dragged block is the survivor: it takes its neighbour's cell and goes from 5 to 6.
        // The controller has already dropped it although the pointer is still down.
        Assert.Same(held, f.At(2, 0));
        Assert.Null(f.controller.selectBlock);
        Assert.False(held.isSelected);
        Assert.Equal(1, f.progress.stepCurrent.Value);
        // The event carries the number that was merged, 5, not the resulting 6.
        Assert.Equal(5, Assert.Single(f.merges).data);
        // The rest of the gesture does nothing.
        f.host.MoveTo(f.CellPoint(3, 1));
        f.host.Release();
        f.host.Step(0.5f);
        Assert.Equal(new[] { (2, 0, 6), (4, 0, 9) }, f.Board());
        Assert.Equal(1, f.progress.stepCurrent.Value);
        f.AssertConsistent();
    }

    [Fact]
    public void The_stack_a_block_leaves_settles_while_it_is_still_held()
    {
        using var f = Board(true, (1, 0, 3), (1, 1, 4), (1, 2, 6), (5, 0, 9));
        PressAndPull(f, 1, 0, 164, 0);
        Assert.True(f.At(2, 0).isSelected);
        // The 4 and the 6 have each dropped one row into the vacated column before the release.
        Assert.Equal(4, f.At(1, 0).number);
        Assert.Equal(6, f.At(1, 1).number);
        f.host.Release();
        f.host.Step(0.5f);
        Assert.Equal(new[] { (1, 0, 4), (2, 0, 3), (5, 0, 9), (1, 1, 6) }, f.Board());
        Assert.Equal(1, f.progress.stepCurrent.Value);
        f.AssertConsistent();
    }

    [Fact]
    public void A_block_let_go_above_the_stacks_falls_back_and_the_move_still_counts()
    {
        using var f = Board(true, (1, 0, 3), (5, 0, 9));
        PressAndPull(f, 1, 0, 0, 164);
        Assert.Equal(new CellPos(1, 1), f.controller.selectBlock!.Pos);
        // The cell loses its mark as soon as the block moves out, not when it is let go.
        Assert.False(f.field.GetCellToPos(new CellPos(1, 0))!.isFilled);
        f.host.Release();
        // No frames are stepped after the release, so the release itself must drop the block. It
        // lands where it started, yet the step counts because it was let go in (1, 1).
        Assert.Equal(new[] { (1, 0, 3), (5, 0, 9) }, f.Board());
        // The step follows the release by one tick of real time, whatever the game clock does.
        Time.timeScale = 0;
        f.host.Step(0.05f);
        Assert.Equal(0, f.progress.stepCurrent.Value);
        f.host.Step(0.1f);
        Assert.Equal(1, f.progress.stepCurrent.Value);
        f.AssertConsistent();
    }

    [Fact]
    public void A_block_put_back_where_it_was_picked_up_makes_no_step()
    {
        using var f = Board(true, (1, 0, 3), (5, 0, 9));
        var from = f.CellPoint(1, 0);
        f.host.Press(from);
        f.host.MoveTo(from + new Vector2(90, 0));
        f.host.MoveTo(from + new Vector2(164, 0));
        Assert.Equal(new CellPos(2, 0), f.controller.selectBlock!.Pos);
        // The block really was in (2, 0) and comes back while held, so having left the cell is not
        // enough to make a step.
        f.host.MoveTo(from + new Vector2(60, 0));
        f.host.MoveTo(from);
        f.host.Release();
        f.host.Step(0.5f);
        Assert.Equal(new[] { (1, 0, 3), (5, 0, 9) }, f.Board());
        Assert.Equal(0, f.progress.stepCurrent.Value);
        f.AssertConsistent();
    }

    [Fact]
    public void A_fast_drag_moves_the_block_straight_to_the_empty_cell_nearest_the_finger()
    {
        using var f = Board(true, (0, 0, 3), (5, 0, 9));
        f.host.Press(f.CellPoint(0, 0));
        // A single move across three columns, with no points between.
        f.host.MoveTo(f.CellPoint(3, 0));
        Assert.Equal(new CellPos(3, 0), f.controller.selectBlock!.Pos);
        f.host.Release();
        f.host.Step(0.5f);
        Assert.Equal(new[] { (3, 0, 3), (5, 0, 9) }, f.Board());
    }

    public static TheoryData<string, Action<BoardFixture>> Refused => new()
    {
        { "on empty space", _ => { } },
        { "after a pass that merged", f => f.gm.isCanTouch.Value = false },
        { "with a boost armed", f => f.controller.isActive = false },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Touches_that_hold_nothing_change_nothing(string name, Action<BoardFixture> arrange)
    {
        using var f = Board(true, (1, 0, 3), (2, 0, 4));
        // Must follow Board, because Hold turns touches back on and would undo the second case.
        arrange(f);
        var start = name == "on empty space" ? f.CellPoint(1, 3) : f.CellPoint(1, 0);
        f.host.Drag(start, start + new Vector2(328, 0));
        f.host.Step(0.5f);
        Assert.Null(f.controller.selectBlock);
        Assert.Equal(new[] { (1, 0, 3), (2, 0, 4) }, f.Board());
        Assert.Equal(0, f.progress.stepCurrent.Value);
        // An unchanged board could also mean a block picked up and put back; the missing sound
        // shows that none was taken.
        Assert.False(BoardFixture.Asked("take"));
    }

    [Fact]
    public void Picking_a_block_up_banks_the_pending_points_and_plays_take()
    {
        using var f = Board(true, (1, 0, 3), (2, 0, 4));
        f.progress.scoreOneStep.Value += 6;
        // Pressed off the centre, which still picks the block up. The 6 pending points reach the
        // score on the press, before any move.
        f.host.Press(f.CellPoint(1, 0, 30, -20));
        Assert.Equal(6, f.progress.score.Value);
        Assert.True(f.At(1, 0).isSelected);
        Assert.Equal(new CellPos(1, 0), f.controller.startPosSelectCell);
        Assert.True(BoardFixture.Asked("take"));
    }
}

public class HeldBlockSafetyTests
{
    [Fact]
    public void Blocks_above_a_held_block_rest_on_it_instead_of_falling_into_its_cell()
    {
        using var f = new BoardFixture(stepMode: true);
        f.host.Step(0.2f);
        // A 4 left hanging over an empty cell, as a merge during a drag leaves the stack it came from.
        f.Hold().Lay((1, 0, 3), (2, 1, 4), (5, 0, 9));
        f.host.Press(f.CellPoint(1, 0));
        f.host.MoveTo(f.CellPoint(1, 0, 90, 0));
        f.host.MoveTo(f.CellPoint(2, 0));
        Assert.Equal(new CellPos(2, 0), f.controller.selectBlock!.Pos);
        // The 4 stays in row 1 because the held 3 now fills the gap beneath it.
        Assert.Equal(4, f.At(2, 1).number);
        f.AssertConsistent();
        f.host.Release();
        f.host.Step(0.5f);
        Assert.Equal(new[] { (2, 0, 3), (5, 0, 9), (2, 1, 4) }, f.Board());
        f.AssertConsistent();
    }

    [Fact]
    public void A_held_block_merged_into_from_above_is_let_go_without_touching_the_survivor()
    {
        using var f = new BoardFixture(stepMode: true);
        f.host.Step(0.2f);
        f.Hold().Lay((2, 0, 5), (2, 1, 5), (5, 0, 9));
        var held = f.At(2, 0);
        f.host.Press(f.CellPoint(2, 0));
        Assert.Same(held, f.controller.selectBlock);
        // The upper block survives a downward merge and takes the lower cell, so the block in the
        // hand is the one removed.
        f.bm.CheckMergeDownBlocks(); // the board's own pass: the upper 5 lands on the held one
        Assert.Equal(6, f.At(2, 0).number);
        // The finger keeps dragging after its block is gone; the new 6 must not follow it to (3,
        // 0), and no step may be counted.
        f.host.MoveTo(f.CellPoint(2, 0, 90, 0));
        f.host.MoveTo(f.CellPoint(3, 0));
        f.host.Release();
        f.host.Step(0.5f);
        Assert.Null(f.controller.selectBlock);
        Assert.Equal(new[] { (2, 0, 6), (5, 0, 9) }, f.Board());
        Assert.Equal(0, f.progress.stepCurrent.Value);
        f.AssertConsistent();
    }
}
