/*
 * Drives the game into a loss through ScreensFixture and checks what the result panel shows,
 * stores and reports. The tests start from ToResult, which sets the best and the score, forces the
 * overflow and returns at the frame the result begins, so the times stepped afterwards count from
 * the panel's opening. Saved values are read back from the preference store and events from the
 * host's recorded analytics.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>The result panel: the record check, the final save, the loss event and the staggered pop-in.</summary>
public class ResultTests
{
    /// <summary>
    /// Best and score have to be in place before the overflow, because the loss saves and reports
    /// them. With no continue chance left the loss goes straight to the result; otherwise Overflow
    /// could stop at the continue offer and the assertion here would fail.
    /// </summary>
    static ScreensFixture ToResult(bool stepMode, int score, int best)
    {
        var f = new ScreensFixture(stepMode);
        f.progress.ds.bestScore = best;
        f.progress.score.Value = score;
        f.gm.lostContinueChance = 0;
        f.Overflow();
        Assert.True(f.gm.isResult.Value);
        return f;
    }

    [Fact]
    public void A_new_best_shows_in_both_labels_and_is_stored_with_the_game_not_continuable()
    {
        using var f = ToResult(stepMode: true, score: 700, best: 300);
        Assert.Equal(1, InterstitialAsks.Count);
        // The final score shows at once as the panel opens.
        Assert.Equal("700", f.ui.result.scoreText.text);
        // Reads the label again after 1.1 s, so an animation that changed the number on the way
        // would be caught.
        f.host.Step(1.1f);
        Assert.Equal("700", f.ui.result.scoreText.text);
        Assert.Equal("700", f.ui.result.bestScoreText.text);
        Assert.Equal("700", f.ui.bestScoreText.text);
        var stored = f.Stored()!;
        Assert.Equal(700, stored.bestScore);
        Assert.False(stored.isContinueGame);
        Assert.Equal(1, f.Sounds("result"));
        var events = f.host.analytics.events.Where(e => e.name == "value").Select(e => e.values.Single()).ToList();
        Assert.Contains(new KeyValuePair<string, object>("best_score", 700), events);
        // 700 points put the ladder at 6 moves per row.
        Assert.Contains(new KeyValuePair<string, object>("lose_step_to_row", 6), events);
    }

    [Fact]
    public void The_timer_mode_loss_event_carries_the_lowered_row_time_and_an_old_best_stays()
    {
        using var f = ToResult(stepMode: false, score: 700, best: 900);
        Assert.Equal("900", f.ui.result.bestScoreText.text);
        var loss = f.host.analytics.events.Single(e => e.values.ContainsKey("lose_time_to_row"));
        // Values are held as objects, so the type is checked too. A new game starts at 13 s per
        // row; 700 points bring it down to 10.
        Assert.Equal(10f, Assert.IsType<float>(loss.values["lose_time_to_row"]));
        Assert.DoesNotContain(f.host.analytics.events, e => e.values.ContainsKey("best_score"));
    }

    [Fact]
    public void The_items_pop_in_one_after_another_while_the_board_and_display_fade_out()
    {
        using var f = ToResult(stepMode: true, score: 10, best: 0);
        var items = f.ui.result.animationShowList;
        Assert.Equal(4, items.Count);
        // The first item is left out because its pop starts at 0 s and may already have given it
        // some size.
        Assert.All(items.Skip(1), i => Assert.Equal(0f, i.localScale.X));

        // Starts at 0, 0.2, 0.4, 0.6 s; each pops for 0.5 s.
        f.host.Step(0.45f);
        Assert.True(items[0].localScale.X > 0.9f);
        // At 0.45 s the third item is only 0.05 s into its pop, while the fourth waits until 0.6
        // s.
        Assert.True(items[2].localScale.X > 0f && items[2].localScale.X < 0.9f);
        Assert.Equal(0f, items[3].localScale.X);
        f.host.Step(0.2f);
        Assert.Equal(1f, items[0].localScale.X);
        Assert.True(items[3].localScale.X > 0f);
        Assert.Equal(0f, f.ui.fieldCanvasGroup.alpha);
        Assert.Equal(0f, f.ui.uiCanvasGroup.alpha);
        // The board's shadow goes with it, or a dark slab is left behind the panel.
        foreach (var name in new[] { "Board", "BoardShadow" })
            Assert.Contains(f.ui.fieldCanvasGroup.gameObject, SelfAndAncestors(f.host.Get(name)));
        // Brings the total to 1.15 s, just past the last pop's end at 0.6 + 0.5 = 1.1 s.
        f.host.Step(0.5f);
        Assert.All(items, i => Assert.Equal(Vector3.One, i.localScale));
        Assert.Equal(f.gm.settingBase.fadeColor, f.ui.result.fadeImage.color);
    }

    /// <summary>
    /// Yields the object itself first, then each parent up to the root. A canvas group on that path
    /// fades the object with it.
    /// </summary>
    static IEnumerable<GameObject> SelfAndAncestors(GameObject g)
    {
        for (GameObject? p = g; p is not null; p = p.Parent) yield return p;
    }
}
