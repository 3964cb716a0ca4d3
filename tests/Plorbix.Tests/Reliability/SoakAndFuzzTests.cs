/*
 * Runs the soak, the fuzzers, the record judge and the bot for a short time with fixed seeds, then
 * asserts on the reports and counters they return. Most tests play inside this process on a
 * headless host, where the scenes are registered first, a scene is booted and frames are stepped
 * before the current GameManager is read. The last three tests start the game as a process of its
 * own and judge it by exit code, log or kill report. Several tests feed in something wrong on
 * purpose, to prove that a clean report means something.
 */
using Plorbix.Fuzz;
using Plorbix.Soak;
using Plorbix.Tests.Progress;
using Plorbix.Tests.Window;
using BlockData = Plorbix.Core.ProgressManager.BlockData;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Tests.Reliability;

/// <summary>Short runs of the soak, the fuzzers and the bot: the long runs are the same code with bigger numbers.</summary>
public class SoakAndFuzzTests
{
    [Fact]
    public void A_short_soak_plays_both_modes_through_the_buttons_and_finds_nothing()
    {
        // Four games in sessions of two make two sessions, and the counts below expect two games
        // in each mode.
        var report = SoakRun.Run(new SoakOptions { games = 4, gamesPerSession = 2, seed = 3 });
        Assert.True(report.Clean, string.Join("\n", report.faults));
        Assert.Equal((4, 2, 2), (report.games, report.stepGames, report.timerGames));
        // Every game ended on the result panel and was restarted with its button; the offers were answered.
        Assert.Equal(4, report.restarts);
        // How the offers split depends on the seed, so only the sum is fixed: one answered offer
        // for each of the four games.
        Assert.Equal(4, report.offersTaken + report.offersDeclined);
        // The floors keep a run that hardly played from passing merely because it found no faults.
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
        // Null means no fault. Checking the untouched board first shows that the message below
        // comes from the changed block alone.
        Assert.Null(SoakRun.Check(gm));
        // Written straight into the block, past the rules of play: 21 is one above the 20 that the
        // judge's table still accepts.
        gm.field.board.blocks[0].number = 21;
        Assert.Contains("out of range", SoakRun.Check(gm));
    }

    [Fact]
    public void A_short_fuzz_of_the_decoder_and_the_preference_file_finds_nothing()
    {
        var records = FuzzRun.Records(new FuzzOptions { records = 3000, seed = 5, seedGames = 2 });
        Assert.Equal(0, records.exceptions);
        // The saved games of real play are the seeds, and each of them keeps every rule.
        Assert.True(records.seeds > 10, records.ToString());
        // Entries starting with "saved game" concern the seeds themselves, so a hit here would be
        // a broken rule in real play and not in an altered record.
        Assert.DoesNotContain(records.found, f => f.StartsWith("saved game"));
        // Nothing the loader accepts breaks a rule of play.
        Assert.True(records.faults == 0, records.ToString());
        // Blocks left over a gap are met, and are no fault: they fall on load.
        Assert.True(records.harmless.GetValueOrDefault("blocks over a gap") > 0, records.ToString());
        // Without accepted records, the zero faults above would prove nothing, and without a
        // majority of refusals the records would hardly be testing the decoder.
        Assert.True(records.accepted > 0 && records.refused > records.accepted, records.ToString());

        var prefs = FuzzRun.PrefsFiles(new FuzzOptions { prefsFiles = 40, seed = 5 });
        // Neither count can be negative, so a sum of zero means both are zero.
        Assert.Equal(0, prefs.exceptions + prefs.faults);
        Assert.Equal(40, prefs.tried);
        Assert.True(prefs.accepted > 0 && prefs.refused > 0, prefs.ToString());
    }

    /// <summary>
    /// Takes the fixture's record and replaces its level, score and blocks, leaving the other
    /// fields as the fixture set them. Blocks are (column, height, number): (0, 0, 3) with (0, 2,
    /// 5) leaves height 1 of column 0 empty, which is the gap case.
    /// </summary>
    static DataSave Continued(int level, int score, params (int x, int y, int n)[] blocks)
    {
        var d = SaveFixture.Record();
        d.startNumberBlock = level;
        d.score = score;
        d.blocks = blocks.Select(b => new BlockData(b.x, b.y, b.n)).ToList();
        return d;
    }

    /// <summary>
    /// Each row holds a name, a record, the rule expected to be reported (null for no finding) and
    /// whether that finding is a fault. The score decides the 20: 47 points do not pay for it and
    /// 81 do, while a record with isContinueGame off may hold one at score 0.
    /// </summary>
    public static TheoryData<string, DataSave, string?, bool> Judged => new()
    {
        { "a game in progress as the game stores it", SaveFixture.Record(), null, false },
        { "a block left over a gap", Continued(1, 57, (0, 0, 3), (0, 2, 5)), "blocks over a gap", false },
        { "a 20 on a board with a score of 47", Continued(0, 47, (0, 0, 20), (1, 0, 3)), "a number the score has not paid for", true },
        { "a 20 that 81 points pay for", Continued(0, 81, (0, 0, 20), (1, 0, 3)), null, false },
        { "an earlier game's 20 under a new game's score", Changed(Continued(0, 0, (0, 0, 20)), d => d.isContinueGame = false), null, false },
        { "two blocks in one cell", Continued(1, 57, (0, 0, 3), (0, 0, 4)), "two blocks in one cell", true },
        { "a 21", Continued(1, 57, (0, 0, 21)), "a number no block bears", true },
        { "eight moves since the last row", Changed(SaveFixture.Record(), d => d.step = 8), "moves since the last row out of range", true },
        { "a countdown at 0", Changed(SaveFixture.Record(), d => d.timer = 0), "countdown out of range", true },
        { "an odd score20", Changed(SaveFixture.Record(), d => d.score20 = 3), "score20 not a count of pairs", true },
    };

    /// <summary>
    /// Changes the record in place and hands the same object back, so that a table row can alter
    /// one field within an expression.
    /// </summary>
    static DataSave Changed(DataSave d, Action<DataSave> change)
    {
        change(d);
        return d;
    }

    [Theory]
    [MemberData(nameof(Judged))]
    public void The_judge_finds_what_no_game_stores_and_lets_a_gap_pass(string name, DataSave record, string? rule, bool fault)
    {
        var found = RecordJudge.Judge(record);
        // A null rule demands an empty list, which is stricter than having no faults: even a
        // harmless finding fails the row.
        if (rule is null) Assert.True(found.Count == 0, $"{name}: {string.Join("; ", found)}");
        else Assert.Contains(found, f => f.rule == rule && f.fault == fault);
        // Looks at the findings together: the gap row must report its rule and still hold no fault
        // at all.
        Assert.Equal(fault, found.Any(f => f.fault));
    }

    [Fact]
    public void The_soak_keeps_the_saved_games_its_games_stored()
    {
        var report = SoakRun.Run(new SoakOptions { games = 2, gamesPerSession = 1, seed = 8, keepRecords = 1000 });
        Assert.True(report.Clean, string.Join("\n", report.faults));
        // A text that does not decode becomes null here, so the next assertion catches it and the
        // later checks can rely on a record being there.
        var stored = report.records.Select(t => DataSaveCodec.TryDecode(t, out var d, out _) ? d : null).ToList();
        Assert.All(stored, Assert.NotNull);
        // Games in progress (as the pause stores them) and games ended (the offer, the result).
        Assert.Contains(stored, d => d!.isContinueGame && d.blocks is { Count: > 0 });
        Assert.Contains(stored, d => !d!.isContinueGame);
        // Equal counts mean that no stored text was kept twice.
        Assert.Equal(report.records.Count, report.records.Distinct().Count());
    }

    [Fact]
    public void The_bot_finds_its_way_from_the_title_plays_a_game_to_its_end_and_starts_another()
    {
        Scenes.RegisterAll();
        using var host = new HeadlessHost(dt: 1f / 30f, beforeBoot: () => App.testMode = true);
        // With a take chance of 1 the bot accepts the offer, which is why exactly one taken offer
        // is expected below.
        var bot = new AutoPlayer(seed: 9, takeChance: 1);
        PointerDriver.Use(bot);
        host.Boot(StartScene.Name);
        // Stops at the first restart. The cap of 60,000 frames at 1/30 s is 2,000 seconds of game
        // time, so a stuck bot fails the test and does not hang it.
        for (int i = 0; i < 60_000 && bot.restarts == 0; i++) host.Frame();
        var g = GameManager.Inst;
        Assert.True(bot.restarts == 1, $"scene {SceneManager.ActiveSceneName}, drags {bot.drags}, taken {bot.offersTaken}, declined {bot.offersDeclined}, result {g?.isResult.Value}, on {g?.isGameOn.Value}, touch {g?.isCanTouch.Value}, blocks {g?.field.board.blocks.Count}");
        Assert.True(bot.offersTaken == 1, $"taken {bot.offersTaken}, declined {bot.offersDeclined}, taps {bot.taps}, ready {KAdsReward.IsOfferReady}, test {App.testMode}");
        Assert.True(bot.drags > 20);
        Assert.Empty(host.Errors);
        // Two more seconds carry the restarted game past its opening, and the checks below then
        // see a manager that is not at its result.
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
            // 600 frames at a fixed 0.05 s are 30 seconds of game time, whatever the speed of the
            // machine.
            var run = GameProcess.Start(window: true, "--autoplay", "--frames", "600", "--fixed-dt", "0.05", "--seed", "2", "--data-dir", dir);
            Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
            // Single also fails the test when the summary was logged twice or not at all.
            var line = File.ReadAllLines(Path.Combine(dir, "plorbix.log")).Single(l => l.Contains("Autoplay: "));
            var drags = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"Autoplay: (\d+) drags").Groups[1].Value);
            Assert.True(drags > 5, line);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [WindowFact]
    public void A_kill_run_whose_games_cannot_start_is_not_clean()
    {
        // A display with no server: every start ends by itself, and a run that ended nothing proved nothing.
        var report = KillRun.Run(new KillOptions { kills = 2, meanSeconds = 5, seed = 1, display = ":59731" });
        // Both planned kills must be counted as games that ended by themselves, which alone has to
        // make the report unclean.
        Assert.Equal(2, report.endedByItself);
        Assert.False(report.Clean, report.ToString());
    }

    [WindowFact]
    public void Killed_at_random_the_game_keeps_its_best_and_its_running_game()
    {
        var report = KillRun.Run(new KillOptions { kills = 4, meanSeconds = 3, termShare = 0.25, seed = 3 });
        Assert.True(report.kills == 4, report.ToString());
        // The runs mix two ways of ending the game, so at least one must have been the hard kill
        // that leaves no chance to save.
        Assert.True(report.sigkills > 0, report.ToString());
        // No best fell, every game being played was there to continue and was continued, short of at most one settled move.
        Assert.True(report.Clean, report + "\n" + string.Join("\n", report.faults));
    }
}
