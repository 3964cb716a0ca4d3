using System.Text.Json;
using Plorbix.Tests.Core;
using Plorbix.Tests.Window;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Tests.Reliability;

/// <summary>
/// A game ended with no quit at all (a kill, a crash, a power cut) still leaves the running game on the
/// disk: a host that is simply dropped is such an end, and so is a real process killed with SIGKILL.
/// </summary>
public class KillTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-kill-" + Guid.NewGuid().ToString("N"));

    public KillTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    string PrefsPath => Path.Combine(dir, "prefs.json");

    /// <summary>The saved game as prefs.json holds it now, or null while it holds none that reads.</summary>
    static DataSave? OnDisk(string prefsPath)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefsPath));
            if (!doc.RootElement.TryGetProperty(ProgressManager.DataNameDefault, out var save)) return null;
            return DataSaveCodec.TryDecode(save.GetProperty("string").GetString()!, out var ds, out _) ? ds : null;
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    static (int, int, int)[] Sorted(DataSave ds) =>
        ds.blocks!.Select(b => (b.posX, b.posY, b.number)).OrderBy(t => t.Item2).ThenBy(t => t.Item1).ToArray();

    [Fact]
    public void A_kill_after_a_settled_move_leaves_that_move_to_continue()
    {
        (int, int, int)[] board;
        int score;
        using (var f = new BoardFixture(stepMode: true, dataDir: dir))
        {
            f.Lay((0, 0, 2), (1, 0, 2), (2, 0, 5), (3, 0, 6), (4, 0, 5), (5, 0, 4));
            f.host.Step(0.5f);
            f.host.Drag(f.CellPoint(0, 0), f.CellPoint(1, 0));
            f.host.Step(1f);
            board = f.Board();
            score = f.progress.score.Value;
            Assert.Equal((1, 0, 3), board[0]);
            Assert.True(score > 0, "the merge scored");

            var stored = OnDisk(PrefsPath)!;
            Assert.True(stored.isContinueGame);
            Assert.Equal((true, 1, score), (stored.stepMode, stored.step, stored.score));
            Assert.Equal(board, Sorted(stored));
            // Dropped here without a quit: nothing more reaches the disk.
        }

        using var again = new BoardFixture(stepMode: false, dataDir: dir);
        Assert.Equal(board, again.Board());
        Assert.Equal((score, 1), (again.progress.score.Value, again.progress.stepCurrent.Value));
        Assert.True(KPreferences.gameModeStep.Value);
    }

    [Fact]
    public void Five_seconds_of_timer_play_are_on_the_disk_without_a_quit()
    {
        (int, int, int)[] board;
        float stored;
        using (var f = new BoardFixture(stepMode: false, dataDir: dir))
        {
            f.host.Step(5f);
            var live = f.progress.timerCurrent.Value;
            var ds = OnDisk(PrefsPath)!;
            Assert.True(ds.isContinueGame);
            Assert.False(ds.stepMode);
            // The countdown on the disk is at most one period of storing behind the live one.
            Assert.InRange(ds.timer, live, live + f.progress.saveEvery + 0.2f);
            Assert.True(ds.timer < 13f - 3f, $"the stored countdown {ds.timer} has not moved with play");
            board = f.Board();
            Assert.Equal(board, Sorted(ds));
            stored = ds.timer;
        }

        using var again = new BoardFixture(stepMode: false, dataDir: dir);
        Assert.Equal(board, again.Board());
        Assert.InRange(again.progress.timerCurrent.Value, stored - 0.7f, stored);
    }

    /// <summary>
    /// The real game plays itself in a window and is killed once it has stored a scoring move; the next
    /// start continues that game. The test waits on the folder's change events, not on a clock.
    /// </summary>
    [WindowFact]
    public void A_game_killed_with_SIGKILL_continues_at_the_next_start()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        using var watcher = new FileSystemWatcher(data);
        using var game = GameProcess.Launch(true, "--autoplay", "--data-dir", data, "--seed", "3", "--frames", "100000");
        game.StandardOutput.ReadToEndAsync();
        game.StandardError.ReadToEndAsync();
        DataSave? killed = null;
        var deadline = DateTime.UtcNow.AddMinutes(2);
        try
        {
            while (DateTime.UtcNow < deadline && !game.HasExited)
            {
                if (OnDisk(prefs) is { isContinueGame: true, score: > 0 } ds) { killed = ds; break; }
                watcher.WaitForChanged(WatcherChangeTypes.All, 1000);
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.NotNull(killed);
        // What was on the disk at the kill may have been followed by one more store before the signal landed.
        var atKill = OnDisk(prefs)!;
        Assert.True(atKill.isContinueGame);
        Assert.True(atKill.score >= killed!.score);

        var next = GameProcess.Start(true, "--scene", "Game", "--frames", "30", "--data-dir", data, "--fixed-dt", "0.016666");
        Assert.True(next.exitCode == 0, next.stderr);
        var log = File.ReadAllText(Path.Combine(data, "plorbix.log"));
        Assert.DoesNotContain("could not be read", log);
        var after = OnDisk(prefs)!;
        Assert.True(after.isContinueGame);
        Assert.True(after.score >= atKill.score, $"the next start played a new game: score {after.score}, killed at {atKill.score}");
        // A leftover temporary file of a write the kill cut short is cleared by the next start.
        Assert.Empty(Directory.GetFiles(data, "prefs.json*.tmp"));
    }
}
