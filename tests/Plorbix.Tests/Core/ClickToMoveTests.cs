namespace Plorbix.Tests.Core;

/// <summary>A click on a block then on a cell, or the keys along the way, play exactly as a drag along the shortest way there.</summary>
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
            foreach (var n in new[] { (at.x, at.y + 1), (at.x + 1, at.y), (at.x, at.y - 1), (at.x - 1, at.y) })
            {
                if (n.Item1 < 0 || n.Item2 < 0 || n.Item1 >= b.field.xSize || n.Item2 >= b.field.ySize || back.ContainsKey(n)) continue;
                if (board.TryGetValue(n, out var there) && !(n == to && there == number)) continue;
                back[n] = at;
                queue.Enqueue(n);
            }
        }
        if (!back.ContainsKey(to)) return null;
        var way = new List<(int x, int y)>();
        for (var p = to; p != from; p = back[p]) way.Add(p);
        way.Reverse();
        return way;
    }

    static (int x, int y, int num)[] BoardAfter(BoardFixture b, out (int score, int combo, int steps, int merges) counts)
    {
        b.host.Step(1f);
        counts = (b.progress.score.Value, b.progress.combo.Value, b.progress.moves, b.merges.Count);
        b.AssertConsistent();
        return b.Board();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Clicks_on_a_block_and_a_cell_give_the_board_score_and_merges_of_a_drag_along_the_way(int seed)
    {
        // The move: a block onto an equal one it can reach when there is such a pair (a merge), else a cell two or more away.
        (int x, int y) from = default, to = default;
        List<(int x, int y)>? way = null;
        using (var look = new BoardFixture(seed).Hold())
        {
            var rand = new Random(seed);
            var blocks = look.Board();
            foreach (var a in blocks)
                foreach (var e in blocks)
                    if (way is null && a != e && a.num == e.num && Way(look, (a.x, a.y), (e.x, e.y)) is { Count: >= 2 } w && (seed % 2 == 0))
                        (from, to, way) = ((a.x, a.y), (e.x, e.y), w);
            for (int tries = 0; tries < 200 && (way is null || way.Count < 2); tries++)
            {
                var blk = blocks[rand.Next(blocks.Length)];
                var cell = (rand.Next(look.field.xSize), rand.Next(look.field.ySize));
                from = (blk.x, blk.y);
                to = cell;
                way = from == to ? null : Way(look, from, to);
            }
        }
        Assert.NotNull(way);

        (int, int, int, int) dragged, clicked;
        (int x, int y, int num)[] byDrag, byClick;
        using (var d = new BoardFixture(seed).Hold())
        {
            d.host.Press(d.CellPoint(from.x, from.y));
            foreach (var (x, y) in way!) d.host.MoveTo(d.CellPoint(x, y));
            d.host.Release();
            byDrag = BoardAfter(d, out dragged);
        }
        using (var c = new BoardFixture(seed).Hold())
        {
            c.host.Tap(c.CellPoint(from.x, from.y));
            Assert.NotNull(c.controller.clickedBlock); // held, waiting for where it goes
            c.host.Tap(c.CellPoint(to.x, to.y));
            Assert.Null(c.controller.selectBlock);
            byClick = BoardAfter(c, out clicked);
            Assert.Empty(c.Errors);
        }
        Assert.Equal(byDrag, byClick);
        Assert.Equal(dragged, clicked);

        using (var k = new BoardFixture(seed).Hold())
        {
            var cursor = k.host.FindComponent<BoardCursor>()!;
            for (int i = 0; i < from.x; i++) k.host.Key(Key.Right);
            for (int i = 0; i < from.y; i++) k.host.Key(Key.Up);
            Assert.Equal(new CellPos(from.x, from.y), cursor.pos);
            Assert.True(k.Shown("CursorFrame"));
            k.host.Key(Key.Enter);
            Assert.True(cursor.carrying);
            var at = from;
            foreach (var (x, y) in way!)
            {
                k.host.Key(x > at.x ? Key.Right : x < at.x ? Key.Left : y > at.y ? Key.Up : Key.Down);
                at = (x, y);
            }
            if (cursor.carrying) k.host.Key(seed % 3 == 0 ? Key.Escape : Key.Enter); // either lets go, and Escape goes no further
            Assert.Null(k.controller.selectBlock);
            Assert.Equal(byDrag, BoardAfter(k, out var keyed));
            Assert.Equal(dragged, keyed);
            Assert.False(k.Shown("ExitDialog"));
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
}
