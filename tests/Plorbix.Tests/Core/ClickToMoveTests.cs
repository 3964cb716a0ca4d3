namespace Plorbix.Tests.Core;

/// <summary>
/// A block moved by clicks (a block, then a cell) or by keys (the cursor, Enter, a key per cell) plays exactly as
/// a pointer drag along the same way: the same board, score, combo and events after every cell.
/// </summary>
public class ClickToMoveTests
{
    /// <summary>The shortest way through free cells from the block to the cell (an equal block may end it), or null.</summary>
    static List<(int x, int y)>? Way(BoardFixture b, (int x, int y) from, (int x, int y) to)
    {
        var board = b.Board().ToDictionary(t => (t.x, t.y), t => t.num);
        int number = board[from];
        var back = new Dictionary<(int, int), (int, int)> { [from] = from };
        var queue = new Queue<(int x, int y)>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to) break;
            foreach (var n in new[] { (at.x, at.y + 1), (at.x + 1, at.y), (at.x, at.y - 1), (at.x - 1, at.y) })
            {
                if (n.Item1 < 0 || n.Item2 < 0 || n.Item1 >= b.field.xSize || n.Item2 >= b.field.ySize || back.ContainsKey(n)) continue;
                if (board.TryGetValue(n, out var there) && !(n == to && there == number)) continue;
                back[n] = at;
                queue.Enqueue(n);
            }
        }
        if (!back.ContainsKey(to) || to == from) return null;
        var way = new List<(int x, int y)>();
        for (var p = to; p != from; p = back[p]) way.Add(p);
        way.Reverse();
        return way;
    }

    /// <summary>A random block and a random cell it can reach (an equal block it can reach, half the time when there is one).</summary>
    static ((int x, int y) from, List<(int x, int y)> way)? PickMove(BoardFixture b, Random rand)
    {
        var blocks = b.Board();
        var moves = new List<((int, int), List<(int x, int y)>)>();
        var merges = new List<((int, int), List<(int x, int y)>)>();
        foreach (var a in blocks)
            for (int x = 0; x < b.field.xSize; x++)
                for (int y = 0; y < b.field.ySize; y++)
                    if (Way(b, (a.x, a.y), (x, y)) is { } w)
                        (blocks.Any(e => (e.x, e.y) == (x, y)) ? merges : moves).Add(((a.x, a.y), w));
        var pool = merges.Count > 0 && rand.Next(2) == 0 ? merges : moves;
        if (pool.Count == 0) return null;
        var (from, way) = pool[rand.Next(pool.Count)];
        return (from, way);
    }

    enum By { Drag, Clicks, Arrows, Letters, Pad }

    static string Snap(BoardFixture b, string when) =>
        $"{when}: [{string.Join(" ", b.Board().Select(t => $"{t.x},{t.y}:{t.num}"))}] held {b.controller.selectBlock?.Pos.ToString() ?? "-"}"
        + $" score {b.progress.score.Value} pending {b.progress.scoreOneStep.Value} combo {b.progress.combo.Value} moves {b.progress.moves}"
        + $" merges [{string.Join(" ", b.merges.Select(m => m.data))}] shakes {b.host.vibrations.Count}";

    /// <summary>Frames between the cells of the drag and of the keys: the pace of a move made by clicks.</summary>
    static readonly int Pace = (int)Math.Ceiling(BlockController.WalkStep * 60 - 1e-4);

    /// <summary>Plays random legal moves on the seed's board one way, with a snapshot after every cell and after the board has settled.</summary>
    static List<string> Play(int seed, By by)
    {
        var trace = new List<string>();
        using var b = new BoardFixture(seed, stepMode: seed % 2 == 1).Hold();
        var rand = new Random(seed);
        var cursor = b.host.FindComponent<BoardCursor>()!;
        long start = Time.frameCount;
        for (int move = 1; move <= 9; move++)
        {
            if (PickMove(b, rand) is not var (from, way)) { trace.Add("no move"); break; }
            trace.Add($"move {from} along {string.Join(" ", way)}");
            var at = from;
            void Stepped((int x, int y) cell) { trace.Add(Snap(b, $"at {cell}")); at = cell; }
            switch (by)
            {
                case By.Drag:
                    b.host.Press(b.CellPoint(from.x, from.y));
                    foreach (var cell in way)
                    {
                        // A little off the centre, one side or the other by turns: the pad passes on no drag to the
                        // very point it last held, which the last drag may have ended on.
                        b.host.MoveTo(b.CellPoint(cell.x, cell.y, move % 2 == 0 ? 2 : -2));
                        Stepped(cell);
                        b.host.Frames(Pace - 1);
                    }
                    b.host.Release();
                    break;
                case By.Clicks:
                    b.host.Tap(b.CellPoint(from.x, from.y));
                    Assert.NotNull(b.controller.clickedBlock);
                    b.host.Tap(b.CellPoint(way[^1].x, way[^1].y));
                    var walker = b.controller.selectBlock;
                    Stepped(way[0]);
                    for (int i = 1; i < way.Count; i++)
                    {
                        // The block goes one cell at a time, seen on its way.
                        Assert.True(b.controller.Walking);
                        int frames = 0;
                        do { b.host.Frame(); frames++; } while (walker!.Pos == new CellPos(at.x, at.y) && b.controller.selectBlock is not null && frames < 60);
                        Assert.Equal(Pace, frames);
                        Stepped(way[i]);
                    }
                    // Seen in its last cell for one more step, then let go.
                    if (b.controller.selectBlock is not null) b.host.Frames(Pace);
                    Assert.False(b.controller.Walking);
                    break;
                default:
                    // Arrows and Enter, W A S D and Enter, or the d-pad and A; let go by Enter, Escape, A or B by turns.
                    void Go(int dx, int dy)
                    {
                        if (by == By.Pad) b.host.PadTap(dx > 0 ? PadButton.Right : dx < 0 ? PadButton.Left : dy > 0 ? PadButton.Up : PadButton.Down);
                        else if (by == By.Letters) b.host.Key(dx > 0 ? Key.D : dx < 0 ? Key.A : dy > 0 ? Key.W : Key.S);
                        else b.host.Key(dx > 0 ? Key.Right : dx < 0 ? Key.Left : dy > 0 ? Key.Up : Key.Down);
                    }
                    while (cursor.pos.x != from.x) Go(Math.Sign(from.x - cursor.pos.x), 0);
                    while (cursor.pos.y != from.y) Go(0, Math.Sign(from.y - cursor.pos.y));
                    Assert.True(cursor.Shown);
                    if (by == By.Pad) b.host.PadTap(PadButton.A); else b.host.Key(Key.Enter);
                    Assert.True(cursor.carrying);
                    foreach (var cell in way)
                    {
                        Go(cell.x - at.x, cell.y - at.y);
                        Stepped(cell);
                        b.host.Frames(Pace - 1);
                    }
                    if (cursor.carrying)
                    {
                        if (by == By.Pad) b.host.PadTap(move % 2 == 0 ? PadButton.A : PadButton.B);
                        else b.host.Key(move % 2 == 0 ? Key.Enter : Key.Escape);
                    }
                    Assert.False(cursor.carrying);
                    break;
            }
            Assert.Null(b.controller.selectBlock);
            // The board's own tick runs for a while from the same frame in every run, so its passes fall alike.
            b.host.Frames((int)(start + move * 900 - Time.frameCount));
            trace.Add(Snap(b, "let go"));
            b.gm.isGameOn.Value = true;
            b.host.Step(2f);
            trace.Add(Snap(b, "settled"));
            b.AssertConsistent();
            b.Hold();
        }
        Assert.Empty(b.Errors);
        Assert.False(b.Shown("ExitDialog"));
        return trace;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Clicks_and_keys_play_as_a_drag_along_the_same_way_cell_by_cell(int seed)
    {
        var dragged = Play(seed, By.Drag);
        Assert.Contains(dragged, l => l.StartsWith("settled"));
        foreach (var by in new[] { By.Clicks, By.Arrows, By.Letters, By.Pad })
        {
            var other = Play(seed, by);
            for (int i = 0; i < Math.Max(dragged.Count, other.Count); i++)
                Assert.True(i < dragged.Count && i < other.Count && dragged[i] == other[i],
                    $"{by}, line {i}:\n drag:  {(i < dragged.Count ? dragged[i] : "(none)")}\n {by}: {(i < other.Count ? other[i] : "(none)")}");
        }
    }

    [Fact]
    public void A_click_on_the_block_itself_or_on_a_cell_it_cannot_reach_lets_it_go_where_it_is()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (1, 0, 4), (0, 1, 8), (5, 0, 16));
        var before = b.Board();
        b.host.Tap(b.CellPoint(0, 0));
        b.host.Tap(b.CellPoint(0, 0));
        Assert.Null(b.controller.selectBlock);
        b.host.Tap(b.CellPoint(0, 0)); // walled in by 4 and 8: (3, 0) is out of its reach
        b.host.Tap(b.CellPoint(3, 0));
        Assert.Null(b.controller.selectBlock);
        b.host.Step(1f);
        Assert.Equal(before, b.Board());
        Assert.Equal(0, b.progress.moves);
    }

    [Fact]
    public void A_press_while_a_clicked_block_is_on_its_way_lands_it_at_once_and_then_counts_as_a_press()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (5, 0, 2), (3, 0, 6));
        b.host.Tap(b.CellPoint(0, 0));
        b.host.Tap(b.CellPoint(5, 0)); // over the 6: up, along, down onto the other 2
        Assert.True(b.controller.Walking);
        var first = b.controller.selectBlock!.Pos;
        Assert.True(first == new CellPos(0, 1) || first == new CellPos(1, 0), $"first cell {first}");
        b.host.Press(b.CellPoint(3, 0));
        Assert.False(b.controller.Walking);
        Assert.Equal([(3, 0, 6), (5, 0, 3)], b.Board());
        Assert.Same(b.At(3, 0), b.controller.selectBlock); // the press picked up the 6
        b.host.Release();
        Assert.Equal(1, b.progress.moves);
    }

    [Fact]
    public void A_block_put_in_the_way_of_a_clicked_move_is_gone_round()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (1, 0, 5), (2, 0, 2));
        b.host.Tap(b.CellPoint(0, 0));
        b.host.Tap(b.CellPoint(2, 0)); // up, over the 5, down onto the other 2
        Assert.Equal(new CellPos(0, 1), b.controller.selectBlock!.Pos);
        b.bm.SpawnBlock(b.field.GetLocalPositionCell(new CellPos(1, 1)), new CellPos(1, 1), 9); // lands on the 5, in the way
        b.host.Step(1.5f);
        Assert.False(b.controller.Walking);
        Assert.Equal([(1, 0, 5), (2, 0, 3), (1, 1, 9)], b.Board());
        Assert.Equal(1, b.progress.moves);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void A_clicked_move_whose_way_is_shut_lets_the_block_go_where_it_stands()
    {
        // A 2 on a stack of six, beside a stack of seven: its only way out is up into the top row.
        var blocks = Enumerable.Range(0, 6).Select(y => (0, y, 3 + y)).Append((0, 6, 2)).Concat(Enumerable.Range(0, 7).Select(y => (1, y, 9 + y)));
        using var b = new BoardFixture().Hold().Lay(blocks.ToArray());
        b.host.Tap(b.CellPoint(0, 6));
        b.host.Tap(b.CellPoint(5, 0));
        var held = b.controller.selectBlock!;
        Assert.Equal(new CellPos(0, 7), held.Pos);
        // Shut in: a block on each stack, beside it and under it.
        foreach (var at in new[] { new CellPos(1, 7), new CellPos(0, 6) }) b.bm.SpawnBlock(b.field.GetLocalPositionCell(at), at, 17);
        b.host.Step(1f);
        Assert.False(b.controller.Walking);
        Assert.Null(b.controller.selectBlock);
        Assert.Equal(new CellPos(0, 7), held.Pos);
        Assert.Equal(1, b.progress.moves); // it left its cell, so the move counts
    }
}
