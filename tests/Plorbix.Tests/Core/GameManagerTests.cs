/*
 * Drives a whole game through BoardFixture to check how score, board and clock steer it: the score
 * sets how often rows come, the main tick adds rows or holds touches back, and a restarted or
 * saved game comes back on the right rate. A test opens a fixture, lays a board or sets progress
 * values, then advances the host by frames or seconds and reads the result. Game time moves only
 * when the host is stepped. The rates are read from the settings object that SettingsBase.Asset
 * also returns.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// The scores sit on both sides of a threshold, as 99 and 100 do, so a rung is pinned to its
    /// exact lower bound. The two rates move separately: from 299 to 300 the seconds drop from 12
    /// to 11 while the moves stay at 7.
    /// </summary>
    [Theory]
    [InlineData(0, 13, 8)]
    [InlineData(99, 13, 8)]
    [InlineData(100, 12, 7)]
    [InlineData(299, 12, 7)]
    [InlineData(300, 11, 7)]
    [InlineData(599, 11, 7)]
    [InlineData(600, 10, 6)]
    [InlineData(1199, 10, 6)]
    [InlineData(1200, 9, 6)]
    [InlineData(2399, 9, 6)]
    [InlineData(2400, 8, 6)]
    [InlineData(3599, 8, 6)]
    [InlineData(3600, 7, 5)]
    [InlineData(9999, 7, 5)]
    [InlineData(10000, 6, 4)]
    public void The_score_retunes_the_row_rate_on_the_ladder(int score, float seconds, int moves)
    {
        using var f = new BoardFixture();
        f.progress.score.Value = score;
        // No frame is run in between, so the settings must follow a change of score at once.
        Assert.Equal(seconds, f.settings.timeAddRow);
        Assert.Equal(moves, f.settings.countStepForNewRow);
    }

    [Fact]
    public void The_ladder_runs_at_start_up_so_a_fresh_game_has_eight_moves_per_row()
    {
        using var f = new BoardFixture(stepMode: true);
        Assert.Equal(8, f.settings.countStepForNewRow);
        Assert.Same(SettingsBase.Asset, f.settings);
        // Single throws if a setup event carries more than one value, and the comparison below
        // also fixes their order.
        var setup = f.host.analytics.events.Where(e => e.name == "setup").Select(e => e.values.Single()).ToArray();
        Assert.Equal(new[] { new KeyValuePair<string, object>("mode_step", true), new("start_with", 0) }, setup);
        Assert.False(App.multiTouchEnabled);
        Assert.Equal(60, App.targetFrameRate);
    }

    /// <summary>
    /// The result is the larger of the two numbers, clamped to 5..20: 5 and 25 give 20, 12 and 10
    /// stay at 12, and 3 and 4 give 5 because the floor lifts the 4.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 7, 7)]
    [InlineData(5, 25, 20)]
    [InlineData(12, 10, 12)]
    [InlineData(3, 4, 5)]
    public void The_highest_number_only_rises_and_stays_within_five_to_twenty(int current, int merged, int expected)
    {
        using var f = new BoardFixture();
        f.gm.maxNumberBlockInField = current;
        f.gm.TrySetMaxMergeNumber(merged);
        Assert.Equal(expected, f.gm.maxNumberBlockInField);
    }

    [Fact]
    public void A_board_without_an_equal_pair_gets_a_row_at_the_next_pass_and_both_counters_reset()
    {
        using var f = new BoardFixture(stepMode: true);
        // Numbers a new row cannot bring, so the row makes no merges of its own.
        f.Lay((0, 0, 11), (1, 0, 12), (2, 0, 13));
        // Five moves are short of the eight that raise a row, and no countdown runs in step mode,
        // so neither counter can be what brings this one.
        f.progress.stepCurrent.Value = 5;
        f.progress.timerCurrent.Value = 2;
        f.settings.timeAddRow = 11;
        f.host.Step(0.25f);
        // Three laid blocks plus one full row of six; a second row would make it 15.
        Assert.Equal(9, f.bm.blocks.Count);
        Assert.Equal(0, f.progress.stepCurrent.Value);
        Assert.Equal(11, f.progress.timerCurrent.Value);
        f.AssertConsistent();
    }

    /// <summary>
    /// Two twenties do not count as a merge still to come, so the pass adds six blocks to the two
    /// laid ones.
    /// </summary>
    [Fact]
    public void Two_twenties_apart_do_not_save_the_board_from_a_row()
    {
        using var f = new BoardFixture(stepMode: true);
        f.Lay((0, 0, 20), (3, 0, 20));
        f.host.Step(0.25f);
        Assert.Equal(8, f.bm.blocks.Count);
    }

    [Fact]
    public void The_main_tick_settles_the_board_and_blocks_touches_after_a_merging_pass()
    {
        using var f = new BoardFixture(stepMode: true);
        f.host.Step(0.2f); // the opening combo of the start-up has been banked
        Assert.Equal(0, f.progress.combo.Value);
        // The two lower twos merge into a three at (0, 0) and the upper two drops to (0, 1). The
        // threes on the floor are equal pairs, so no row is added.
        f.Lay((0, 0, 2), (0, 1, 2), (0, 2, 2), (3, 0, 3), (4, 0, 3));
        f.host.Frames(7);
        Assert.False(f.gm.isCanTouch.Value);
        Assert.Equal(new[] { (0, 0, 3), (3, 0, 3), (4, 0, 3), (0, 1, 2) }, f.Board());
        f.host.Step(0.2f);
        Assert.True(f.gm.isCanTouch.Value);
        // The settled pass banked the merge.
        Assert.Equal(2, f.progress.score.Value);
        Assert.Equal(0, f.progress.scoreOneStep.Value);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_main_tick()
    {
        using var f = new BoardFixture(stepMode: true);
        // The twos are an equal pair that keeps rows away, while the five hangs over two empty
        // cells. Once time runs it lands on the two at (0, 0), hence (0, 1).
        f.Lay((0, 0, 2), (0, 3, 5), (4, 0, 2));
        Time.timeScale = 0;
        f.host.Step(2);
        Assert.Contains((0, 3, 5), f.Board());
        Time.timeScale = 1;
        f.host.Step(0.2f);
        Assert.Contains((0, 1, 5), f.Board());
    }

    [Fact]
    public void Restart_keeps_the_first_rung_of_the_ladder_and_builds_a_new_game()
    {
        using var f = new BoardFixture();
        // f.gm follows the current game, so the old one is kept here to compare with its
        // successor.
        var first = f.gm;
        first.LoseGame();
        f.progress.score.Value = 700;
        Assert.Equal(6, f.settings.countStepForNewRow);
        first.RestartGame();
        // Through the fade screen when the scene has one: wait for the new game to be up.
        for (int i = 0; i < 300 && (first.IsAlive() || GameManager.Inst is not { } gm2 || gm2.blockManager.blocks.Count == 0); i++) f.host.Frame();
        Assert.False(first.IsAlive());
        var second = f.gm;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.lostContinueChance);
        // The score of 700 had set 10 seconds and 6 moves, so these values show that the restart
        // put the rates back.
        Assert.Equal(13, f.settings.timeAddRow);
        Assert.Equal(8, f.settings.countStepForNewRow);
        Assert.Equal(12, f.bm.blocks.Count);
        f.AssertConsistent();
    }
}

public class ContinuedGameTests
{
    [Fact]
    public void A_continued_game_comes_back_with_its_board_and_on_the_rung_of_its_score()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-continue-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int, int, int)[] board = { (0, 0, 12), (1, 0, 3), (1, 1, 7), (4, 0, 3) };
            // The inner block ends the first game before the second opens the same folder, so the
            // second can only get its board from the save.
            using (var first = new BoardFixture(stepMode: true, dataDir: dir))
            {
                first.Hold().Lay(board);
                first.progress.score.Value = 700;
                first.progress.stepCurrent.Value = 2;
                first.progress.SaveProgress(true);
                first.host.Frame();
            }
            // The mode switch of the menu does not matter: the saved game keeps its own mode.
            using var second = new BoardFixture(stepMode: false, dataDir: dir);
            second.Hold();
            // Board lists blocks by row and then by column, so the laid blocks are sorted the same
            // way.
            Assert.Equal(board.OrderBy(b => b.Item2).ThenBy(b => b.Item1).ToArray(), second.Board());
            Assert.Equal(700, second.progress.score.Value);
            Assert.Equal(2, second.progress.stepCurrent.Value);
            Assert.True(KPreferences.gameModeStep.Value);
            Assert.Equal(10, second.settings.timeAddRow);
            Assert.Equal(6, second.settings.countStepForNewRow);
            // Twelve is the highest number on the saved board; the test sets this value nowhere
            // itself.
            Assert.Equal(12, second.gm.maxNumberBlockInField);
            second.AssertConsistent();
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
