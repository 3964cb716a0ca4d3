/*
 * Follows a lost game from the full board through the continue offer to either the result or a
 * resumed game. Overflow brings about the loss; the tests then decline, let the countdown run out,
 * push a reward into KAdsReward.eventReward or quit. The path shows in the flags isContinue,
 * isTapToContinue, isResult and isGameOn, which are read along with the shown panels. Tests that
 * cover a restart open several fixtures one after another on the same data folder, so what a later
 * one shows has come from the disk.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>The road of a loss: the one continue offer, its ring, its decline button, and the result after it.</summary>
public class ContinueOfferTests
{
    [Fact]
    public void The_first_loss_opens_the_offer_and_stores_the_game_standing_at_it_with_the_new_best()
    {
        using var f = new ScreensFixture();
        // The old best lies below the score of 900, so the loss has a new best to store, show and
        // report.
        f.progress.ds.bestScore = 500;
        f.progress.score.Value = 900;
        f.Overflow();
        Assert.True(f.gm.isContinue.Value);
        Assert.False(f.gm.isGameOn.Value);
        Assert.True(f.Shown("ContinueMain"));
        var stored = f.Stored()!;
        Assert.True(stored.isContinueGame);
        Assert.Equal((900, 900), (stored.bestScore, stored.score));
        Assert.Equal("900", f.ui.bestScoreText.text);
        // The stage of the offer is kept under a key of its own beside the saved game; declining
        // must remove it, or a later start could still find an open offer.
        Assert.Equal((int)ProgressManager.OfferStage.Open, PrefsStore.GetInt(ProgressManager.OfferKey));
        Assert.Contains(f.host.analytics.events, e => e.values.TryGetValue("best_score", out var v) && (int)v! == 900);
        Assert.Equal(1, f.Sounds("continue"));
        Assert.Equal(0, f.gm.lostContinueChance);
        Assert.False(f.Shown("ResultMain"));

        // Declined, the game ends as before: a finished record, the best once.
        f.host.ClickWhenReady("NoThanksButton");
        Assert.True(f.gm.isResult.Value);
        Assert.False(f.Stored()!.isContinueGame);
        Assert.False(PrefsStore.HasKey(ProgressManager.OfferKey));
        // The same event was already found at the loss, so a single one here shows that the result
        // did not report the best again.
        Assert.Single(f.host.analytics.events, e => e.values.ContainsKey("best_score"));
    }

    public static TheoryData<string> Quits => new() { "close button", "SIGTERM", "SIGINT", "SIGHUP" };

    static void Quit(HeadlessHost host, string how)
    {
        // Any other name is parsed as a PosixSignal member, so a new entry in Quits must be
        // spelled exactly like one.
        if (how == "close button") host.Close();
        else host.Signal(Enum.Parse<System.Runtime.InteropServices.PosixSignal>(how));
        Assert.True(host.Quit);
    }

    /// <summary>
    /// Gives a fresh path without creating the folder. The GUID keeps the saves of one test run out
    /// of another's.
    /// </summary>
    static string TempDir() => Path.Combine(Path.GetTempPath(), "plorbix-offer-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [MemberData(nameof(Quits))]
    public void A_quit_at_the_offer_keeps_the_new_best_and_the_next_start_opens_the_offer_again(string how)
    {
        var dir = TempDir();
        try
        {
            (int, int, int)[] board;
            using (var f = new ScreensFixture(dataDir: dir, prefs: () =>
            {
                // Only the first start is given a record, with a best of 500. The second gets no
                // prefs, so the 900 it shows must have been stored by the first.
                var ds = ProgressManager.DataSave.New(13f, false, 0);
                ds.bestScore = 500;
                PrefsSerializer.Save(ProgressManager.DataNameDefault, ds);
            }))
            {
                f.progress.score.Value = 900;
                f.Overflow();
                // The board is copied once the offer can be clicked and just before the quit, to
                // be compared with the one the next start rebuilds.
                f.host.StepUntil(() => f.host.Clickable("WatchButton"));
                board = f.board.Board();
                Quit(f.host, how);
            }

            using (var f = new ScreensFixture(dataDir: dir))
            {
                Assert.Equal("900", f.ui.bestScoreText.text);
                Assert.Equal(900, f.progress.score.Value);
                Assert.Equal(board, f.board.Board());
                Assert.True(f.gm.isContinue.Value);
                Assert.True(f.Shown("ContinueMain"));
                Assert.False(f.gm.isGameOn.Value);
                // Its countdown starts whole again: the result comes 8.5 s after the offer opened, not before.
                f.host.Step(7f);
                Assert.False(f.gm.isResult.Value);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Three starts share one folder: the first stops at the tap, the second taps and quits during
    /// play, the third loses again. The spent chance has to survive both restarts for the last loss
    /// to go to the result.
    /// </summary>
    [Theory]
    [InlineData("close button")]
    [InlineData("kill")]
    public void A_quit_or_a_kill_after_the_advert_comes_back_to_the_tap_and_that_game_has_no_second_offer(string how)
    {
        var dir = TempDir();
        try
        {
            using (var f = new ScreensFixture(dataDir: dir))
            {
                f.Overflow();
                f.host.StepUntil(() => f.host.Clickable("WatchButton"));
                // The reward is pushed straight into the event stream, so no advert has to run.
                KAdsReward.eventReward.OnNext((true, ContinueScreen.RewardName));
                f.host.StepUntil(() => f.host.Clickable("TapToContinueFade"));
                Assert.True(f.Shown("TapToContinueMain"));
                // The player looks at the tap for a moment: what that frame stored is on the disk.
                f.host.Frame();
                // A kill is the host dropped with no quit: only what was stored on the way is there.
                if (how != "kill") Quit(f.host, how);
            }

            using (var f = new ScreensFixture(dataDir: dir))
            {
                Assert.True(f.gm.isTapToContinue.Value);
                Assert.True(f.Shown("TapToContinueMain"));
                Assert.False(f.gm.isGameOn.Value);
                Assert.False(f.gm.isContinue.Value);
                // Laid after the restart so that the tap has known blocks to clear: rows 0 and 2
                // go, rows 4 and 5 stay.
                f.board.Lay((0, 0, 3), (1, 2, 4), (3, 4, 9), (4, 5, 11));
                f.host.Click("TapToContinueFade");
                Assert.True(f.gm.isGameOn.Value);
                Assert.Equal(new[] { (3, 4, 9), (4, 5, 11) }, f.board.Board());
                f.host.Step(0.5f);
                Quit(f.host, "SIGTERM");
            }

            using (var f = new ScreensFixture(dataDir: dir))
            {
                Assert.True(f.gm.isGameOn.Value);
                f.Overflow();
                Assert.True(f.gm.isResult.Value);
                Assert.False(f.gm.isContinue.Value);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_decline_button_appears_at_2_5_s_and_declining_shows_the_result()
    {
        using var f = new ScreensFixture();
        f.Overflow();
        var noThanks = f.host.Get("NoThanksButton");
        // 2.4 s is just short of the button's 2.5 s; the 0.15 s step further down brings the time
        // to 2.55 s, just past it.
        f.host.Step(2.4f);
        Assert.False(noThanks.activeInHierarchy);
        f.host.Click(noThanks); // nothing there to press yet
        Assert.True(f.gm.isContinue.Value);

        f.host.Step(0.15f);
        Assert.True(noThanks.activeInHierarchy);
        f.host.Click(noThanks);
        Assert.False(f.gm.isContinue.Value);
        Assert.True(f.gm.isResult.Value);
        Assert.True(f.Shown("ResultMain"));
        // The ring and the pending calls are gone: nothing runs the loss a second time.
        f.host.Step(9f);
        // The 9 s step goes beyond the 8.5 s at which an untouched offer ends, so a countdown left
        // running would have sent a second loss event by now.
        Assert.Single(f.host.analytics.events, e => e.name == "value" && e.values.ContainsKey("lose_time_to_row"));
    }

    [Fact]
    public void The_ring_drains_on_game_time_and_the_result_opens_at_8_5_s()
    {
        using var f = new ScreensFixture();
        f.Overflow();
        var ring = f.ui.continueScreen.timerIndicatorImage;
        // The steps add up to 0.5, 4.5, 8.4 and 8.6 s. The ring is still full at 0.5 s and half
        // empty at 4.5 s, which fits a drain of 8 s that starts after the first half second. The
        // last two times stand on either side of the end at 8.5 s.
        f.host.Step(0.5f);
        Assert.Equal(1f, ring.fillAmount, 2);
        f.host.Step(4f);
        Assert.Equal(0.5f, ring.fillAmount, 1);
        f.host.Step(3.9f);
        Assert.True(f.gm.isContinue.Value);
        f.host.Step(0.2f);
        Assert.False(f.gm.isContinue.Value);
        Assert.True(f.gm.isResult.Value);
        f.host.Step(0.6f);
        Assert.False(f.Shown("ContinueMain")); // the offer closed with its animation
        Assert.True(f.Shown("ResultMain"));
    }

    [Fact]
    public void A_watched_advert_clears_the_four_lowest_rows_after_a_tap_and_the_second_loss_goes_to_the_result()
    {
        using var f = new ScreensFixture();
        f.Overflow();
        f.host.StepUntil(() => f.host.Clickable("WatchButton"));

        // A reward under another name is not this offer's.
        KAdsReward.eventReward.OnNext((true, "start_game_whith"));
        // The right name with false is no reward either: both parts of the pair must match before
        // the offer closes.
        KAdsReward.eventReward.OnNext((false, ContinueScreen.RewardName));
        f.host.Frame();
        Assert.True(f.gm.isContinue.Value);

        KAdsReward.eventReward.OnNext((true, ContinueScreen.RewardName));
        // No frame runs between the reward and these checks, so the flags have to change inside
        // the OnNext call.
        Assert.False(f.gm.isContinue.Value);
        Assert.True(f.gm.isTapToContinue.Value);
        f.host.StepUntil(() => f.host.Clickable("TapToContinueFade"));
        Assert.True(f.Shown("TapToContinueMain"));
        Assert.False(f.gm.isGameOn.Value);
        // The offer's countdown died with the reward: no result, however long the player waits.
        f.host.Step(9f);
        Assert.False(f.gm.isResult.Value);

        // Blocks on both sides of the limit: the one in row 3 is the highest to go, the one in row
        // 4 the lowest to stay. The board is read before another frame runs, so the two left are
        // still in their old rows.
        f.board.Lay((0, 0, 3), (1, 2, 4), (2, 3, 6), (3, 4, 9), (4, 5, 11));
        f.host.Click("TapToContinueFade");
        Assert.False(f.gm.isTapToContinue.Value);
        Assert.True(f.gm.isGameOn.Value);
        Assert.Equal(new[] { (3, 4, 9), (4, 5, 11) }, f.board.Board());
        f.host.Step(0.4f);
        Assert.False(f.Shown("TapToContinueMain"));

        // The one chance was used up by the first loss, so this one opens the result with no offer
        // between.
        f.Overflow();
        Assert.True(f.gm.isResult.Value);
        Assert.False(f.gm.isContinue.Value);
        Assert.True(f.Shown("ResultMain"));
    }

    [Theory]
    [InlineData("en", "Tap to continue", "Press Enter to continue", "Press A to continue")]
    [InlineData("ru", "Коснитесь, чтобы продолжить", "Нажмите Enter, чтобы продолжить", "Нажмите A, чтобы продолжить")]
    public void The_tap_to_continue_panel_names_the_key_or_the_pad_s_button_when_one_was_used_last(string lang, string tap, string keys, string pad)
    {
        using var f = new ScreensFixture(lang: lang);
        f.Overflow();
        f.host.StepUntil(() => f.host.Clickable("WatchButton"));
        KAdsReward.eventReward.OnNext((true, ContinueScreen.RewardName));
        f.host.StepUntil(() => f.host.Clickable("TapToContinueFade"));
        var caption = f.host.Get("TapCaption").GetComponent<Text>()!;
        Assert.Equal(tap, caption.text);

        // The caption follows the device used last: a key, then the pad, then the pointer. The
        // inputs are picked so that none of them continues the game, which the isTapToContinue
        // check after them confirms.
        f.host.Key(Key.Shift); // a key that does nothing here
        Assert.Equal(keys, caption.text);
        f.host.PadTap(PadButton.X);
        Assert.Equal(pad, caption.text);
        f.host.MoveTo(new Vector2(20, 20));
        Assert.Equal(tap, caption.text);
        Assert.True(f.gm.isTapToContinue.Value);

        // What it names does it: the pad's A goes on.
        f.host.PadTap(PadButton.X);
        // The X before it only makes the pad the last device again after the pointer moved; A is
        // the press that continues.
        f.host.PadTap(PadButton.A);
        Assert.False(f.gm.isTapToContinue.Value);
        Assert.True(f.gm.isGameOn.Value);
    }
}
