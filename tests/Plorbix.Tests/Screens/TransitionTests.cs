using System.Runtime;
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>Leaving a game: restart and menu through the fade screen, and the start scene's loading screen.</summary>
public class TransitionTests
{
    [Fact]
    public void Restart_fades_asks_for_an_interstitial_half_way_and_reloads_with_a_new_game_on_the_first_rung()
    {
        using var f = new ScreensFixture(stepMode: true);
        var old = f.gm;
        f.progress.score.Value = 700; // the ladder is at 10 s and 6 moves
        f.host.Click("PauseButton");
        f.host.StepUntil(() => f.host.Clickable("RestartButton"));
        Assert.Equal(1, InterstitialAsks.Count);

        f.host.Click("RestartButton");
        Assert.Equal(2, InterstitialAsks.Count); // the "restart" action asks first
        Assert.False(f.Stored()!.isContinueGame);
        Assert.Equal((13f, 8), (old.settingBase.timeAddRow, old.settingBase.countStepForNewRow));
        var cover = f.host.Get("FadeScreen").GetComponent<CanvasGroup>()!;
        Assert.True(cover.blocksRaycasts);

        f.host.Step(0.45f);
        Assert.Equal(2, InterstitialAsks.Count);
        f.host.Step(0.1f);
        Assert.Equal(3, InterstitialAsks.Count); // the fade's own request, half-way
        Assert.Same(old, GameManager.Inst);

        f.host.StepUntil(() => GameManager.Inst != old, 0.5f);
        var now = GameManager.Inst!;
        Assert.NotSame(old, now);
        Assert.Equal(GameScene.Name, SceneManager.ActiveSceneName);
        Assert.Equal(1, now.lostContinueChance);
        Assert.Equal(0, now.progress.score.Value);
        Assert.Equal((13f, 8), (now.settingBase.timeAddRow, now.settingBase.countStepForNewRow));
        Assert.Equal(3, InterstitialAsks.Count);
    }

    [Fact]
    public void Menu_on_the_result_fades_to_the_start_scene_even_while_time_stands_still()
    {
        using var f = new ScreensFixture();
        f.gm.lostContinueChance = 0;
        f.Overflow();
        f.host.StepUntil(() => f.host.Clickable("ResultMenuButton"));
        Time.timeScale = 0f;
        f.host.Click("ResultMenuButton");
        f.host.StepUntilScene(StartScene.Name, 1.1f);
        // Result, "menu" and the fade each asked once.
        Assert.Equal(3, InterstitialAsks.Count);
    }

    [Fact]
    public void The_fade_screen_loads_its_own_scene_for_the_empty_name_and_recovers_from_an_unknown_one()
    {
        using var f = new ScreensFixture();
        var fade = FadeScreen.Inst!;
        Assert.Equal(StartScene.Name, fade.nameScene);

        fade.Show("Nowhere", false);
        f.host.Step(1.1f);
        Assert.Contains(f.host.Errors, e => e.Contains("Nowhere"));
        f.host.Step(0.6f);
        Assert.Equal(0f, fade.canvasGroup.alpha);
        Assert.False(fade.canvasGroup.blocksRaycasts); // the player is not left behind the cover
        Assert.Equal(0, InterstitialAsks.Count);

        fade.Show("", false);
        f.host.StepUntilScene(StartScene.Name, 1.1f);
        Assert.Equal(0, InterstitialAsks.Count);
        // Each scene opens with its cover fading out.
        Assert.True(FadeScreen.Inst!.canvasGroup.alpha > 0f);
        f.host.Step(0.6f);
        Assert.Equal(0f, FadeScreen.Inst!.canvasGroup.alpha);
    }

    [Fact]
    public void The_start_scene_opens_behind_its_loading_screen_and_play_starts_a_new_game()
    {
        Scenes.RegisterAll();
        // A returning player: the privacy consent was given on an earlier launch.
        using var host = TestGame.Start(StartScene.Name, stored: static () => PrefsStore.SetInt("policy_accept", 1));
        var load = LoadScreen.Inst!;
        Assert.True(load.gameObject.activeInHierarchy);

        // The bar runs on game time: it stands still while the time scale is 0.
        host.Step(1f);
        float fill = load.loadProgressImage.fillAmount;
        Assert.Equal(1f / 3f, fill, 1);
        Time.timeScale = 0f;
        host.Step(2f);
        Assert.Equal(fill, load.loadProgressImage.fillAmount);
        Time.timeScale = 1f;
        host.Step(2.1f);
        Assert.False(load.gameObject.activeInHierarchy);

        host.Click("PlayButton"); // the title's play opens the mode menu
        host.StepUntil(() => host.Clickable("Mode1"));
        host.Click("Mode1");
        Assert.True(KPreferences.gameModeStep.Value);
        host.Click("NewGameButton");
        host.StepUntilScene(GameScene.Name);
        Assert.Equal("MOVES LEFT", host.Get("CounterCaption").GetComponent<Text>()!.text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_game_paused_and_left_for_the_menu_can_be_continued_there_with_its_board()
    {
        using var f = new ScreensFixture(prefs: static () => PrefsStore.SetInt("policy_accept", 1));
        f.progress.score.Value = 40;
        var board = f.board.Board();
        f.host.Click("PauseButton");
        f.host.StepUntil(() => f.host.Clickable("MenuButton"));
        f.host.Click("MenuButton");
        f.host.StepUntilScene(StartScene.Name);

        // Back from a game there is nothing to wait for: the title answers as soon as the cover has lifted.
        Assert.False(f.Shown("Loading"));
        Assert.True(f.Shown("TitleScreen"));
        f.host.StepUntil(() => f.host.Clickable("PlayButton"), 0.55f);
        f.host.Click("PlayButton");
        f.host.StepUntil(() => f.host.Clickable("ContinueButton"));
        f.host.Click("ContinueButton");
        f.host.StepUntilScene(GameScene.Name);
        Assert.Equal(40, GameManager.Inst!.progress.score.Value);
        Assert.Equal(board, f.board.Board());
    }

    [Fact]
    public void The_spinner_stays_within_its_size_range()
    {
        Scenes.RegisterAll();
        using var host = TestGame.Start(StartScene.Name);
        var spinner = host.FindComponent<AnimationLoading>()!;
        spinner.sizeCircle = 2f;
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            foreach (var o in spinner.images)
            {
                min = Math.Min(min, o.img.rect.localScale.X);
                max = Math.Max(max, o.img.rect.localScale.X);
                Assert.Equal(0.2f, o.img.color.a);
            }
        }
        Assert.InRange(min, 160f, 480f);
        Assert.InRange(max, 160f, 480f);
    }
}

/// <summary>Subscriptions end with their owners: every restarted game holds exactly as many as the one before.</summary>
public class SubscriptionLifetimeTests
{
    /// <summary>The four restarts below allocate about 2 MB: ample room.</summary>
    const long NoCollectorBudget = 64_000_000;

    static int Live()
    {
        // The collector stays off for the whole count (see below); a count made after it ran would not be one.
        Assert.True(GCSettings.LatencyMode == GCLatencyMode.NoGCRegion, "the collector ran during the count: raise the budget");
        int n = 0;
        ObservableTracker.ForEachActiveTask(_ => n++);
        return n;
    }

    [Fact]
    public void Restarting_leaves_no_subscription_of_the_old_scene_behind()
    {
        // The tracker holds subscriptions weakly. With the collector running, a count would also depend on
        // which forgotten subscriptions it had freed by then and which something still happened to reach,
        // and so on what ran before this test (59 to 96 here, by the tests run first). With it held off,
        // every subscription not disposed counts, reachable or not, whatever ran before.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        ObservableTracker.EnableTracking = true;
        Assert.True(GC.TryStartNoGCRegion(NoCollectorBudget));
        try
        {
            using var f = new ScreensFixture();
            // The first restart also meets the process-wide ones made on first use (the sound players).
            f.gm.RestartGame();
            f.host.Step(2.5f);
            int first = Live();
            for (int round = 0; round < 3; round++)
            {
                f.gm.RestartGame();
                f.host.Step(2.5f);
                Assert.Equal(first, Live());
            }
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
            ObservableTracker.EnableTracking = false;
        }
    }
}
