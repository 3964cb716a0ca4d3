/*
 * Boots a board through BoardFixture and checks its opening state, twelve blocks in rows 0 and 1
 * with two setup events, then plays three seconds without errors.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

public class GameStartTests
{
    [Fact]
    public void A_new_game_deals_two_rows_and_reports_its_setup()
    {
        using var f = new BoardFixture();
        Assert.Equal(12, f.bm.blocks.Count);
        Assert.All(f.bm.blocks, b => Assert.InRange(b.Pos.y, 0, 1));
        var setup = f.host.analytics.events.Where(e => e.name == "setup").ToArray();
        Assert.Equal(2, setup.Length);
        f.AssertConsistent();
        f.host.Step(3);
        Assert.Empty(f.Errors);
        f.AssertConsistent();
    }
}
