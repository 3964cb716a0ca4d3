using System.Text;
using Plorbix;
using Plorbix.Tests.Screens;
using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Progress;

/// <summary>The history of finished games: what a finished or abandoned game leaves in the file, and a damaged file survived.</summary>
public class HistoryTests
{
    static string HistoryPath(HeadlessHost host) => Path.Combine(host.dataDir, GameHistory.FileName);

    [Fact]
    public void A_lost_game_is_written_once_with_its_moves_time_and_best()
    {
        using var f = new ScreensFixture(stepMode: true);
        f.board.Lay((1, 0, 3), (2, 0, 3), (4, 0, 5));
        // One move: the 3 dragged onto the other 3.
        f.host.Drag(f.board.CellPoint(1, 0), f.board.CellPoint(2, 0));
        f.host.Step(1f);
        f.progress.ds.bestScore = 300;
        f.progress.score.Value = 700;
        f.gm.lostContinueChance = 0;
        f.Overflow();
        Assert.True(f.gm.isResult.Value);
        f.ui.result.BtnRestart();
        f.host.Step(1.2f);

        var lines = File.ReadAllLines(HistoryPath(f.host));
        // The line holds the record's fields and nothing the reader works out from them.
        using (var doc = System.Text.Json.JsonDocument.Parse(Assert.Single(lines)))
            Assert.Equal(["date", "mode", "start", "score", "best", "moves", "seconds", "continued", "seed", "version", "end", "replay"],
                doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        var e = Assert.Single(GameHistory.ReadAll());
        Assert.Equal((HistoryEntry.ModeStep, 0, 700, 700, 1, false, 1, AppVersion.Text, HistoryEntry.EndResult),
            (e.mode, e.start, e.score, e.best, e.moves, e.continued, e.seed, e.version, e.end));
        Assert.InRange(e.seconds, 0.5, 3);
        Assert.True(DateTime.TryParse(e.date, out _));
        // The game's replay is kept under the name its line gives.
        Assert.True(File.Exists(Path.Combine(f.host.dataDir, ReplayFiles.FolderName, e.replay!)), e.replay);
    }

    [Fact]
    public void A_saved_game_replaced_by_a_new_one_from_the_menu_is_kept_as_abandoned_with_its_stored_tally()
    {
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning(continuable: true);
            PrefsStore.SetString(ProgressManager.TallyKey, "7 30.5 1");
            PrefsStore.SetString(ReplayFiles.SavedGameKey, "20261225-181502-123-timer-42.replay");
        });
        f.Settle().ToMenu();
        f.host.Click("NewGameButton");
        var e = Assert.Single(GameHistory.ReadAll());
        // Its line names the replay of its parts so far.
        Assert.Equal((HistoryEntry.ModeTimer, 42, 120, 7, 30.5, true, HistoryEntry.EndAbandoned, "20261225-181502-123-timer-42.replay"),
            (e.mode, e.score, e.best, e.moves, e.seconds, e.continued, e.end, e.replay));

        // The new game, restarted at once, is the second one; the lesson never counts.
        f.host.Step(1.2f);
        GameManager.Inst!.RestartGame();
        Assert.Equal(2, GameHistory.ReadAll().Count);
    }

    [Fact]
    public void A_continued_game_carries_its_tally_through_the_save()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-tally-" + Guid.NewGuid().ToString("N"));
        using (var f = new ScreensFixture(stepMode: true, dataDir: dir))
        {
            f.board.Lay((1, 0, 3), (2, 0, 3), (4, 0, 5));
            f.host.Drag(f.board.CellPoint(1, 0), f.board.CellPoint(2, 0));
            f.host.Step(1f);
            f.progress.SaveProgress(true);
            f.host.Frame();
        }
        using (var g = new ScreensFixture(stepMode: true, dataDir: dir))
        {
            Assert.Equal(1, g.progress.moves);
            Assert.True(g.progress.secondsPlayed > 0.5);
            g.gm.RestartGame();
            Assert.Equal(1, Assert.Single(GameHistory.ReadAll()).moves);
        }
        Directory.Delete(dir, true);
    }

    const string Good1 = """{"date":"2026-12-01T10:00:00Z","mode":"step","start":0,"score":120,"best":120,"moves":30,"seconds":95.5,"continued":false,"seed":3,"version":"1.0.0","end":"result"}""";
    const string Good2 = """{"date":"2026-12-02T10:00:00Z","mode":"timer","start":2,"score":80,"best":120,"moves":12,"seconds":40,"continued":true,"version":"1.0.0","end":"abandoned"}""";

    /// <summary>(what stands in the file, is it set aside, the games read back from it)</summary>
    public static TheoryData<string, string, bool, int> Files => new()
    {
        { "cut by a crash mid-line", Good1 + "\n" + Good2 + "\n" + Good1[..70], false, 2 },
        { "cut by a crash with no line end", Good1 + "\n" + Good2, false, 2 },
        { "a line of noise between games", Good1 + "\n\u0001\u00ffgarbage}\n" + Good2 + "\n", true, 2 },
        { "a game edited out of shape", Good1 + "\n" + Good2.Replace("\"score\":80", "\"score\":-80") + "\n", true, 1 },
        { "not text at all", "\u0000\u0000\u0000PK\u0003\u0004", true, 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_or_cut_history_keeps_every_game_it_can_read_and_the_next_one_is_added(string name, string content, bool setAside, int kept)
    {
        using var f = new ScreensFixture();
        var path = HistoryPath(f.host);
        var original = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(path, original);

        Assert.Equal(kept, GameHistory.ReadAll().Count);
        f.gm.lostContinueChance = 0;
        f.Overflow();
        Assert.True(f.gm.isResult.Value, name);

        int cutNotes = f.host.log.lines.Count(l => l.message.Contains("cut short"));
        var games = GameHistory.ReadAll();
        Assert.Equal(kept + 1, games.Count);
        // A cut line is said once, while it is the last: the games after it do not repeat it.
        Assert.Equal(cutNotes, f.host.log.lines.Count(l => l.message.Contains("cut short")));
        Assert.Equal(HistoryEntry.EndResult, games[^1].end);
        var aside = Directory.GetFiles(f.host.dataDir, GameHistory.FileName + ".unusable-*");
        if (setAside)
        {
            // The damaged file itself is kept as it was, and said so.
            Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Contains(f.host.log.lines, l => l.level == LogLevel.Warning && l.message.StartsWith("History") && l.message.Contains("kept as"));
        }
        else Assert.Empty(aside);
        Assert.Empty(f.board.Errors);
        // What the file now holds reads back whole, with nothing more set aside.
        Assert.Equal(kept + 1, GameHistory.ReadAll().Count);
        Assert.Equal(aside.Length, Directory.GetFiles(f.host.dataDir, GameHistory.FileName + ".unusable-*").Length);
    }

    [Fact]
    public void A_folder_where_the_history_goes_is_set_aside_and_the_turned_over_file_is_read_first()
    {
        using var f = new ScreensFixture();
        var path = HistoryPath(f.host);
        File.WriteAllText(path + ".1", Good1 + "\n");
        Directory.CreateDirectory(path);
        f.gm.lostContinueChance = 0;
        f.Overflow();
        var games = GameHistory.ReadAll();
        Assert.Equal(new[] { 120, f.progress.score.Value }, games.Select(g => g.score));
        Assert.True(Directory.Exists(Assert.Single(Directory.GetDirectories(f.host.dataDir, GameHistory.FileName + ".unusable-*"))));
    }
}
