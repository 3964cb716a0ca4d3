/*
 * Checks what reaches the data folder when a run is ended by a signal, shares its folder with
 * another run, or is given a folder it cannot write or use. Most tests drive an in-process host on
 * a temporary folder, then read prefs.json back from the disk, so they judge what was stored and
 * not what the host remembers. A DataFolderLock held by the test plays the first game; one test
 * launches a real process instead. The lock has to be taken before the second host is built, and a
 * takeover needs the lock released and then more than LockRetrySeconds of stepped time.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Plorbix.Tests.Core;
using Plorbix.Tests.Window;

namespace Plorbix.Tests.Reliability;

/// <summary>The ways a run ends or starts that are not the player's own click: signals, a second game, a bad folder.</summary>
public class QuitAndFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases, not even two rows of one
    /// theory, share a folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-rely-" + Guid.NewGuid().ToString("N"));

    public QuitAndFolderTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Reads the file itself, not PrefsStore, so only flushed values count. An entry is an object
    /// keyed by its type, {"string": "..."}, and the string is the encoded save; a save that does
    /// not decode fails the test with the codec's reason.
    /// </summary>
    static ProgressManager.DataSave StoredGame(string prefsPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefsPath));
        var text = doc.RootElement.GetProperty(ProgressManager.DataNameDefault).GetProperty("string").GetString()!;
        Assert.True(DataSaveCodec.TryDecode(text, out var ds, out var reason), reason);
        return ds;
    }

    /// <summary>
    /// The test steps no frame between setting the score and raising the signal, so the 77 has to
    /// survive without any further play.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    public void A_quit_signal_stores_the_running_game_as_the_close_button_does(PosixSignal signal)
    {
        using var f = new BoardFixture(dataDir: dir);
        f.progress.score.Value = 77;
        var board = f.Board();

        f.host.Signal(signal);
        Assert.True(f.host.Quit);
        Assert.Contains(f.host.log.lines, l => l.message.Contains($"Quit signal {signal}"));
        var ds = StoredGame(f.host.PrefsPath);
        Assert.True(ds.isContinueGame);
        Assert.Equal(77, ds.score);
        // Saved blocks are put in the order Board() gives, by row and then by column: (1,0) comes
        // before (0,1).
        Assert.Equal(board, ds.blocks!.Select(b => (b.posX, b.posY, b.number)).OrderBy(t => t.Item2).ThenBy(t => t.Item1).ToArray());
    }

    /// <summary>
    /// Raise answers true when the signal is taken as a quit request and false when it is left to
    /// its default effect. No frame runs between the two calls, and the second signal is of another
    /// kind, so one pending quit covers them all.
    /// </summary>
    [Fact]
    public void A_second_signal_before_the_quit_frame_is_left_to_end_the_process()
    {
        using var host = new HeadlessHost(dataDir: dir);
        Assert.True(QuitSignal.Raise(PosixSignal.SIGTERM));
        Assert.False(QuitSignal.Raise(PosixSignal.SIGINT));
    }

    [Fact]
    public void A_second_game_on_one_folder_says_so_and_writes_nothing()
    {
        // The first game, already running: it holds the folder and has stored a best score.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"coin\": {\"int\": 5}}");
        // Raw bytes are compared, so even a rewrite holding equal values in another layout would
        // show.
        var before = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
        // Held by the test in place of a running game. It is released by hand further down and
        // again by the using, so Dispose has to bear a second call.
        using var first = DataFolderLock.Take(dir);
        Assert.True(first.Held);

        Scenes.RegisterAll();
        using (var second = new HeadlessHost(dataDir: dir))
        {
            Assert.True(second.ReadOnly);
            Assert.Contains(second.log.lines, l => l.level == LogLevel.Warning && l.message.Contains("already running"));
            Scenes.Boot(GameScene.Name);
            second.Step(1f);
            var notice = second.Get(SharedFolderNotice.Name);
            Assert.True(notice.activeInHierarchy);
            Assert.Equal(SharedFolderNotice.TextEn, notice.GetComponentInChildren<Text>()!.text);

            // It plays, but its settings, its game and its quit touch nothing of the first one's.
            Assert.Equal(5, PrefsStore.GetInt("coin"));
            // The change is followed by a frame and then a close, which gives both play and quit
            // the occasion to write.
            KPreferences.soundEnabled.Value = false;
            second.Step(1f);
            second.Close();
        }
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // Once the first game has gone, the next one is the writer again.
        first.Dispose();
        using var third = new HeadlessHost(dataDir: dir);
        Assert.False(third.ReadOnly);
        Assert.Null(third.Find(SharedFolderNotice.Name));
    }

    /// <summary>Writes the preferences as a game holding the folder would.</summary>
    static void StoreAsTheFirstGame(string prefs, ProgressManager.DataSave record, params (string key, int value)[] ints)
    {
        // Nothing here asks for the folder lock, so a test can rewrite the file while it holds the
        // lock itself. The flush matters: the hosts read the file, not this store.
        var store = new JsonPrefsStore(prefs);
        store.SetString(ProgressManager.DataNameDefault, DataSaveCodec.Encode(record));
        foreach (var (k, v) in ints) store.SetInt(k, v);
        store.Flush();
    }

    /// <summary>
    /// Keeps each entry as its exact JSON text, type key included, so two states of the file can be
    /// compared without knowing the types.
    /// </summary>
    static Dictionary<string, string> Entries(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.EnumerateObject().ToDictionary(m => m.Name, m => m.Value.GetRawText());
    }

    static int IntOf(string tagged) => JsonDocument.Parse(tagged).RootElement.GetProperty("int").GetInt32();

    /// <summary>
    /// Each value merges by its own rule. Coins add up: both start from 5, the second earns 3, the
    /// first reaches 50, giving 50 + 3 = 53. A setting changed by one side keeps that change:
    /// colours from the first, sound from the second. The best is the higher, 900 over 640, while
    /// the game to continue is the second's, with score 640.
    /// </summary>
    [Fact]
    public void A_second_game_takes_over_once_the_first_ends_and_keeps_what_both_played()
    {
        var prefs = Path.Combine(dir, "prefs.json");
        var record = Progress.SaveFixture.Record();
        record.bestScore = 500;
        StoreAsTheFirstGame(prefs, record, ("coin", 5), ("ColorSkin", 1));
        var first = DataFolderLock.Take(dir);

        Scenes.RegisterAll();
        using var second = new HeadlessHost(dataDir: dir);
        Scenes.Boot(GameScene.Name);
        second.Step(1f);
        Assert.True(second.ReadOnly);
        // The second window plays: three coins, the sound off, its own game going on.
        PrefsStore.SetInt("coin", PrefsStore.GetInt("coin") + 3);
        KPreferences.soundEnabled.Value = false;
        GameManager.Inst!.progress.score.Value = 640;

        // Meanwhile the first one makes a best of 900, earns 45 coins, picks the other colours, and ends.
        record.bestScore = 900;
        StoreAsTheFirstGame(prefs, record, ("coin", 50), ("ColorSkin", 0));
        second.Step(2f);
        Assert.True(second.ReadOnly);
        first.Dispose();
        // Just over one retry period, so the freed lock is tried at least once.
        second.Step((float)GameHost.LockRetrySeconds + 0.1f);

        Assert.False(second.ReadOnly);
        Assert.Contains(second.log.lines, l => l.message.Contains("has ended: this run saves from now on"));
        Assert.Null(second.Find(SharedFolderNotice.Name));
        Assert.Equal(0, KPreferences.colorSkin.Value);
        Assert.False(KPreferences.soundEnabled.Value);
        Assert.Equal(53, PrefsStore.GetInt("coin"));
        Assert.Equal("900", second.Get("BestScoreText").GetComponent<Text>()!.text);

        second.Close();
        var ds = StoredGame(prefs);
        Assert.Equal(900, ds.bestScore);
        Assert.True(ds.isContinueGame);
        Assert.Equal(640, ds.score);
        var stored = Entries(prefs);
        Assert.Equal(53, IntOf(stored["coin"]));
        Assert.Equal(0, IntOf(stored["ColorSkin"]));
        Assert.Equal(0, IntOf(stored["SoundEnabled"]));
    }

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public void A_second_game_takes_over_from_a_real_game_ended_by_a_signal_without_undoing_its_last_save(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = Path.Combine(dir, "plorbix.log");
        var prefs = Path.Combine(dir, "prefs.json");
        using var game = GameProcess.Launch(window: true, "--data-dir", dir, "--scene", "Game", "--fixed-dt", "0.016666", "--seed", "3");
        // Both pipes are drained, since a child that fills an unread pipe would block.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        int? pid = null;
        try
        {
            pid = FaultRunTests.WaitForFirstFrame(game, log);

            Scenes.RegisterAll();
            using var second = new HeadlessHost(dataDir: dir);
            // The second run stays on the start scene and so has no game of its own to store over
            // the first one's.
            Scenes.Boot(StartScene.Name);
            second.Step(1f);
            Assert.True(second.ReadOnly);
            // Made while read-only, so the change lives only in memory until the takeover.
            KPreferences.soundEnabled.Value = false;
            second.Step(0.5f);

            Assert.Equal(0, FaultRunTests.Kill(pid.Value, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), $"the first game did not end on SIG{signal}");
            // Read after the first game has gone and before the second steps again, as that step
            // may already write.
            var left = Entries(prefs);

            second.Step((float)GameHost.LockRetrySeconds + 0.1f);
            Assert.False(second.ReadOnly);
            second.Close();
            second.Dispose();

            // Everything the first game left stays, the second's own change is added.
            var now = Entries(prefs);
            // Only a lost or altered entry fails; entries the second run adds are allowed.
            foreach (var (key, value) in left)
                if (key != "SoundEnabled") Assert.True(now.TryGetValue(key, out var v) && v == value, $"{key}: {value} became {(now.TryGetValue(key, out var w) ? w : "nothing")}");
            Assert.Equal(0, IntOf(now["SoundEnabled"]));
            // After a KILL, what was stored last depends on when it landed, so only TERM promises
            // a game to continue.
            if (signal == "TERM") Assert.True(StoredGame(prefs).isContinueGame);
        }
        finally
        {
            // The pid is null when the first frame never came; then only the launched process tree
            // is ended.
            if (pid is int p && !FaultRunTests.HasEnded(p)) FaultRunTests.Kill(p, "KILL");
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [Theory]
    [InlineData("en", SharedFolderNotice.ReadOnlyEn)]
    [InlineData("ru", SharedFolderNotice.ReadOnlyRu)]
    public void A_folder_that_cannot_be_written_is_read_and_played_and_the_player_is_told_nothing_is_saved(string lang, string notice)
    {
        var prefs = Path.Combine(dir, "prefs.json");
        var record = Progress.SaveFixture.Record();
        record.bestScore = 900;
        StoreAsTheFirstGame(prefs, record, ("SoundEnabled", 0));
        var before = File.ReadAllBytes(prefs);

        Scenes.RegisterAll();
        // The reason is passed in while the folder itself stays writable, so an unchanged file
        // shows that the host held back, not that the system refused.
        using (var host = new HeadlessHost(dataDir: dir, lang: lang, readOnlyReason: "a read-only file system"))
        {
            Scenes.Boot(GameScene.Name);
            host.Step(1f);
            Assert.Equal(notice, host.Get(SharedFolderNotice.Name).GetComponentInChildren<Text>()!.text);
            Assert.Contains(host.log.lines, l => l.level == LogLevel.Warning && l.message.Contains("cannot be written (a read-only file system)"));
            // What the folder holds is the player's: the best, the settings and the game to continue.
            Assert.Equal("900", host.Get("BestScoreText").GetComponent<Text>()!.text);
            Assert.False(KPreferences.soundEnabled.Value);
            // The saved game is continued (its blocks settle and score on top of its 57).
            Assert.InRange(GameManager.Inst!.progress.score.Value, record.score, record.score + 100);

            KPreferences.soundEnabled.Value = true;
            GameManager.Inst!.progress.score.Value = 1000;
            // Nobody holds the lock here, so two retry periods show that a free lock does not end
            // this kind of read-only run.
            host.Step((float)GameHost.LockRetrySeconds * 2);
            host.Close();
        }
        Assert.Equal(before, File.ReadAllBytes(prefs));
        // The whole folder is listed, so a log, lock or temporary file would fail it too.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_game_leaves_even_a_damaged_file_to_the_first()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ damaged");
        using var first = DataFolderLock.Take(dir);
        using (var second = new HeadlessHost(dataDir: dir))
        {
            Assert.Contains(second.Errors, e => e.Contains("could not be read"));
            second.Close();
        }
        Assert.Equal("{ damaged", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // The wildcard would also catch a damaged file set aside under a longer name.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir, "prefs.json*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_the_game_cannot_use_is_a_clear_error_for_the_host()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        var e = Assert.Throws<DataFolderException>(() => new HeadlessHost(dataDir: file));
        Assert.Contains("it is a file, not a folder", e.Message);
        Assert.Contains("cannot be made", DataFolder.Problem(Path.Combine(file, "inside")));
        // A single name of 300 characters is beyond the 255 that common file systems allow.
        Assert.NotNull(DataFolder.Problem(Path.Combine(dir, new string('d', 300))));
        // Null means usable, even where neither level exists yet.
        Assert.Null(DataFolder.Problem(Path.Combine(dir, "fresh", "deeper")));
    }

    [Fact]
    public void An_unusable_default_folder_falls_back_with_the_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // The variable belongs to the whole process, so it is put back even on failure; an old
        // value of null removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", file);
            var (path, why) = DataFolder.ChooseDefault();
            Assert.NotNull(why);
            Assert.StartsWith(Path.GetTempPath(), path);
            Assert.Null(DataFolder.Problem(path));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
