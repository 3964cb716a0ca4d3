/*
 * Runs the built game as a separate process and judges it from outside, by exit status, printed
 * text, log and the files it leaves. Bad paths must end with status 2, no usable type face with
 * status 1, and lesser damage must let the game play and exit 0. Every test works in its own
 * temporary folder, made by the constructor and deleted by Dispose. Tests that need damaged assets
 * first copy the whole game there, so the real build is never altered.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Plorbix.Tests.Window;

/// <summary>The real executable meeting ordinary faults: a message and a status, never a stack trace.</summary>
public class FaultRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a fresh folder, and the GUID
    /// keeps parallel runs apart.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-faults-" + Guid.NewGuid().ToString("N"));

    public FaultRunTests()
    {
        Directory.CreateDirectory(dir);
        // A plain file to put where a folder is needed: no folder or picture can be made beneath
        // it.
        File.WriteAllText(Path.Combine(dir, "a-file"), "x");
    }

    /// <summary>
    /// A file still in use must not fail a test that has passed, so an IOException here is dropped.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Each row holds a case name, the arguments and a piece of the expected message. The rows are
    /// static and know no instance's folder, so they write {dir} and the test fills it in. The name
    /// of 300 letters is beyond the 255 that common file systems allow.
    /// </summary>
    public static TheoryData<string, string[], string> Refused => new()
    {
        { "a data folder that is a file", new[] { "--data-dir", "{dir}/a-file" }, "it is a file, not a folder" },
        { "a data folder inside a file", new[] { "--data-dir", "{dir}/a-file/data" }, "cannot be made" },
        { "a data folder name too long", new[] { "--data-dir", "{dir}/" + new string('n', 300) }, "cannot be" },
        { "a picture that is not a .png", new[] { "--frames", "2", "--screenshot", "{dir}/shot.jpg" }, "the name must end in .png" },
        { "a picture inside a file", new[] { "--frames", "2", "--screenshot", "{dir}/a-file/shot.png" }, "cannot be written" },
        { "a picture that is a folder", new[] { "--frames", "2", "--screenshot", "{dir}/pic.png" }, "is a folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_unusable_path_is_refused_with_status_2_before_any_window(string name, string[] args, string message)
    {
        // A folder whose name ends in .png passes the check of the ending, so the run gets as far
        // as finding that it is a folder.
        Directory.CreateDirectory(Path.Combine(dir, "pic.png"));
        var withDir = args.Select(a => a.Replace("{dir}", dir)).ToList();
        // Rows about pictures get a usable data folder, so the picture is the only thing left to
        // refuse and the user's own data folder is not used.
        if (!withDir.Contains("--data-dir")) withDir.AddRange(new[] { "--data-dir", Path.Combine(dir, "data") });
        var run = GameProcess.Start(window: false, withDir.ToArray());
        Assert.True(run.exitCode == 2, $"{name}: exit {run.exitCode}\n{run.stderr}");
        Assert.Contains(message, run.stderr);
        // .NET starts each line of a stack trace with these characters.
        Assert.DoesNotContain("   at ", run.stderr + run.stdout);
        Assert.False(File.Exists(Path.Combine(dir, "shot.jpg")));
    }

    /// <summary>
    /// Process.Kill would end the game at once on Linux, with no chance to save, so the system's
    /// kill command sends the named signal. The result is that command's own status, 0 when the
    /// signal was sent.
    /// </summary>
    internal static int Kill(int pid, string signal)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal, pid.ToString() });
        kill.WaitForExit();
        return kill.ExitCode;
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no running process has the id, which here means
    /// the process has ended.
    /// </summary>
    internal static bool HasEnded(int pid)
    {
        try { return Process.GetProcessById(pid).HasExited; }
        catch (ArgumentException) { return true; }
    }

    /// <summary>The game's own process under xvfb-run, found among its descendants.</summary>
    static int? FindGame(int root)
    {
        // Walks breadth first from the launched process, which is itself looked at first, so a
        // game started without a wrapper is found at once. A process may end between being listed
        // and being read; the IOException then skips it and the walk goes on.
        var queue = new Queue<int>(new[] { root });
        while (queue.Count > 0)
        {
            int pid = queue.Dequeue();
            try
            {
                // xvfb-run's own command line names the game too: the game is the process the host runs it in.
                var argv = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
                if (argv.Length > 1 && Path.GetFileName(argv[0]) == "dotnet" && argv[1].EndsWith("Plorbix.dll")) return pid;
                foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
                    foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        queue.Enqueue(int.Parse(child));
            }
            catch (IOException) { }
        }
        return null;
    }

    /// <summary>Waits (a minute at most) until the game launched as <paramref name="game"/> has drawn its first frame; returns the game's own process.</summary>
    internal static int WaitForFirstFrame(Process game, string log)
    {
        // Polls the log ten times a second. The exit check comes inside the loop so that a game
        // that crashes early fails straight away and does not use up the minute.
        var sw = Stopwatch.StartNew();
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("First frame on screen")))
        {
            Assert.False(game.HasExited, "the game ended before its first frame");
            Assert.True(sw.Elapsed < TimeSpan.FromMinutes(1), "no first frame within a minute");
            Thread.Sleep(100);
        }
        return FindGame(game.Id) ?? throw new InvalidOperationException("the game's process was not found");
    }

    [WindowFact]
    public void Sigterm_in_the_window_stores_the_game_and_the_window_place_and_exits_0()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        var log = Path.Combine(data, "plorbix.log");
        using var game = GameProcess.Launch(window: true, "--data-dir", data, "--scene", "Game", "--fixed-dt", "0.016666", "--seed", "3");
        // Read what it prints, so a full pipe never stalls it.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // Stays null until the game's own process is known, so the clean-up can tell whether there
        // is one to kill.
        int? pid = null;
        try
        {
            pid = WaitForFirstFrame(game, log);
            Thread.Sleep(500);
            Assert.Equal(0, Kill(pid.Value, "TERM"));
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not quit on SIGTERM");
        }
        finally
        {
            // Whatever failed, no game is left running without its test.
            if (pid is int p && !HasEnded(p)) Kill(p, "KILL");
            // The launched process may be only the wrapper around the game, so its whole tree is
            // ended with it.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        // Read after the exit, so the lines written while quitting are there too.
        var text = File.ReadAllText(log);
        Assert.Contains("Quit signal SIGTERM", text);
        Assert.DoesNotContain("[Error]", text);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(Path.Combine(data, "window.json")));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The store keeps an object for each key with the encoded record under "string". Decoding
        // it and finding blocks proves that a game in progress was saved, which the file's
        // existence alone would not.
        var saved = doc.RootElement.GetProperty(ProgressManager.DataNameDefault).GetProperty("string").GetString()!;
        Assert.True(DataSaveCodec.TryDecode(saved, out var ds, out var reason), reason);
        Assert.True(ds.isContinueGame);
        Assert.NotEmpty(ds.blocks!);
    }

    /// <summary>A copy of the built game, for a run with some of its own files taken away or spoilt.</summary>
    string CopyOfTheGame(params (string file, string? text)[] changes)
    {
        // File.Copy refuses to overwrite, so a test can call this only once for its folder.
        var copy = Path.Combine(dir, "game");
        var from = AppContext.BaseDirectory;
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // A null text deletes the asset; any other text replaces its content, which leaves a file
        // that exists but cannot be used.
        foreach (var (file, text) in changes)
        {
            var path = Path.Combine(copy, "assets", file);
            if (text is null) File.Delete(path); else File.WriteAllText(path, text);
        }
        return Path.Combine(copy, "Plorbix.dll");
    }

    [Fact]
    public void Without_a_usable_type_face_the_game_refuses_to_start_with_status_1()
    {
        // One face is missing and the other unreadable, so neither can stand in. With only the
        // bold one damaged the game does start, as the next test shows.
        var game = CopyOfTheGame(("fonts/Nunito-Regular.ttf", null), ("fonts/Nunito-Bold.ttf", "not a font"));
        var run = GameProcess.StartProgram(false, [GameProcess.Command[0], game, "--frames", "2", "--data-dir", Path.Combine(dir, "data")]);
        Assert.True(run.exitCode == 1, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.StartsWith("Plorbix: cannot show its numbers: no usable type face", run.stderr);
        Assert.DoesNotContain("   at ", run.stdout + run.stderr);
    }

    [WindowFact]
    public void Missing_game_files_are_told_in_one_line_at_start_and_the_game_plays()
    {
        var game = CopyOfTheGame(("sound/merge.wav", null), ("images/sparkle_1.png", null), ("fonts/Nunito-Bold.ttf", "damaged"));
        var data = Path.Combine(dir, "data");
        var run = GameProcess.StartProgram(true, [GameProcess.Command[0], game, "--frames", "30", "--data-dir", data, "--fixed-dt", "0.016666"]);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        // Single makes sure the three faults share one line. Only the font is marked as damaged,
        // since its file is still there.
        var line = Assert.Single(File.ReadAllLines(Path.Combine(data, "plorbix.log")), l => l.Contains("Game files missing"));
        Assert.Contains("[Warning] Game files missing, played without them: images/sparkle_1.png, sound/merge.wav, fonts/Nunito-Bold.ttf (damaged)", line);
    }

    [WindowFact]
    public void A_damaged_sound_is_told_once_when_it_is_first_wanted_and_the_game_plays_on()
    {
        // The bot picks blocks up (take) and merges them (merge) over and over; the music is streamed.
        var game = CopyOfTheGame(("sound/take.wav", "not a sound"), ("sound/music.wav", "RIFF but nothing more"));
        var data = Path.Combine(dir, "data");
        // 900 frames of 0.016666 seconds are about 15 seconds of play, in which the bot wants the
        // take sound many times.
        var run = GameProcess.StartProgram(true, [GameProcess.Command[0], game, "--autoplay", "--seed", "3", "--frames", "900", "--data-dir", data, "--fixed-dt", "0.016666"]);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        // Each damaged clip must have exactly one warning: none would hide the fault, and one for
        // every pick-up would flood the log.
        var log = File.ReadAllLines(Path.Combine(data, "plorbix.log"));
        foreach (var clip in new[] { "take.wav", "music.wav" })
            Assert.Single(log, l => l.Contains("[Warning] Sound ") && l.Contains(clip) && l.Contains("could not be read"));
        // Every other clip the bot's play asked for was read.
        Assert.DoesNotContain(log, l => l.Contains("could not be") && !l.Contains("take.wav") && !l.Contains("music.wav"));
        // Proves that the bot really moved blocks. The space before the 0 matters: without it "10
        // drags" would be taken for none.
        Assert.Contains(log, l => l.Contains("Autoplay:") && !l.Contains(" 0 drags"));
    }

    /// <summary>Runs a command in a mount namespace of its own with <paramref name="folder"/> read-only; null where that cannot be done.</summary>
    static string[]? ReadOnlyWrapper(string folder)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare")) return null;
        // With sh -c the first argument after the script becomes $0, here the folder, and the rest
        // become "$@", the command to run. The folder is mounted read-only over itself, and -m
        // keeps that mount out of the rest of the system.
        var wrapper = new[] { "/usr/bin/unshare", "-m", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", folder };
        // Tries the wrapper on the harmless command "true", so status 0 means that both the
        // namespace and the mount are allowed here. The slice drops the program's own path, which
        // Start takes separately.
        using var probe = Process.Start("/usr/bin/unshare", wrapper[1..].Append("true"))!;
        probe.WaitForExit();
        return probe.ExitCode == 0 ? wrapper : null;
    }

    [WindowFact]
    public void A_read_only_per_user_folder_is_played_from_and_the_strip_says_nothing_is_saved()
    {
        // No --data-dir is passed below: the game must find this folder through XDG_DATA_HOME, as
        // it would for a player.
        var xdg = Path.Combine(dir, "xdg");
        var folder = Path.Combine(xdg, "Plorbix");
        Directory.CreateDirectory(folder);
        var record = Progress.SaveFixture.Record();
        record.bestScore = 900;
        var store = new JsonPrefsStore(Path.Combine(folder, "prefs.json"));
        store.SetString(ProgressManager.DataNameDefault, DataSaveCodec.Encode(record));
        // The record has to be on disk before its bytes are read for the later comparison.
        store.Flush();
        var before = File.ReadAllBytes(Path.Combine(folder, "prefs.json"));
        if (ReadOnlyWrapper(folder) is not { } wrapper) return; // no mount namespace here (not the superuser)

        var shot = Path.Combine(dir, "shot.png");
        var run = GameProcess.StartProgram(true, [.. wrapper, .. GameProcess.Command, "--scene", "Game", "--frames", "60", "--fixed-dt", "0.016666", "--screenshot", shot],
            env: new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg });
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.Contains($"The data folder {folder} cannot be written", run.stdout);
        Assert.DoesNotContain("[Error]", run.stdout + run.stderr);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, "prefs.json")));
        // Nothing may appear beside the record either, such as a log or a half-written file.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        // The strip is drawn along the bottom of the window.
        var png = Png.Read(shot);
        // Samples one pixel near the left, four rows from the bottom. Each channel may be up to 11
        // off, so green, 0x5D or 93, passes from 82 to 104.
        var (r, g, b, _) = png[png.width / 8, png.height - 4];
        Assert.True(Math.Abs(r - 0xFF) < 12 && Math.Abs(g - 0x5D) < 12 && Math.Abs(b - 0x73) < 12, $"the bottom is ({r}, {g}, {b})");
    }
}
