/*
 * Plays games headless, saves them through `ProgressManager`, and checks what the stored record
 * holds and how a later start takes it up. A test starts a host through `BoardFixture`, `TestGame`
 * or `SaveFixture`, changes the board or the progress values, then decodes the record with
 * `DataSaveCodec`, either from the live store or from `prefs.json`. Preferences a start must see
 * are set in the callback given to it. `GameManager.Inst`, `KPreferences` and `PrefsStore` are
 * static state, so they are read only while the host of that test is alive. The last tests call
 * `TrySetRecord` directly and look at the best scores and analytics events.
 */
using Plorbix.Tests.Core;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Tests.Progress;

public class SavedGameTests
{
    const string Key = ProgressManager.DataNameDefault;

    /// <summary>The record as prefs.json on disk holds it.</summary>
    static DataSave StoredOnDisk(HeadlessHost host)
    {
        // A new store opened on the file, so the answer comes from disk and not from what the
        // running game holds in memory.
        var text = new JsonPrefsStore(host.PrefsPath).GetString(Key, "");
        Assert.True(DataSaveCodec.TryDecode(text, out var ds, out var reason), reason);
        return ds;
    }

    /// <summary>
    /// Decodes the text again on each call, so a result kept in a variable is a snapshot that later
    /// saves leave unchanged.
    /// </summary>
    static DataSave Stored()
    {
        Assert.True(DataSaveCodec.TryDecode(PrefsStore.GetString(Key, ""), out var ds, out var reason), reason);
        return ds;
    }

    [Fact]
    public void Quitting_mid_game_and_starting_again_continues_the_same_game()
    {
        // Both launches share this folder, which is how the second finds the first one's save; the
        // GUID keeps parallel or earlier runs out of it.
        var dir = Path.Combine(Path.GetTempPath(), "plorbix-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int, int, int)[] board;
            // Declared outside the first `using` because the second launch is compared with them
            // after the first host is gone.
            int score, step;
            using (var f = new BoardFixture(stepMode: true, dataDir: dir, prefs: () => PrefsStore.SetInt("StartNumBLock", 1)))
            {
                f.Lay((0, 0, 2), (1, 0, 2), (2, 0, 5), (3, 0, 7), (3, 1, 7), (4, 0, 5), (5, 0, 4), (5, 1, 9));
                f.host.Step(0.5f);
                f.host.Drag(f.CellPoint(0, 0), f.CellPoint(1, 0));
                // Lets the merges play out before the board and score are read, since those values
                // are the ones expected after the restart.
                f.host.Step(2);
                Assert.True(f.progress.score.Value > 0, "the merges scored");
                Assert.Equal(1, f.progress.stepCurrent.Value);
                // Gives `score20` a value other than zero, so its return after the restart proves
                // it was stored.
                f.progress.AddScore20(2);
                board = f.Board();
                score = f.progress.score.Value;
                step = f.progress.stepCurrent.Value;
                f.host.Close();
                Assert.True(f.host.Quit);

                var onDisk = StoredOnDisk(f.host);
                Assert.True(onDisk.isContinueGame);
                Assert.True(onDisk.stepMode);
                Assert.Equal(1, onDisk.startNumberBlock);
                Assert.Equal(score, onDisk.score);
                // Sorted by row and then column to match the order of `Board()`: (5,0) comes
                // before (3,1).
                Assert.Equal(board, onDisk.blocks!.Select(b => (b.posX, b.posY, b.number)).OrderBy(t => t.Item2).ThenBy(t => t.Item1));
            }

            // The player has meanwhile switched the menu to timer mode and level 0: the saved game wins.
            using (var f = new BoardFixture(stepMode: false, dataDir: dir, prefs: () => PrefsStore.SetInt("StartNumBLock", 0)))
            {
                Assert.Equal(board, f.Board());
                Assert.Equal(score, f.progress.score.Value);
                Assert.Equal(2, f.progress.score20.Value);
                Assert.Equal(step, f.progress.stepCurrent.Value);
                Assert.True(KPreferences.gameModeStep.Value);
                Assert.Equal(1, KPreferences.startNumBlock.Value);
                Assert.Empty(f.Errors);
                f.AssertConsistent();
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_fixture_record_resumes_as_a_game()
    {
        // Looked at on the first frame, before the board starts settling the stacked 3s.
        using var host = SaveFixture.StartGame(() => PrefsStore.SetInt("GameModeStep", 1));
        var p = GameManager.Inst!.progress;
        // Compared without sorting, so the resumed blocks must also keep the order of the record's
        // list.
        Assert.Equal(new[] { (0, 0, 3), (1, 0, 5), (0, 1, 3) }, GameManager.Inst.blockManager.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)));
        Assert.Equal((57, 0, 3), (p.score.Value, p.score20.Value, p.stepCurrent.Value));
        // The preference was set to 1 before the start, so false can only come from the record's
        // `stepMode`.
        Assert.False(KPreferences.gameModeStep.Value);
        Assert.Equal(1, KPreferences.startNumBlock.Value);
        // The record holds 9.5; the range leaves room for the little time the first frame may take
        // off.
        Assert.InRange(p.timerCurrent.Value, 9.4f, 9.5f);
        Assert.Equal(120, p.ds.bestScore);
        Assert.DoesNotContain(host.Errors, e => e.Contains(Key));
    }

    [Fact]
    public void First_launch_creates_and_stores_a_record_with_the_current_mode_and_level()
    {
        // Looked at on the first frame, before the main tick has found the new board still.
        using var host = TestGame.Start(GameScene.Name, stored: () =>
        {
            PrefsStore.SetInt("GameModeStep", 1);
            PrefsStore.SetInt("StartNumBLock", 2);
        });
        Assert.Contains(host.log.lines, l => l.level == LogLevel.Info && l.message == "Создание базы: " + Key);
        var ds = Stored();
        // The stored flag is still false here although the live record already says true below;
        // stepping the host first would lose that difference.
        Assert.Equal((1, true, 2, false, 13f), (ds.version, ds.stepMode, ds.startNumberBlock, ds.isContinueGame, ds.timer));
        Assert.Null(ds.blocks);
        // The new board makes it a game to continue, stored as soon as the board stands still.
        Assert.True(GameManager.Inst!.progress.ds.isContinueGame);
        host.Step(1f);
        Assert.True(Stored().isContinueGame);
        Assert.Equal(GameManager.Inst.blockManager.blocks.Count, Stored().blocks!.Count);
    }

    /// <summary>
    /// `SaveProgress(false)` updates the flag, the score and the best score, while `score20`, step,
    /// timer and blocks stay as the last `SaveProgress(true)` left them. So the score goes from 40
    /// to 75, but `score20` remains 2 although the game is at 4.
    /// </summary>
    [Fact]
    public void A_flag_only_save_keeps_the_last_full_save_and_the_current_score()
    {
        using var f = new BoardFixture(stepMode: true);
        var p = f.progress;
        f.Hold().Lay((0, 0, 3), (1, 0, 5));
        p.score.Value = 40;
        p.score20.Value = 2;
        p.stepCurrent.Value = 4;
        p.timerCurrent.Value = 6.5f;
        p.SaveProgress(true);

        f.Lay((2, 0, 9));
        p.score.Value = 75;
        p.score20.Value = 4;
        p.stepCurrent.Value = 1;
        p.timerCurrent.Value = 2f;
        p.ds.bestScore = 90;
        p.SaveProgress(false);

        var ds = Stored();
        Assert.False(ds.isContinueGame);
        Assert.Equal(75, ds.score);
        Assert.Equal(90, ds.bestScore);
        Assert.Equal((2, 4, 6.5f), (ds.score20, ds.step, ds.timer));
        Assert.Equal(new[] { (0, 0, 3), (1, 0, 5) }, ds.blocks!.Select(b => (b.posX, b.posY, b.number)));

        // An empty board is stored as an empty list, not as no list.
        f.Lay();
        p.SaveProgress(true);
        Assert.NotNull(Stored().blocks);
        Assert.Empty(Stored().blocks!);
    }

    /// <summary>
    /// Columns are the case's name, old best, score, step mode and expected events in order. A band
    /// is reported when the score is strictly above it, whatever the old best was: 1200 over a best
    /// of 1000 still sends 50, 100, 500 and 1000. The value sent with a band is the step mode flag.
    /// </summary>
    public static TheoryData<string, int, int, bool, string[]> Records => new()
    {
        { "equal to the best is no record", 300, 300, false, new string[0] },
        { "exactly 50", 10, 50, false, new[] { "best_score=50" } },
        { "51 passes the first band", 10, 51, true, new[] { "best_score=51", "record_score_50+=True" } },
        { "1200 in timer mode", 1000, 1200, false, new[] { "best_score=1200", "record_score_50+=False", "record_score_100+=False", "record_score_500+=False", "record_score_1000+=False" } },
        { "every band", 0, 20001, true, new[] { "best_score=20001", "record_score_50+=True", "record_score_100+=True", "record_score_500+=True", "record_score_1000+=True", "record_score_5000+=True", "record_score_10000+=True", "record_score_20000+=True" } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_new_best_score_is_kept_and_reported_with_its_bands(string name, int best, int score, bool stepMode, string[] events)
    {
        using var f = new BoardFixture(stepMode: stepMode);
        var p = f.Hold().progress;
        p.ds.bestScore = best;
        p.score.Value = score;
        // Drops events sent while the game started, so that only those of `TrySetRecord` are
        // compared.
        f.host.analytics.events.Clear();
        p.TrySetRecord();
        Assert.Equal(Math.Max(best, score), p.ds.bestScore);
        // `Single` also fails the test if an event carries more than one value.
        var sent = f.host.analytics.events.Select(e => (e.name, e.values.Single())).ToArray();
        Assert.All(sent, e => Assert.Equal("value", e.name));
        Assert.Equal(events, sent.Select(e => $"{e.Item2.Key}={e.Item2.Value}"));
        // The comparison above works on formatted text, where the number 50 and the string "50"
        // look alike, so the type is checked separately.
        if (events.Length > 0) Assert.IsType<int>(sent[0].Item2.Value);
        _ = name;
    }

    /// <summary>
    /// The two bests are judged separately: 100 stays below 500, yet 4 replaces 2, and no event is
    /// sent.
    /// </summary>
    [Fact]
    public void The_best_score20_rises_in_a_game_that_is_no_record()
    {
        using var f = new BoardFixture();
        var p = f.Hold().progress;
        p.ds.bestScore = 500;
        p.ds.bestScore20 = 2;
        p.score.Value = 100;
        p.score20.Value = 4;
        f.host.analytics.events.Clear();
        p.TrySetRecord();
        Assert.Equal((500, 4), (p.ds.bestScore, p.ds.bestScore20));
        Assert.Empty(f.host.analytics.events);
    }
}
