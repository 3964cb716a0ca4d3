using Plorbix.Fuzz;
using Plorbix.Soak;
using Plorbix.Tests.Window;

namespace Plorbix.Tests.Reliability;

/// <summary>Short runs of the soak, the fuzzers and the bot: the long runs are the same code with bigger numbers.</summary>
public class SoakAndFuzzTests
{
    [Fact]
    public void A_short_soak_plays_both_modes_through_the_buttons_and_finds_nothing()
    {
        var report = SoakRun.Run(new SoakOptions { games = 4, gamesPerSession = 2, seed = 3 });
        Assert.True(report.Clean, string.Join("\n", report.faults));
        Assert.Equal((4, 2, 2), (report.games, report.stepGames, report.timerGames));
        // Every game ended on the result panel and was restarted with its button; the offers were answered.
        Assert.Equal(4, report.restarts);
        Assert.Equal(4, report.offersTaken + report.offersDeclined);
        Assert.True(report.drags > 100 && report.passes > 1000, report.ToString());
    }

    [Fact]
    public void The_soak_check_catches_a_board_that_is_wrong()
    {
        Scenes.RegisterAll();
        using var host = new HeadlessHost();
        host.Boot(GameScene.Name);
        host.Step(1f);
        var gm = GameManager.Inst!;
        Assert.Null(SoakRun.Check(gm));
        gm.field.board.blocks[0].number = 21;
        Assert.Contains("out of range", SoakRun.Check(gm));
    }

    [Fact]
    public void A_short_fuzz_of_the_decoder_and_the_preference_file_finds_nothing()
    {
        var records = FuzzRun.Records(new FuzzOptions { records = 3000, seed = 5 });
        Assert.Equal(0, records.exceptions + records.faults);
        Assert.True(records.accepted > 0 && records.refused > records.accepted, records.ToString());

        var prefs = FuzzRun.PrefsFiles(new FuzzOptions { prefsFiles = 40, seed = 5 });
        Assert.Equal(0, prefs.exceptions + prefs.faults);
        Assert.Equal(40, prefs.tried);
        Assert.True(prefs.accepted > 0 && prefs.refused > 0, prefs.ToString());
    }

    [Fact]
    public void The_bot_finds_its_way_from_the_title_plays_a_game_to_its_end_and_starts_another()
    {
        Scenes.RegisterAll();
        using var host = new HeadlessHost(dt: 1f / 30f, beforeBoot: () => App.testMode = true);
        var bot = new AutoPlayer(seed: 9, takeChance: 1);
        PointerDriver.Use(bot);
        host.Boot(StartScene.Name);
        for (int i = 0; i < 60_000 && bot.restarts == 0; i++) host.Frame();
        var g = GameManager.Inst;
        Assert.True(bot.restarts == 1, $"scene {SceneManager.ActiveSceneName}, drags {bot.drags}, taken {bot.offersTaken}, declined {bot.offersDeclined}, result {g?.isResult.Value}, on {g?.isGameOn.Value}, touch {g?.isCanTouch.Value}, blocks {g?.field.board.blocks.Count}");
        Assert.True(bot.offersTaken == 1, $"taken {bot.offersTaken}, declined {bot.offersDeclined}, taps {bot.taps}, ready {KAdsReward.IsOfferReady}, test {App.testMode}");
        Assert.True(bot.drags > 20);
        Assert.Empty(host.Errors);
        host.Step(2f);
        Assert.NotNull(GameManager.Inst);
        Assert.False(GameManager.Inst!.isResult.Value);
    }

    [WindowFact]
    public void Autoplay_plays_the_real_window_and_quits_normally()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = GameProcess.Start(window: true, "--autoplay", "--frames", "600", "--fixed-dt", "0.05", "--seed", "2", "--data-dir", dir);
            Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
            var line = File.ReadAllLines(Path.Combine(dir, "plorbix.log")).Single(l => l.Contains("Autoplay: "));
            var drags = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"Autoplay: (\d+) drags").Groups[1].Value);
            Assert.True(drags > 5, line);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
