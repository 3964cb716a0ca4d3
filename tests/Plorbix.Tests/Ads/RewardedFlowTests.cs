/*
 * Plays rewarded adverts from start to finish in a headless game, and checks both what the advert
 * window shows and what the game grants afterwards. Each test boots an AdsFixture, reaches an
 * offer by clicking, then lets the advert run, closes it early or quits under it. Outcomes are
 * read from f.Rewards, whose entries join the offer's name to True or False, and from the game's
 * flags, coins and time scale. Tests about saved state boot a second fixture on the same data
 * folder, so the first must be disposed before the second opens and the folder is deleted last.
 */
using Plorbix;

namespace Plorbix.Tests.Ads;

/// <summary>Rewarded adverts as a player meets them: the continue offer, the rewarded start and the coin popup.</summary>
public class RewardedFlowTests
{

    /// <summary>
    /// The label rounds the remaining time up: 2.05 s into a 5 s video leaves 2.95 s, shown as 3,
    /// with the bar at about 0.41. Another 3 s makes 5.05 s, past the end, so the label changes and
    /// the bar is full.
    /// </summary>
    [Theory]
    [InlineData("en", "Reward in 5 s", "Reward in 3 s", "Reward earned")]
    [InlineData("ru", "Награда через 5 с", "Награда через 3 с", "Награда получена")]
    public void The_video_counts_down_fills_its_bar_and_moves_while_the_game_under_it_stands_still(string lang, string first, string third, string earned)
    {
        using var f = new AdsFixture(lang: lang);
        f.ToGame();
        f.Overflow();
        f.host.Click("WatchButton");
        var count = f.host.Get("AdCountdown").GetComponent<Text>()!;
        var bar = f.host.Get("AdProgress").GetComponent<Image>()!;
        var tile = f.host.Get("AdTile0");
        var ring = f.ui.continueScreen.timerIndicatorImage;
        // Read straight after the click and later compared without tolerance, so even one frame of
        // the offer's timer running under the advert fails the test.
        float ringAt = ring.fillAmount;
        f.host.Frame();
        Assert.Equal(first, count.text);
        // Taken after the first frame, so the comparison below measures movement during the 2.05 s
        // step alone.
        var tileAt = tile.rect.WorldCenter;

        f.host.Step(2.05f);
        Assert.Equal(third, count.text);
        Assert.InRange(bar.fillAmount, 0.40f, 0.43f);
        Assert.NotEqual(tileAt, tile.rect.WorldCenter);
        Assert.Equal(ringAt, ring.fillAmount);

        f.host.Step(3f);
        Assert.Equal(earned, count.text);
        Assert.Equal(1f, bar.fillAmount);
        Assert.True(f.Advert!.watched);
        Assert.Equal(ringAt, ring.fillAmount);
    }

    [Theory]
    [InlineData(AdsMode.house)]
    [InlineData(AdsMode.secondary)]
    public void Watching_the_continue_advert_to_the_end_clears_the_four_lowest_rows_after_a_tap(AdsMode mode)
    {
        using var f = new AdsFixture(mode);
        f.ToGame();
        f.Overflow();
        // The house flag is false when the secondary network serves the advert, yet the offer is
        // ready in both modes. Readiness must therefore be asked through IsOfferReady and not
        // through isRewardLoaded.
        Assert.Equal(mode == AdsMode.house, AdsController.isRewardLoaded);
        Assert.True(KAdsReward.IsOfferReady);

        int? eventThread = null;
        // Subscribed before the click so that the handler is in place when the advert closes. The
        // secondary case skips it, and eventThread stays null there.
        if (mode == AdsMode.house) AdsController.instance!.rewardedAd!.OnAdClosed += () => eventThread = Environment.CurrentManagedThreadId;
        f.host.Click("WatchButton");
        Assert.NotNull(f.Advert);
        Assert.Equal(HouseAdWindow.Kind.Rewarded, f.Advert!.kind);
        Assert.True(WindowCover.IsOpen);

        // The game stands still under the advert: the offer's ring does not drain.
        float ring = f.ui.continueScreen.timerIndicatorImage.fillAmount;
        f.WatchAdvert();
        Assert.False(WindowCover.IsOpen);
        // Compared to two decimals, unlike the frozen countdown test, because this reading comes
        // after the advert has closed.
        Assert.Equal(ring, f.ui.continueScreen.timerIndicatorImage.fillAmount, 2);
        if (mode == AdsMode.house)
        {
            Assert.NotNull(eventThread);
            // The closed event arrives on another thread than the one stepping the frames, so a
            // handler cannot assume that it runs on the game's own thread.
            Assert.NotEqual(Environment.CurrentManagedThreadId, eventThread);
        }

        // The reward does not clear rows by itself. It swaps isContinue for isTapToContinue, and
        // the board changes only at the tap below.
        Assert.True(f.gm.isTapToContinue.Value);
        Assert.False(f.gm.isContinue.Value);
        Assert.Contains("continue_game_True", f.Rewards);
        f.host.StepUntil(() => f.host.Clickable("TapToContinueFade"));
        // Laid just before the tap to give a known board. Rows 0 to 3 go, taking 3, 4 and 6, while
        // 9 in row 4 and 11 in row 5 stay. Row 1 is empty on purpose for the check: clearing the
        // four lowest occupied rows would have taken the 9 too.
        f.Lay((0, 0, 3), (1, 2, 4), (2, 3, 6), (3, 4, 9), (4, 5, 11));
        f.host.Click("TapToContinueFade");
        Assert.False(f.gm.isTapToContinue.Value);
        Assert.True(f.gm.isGameOn.Value);
        Assert.Equal(new[] { 9, 11 }, f.gm.blockManager.blocks.Select(b => b.number).OrderBy(n => n));
        f.host.Step(0.5f);
        Assert.True(f.gm.isGameOn.Value);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Closing_the_continue_advert_early_grants_nothing_and_the_countdown_goes_on()
    {
        using var f = new AdsFixture();
        f.ToGame();
        f.Overflow();
        f.host.Click("WatchButton");
        // Two seconds is short of the five the video needs, so closing now counts as skipped.
        f.host.Step(2f);
        f.CloseAdvert();
        f.host.Frames(3);
        Assert.Contains("continue_game_False", f.Rewards);
        Assert.True(f.gm.isContinue.Value);
        Assert.False(f.gm.isTapToContinue.Value);
        // Measured after the advert is gone, so the drop over the next second shows that the
        // offer's timer has resumed.
        float ring = f.ui.continueScreen.timerIndicatorImage.fillAmount;
        f.host.Step(1f);
        Assert.True(f.ui.continueScreen.timerIndicatorImage.fillAmount < ring);
        // Ten seconds after the reading, the countdown has run out and the game has moved on to
        // its result.
        f.host.Step(9f);
        Assert.True(f.gm.isResult.Value);
    }

    [Fact]
    public void A_higher_start_plays_after_the_rewarded_advert_without_an_interstitial()
    {
        // Stored before boot. A value of 1 raises the top number from 5 to 10, which is checked
        // once the game scene is up.
        using var f = new AdsFixture(before: () => PrefsStore.SetInt("StartNumBLock", 1));
        f.ToMenu();
        // A baseline, since earlier screens may already have asked for an interstitial. Only the
        // difference across this start matters.
        int asked = InterstitialAsks.Count;
        f.host.Click("NewGameButton");
        Assert.Equal(HouseAdWindow.Kind.Rewarded, f.Advert!.kind);
        f.WatchAdvert();
        f.host.StepUntilScene(GameScene.Name);
        Assert.Equal(asked, InterstitialAsks.Count);
        Assert.Equal(10, f.gm.maxNumberBlockInField);
        Assert.Contains("start_game_whith_True", f.Rewards);
    }

    [Fact]
    public void The_coin_popup_pays_coinForAds_for_a_watched_advert_and_the_balance_stays()
    {
        // A folder of its own lets the second fixture read what the first one saved without
        // touching other tests' data.
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = new AdsFixture(dataDir: dir))
            {
                f.host.Click("CoinButton");
                Assert.True(f.Shown("AdsPopup"));
                Assert.Equal("View ads and get <b>50</b> coins?", f.host.Get("AdsPopupText").GetComponent<Text>()!.text);
                Assert.Equal(0f, Time.timeScale);
                f.host.Click("AdsPopupYes");
                f.WatchAdvert();
                Assert.False(f.Shown("AdsPopup"));
                Assert.Equal(1f, Time.timeScale);
                Assert.Equal(50, Setting.Inst!.coin.Value);
                // The new balance shows at once, and again after a restart.
                Assert.Equal("50", f.host.Get("CoinBalance").GetComponent<Text>()!.text);
            }
            // Boots afresh on the same folder, so the 50 can only come from storage and not from
            // memory.
            using (var again = new AdsFixture(dataDir: dir))
                Assert.Equal("50", again.host.Get("CoinBalance").GetComponent<Text>()!.text);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_coin_advert_closed_early_closes_the_popup_and_pays_nothing()
    {
        using var f = new AdsFixture();
        f.host.Click("CoinButton");
        f.host.Click("AdsPopupYes");
        Assert.Equal(HouseAdWindow.Kind.Rewarded, f.Advert!.kind);
        f.host.Step(2f);
        f.CloseAdvert();
        f.host.Frames(3);
        Assert.False(f.Shown("AdsPopup"));
        // The flag is checked apart from the visible object, as hiding the popup alone would leave
        // it set.
        Assert.False(KAdsPopup.isOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Setting.Inst!.coin.Value);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_advert_watched_or_closed_early_shuts_the_interstitial_gate_for_20_s(bool watched)
    {
        using var f = new AdsFixture();
        var c = AdsController.instance!;
        Assert.True(c.timeout);
        // Offers directly, without a game or a button, so the only advert before the gate check is
        // this one.
        KAdsReward.Offer("continue_game");
        if (watched) f.WatchAdvert();
        else
        {
            f.host.Step(2f);
            f.CloseAdvert();
            f.host.Frames(3);
        }
        // Exactly one result is expected, so a reward reported twice fails as well as a wrong one.
        Assert.Equal(new[] { watched ? "continue_game_True" : "continue_game_False" }, f.Rewards);
        AdsController.ShowInterstitial();
        // The gate is shut by now, so this request opens nothing, although c.timeout was true at
        // the start.
        Assert.Null(f.Advert);
        // The two steps bracket the limit: at 19.5 s the gate is still shut, and at 19.5 + 0.7 =
        // 20.2 s an interstitial may show.
        f.host.Step(19.5f);
        Assert.False(c.timeout);
        f.host.Step(0.7f);
        AdsController.ShowInterstitial();
        Assert.Equal(HouseAdWindow.Kind.Interstitial, f.Advert?.kind);
    }

    [Fact]
    public void With_no_network_every_offer_says_so_and_grants_nothing()
    {
        using var f = new AdsFixture(AdsMode.none);
        Assert.Contains(f.host.log.lines, l => l.message.StartsWith("Secondary ad network initialization failed: INTERNAL_ERROR - "));
        f.host.Click("CoinButton");
        f.host.Click("AdsPopupYes");
        Assert.False(f.Shown("AdsPopup"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("Failed to load the video. Check internet connection", f.ToastText);
        Assert.Equal(0, Setting.Inst!.coin.Value);

        f.ToGame();
        Assert.False(KAdsReward.IsOfferReady);
        f.Overflow();
        f.host.Click("WatchButton");
        Assert.Null(f.Advert);
        Assert.Equal("Failed to load the video. Check internet connection", f.ToastText);
        // The refused offer does not end the round. Its countdown keeps running and leads to the
        // result.
        f.host.Step(9f);
        Assert.True(f.gm.isResult.Value);
        // Not even a False entry is expected: an advert that never opened reports no outcome,
        // unlike one closed early.
        Assert.Empty(f.Rewards);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void In_test_mode_the_continue_offer_is_granted_at_once()
    {
        // Set before boot so the whole run sees it. The grant then comes with a toast and no
        // advert window.
        using var f = new AdsFixture(before: () => App.testMode = true);
        f.ToGame();
        f.Overflow();
        f.host.Click("WatchButton");
        Assert.Null(f.Advert);
        Assert.Equal(KAdsReward.TestModeToast, f.ToastText);
        Assert.True(f.gm.isTapToContinue.Value);
        Assert.Equal(new[] { "continue_game_True" }, f.Rewards);
    }
    /// <summary>Quits the way a player or the desktop does, then runs the frames the quit takes.</summary>
    static void QuitUnderAdvert(AdsFixture f, string how)
    {
        // Any other text must be the exact name of a PosixSignal member, or Enum.Parse throws.
        if (how == "close button") f.host.Close();
        else f.host.Signal(Enum.Parse<System.Runtime.InteropServices.PosixSignal>(how));
        // The quit may take several frames, so up to ten are run, stopping as soon as the host
        // reports it.
        for (int i = 0; i < 10 && !f.host.Quit; i++) f.host.Frame();
        Assert.True(f.host.Quit);
    }

    /// <summary>
    /// Only builds a unique path and creates nothing on disk.
    /// </summary>
    static string TempDir() => Path.Combine(Path.GetTempPath(), "plorbix-ads-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(AdsMode.house, "close button", true)]
    [InlineData(AdsMode.secondary, "SIGTERM", true)]
    [InlineData(AdsMode.house, "SIGINT", false)]
    public void A_quit_while_the_continue_video_is_still_up_keeps_what_it_earned(AdsMode mode, string how, bool watched)
    {
        var dir = TempDir();
        try
        {
            using (var f = new AdsFixture(mode, dataDir: dir))
            {
                f.ToGame();
                f.Overflow();
                f.host.Click("WatchButton");
                // Runs past the end without closing the window, so the reward is earned but not
                // yet collected when the quit comes. The other case stops at 2 s.
                f.host.Step(watched ? HouseAdWindow.RewardedLength + 0.5f : 2f);
                Assert.Equal(watched, f.Advert!.watched);
                QuitUnderAdvert(f, how);
                // Read before the fixture is disposed: the quit itself must report the reward, as
                // nobody closed the advert.
                Assert.Equal(watched, f.Rewards.Contains("continue_game_True"));
            }

            using (var f = new Plorbix.Tests.Screens.ScreensFixture(dataDir: dir))
            {
                // Watched: the next start waits for the tap that clears the rows; else the offer asks again.
                Assert.Equal(watched, f.gm.isTapToContinue.Value);
                // The two flags are opposites after the restart, so the saved game resumes either
                // at the tap or at the offer, not both.
                Assert.Equal(!watched, f.gm.isContinue.Value);
                Assert.Equal(watched, f.Shown("TapToContinueMain"));
                Assert.Empty(f.host.Errors);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_quit_while_the_coin_video_is_still_up_pays_the_coins()
    {
        var dir = TempDir();
        try
        {
            using (var f = new AdsFixture(dataDir: dir))
            {
                f.host.Click("CoinButton");
                f.host.Click("AdsPopupYes");
                // Half a second past the end with the window still open, so the payment has to
                // happen during the quit.
                f.host.Step(HouseAdWindow.RewardedLength + 0.5f);
                QuitUnderAdvert(f, "SIGTERM");
            }
            using (var again = new AdsFixture(dataDir: dir))
                Assert.Equal("50", again.host.Get("CoinBalance").GetComponent<Text>()!.text);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
