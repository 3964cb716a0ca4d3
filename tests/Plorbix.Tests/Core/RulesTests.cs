/*
 * Plays single rules on a laid board and checks what the player would notice: the blocks left, the
 * points, sounds, vibrations, messages and slides. Most tests hold the main tick and call one
 * BlockManager pass themselves, so that its effects stand alone. Board positions change within the
 * call, while the drawn positions and pops need the host to be stepped before they can be
 * compared. The remaining tests cover the end of a game and a block outside the columns.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

/// <summary>The rules as the player meets them in the game scene: points, sounds, vibration, messages and slides.</summary>
public class RulesTests
{
    [Fact]
    public void Merging_two_fives_leaves_a_six_below_and_scores_five()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((2, 0, 5), (2, 1, 5), (4, 0, 1));
        f.gm.maxNumberBlockInField = 5;
        // Points left from the start-up are banked first, so the 5 read below comes from this
        // merge alone.
        f.progress.AddScoreForce();
        Assert.True(f.bm.CheckMergeDownBlocks());
        Assert.Equal(new[] { (2, 0, 6), (4, 0, 1) }, f.Board());
        Assert.Equal(5, f.progress.scoreOneStep.Value);
        Assert.Equal(6, f.gm.maxNumberBlockInField);
        var msg = Assert.Single(f.merges);
        // The message carries the number that was merged, not the six that came out of it.
        Assert.Equal(5, msg.data);
        Assert.Same(f.bm, msg.sender);
        Assert.True(BoardFixture.Asked("merge"));
        Assert.Equal(new[] { 20 }, f.host.vibrations);
        f.AssertConsistent();
        // The survivor pops and takes the colours of its new number.
        f.host.Step(0.5f);
        // The half second lets the pop finish, so the scale is back at one.
        Assert.Equal("6", f.At(2, 0).text.text);
        Assert.Equal(f.bm.GetColors(6).blockColor, f.At(2, 0).image.color);
        Assert.Equal(Vector3.One, f.At(2, 0).rect.localScale);
    }

    [Fact]
    public void Two_twenties_leave_no_block_and_score_forty()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((1, 0, 20), (1, 1, 20));
        // The maximum is set below 20 to show that a pair of twenties, which leaves no higher
        // number, does not raise it.
        f.gm.maxNumberBlockInField = 12;
        f.progress.AddScoreForce();
        f.bm.CheckMergeDownBlocks();
        Assert.Empty(f.bm.blocks);
        Assert.All(f.field.cellsList, c => Assert.False(c.isFilled));
        Assert.Equal(40, f.progress.scoreOneStep.Value);
        Assert.Equal(2, f.progress.score20.Value);
        // The message is still sent with the merged number 20, though the points are 40.
        Assert.Equal(20, Assert.Single(f.merges).data);
        Assert.Equal(12, f.gm.maxNumberBlockInField);
    }

    [Fact]
    public void Vibration_follows_the_preference()
    {
        using var f = new BoardFixture(prefs: () => PrefsStore.SetInt("VibrationEnabled", 0));
        f.Hold().Lay((1, 0, 3), (1, 1, 3));
        // A row stays silent and still at a score of 0, so a score is needed for the preference to
        // be what stops the vibration.
        f.progress.score.Value = 5;
        f.bm.CheckMergeDownBlocks();
        f.bm.SpawnOneRowBlocks(false);
        Assert.Empty(f.host.vibrations);
        Assert.True(BoardFixture.Asked("new_line"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_row_is_heard_and_felt_only_once_there_is_a_score(int score, bool heard)
    {
        using var f = new BoardFixture();
        f.Hold().Lay((0, 0, 1));
        f.progress.score.Value = score;
        f.bm.SpawnOneRowBlocks(false);
        Assert.Equal(heard, BoardFixture.Asked("new_line"));
        // A row vibrates with 40, where a merge uses 20.
        Assert.Equal(heard ? new[] { 40 } : Array.Empty<int>(), f.host.vibrations.ToArray());
    }

    [Fact]
    public void A_row_lifts_every_block_and_slides_new_ones_in_from_below()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((0, 0, 1), (0, 1, 2), (3, 0, 4));
        f.bm.SpawnOneRowBlocks(false);
        Assert.Equal(9, f.bm.blocks.Count);
        // No frame has run yet: the cells already hold the lifted blocks, and only the drawing
        // lags behind.
        Assert.Equal(new[] { 1, 2 }, new[] { f.At(0, 1).number, f.At(0, 2).number });
        Assert.Equal(4, f.At(3, 1).number);
        Assert.All(Enumerable.Range(0, 6), x => Assert.NotNull(f.bm.GetBlockInPos(new CellPos(x, 0))));
        f.AssertConsistent();
        // The new blocks start one pitch below row 0, below the board's lower edge.
        var fresh = f.At(2, 0);
        Assert.True(fresh.rect.localPosition.Y < f.field.GetLocalPositionCell(new CellPos(2, 0)).Y);
        // Row -1 has no cell but does have a position, which is where the slide starts; the extra
        // unit leaves room for rounding.
        Assert.True(fresh.rect.localPosition.Y > f.field.GetLocalPositionCell(new CellPos(2, -1)).Y - 1);
        f.host.Step(0.4f);
        Assert.Equal(f.field.GetLocalPositionCell(new CellPos(2, 0)), fresh.rect.localPosition);
        Assert.Equal(f.field.GetLocalPositionCell(new CellPos(0, 2)), f.At(0, 2).rect.localPosition);
    }

    [Fact]
    public void A_row_due_with_the_top_row_taken_ends_the_game_and_leaves_the_board()
    {
        using var f = new BoardFixture();
        // The two at row 7 is what blocks the row. The tick is not held, but no frame is run here
        // that could let it fall.
        f.Lay((0, 0, 3), (0, 7, 2), (2, 0, 3));
        f.gm.isGameOn.Value = true;
        var before = f.Board();
        f.bm.SpawnOneRowBlocks(false);
        Assert.Equal(before, f.Board());
        Assert.False(f.gm.isGameOn.Value);
        Assert.True(f.gm.isContinue.Value);
        Assert.False(f.gm.isResult.Value);
        // The first loss uses up the one chance and offers to continue.
        Assert.Equal(0, f.gm.lostContinueChance);

        // The second loss of a game shows the result.
        f.gm.isContinue.Value = false;
        f.bm.SpawnOneRowBlocks(false);
        Assert.True(f.gm.isResult.Value);
        Assert.Equal(before, f.Board());
    }

    [Fact]
    public void With_the_range_down_to_one_a_later_deal_row_skips_columns_under_a_one()
    {
        // The range is read from the settings when the row comes due.
        using var f = new BoardFixture();
        f.Hold().Lay((0, 0, 1), (1, 0, 2), (2, 0, 1), (4, 0, 3));
        // New numbers go up to 5 - 4 = 1, so only ones can come. Columns 0 and 2 have a one lifted
        // to row 1, and a new one below it would be an equal pair, so both stay empty.
        f.settings.deltaWithMaxBlock = 4;
        f.gm.maxNumberBlockInField = 5;
        f.bm.SpawnOneRowBlocks(true);
        var row0 = f.bm.blocks.Where(b => b.Pos.y == 0).Select(b => (b.Pos.x, b.number)).OrderBy(t => t.x).ToArray();
        Assert.Equal(new[] { (1, 1), (3, 1), (4, 1), (5, 1) }, row0);
        f.AssertConsistent();
    }

    [Fact]
    public void New_blocks_stay_two_below_the_highest_number()
    {
        using var f = new BoardFixture(seed: 7);
        f.Hold();
        f.gm.maxNumberBlockInField = 20;
        var seen = new HashSet<int>();
        // Thirty rows of six give 180 draws, enough with this fixed seed to show all of 1 to 18.
        // The board is emptied before each row so that it never fills up.
        for (int i = 0; i < 30; i++)
        {
            f.Lay();
            f.bm.SpawnOneRowBlocks(false);
            foreach (var b in f.bm.blocks) seen.Add(b.number);
        }
        Assert.Equal(Enumerable.Range(1, 18), seen.Order());
    }

    [Fact]
    public void A_block_off_the_board_ends_the_fall_pass_with_a_logged_error()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((1, 2, 3));
        // Column 7 is outside the columns 0 to 5, so no cell can hold this block and it sinks from
        // row 3 to row 0.
        var stray = f.bm.SpawnBlock(Vector3.Zero, new CellPos(7, 3), 4);
        Assert.True(f.bm.CheckFallDownBlocks());
        Assert.Equal(new CellPos(7, 0), stray.Pos);
        // The text is compared exactly, so changing the logged message means changing it here too.
        Assert.Contains("Сработала тестовая херь, которой быть в релизе не должно", f.Errors);
    }
}
