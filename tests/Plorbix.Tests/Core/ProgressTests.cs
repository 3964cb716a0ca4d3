/*
 * Checks how points become score and how moves or time bring the next row. Adding to scoreOneStep
 * raises the combo, and banking, forced or after a short delay, multiplies the pending points into
 * the score. In step mode AddStep counts moves towards a row; in timer mode a countdown does, but
 * only while isGameOn is set. Tests start from Settled, which holds two blocks, so a risen row
 * shows as eight.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

public class ProgressTests
{
    /// <summary>A settled game with the main tick stopped, so only the test feeds points.</summary>
    static BoardFixture Settled(bool stepMode = false)
    {
        var f = new BoardFixture(stepMode: stepMode);
        // The start-up leaves a combo behind; this wait banks it before the main tick is held.
        f.host.Step(0.2f);
        // A pair new blocks can never join, so rows bring no merges of their own.
        f.Hold().Lay((0, 0, 19), (2, 0, 19));
        Assert.Equal(0, f.progress.combo.Value);
        return f;
    }

    /// <summary>
    /// The factor is comboK times the combo, plus one: 4 + 8 + 16 is a chain of three, so 28 × (0.5
    /// × 3 + 1) = 70.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 8, 16 }, 0.5f, 70)]
    [InlineData(new[] { 28 }, 0.5f, 28)]
    [InlineData(new[] { 2, 3 }, 0.25f, 7)]   // 5 × 1.5 = 7.5, truncated
    [InlineData(new[] { 3 }, 9f, 3)]         // a combo of one never multiplies
    public void Banking_multiplies_a_chain_by_its_combo(int[] events, float comboK, int banked)
    {
        using var f = Settled();
        f.settings.comboK = comboK;
        f.progress.score.Value = 10;
        // The additions are made one by one because the combo counts changes of the pending
        // points, not their size.
        foreach (var e in events) f.progress.scoreOneStep.Value += e;
        Assert.Equal(events.Length, f.progress.combo.Value);
        Assert.Equal(events.Sum(), f.progress.scoreOneStep.Value);
        f.progress.AddScoreForce();
        Assert.Equal(10 + banked, f.progress.score.Value);
        Assert.Equal(0, f.progress.scoreOneStep.Value);
        Assert.Equal(10 + banked, f.progress.ds.score);
        // Clearing the pending points starts a zero banking that returns the combo to 0.
        Assert.Equal(1, f.progress.combo.Value);
        f.host.Step(0.2f);
        Assert.Equal(0, f.progress.combo.Value);
        Assert.Equal(10 + banked, f.progress.score.Value);
    }

    [Fact]
    public void A_chain_banks_itself_after_its_delay_even_with_the_game_time_stopped()
    {
        using var f = Settled();
        f.progress.scoreOneStep.Value += 4;
        f.host.Step(0.05f);
        f.progress.scoreOneStep.Value += 8; // pushes the banking back
        Time.timeScale = 0;
        // 0.15 seconds have passed since the first points but only 0.1 since the second. Without
        // the push back the chain would be banked by now.
        f.host.Step(0.1f);
        Assert.Equal(0, f.progress.score.Value);
        f.host.Step(0.05f);
        Assert.Equal(24, f.progress.score.Value); // 12 × (0.5 × 2 + 1)
    }

    [Fact]
    public void In_step_mode_the_eighth_move_raises_a_row()
    {
        using var f = Settled(stepMode: true);
        // Eight is the limit at a score of 0, so seven moves must leave the board alone.
        for (int i = 0; i < 7; i++) f.progress.AddStep();
        Assert.Equal(7, f.progress.stepCurrent.Value);
        Assert.Equal(2, f.bm.blocks.Count);
        f.progress.AddStep();
        Assert.Equal(0, f.progress.stepCurrent.Value);
        Assert.Equal(8, f.bm.blocks.Count);
    }

    [Fact]
    public void In_timer_mode_moves_count_for_nothing()
    {
        using var f = Settled();
        f.progress.AddStep();
        Assert.Equal(0, f.progress.stepCurrent.Value);
        Assert.Equal(2, f.bm.blocks.Count);
    }

    [Fact]
    public void In_step_mode_no_countdown_runs()
    {
        using var f = Settled(stepMode: true);
        f.progress.timerCurrent.Value = 4;
        // The game is switched on so that the mode, not a pause, is what keeps the timer at 4.
        f.gm.isGameOn.Value = true;
        f.host.Step(1);
        Assert.Equal(4, f.progress.timerCurrent.Value);
    }

    /// <summary>Counts the countdown's periods until it raises a row, pausing the game part of the way.</summary>
    [Fact]
    public void The_countdown_raises_its_row_on_the_260th_period_and_paused_periods_do_not_count()
    {
        using var f = Settled();
        f.gm.isGameOn.Value = true;
        // 13 seconds over 260 periods makes 0.05 seconds each. The value is set before
        // subscribing, so this change is not counted.
        f.progress.timerCurrent.Value = 13;
        int periods = 0, rows = 0;
        // A falling value is a period; a rising one is the reset to the full time that comes with
        // a row.
        using var sub = f.progress.timerCurrent.Pairwise().Subscribe(p => { if (p.Current < p.Previous) periods++; else rows++; });
        int blocks = f.bm.blocks.Count;
        // The limit of 2000 frames ends the loop if no row ever comes, and the count below then
        // fails.
        for (int frame = 0; rows == 0 && frame < 2000; frame++)
        {
            f.gm.isGameOn.Value = frame is < 300 or > 400;
            f.host.Frame();
            if (rows == 0) Assert.Equal(blocks, f.bm.blocks.Count);
        }
        Assert.Equal(1, rows);
        Assert.Equal(260, periods);
        Assert.Equal(13f, f.progress.timerCurrent.Value);
        Assert.Equal(blocks + 6, f.bm.blocks.Count);
    }

    [Fact]
    public void A_countdown_past_zero_resets_to_the_full_time_without_the_remainder()
    {
        using var f = Settled();
        f.gm.isGameOn.Value = true;
        f.settings.timeAddRow = 9;
        // One period of 0.05 takes this to -0.02. Carrying the remainder over would give 8.98
        // instead of 9.
        f.progress.timerCurrent.Value = 0.03f;
        f.host.Step(0.06f);
        Assert.Equal(9f, f.progress.timerCurrent.Value);
        Assert.Equal(8, f.bm.blocks.Count);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_countdown()
    {
        using var f = Settled();
        f.gm.isGameOn.Value = true;
        f.progress.timerCurrent.Value = 5;
        Time.timeScale = 0;
        f.host.Step(3);
        Assert.Equal(5f, f.progress.timerCurrent.Value);
        Time.timeScale = 1;
        f.host.Step(0.5f);
        // Half a second should leave about 4.5; the margin allows for a period or two either way.
        Assert.InRange(f.progress.timerCurrent.Value, 4.4f, 4.6f);
    }
}
