using Plorbix.Tests.Screens;
using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Replays;

/// <summary>"Watch" in the statistics panel: the game played back in the window it is in, and the player's own files left as they were.</summary>
public class ReplayWatchTests
{
    static string Dir() => Path.Combine(Path.GetTempPath(), "plorbix-watch-" + Guid.NewGuid().ToString("N"));

    static byte[] Bytes(string dir, string name) => File.ReadAllBytes(Path.Combine(dir, name));

    /// <summary>The preferences file as text, less the count of title openings (the title counts every time it opens).</summary>
    static string Prefs(string dir) => System.Text.RegularExpressions.Regex.Replace(
        File.ReadAllText(Path.Combine(dir, "prefs.json")), "\"count_launch\": \\{[^}]*\\}", "");

    /// <summary>Two games of the bot kept in <paramref name="dir"/>, then the title opened on it with the panel.</summary>
    static (StartFixture f, List<Recorded> games) TitleAfterGames(string dir, string lang = "en")
    {
        var games = ReplayFixture.Play(2, 31, stepMode: true, testMode: true, dataDir: dir, stored: () => PrefsStore.SetInt("policy_accept", 1));
        var f = new StartFixture(lang: lang, dataDir: dir);
        ReplayWatch.Install();
        f.Settle();
        f.host.Click("StatsButton");
        return (f, games);
    }

    [Theory]
    [InlineData("en", "REPLAY  1×")]
    [InlineData("ru", "ПОВТОР  1×")]
    public void A_bar_of_the_chart_plays_its_game_to_its_end_then_the_title_returns_and_nothing_of_the_players_changed(string lang, string banner)
    {
        var dir = Dir();
        var (f, games) = TitleAfterGames(dir, lang);
        using (f)
        {
            var prefs = Prefs(dir);
            var history = Bytes(dir, GameHistory.FileName);
            var game = games[1];
            f.host.Click("StatsBar1");
            f.host.Frame();
            Assert.Equal(GameScene.Name, SceneManager.ActiveSceneName);
            Assert.Equal(banner, f.Get("ReplayState").GetComponent<Text>()!.text);
            int score = 0;
            // One recorded frame a frame at 1×, then the end stands two seconds before the title.
            for (int i = 0; i < game.replay.header.frames + 200 && SceneManager.ActiveSceneName != StartScene.Name; i++)
            {
                if (GameManager.Inst is { } gm) score = gm.progress.score.Value;
                f.host.Frame();
            }
            Assert.Equal(game.outcome.score, score);
            Assert.Equal(StartScene.Name, SceneManager.ActiveSceneName);
            Assert.Null(f.host.Find("ReplayOverlay"));
            f.host.Step(1f);
            Assert.Equal(prefs, Prefs(dir));
            Assert.Equal(history, Bytes(dir, GameHistory.FileName));
            Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, ReplayFiles.FolderName)).Length);
            Assert.Empty(f.host.Errors);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_charts_bars_are_reached_by_keys_the_ring_goes_round_the_chosen_one_and_enter_watches_its_game()
    {
        var dir = Dir();
        var games = ReplayFixture.Play(2, 31, stepMode: true, testMode: true, dataDir: dir, stored: () => PrefsStore.SetInt("policy_accept", 1));
        using (var f = new StartFixture(dataDir: dir))
        {
            ReplayWatch.Install();
            f.Settle();
            var h = f.host;
            h.Key(Key.Tab); // the first key shows the ring
            PanelFocusTests.FocusOn(h, "StatsButton");
            h.Key(Key.Enter);
            h.Step(1f);
            PanelFocusTests.FocusOn(h, "StatsChart");
            var chart = h.FindComponent<StatsChartFocus>()!;
            var ring = h.FindComponent<FocusRing>()!;
            int best = games[0].outcome.score >= games[1].outcome.score ? 0 : 1;
            // The best game's bar first; the ring stands round it, not round the whole chart.
            Assert.Equal(best, chart.chosen);
            Assert.True(ring.ring.ActiveSelf);
            Assert.Equal("StatsBar" + best, RingedBar(ring));
            // Left past the first bar leaves the chart (to a control beside it), right comes back to the first bar.
            if (best == 1) h.Key(Key.Left);
            Assert.Equal("StatsBar0", RingedBar(ring));
            h.Key(Key.Right);
            Assert.Equal(1, chart.chosen);
            Assert.Equal("StatsBar1", RingedBar(ring));
            // Right past the last bar shown goes on out of the chart.
            h.Key(Key.Right);
            Assert.NotEqual("StatsChart", PanelFocusTests.Focused);
            PanelFocusTests.FocusOn(h, "StatsChart");
            Assert.Equal("StatsBar1", RingedBar(ring));
            h.Key(Key.Enter);
            h.Frame();
            Assert.Equal(GameScene.Name, SceneManager.ActiveSceneName);
            var player = Assert.IsType<ReplayPlayer>(FrameHooks.Feed);
            Assert.Equal((games[1].replay.header.score, games[1].replay.header.frames), (player.Replay.header.score, player.Replay.header.frames));
            Assert.Empty(h.Errors);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>The bar the focus ring was placed round: the one whose centre the ring's centre shares.</summary>
    static string RingedBar(FocusRing ring)
    {
        var c = ring.light.rect.position;
        foreach (var bar in StatsScreen.Inst!.bars)
        {
            if (!bar.gameObject.ActiveSelf) continue;
            var b = Focus.Bounds(bar.rect);
            if (MathF.Abs(b.X + b.Z / 2 - c.X) < 0.5f && MathF.Abs(b.Y + b.W / 2 - c.Y) < 0.5f) return bar.gameObject.name;
        }
        return "none";
    }

    [Fact]
    public void Watching_a_modes_best_can_be_paused_sped_up_and_left_with_escape()
    {
        var dir = Dir();
        var (f, games) = TitleAfterGames(dir);
        using (f)
        {
            var best = games.MaxBy(g => g.outcome.score)!;
            f.host.Click("StatsStepWatch");
            f.host.Frame();
            var player = (ReplayPlayer)FrameHooks.Feed!;
            Assert.Equal(best.replay.header.score, player.Replay.header.score);
            f.host.Key(Key.Space);
            int at = player.FrameNow;
            f.host.Frames(30);
            Assert.Equal(at, player.FrameNow);
            f.host.Key(Key.Space);
            f.host.Key(Key.Right);
            f.host.Key(Key.Right);
            at = player.FrameNow;
            f.host.Frames(10);
            Assert.Equal(at + 40, player.FrameNow);
            Assert.Equal("REPLAY  4×", f.Get("ReplayState").GetComponent<Text>()!.text);
            f.host.Key(Key.Escape);
            Assert.Equal(StartScene.Name, SceneManager.ActiveSceneName);
            Assert.Null(FrameHooks.Feed);
            Assert.False(ReplayPlayback.Active);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_damaged_or_let_go_replay_is_not_played_and_the_player_is_told_why()
    {
        var dir = Dir();
        var (f, games) = TitleAfterGames(dir);
        using (f)
        {
            var files = Directory.GetFiles(Path.Combine(dir, ReplayFiles.FolderName)).Order().ToArray();
            // The first game's file cut short as by a crash, the second's removed.
            var cut = File.ReadAllBytes(files[0]);
            File.WriteAllBytes(files[0], cut[..^5]);
            File.Delete(files[1]);
            f.host.Click("StatsBar0");
            f.host.Frame();
            Assert.Equal(StartScene.Name, SceneManager.ActiveSceneName);
            Assert.Contains("This replay cannot be played: it is damaged", KToastText(f));
            Assert.Contains(f.host.log.lines, l => l.message.Contains("cannot be played: it is damaged at line"));
            f.host.Step(4f);
            f.host.Click("StatsButton");
            f.host.Click("StatsBar1");
            Assert.Equal(StatsScreen.NotKept.en, KToastText(f));
            Assert.Null(FrameHooks.Feed);
        }
        Directory.Delete(dir, true);
    }

    static string KToastText(StartFixture f) => f.host.FindComponent<KToast>()!.uiText!.text;

    [Fact]
    public void A_quit_signal_during_watch_is_told_and_quits()
    {
        var dir = Dir();
        var (f, _) = TitleAfterGames(dir);
        using (f)
        {
            f.host.Click("StatsBar1");
            f.host.Step(1f);
            Assert.NotNull(f.host.Find("ReplayOverlay"));
            f.host.Signal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
            f.host.StepUntil(() => f.host.Quit);
            Assert.Contains(f.host.log.lines, l => l.message.Contains("Quit signal SIGTERM"));
        }
        Directory.Delete(dir, true);
    }
}
