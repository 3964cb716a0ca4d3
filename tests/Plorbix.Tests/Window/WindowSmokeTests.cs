using System.Diagnostics;

namespace Plorbix.Tests.Window;

/// <summary>A test that needs a display: Xvfb when it is installed, else the desktop's own; skipped with neither.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs xvfb-run (apt-get install xvfb xauth libgl1 libgl1-mesa-dri) or a DISPLAY";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.XvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs xvfb-run (apt-get install xvfb xauth libgl1 libgl1-mesa-dri) or a DISPLAY";
    }
}

/// <summary>Runs the real game executable in a window, the way a player starts it.</summary>
public static class GameProcess
{
    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>The game the test project built beside itself.</summary>
    public static string GameDll
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "Plorbix.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Plorbix.runtimeconfig.json"))) return beside;
            throw new FileNotFoundException("the game's build output is not beside the tests", beside);
        }
    }

    public sealed record Run(int exitCode, string stdout, string stderr);

    /// <summary>The framework-dependent game the test project built: the dotnet host and the game's dll.</summary>
    public static string[] Command
    {
        get
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            return [dotnet, GameDll];
        }
    }

    /// <summary>Runs the game; under Xvfb when it is there and <paramref name="window"/> is asked for.</summary>
    public static Run Start(bool window, params string[] args) => StartProgram(window, [.. Command, .. args]);

    /// <summary>
    /// Runs any build of the game (or a wrapper that starts one) to its end, as <see cref="Start"/> does.
    /// <paramref name="env"/> entries with a null value are removed from the environment.
    /// </summary>
    public static Run StartProgram(bool window, IReadOnlyList<string> command, string? workingDir = null,
        IReadOnlyDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        // Two X servers started at once can pick the same display number; the loser just tries again.
        for (int attempt = 1; ; attempt++)
        {
            var run = StartOnce(window, command, workingDir, env, timeout ?? TimeSpan.FromMinutes(2));
            if (attempt >= 3 || !run.stderr.Contains("Xvfb failed to start")) return run;
        }
    }

    static Run StartOnce(bool window, IReadOnlyList<string> command, string? workingDir, IReadOnlyDictionary<string, string?>? env, TimeSpan timeout)
    {
        using var p = LaunchProgram(window, command, workingDir, env);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command[0]} did not end: " + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        return new Run(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and returns at once; its output is redirected for the caller to read or drop.</summary>
    public static Process Launch(bool window, params string[] args) => LaunchProgram(window, [.. Command, .. args], null, null);

    /// <summary>As <see cref="Launch"/>, in a window on the X display <paramref name="display"/> (no Xvfb of its own), with <paramref name="env"/> set.</summary>
    public static Process LaunchOn(string display, IReadOnlyDictionary<string, string?> env, params string[] args) =>
        LaunchProgram(true, [.. Command, .. args], null, new Dictionary<string, string?>(env) { ["DISPLAY"] = display }, ownXvfb: false);

    static Process LaunchProgram(bool window, IReadOnlyList<string> command, string? workingDir, IReadOnlyDictionary<string, string?>? env, bool ownXvfb = true)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDir is not null) psi.WorkingDirectory = workingDir;
        var argv = new List<string>();
        if (window && ownXvfb && XvfbRun is { } xvfb) argv.AddRange([xvfb, "-a", "-s", "-screen 0 1280x1024x24"]);
        argv.AddRange(command);
        psi.FileName = argv[0];
        foreach (var a in argv.Skip(1)) psi.ArgumentList.Add(a);
        if (window)
        {
            // A silent sound device: the game's audio code runs, and a test run makes no noise.
            var alsa = Path.Combine(Path.GetTempPath(), "plorbix-alsa-null.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\n");
            psi.Environment["ALSA_CONFIG_PATH"] = alsa;
            psi.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        }
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        return Process.Start(psi)!;
    }
}

public class WindowSmokeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    GameProcess.Run Shoot(string name, string dataDir, params string[] extra)
    {
        var args = new List<string> { "--frames", "120", "--screenshot", Path.Combine(dir, name), "--data-dir", dataDir, "--fixed-dt", "0.016666" };
        args.AddRange(extra);
        return GameProcess.Start(window: true, args.ToArray());
    }

    /// <summary>The consent card of a first launch, over the title: the theme's background, light type and the accent-coloured heading, not one flat colour.</summary>
    static string? NotTheConsentCard(Png png)
    {
        if (!(png.width >= 270 && png.height > png.width)) return $"a portrait picture, not {png.width} × {png.height}";
        var colours = new HashSet<(byte, byte, byte)>();
        bool light = false, orange = false;
        for (int y = 0; y < png.height; y += 3)
            for (int x = 0; x < png.width; x += 3)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add((r, g, b));
                light |= r > 230 && g > 230 && b > 230;
                orange |= r > 230 && g is > 150 and < 200 && b < 100;
            }
        return colours.Count <= 50 ? $"only {colours.Count} colours" : !light ? "no light text" : !orange ? "no accent colour" : null;
    }

    /// <summary>
    /// Started as a player starts it, the game draws its first screen and quits normally at a log-out's
    /// SIGTERM. It is looked at through F12 pictures until the card has faded in, however slowly a loaded
    /// machine draws, rather than at a set frame.
    /// </summary>
    [ScaledDisplayTheory]
    [InlineData(96)]
    public void The_game_opens_a_window_draws_its_first_screen_and_quits_normally(int dpi)
    {
        using var screen = new ScaledScreen(dpi);
        var data = Path.Combine(dir, "data");
        var pictures = Path.Combine(dir, "pictures", "Plorbix");
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, "plorbix.log");
        using var game = GameProcess.LaunchOn(screen.display, new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Path.Combine(dir, "pictures") },
            "--data-dir", data, "--fixed-dt", "0.016666");
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // Waits on the folder's change events (the log, the pictures), within a bound for a loaded machine.
        using var watcher = new FileSystemWatcher(dir) { IncludeSubdirectories = true };
        var bound = Stopwatch.StartNew();
        void Until(Func<bool> done, string what)
        {
            while (!done())
            {
                if (game.HasExited) Assert.Fail($"the game ended (status {game.ExitCode}) before {what}: {stdout.Result}{stderr.Result}");
                Assert.True(bound.Elapsed < TimeSpan.FromMinutes(2), $"no {what} within two minutes");
                watcher.WaitForChanged(WatcherChangeTypes.All, 200);
            }
        }
        try
        {
            Until(() => File.Exists(log) && File.ReadAllText(log).Contains("First frame on screen"), "first frame");
            // The window is shown before its first frame is drawn.
            var window = screen.Run("xdotool", ["search", "--onlyvisible", "--name", "^Plorbix$"]).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            // The pointer rests on the window's top edge, over nothing: the keys go to the window.
            screen.Run("xdotool", ["mousemove", "--window", window, "10", "4"]);
            string? why = "no picture";
            for (int n = 1; why is not null && n <= 60; n++)
            {
                var shot = Path.Combine(pictures, $"Screenshot_{n}.png");
                screen.Run("xdotool", ["key", "F12"]);
                Until(() => File.Exists(shot), shot);
                why = NotTheConsentCard(Png.Read(shot));
            }
            Assert.True(why is null, why);
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString()])) term.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "no exit within a minute of SIGTERM");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout.Result}\n{stderr.Result}");

        // The run left its traces in the data folder and logged no error.
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("[Error]", text);
        Assert.DoesNotContain("No audio device", text);
        // The smooth edges come from the coverage programs, which the software renderer must take.
        Assert.DoesNotContain("smooth-edge shader could not be built", text);
        Assert.True(File.Exists(Path.Combine(data, "window.json")));
    }

    [WindowFact]
    public void The_same_seed_and_step_draw_the_same_picture()
    {
        var a = Shoot("a.png", Path.Combine(dir, "da"), "--seed", "5");
        var b = Shoot("b.png", Path.Combine(dir, "db"), "--seed", "5");
        Assert.Equal(0, a.exitCode);
        Assert.Equal(0, b.exitCode);
        Assert.True(Png.Read(Path.Combine(dir, "a.png")).Pixels.SequenceEqual(Png.Read(Path.Combine(dir, "b.png")).Pixels));
    }

    /// <summary>
    /// The pause button is a disc as wide as it is tall and of its full size. Circles take the lean
    /// program of the rounded rectangles (corners half their size), and a fault in the lengths a shape
    /// is sent with shows at once as a smaller or a squashed disc.
    /// </summary>
    [WindowFact]
    public void The_pause_button_is_a_round_disc_of_its_full_size()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"policy_accept":{"int":1}}""");
        var run = Shoot("game.png", data, "--scene", "Game", "--seed", "1");
        Assert.True(run.exitCode == 0, run.stderr);
        var png = Png.Read(Path.Combine(dir, "game.png"));
        float k = png.height / 1920f; // canvas units to pixels
        // The disc's own colour (the theme's light panel) inside its soft rim; the top bar holds no other.
        bool Disc(int x, int y)
        {
            var (r, g, b, _) = png[x, y];
            return Math.Abs(r - 0x3A) <= 3 && Math.Abs(g - 0x42) <= 3 && Math.Abs(b - 0x80) <= 3;
        }
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = 0; y < (int)(160 * k); y++)
            for (int x = png.width / 2; x < png.width; x++)
                if (Disc(x, y)) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        Assert.True(x1 >= 0, "no pause disc at the top right");
        float diameter = 112 * k;
        Assert.InRange(x1 - x0 + 1, diameter - 3, diameter + 1);
        Assert.InRange(y1 - y0 + 1, diameter - 3, diameter + 1);
    }

    [Fact]
    public void A_bad_argument_exits_with_status_2_and_the_usage()
    {
        // Refused before any window opens, so this needs no display.
        var run = GameProcess.Start(window: false, "--frames", "many");
        Assert.Equal(2, run.exitCode);
        Assert.Contains("--frames needs a whole number of at least 1, not 'many'", run.stderr);
        Assert.Contains("Usage: Plorbix", run.stderr);

        run = GameProcess.Start(window: false, "--scene", "Nowhere", "--frames", "1");
        Assert.Equal(2, run.exitCode);
        Assert.Contains("unknown scene 'Nowhere'; the scenes are: Boot", run.stderr);
    }
}
