using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>What the head-up display shows: counters, the progress line, the best score and the combo banner.</summary>
public class HudTests
{
    [Fact]
    public void Step_mode_shows_the_moves_left_and_the_share_of_the_interval_still_to_go()
    {
        using var f = new ScreensFixture(stepMode: true);
        f.board.Hold();
        Assert.Equal("MOVES LEFT", f.host.Get("CounterCaption").GetComponent<Text>()!.text);
        foreach (var (count, step, label, fill) in new[] { (8, 3, "5", 0.625f), (8, 0, "8", 1f), (6, 6, "0", 0f) })
        {
            f.gm.settingBase.countStepForNewRow = count;
            f.progress.stepCurrent.Value = step;
            f.host.Step(0.1f);
            Assert.Equal(label, f.ui.stepLeftText.text);
            Assert.Equal(fill, f.ui.progresLineImage.fillAmount, 4);
        }
        // Only the move counter is followed in step mode.
        f.progress.timerCurrent.Value = 3.3f;
        f.host.Frame();
        Assert.Equal("0", f.ui.stepLeftText.text);
    }

    [Fact]
    public void The_moves_left_follow_the_difficulty_ladder_when_it_changes_the_moves_per_row()
    {
        // A new game starts at the ladder's first rung (8 moves), whatever the count was before it.
        using var f = new ScreensFixture(stepMode: true);
        f.board.Hold();
        Assert.Equal(8, f.gm.settingBase.countStepForNewRow);
        Assert.Equal("8", f.ui.stepLeftText.text);

        // Crossing 100 points takes a move off each row mid-interval.
        f.progress.stepCurrent.Value = 3;
        f.host.Step(0.1f);
        Assert.Equal("5", f.ui.stepLeftText.text);
        f.progress.score.Value = 150;
        f.host.Step(0.1f);
        Assert.Equal(7, f.gm.settingBase.countStepForNewRow);
        Assert.Equal("4", f.ui.stepLeftText.text);
        Assert.Equal(4f / 7f, f.ui.progresLineImage.fillAmount, 4);
    }

    [Fact]
    public void Timer_mode_shows_whole_seconds_rounded_up()
    {
        using var f = new ScreensFixture(stepMode: false);
        f.board.Hold();
        Assert.Equal("SECONDS LEFT", f.host.Get("CounterCaption").GetComponent<Text>()!.text);
        f.gm.settingBase.timeAddRow = 13f;
        foreach (var (timer, label) in new[] { (12.01f, "13"), (12.0f, "12"), (0f, "0"), (6.5f, "7") })
        {
            f.progress.timerCurrent.Value = timer;
            f.host.Step(0.1f);
            Assert.Equal(label, f.ui.stepLeftText.text);
            Assert.Equal(timer / 13f, f.ui.progresLineImage.fillAmount, 4);
        }
    }

    public static TheoryData<bool, bool, string, string> ContinuedModes => new()
    {
        { false, true, "en", "SECONDS LEFT" },
        { true, false, "en", "MOVES LEFT" },
        { false, true, "ru", "ОСТАЛОСЬ СЕКУНД" },
        { true, false, "ru", "ОСТАЛОСЬ ХОДОВ" },
    };

    /// <summary>The menu's mode is the other one: the continued game's own mode names the counter.</summary>
    [Theory]
    [MemberData(nameof(ContinuedModes))]
    public void A_continued_game_names_the_counter_of_its_own_mode(bool gameStepMode, bool preference, string lang, string caption)
    {
        using var host = TestGame.Start(GameScene.Name, lang: lang, stored: () =>
        {
            PrefsStore.SetInt("GameModeStep", preference ? 1 : 0);
            var ds = Progress.SaveFixture.Record();
            ds.stepMode = gameStepMode;
            ds.step = gameStepMode ? 3 : 0;
            PrefsSerializer.Save(ProgressManager.DataNameDefault, ds);
        });
        Assert.Equal(caption, host.Get("CounterCaption").GetComponent<Text>()!.text);
        // And it counts what it names: moves left, or the fixture's 9.5 s rounded up.
        Assert.Equal(gameStepMode ? "5" : "10", ((UI)GameManager.Inst!.ui).stepLeftText.text);
    }

    [Fact]
    public void The_score_and_the_stored_best_score_are_shown()
    {
        using var f = new ScreensFixture(prefs: () =>
            PrefsSerializer.Save(ProgressManager.DataNameDefault, new ProgressManager.DataSave { version = 1, bestScore = 250 }));
        Assert.Equal("250", f.ui.bestScoreText.text);
        // Each new score shows at once, in the frame it is banked.
        f.progress.score.Value = 20;
        Assert.Equal("20", f.ui.scoreText.text);
        f.progress.score.Value = 1000;
        Assert.Equal("1000", f.ui.scoreText.text);
        f.host.Frame();
        Assert.Equal("1000", f.ui.scoreText.text);
    }

    [Fact]
    public void A_chain_shows_the_combo_banner_from_its_second_event_and_a_new_banner_cuts_the_old_short()
    {
        using var f = new ScreensFixture();
        f.board.Hold();
        var banner = ComboViewer.Inst!.text;
        Assert.Equal(0f, banner.color.a);

        f.progress.scoreOneStep.Value += 4; // combo 1: no banner
        Assert.Equal(0, f.Sounds("combo"));
        Assert.Equal(0f, banner.color.a);

        f.progress.scoreOneStep.Value += 8;
        Assert.Equal("COMBO X 2", banner.text);
        f.host.Step(0.05f); // well inside the banking delay, so the chain goes on
        Assert.True(banner.color.a > 0f);

        f.progress.scoreOneStep.Value += 16;
        Assert.Equal("COMBO X 3", banner.text);
        Assert.Equal(0f, banner.color.a);
        Assert.Equal(0.7f, banner.rect.localScale.X, 4);
        Assert.Equal(2, f.Sounds("combo"));

        // Pops in over 0.3 s, holds 0.5 s, fades over 0.3 s; the second banner's fade-out never runs.
        f.host.Step(0.75f);
        Assert.Equal(1f, banner.color.a);
        Assert.Equal(1f, banner.rect.localScale.X, 4);
        f.host.Step(0.45f);
        Assert.Equal(0f, banner.color.a);
        Assert.Equal(2, f.Sounds("combo"));
    }
}
