/*
 * Drives the adverts controller through a headless game and checks when an interstitial may show,
 * which network serves it, which banner stands in the strip and how the window takes over focus
 * and input. Each test builds an AdsFixture, which boots a scene and steps 3.2 s, so the networks
 * have filled before the first assertion. Time moves only through the host's frames and steps,
 * which makes the limits of 0.5, 20 and 25 s exact enough to test from both sides. The controller
 * is reached through its static instance, so a test must build the fixture first.
 */
using Plorbix;

namespace Plorbix.Tests.Ads;

/// <summary>The controller's pacing, routing, banner fallback and focus handling, through the house networks.</summary>
public class AdsControllerTests
{
    /// <summary>
    /// Tells whether an interstitial is up and, if so, closes it, so that a later ask starts with
    /// no window open. CloseAdvert runs frames until the close button shows, so a true result also
    /// moves the host on. A rewarded advert gives false and stays up.
    /// </summary>
    static bool Interstitial(AdsFixture f)
    {
        bool shown = f.Advert is { kind: HouseAdWindow.Kind.Interstitial };
        if (shown) f.CloseAdvert();
        return shown;
    }

    /// <summary>
    /// The first-launch pause counts game time, including the 3.2 s the fixture has already
    /// stepped. The stored key stays absent until the pause is over, and the controller's flag
    /// drops with it.
    /// </summary>
    [Fact]
    public void A_first_launch_shows_no_interstitial_for_20_s_of_game_time_and_longer_while_time_stands_still()
    {
        using var f = new AdsFixture(firstLaunch: true);
        var c = AdsController.instance!;
        Assert.True(c.isFirstLaunch);
        AdsController.ShowInterstitial();
        Assert.False(Interstitial(f));
        // Ten seconds with the game frozen do not count.
        Time.timeScale = 0;
        f.host.Step(10f);
        Time.timeScale = 1;
        // This brings game time to 3.2 + 16.5 = 19.7 s, just short of 20. Had the ten frozen
        // seconds counted, it would be 29.7 s and the advert would show. The 0.5 s step further
        // down passes the limit at 20.2 s.
        f.host.Step(20f - 3.2f - 0.3f);
        Assert.False(PrefsStore.HasKey(AdsController.FirstLaunchKey));
        AdsController.ShowInterstitial();
        Assert.False(Interstitial(f));
        f.host.Step(0.5f);
        Assert.Equal(1, PrefsStore.GetInt(AdsController.FirstLaunchKey, 0));
        Assert.False(c.isFirstLaunch);
        AdsController.ShowInterstitial();
        Assert.True(Interstitial(f));
    }

    /// <summary>
    /// Without firstLaunch the fixture stores FirstLaunchKey before the boot, so the first ask is
    /// served at once.
    /// </summary>
    [Fact]
    public void A_later_launch_shows_at_once_then_asks_within_20_s_do_nothing_and_do_not_lengthen_the_pause()
    {
        using var f = new AdsFixture();
        AdsController.ShowInterstitial();
        Assert.True(Interstitial(f));
        // 19 s is inside the pause and 19 + 1.2 = 20.2 s is just past it. If the refused ask
        // restarted the pause, the gate would stay shut until about 39 s and the last assertion
        // would fail.
        f.host.Step(19f);
        AdsController.ShowInterstitial();
        Assert.False(Interstitial(f));
        // The ask at 19 s found the gate shut: it started no new pause, so the gate opens at 20 s.
        f.host.Step(1.2f);
        AdsController.ShowInterstitial();
        Assert.True(Interstitial(f));
    }

    [Fact]
    public void With_nothing_ready_anywhere_an_attempt_still_shuts_the_gate()
    {
        using var f = new AdsFixture(AdsMode.none);
        // Read timeout as "the gate is open": true lets an ask through, and an attempt sets it to
        // false for 20 s. Here the attempt finds no advert, yet the gate shuts as if one had been
        // shown.
        Assert.True(AdsController.instance!.timeout);
        AdsController.ShowInterstitial();
        Assert.Null(f.Advert);
        Assert.False(AdsController.instance.timeout);
        f.host.Step(20.1f);
        Assert.True(AdsController.instance.timeout);
    }

    [Fact]
    public void On_a_Russian_device_the_primary_interstitial_is_never_shown_and_the_secondary_one_is()
    {
        // The primary interstitial is loaded before the ask and still loaded after it. So it was
        // passed over because of the language and not because it was missing, which a check for an
        // open window alone would not tell.
        using var f = new AdsFixture(lang: "ru");
        var c = AdsController.instance!;
        Assert.True(c.interstitial!.IsLoaded());
        Assert.Null(c.bannerView); // no primary banner is asked for
        AdsController.ShowInterstitial();
        Assert.NotNull(f.Advert);
        Assert.True(c.interstitial.IsLoaded()); // still unused: the secondary network served
        Assert.Equal("Реклама", f.host.Get("AdMarkText").GetComponent<Text>()!.text);
        f.CloseAdvert();
        f.host.Frame();
        Assert.False(SecondaryAdsWrapper.IsReady(AdsController.VIDEO_PLACEMENT)); // reloading after its use
        Assert.True(((HouseSecondaryNetwork)AdNetworks.Secondary).Banner is HouseSecondaryBanner { IsShowing: true });
    }

    [Theory]
    [InlineData(true)]   // --ads slow: the secondary banner stands in from about 20.5 s until the primary one comes
    [InlineData(false)]  // and when the secondary network has no banner, the late primary one still shows
    public void A_primary_banner_that_takes_25_s_leaves_the_strip_empty_at_no_moment_once_a_banner_has_loaded(bool secondaryFills)
    {
        var slow = HouseAdsBehaviour.For(AdsMode.slow);
        using var f = new AdsFixture(AdsMode.slow, before: () => AdNetworks.Use(new HousePrimaryNetwork(slow), new HouseSecondaryNetwork(new HouseAdsBehaviour { secondaryFills = secondaryFills })));
        double? firstBanner = null, secondarySince = null, primarySince = null;
        // Looks at the strip after each frame up to 32 s, well past the primary banner's arrival
        // at 25 s. The ??= assignments keep the first moment each banner was seen.
        while (Time.realtimeSinceStartupAsDouble < 32)
        {
            f.host.Frame();
            bool primary = f.Shown("PrimaryBannerStrip"), secondary = f.Shown("SecondaryBannerStrip");
            double now = Time.realtimeSinceStartupAsDouble;
            if (primary || secondary) firstBanner ??= now;
            if (secondary) secondarySince ??= now;
            if (primary) primarySince ??= now;
            // From the first banner on, exactly one must show: the exclusive or fails both on an
            // empty strip and on two banners at once. Without a secondary banner the check begins
            // only when the primary one arrives.
            if (firstBanner is not null) Assert.True(primary ^ secondary, $"at {now:0.00} s: primary {primary}, secondary {secondary}");
        }
        Assert.InRange(primarySince!.Value, 25, 25.5);
        if (secondaryFills) Assert.InRange(secondarySince!.Value, 20.5, 22);
        else Assert.Null(secondarySince);
        // The stand-in is hidden, not destroyed.
        Assert.Equal(secondaryFills, AdNetworks.Secondary.Banner.isLoaded);
    }

    [Fact]
    public void The_primary_banner_shows_alone_when_it_loads_in_time()
    {
        using var f = new AdsFixture();
        Assert.True(f.Shown("PrimaryBannerStrip"));
        Assert.Null(f.host.Find("SecondaryBannerStrip"));
        Assert.Null(AdsController.instance!.primaryBannerTimeOut);
        f.host.Step(25f);
        Assert.Null(f.host.Find("SecondaryBannerStrip"));
    }

    /// <summary>
    /// Each row sets another value while the focus is away, so keeping the current scale fails, and
    /// so does restoring a fixed 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]  // lost at 0, regained: 0 again
    [InlineData(1f, 0f, 1f)]  // lost at 1, something set 0 meanwhile, regained: 1 again
    public void Focus_saves_the_time_scale_and_its_return_restores_it(float atLoss, float setWhileAway, float expected)
    {
        using var f = new AdsFixture();
        Time.timeScale = atLoss;
        f.host.Focus(false);
        Time.timeScale = setWhileAway;
        f.host.Focus(true);
        Assert.Equal(expected, Time.timeScale);
    }

    [Fact]
    public void A_full_window_advert_takes_the_focus_and_stands_the_game_still()
    {
        using var f = new AdsFixture();
        AdsController.ShowInterstitial();
        Assert.True(WindowCover.IsOpen);
        // The cover opens within the call, but the loss of focus is seen only after a frame; the
        // focus comes back a frame after closing in the same way.
        f.host.Frame();
        Assert.False(App.isFocused);
        // Scaled time, unscaled time and the frame count must all stand still while the host
        // steps, so game code timed by any of them does not move on behind the advert.
        double game = Time.timeAsDouble, real = Time.unscaledTimeAsDouble;
        long frames = Time.frameCount;
        // Escape does nothing before the close button shows, and reaches no dialog of the game.
        f.host.Key(Key.Escape);
        Assert.True(WindowCover.IsOpen);
        f.host.Step(1f);
        Assert.Equal(game, Time.timeAsDouble);
        Assert.Equal(real, Time.unscaledTimeAsDouble);
        Assert.Equal(frames, Time.frameCount);
        // 1 + 1.1 s puts the advert past the point where its close button shows, so the same key
        // that did nothing before now closes it. ExitDialog staying hidden shows that the key
        // press was used up by the advert.
        f.host.Step(1.1f);
        f.host.Key(Key.Escape);
        Assert.False(WindowCover.IsOpen);
        f.host.Frame();
        Assert.True(App.isFocused);
        Assert.False(f.Shown("ExitDialog"));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The rows at 0.4 and 0.6 s bracket the half second in which clicks are ignored. The last row
    /// waits 0.6 s as well, so only the early press can explain why nothing opens.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, false)] // a click aimed at the game as the advert appears
    [InlineData(0.4f, false, false)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.6f, true, false)]  // pressed before the advert appeared, let go over its button
    public void A_full_window_advert_takes_no_click_in_its_first_half_second_nor_one_pressed_before_it(float after, bool pressedBefore, bool opensStore)
    {
        using var f = new AdsFixture();
        if (pressedBefore) f.host.Press(new Vector2(540, 400));
        AdsController.ShowInterstitial();
        var install = f.host.Get("AdInstall").rect.WorldCenter;
        var close = f.host.Get("AdCloseButton").rect.WorldCenter;
        f.host.Step(after);
        if (pressedBefore)
        {
            // Held over the install button, then over the close button once it shows, and let go there.
            f.host.MoveTo(install);
            f.host.Step(2f);
            f.host.Release(close);
        }
        else
        {
            f.host.Press(install);
            f.host.Release(install);
            f.host.Step(2f);
            f.host.Click("AdCloseButton");
        }
        Assert.Equal(opensStore, f.host.links.opened.Count == 1);
        // A press begun before the advert does not close it even when released over the close
        // button. In the other rows a fresh click after 2 s more does.
        Assert.Equal(!pressedBefore, f.Advert is null);
    }

    [Theory]
    [InlineData(AdsMode.house, "primary")]
    [InlineData(AdsMode.secondary, "secondary")]
    public void An_advert_shown_and_closed_says_so_once_each_in_the_log_with_its_time_on_screen(AdsMode mode, string network)
    {
        using var f = new AdsFixture(mode);
        AdsController.ShowInterstitial();
        f.host.Step(2.5f);
        f.host.Click("AdCloseButton");
        KAdsReward.Offer("continue_game");
        // The rewarded advert runs its full length plus 0.3 s, which the log gives as 5.3 s and as
        // watched to the end.
        f.host.Step(HouseAdWindow.RewardedLength + 0.3f);
        f.host.Click("AdCloseButton");
        // Picks lines by their prefix and compares the whole sequence, so a repeated, missing or
        // misplaced line fails.
        var lines = f.host.log.lines.Where(l => l.message.StartsWith("Advert ")).Select(l => (l.level, l.message));
        Assert.Equal(new[]
        {
            (LogLevel.Info, $"Advert shown: interstitial, {network} network"),
            (LogLevel.Info, $"Advert closed: interstitial, {network} network, 2.5 s on screen"),
            (LogLevel.Info, $"Advert shown: rewarded, {network} network"),
            (LogLevel.Info, $"Advert closed: rewarded, {network} network, 5.3 s on screen, watched to the end"),
        }, lines);
    }

    /// <summary>
    /// Three loads go to the other scene, back and over again, so each scene is entered after the
    /// other. Finding a single controller, the same object as at the start, rules out a second one
    /// made by a scene's own set-up.
    /// </summary>
    [Theory]
    [InlineData(StartScene.Name, GameScene.Name)]
    [InlineData(GameScene.Name, StartScene.Name)]
    public void Whichever_scene_the_run_starts_in_one_controller_serves_it_and_survives_every_load(string first, string other)
    {
        using var f = new AdsFixture(scene: first);
        var controller = AdsController.instance!;
        Assert.NotNull(controller);
        Assert.True(f.Shown("PrimaryBannerStrip"));
        foreach (var scene in new[] { other, first, other })
        {
            SceneManager.LoadScene(scene);
            f.host.Frames(3);
            Assert.Same(controller, AdsController.instance);
            Assert.False(controller.IsDestroyed);
            var all = new List<AdsController>();
            SceneManager.FindAll(all);
            Assert.Single(all);
        }
        // The banner's stand-in is never seen.
        Assert.Null(f.host.Find("BannerStandIn"));
    }

    /// <summary>
    /// Starting in the game scene skips the title, so this checks that a rewarded advert is loaded
    /// there too and that its result reaches the game and the analytics.
    /// </summary>
    [Fact]
    public void A_game_started_in_the_game_scene_plays_the_continue_advert()
    {
        using var f = new AdsFixture(scene: GameScene.Name);
        f.Overflow();
        Assert.True(AdsController.isRewardLoaded);
        f.host.Click("WatchButton");
        Assert.Equal(HouseAdWindow.Kind.Rewarded, f.Advert?.kind);
        f.WatchAdvert();
        Assert.True(f.gm.isTapToContinue.Value);
        Assert.Equal(new[] { "continue_game_True" }, f.Rewards);
    }
    [Fact]
    public void A_block_held_as_an_advert_comes_up_is_let_go_there_and_the_rest_of_the_drag_reaches_nothing()
    {
        using var f = new AdsFixture(scene: GameScene.Name);
        f.host.Step(1f);
        f.Lay((0, 0, 3), (4, 0, 6), (5, 0, 6));
        var field = f.gm.field;
        // Cell positions are local to the field, while the host's pointer works in world
        // coordinates, hence the transform by the field's world matrix.
        Vector2 Cell(int x, int y) => Vector2.Transform(new Vector2(field.GetLocalPositionCell(new CellPos(x, y)).X, field.GetLocalPositionCell(new CellPos(x, y)).Y), field.fieldRect.WorldMatrix);
        (int, int, int)[] Board() => f.gm.blockManager.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)).OrderBy(t => t.Item1).ToArray();

        // The drag has already moved the block from column 0 to column 1 when the advert opens.
        // From then on the board must stay as it is: following the pointer would take the block to
        // column 3, next to the 6 in column 4.
        f.host.Press(Cell(0, 0));
        f.host.MoveTo(Cell(1, 0));
        Assert.Equal(new[] { (1, 0, 3), (4, 0, 6), (5, 0, 6) }, Board());
        // Opens the gate by hand, so that the ask shows an advert whatever the pause.
        AdsController.instance!.timeout = true;
        AdsController.ShowInterstitial();
        Assert.True(WindowCover.IsOpen);
        // Still held, the pointer goes on across the board under the advert and lets go there.
        f.host.MoveTo(Cell(2, 0));
        f.host.MoveTo(Cell(3, 0));
        f.host.Release(Cell(3, 0));
        Assert.Equal(new[] { (1, 0, 3), (4, 0, 6), (5, 0, 6) }, Board());
        f.CloseAdvert();
        f.host.Step(0.5f);
        Assert.Equal(new[] { (1, 0, 3), (4, 0, 6), (5, 0, 6) }, Board());
        // The block is no longer selected, so later pointer moves have nothing to drag.
        Assert.Null(f.gm.blockController.selectBlock);
        Assert.Empty(f.Errors);
    }
}
