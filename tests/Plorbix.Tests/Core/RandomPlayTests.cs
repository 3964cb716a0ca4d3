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
