using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Soak;

/// <summary>How the kill mode ends the game: how often, how many times, and with which signal.</summary>
public sealed record KillOptions
{
    public int kills { get; init; } = 300;
    /// <summary>The mean time a game runs before it is ended; each run is drawn from a fifth of it to twice it.</summary>
    public double meanSeconds { get; init; } = 8;
    /// <summary>The share of ends that are a SIGTERM (a polite quit); the rest are SIGKILL.</summary>
    public double termShare { get; init; } = 0.2;
    public int seed { get; init; } = 1;
    /// <summary>An X display to use; without one the run starts its own Xvfb.</summary>
    public string? display { get; init; }
    /// <summary>The data folder all the runs share; a fresh temporary one when not given.</summary>
    public string? dataDir { get; init; }
    /// <summary>The game's executable (its .dll); the one built beside this tool when not given.</summary>
    public string? game { get; init; }
}

/// <summary>What the kills found.</summary>
public sealed class KillReport
{
    public int kills, sigkills, sigterms, termNotQuit, midMove, lostBests, lostGames, notContinued, refusedRecords, movesLost, killsLosingMoreThanOne, notStarted, endedByItself;
    public int maxMovesLost;
    public readonly Dictionary<int, int> movesLostHistogram = new();
    public readonly List<string> faults = new();
    public TimeSpan elapsed;

    /// <summary>
    /// Nothing earned was lost: no best fell, no game vanished, at most one settled move per kill; and every
    /// start ran until it was ended (a game that could not start or crashed tested nothing).
    /// </summary>
    public bool Clean => lostBests == 0 && lostGames == 0 && notContinued == 0 && refusedRecords == 0 && killsLosingMoreThanOne == 0 && termNotQuit == 0 && endedByItself == 0;

    internal void Fault(string what)
    {
        if (faults.Count < 30) faults.Add(what);
    }

    public override string ToString() =>
        $"kills {kills} (SIGKILL {sigkills}, SIGTERM {sigterms}), lost bests {lostBests}, lost games {lostGames}, stored games not continued {notContinued}, " +
        $"refused records {refusedRecords}, moves lost {movesLost} (most in one kill {maxMovesLost}, kills losing more than one {killsLosingMoreThanOne}), " +
        $"TERM without a quit {termNotQuit}, ended by itself {endedByItself}, ended before the first move {notStarted}, during a move {midMove}; " +
        $"moves lost per kill [{string.Join(", ", movesLostHistogram.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}"))}]; {elapsed.TotalSeconds:0} s";
}

/// <summary>
/// Ends the real game's process at random moments while it plays itself in a window, starts it again on
/// the same data folder, and checks what the folder holds after each end: the best never falls, and a
/// game that was being played is there to continue, short of at most the move that was settling. What
/// the game held is read from the bot's trace (one line per move, written through), what it kept from
/// prefs.json.
/// </summary>
public static class KillRun
{
    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    static extern int SysKill(int pid, int signal);

    const int SIGTERM = 15;

    public static KillReport Run(KillOptions o, TextWriter? progress = null)
    {
        var report = new KillReport();
        var clock = Stopwatch.StartNew();
        var rng = new Random(o.seed);
        var root = Path.Combine(Path.GetTempPath(), "plorbix-kill-" + Guid.NewGuid().ToString("N"));
        var data = o.dataDir ?? Path.Combine(root, "data");
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(data);
        Process? xvfb = null;
        try
        {
            var display = o.display
                ?? (OnPath("Xvfb") ? StartXvfb(out xvfb) : Environment.GetEnvironmentVariable("DISPLAY"))
                ?? throw new InvalidOperationException("neither Xvfb nor a DISPLAY to run the game in");
            int bestSeen = 0;
            // The score of the game the folder held for the next start to continue, if any.
            int? toContinue = null;
            var shown = TimeSpan.Zero;
            for (int k = 1; k <= o.kills; k++)
            {
                var tracePath = Path.Combine(root, $"trace-{k}.txt");
                using (var game = Launch(o, display, data, tracePath, rng.Next()))
                {
                    double seconds = o.meanSeconds * (0.2 + 1.8 * rng.NextDouble());
                    if (game.WaitForExit(TimeSpan.FromSeconds(seconds)))
                    {
                        report.endedByItself++;
                        report.Fault($"kill {k}: the game ended by itself with status {game.ExitCode}");
                        continue;
                    }
                    bool term = rng.NextDouble() < o.termShare;
                    if (term)
                    {
                        report.sigterms++;
                        SysKill(game.Id, SIGTERM);
                        if (!game.WaitForExit(TimeSpan.FromSeconds(15)))
                        {
                            report.termNotQuit++;
                            report.Fault($"kill {k}: no quit within 15 s of a SIGTERM");
                            game.Kill();
                        }
                    }
                    else
                    {
                        report.sigkills++;
                        game.Kill();
                    }
                    game.WaitForExit();
                }
                report.kills++;
                // The start before this one was handed a game: its first board must be that game's.
                if (toContinue is { } expected && ReadTrace(tracePath).FirstOrDefault(l => l.game == 1 && l.screen == "Play") is { game: 1 } first && first.score < expected)
                {
                    report.notContinued++;
                    report.Fault($"kill {k}: the start was handed a game with a score of {expected} and began at {first.score}");
                }
                toContinue = Judge(report, k, data, tracePath, ref bestSeen);
                report.elapsed = clock.Elapsed;
                if (progress is not null && (report.elapsed - shown > TimeSpan.FromSeconds(30) || k == o.kills))
                {
                    shown = report.elapsed;
                    progress.WriteLine($"[{report.elapsed:hh\\:mm\\:ss}] {report}");
                }
            }
        }
        finally
        {
            if (xvfb is not null)
            {
                try { xvfb.Kill(); xvfb.WaitForExit(); } catch (InvalidOperationException) { }
                xvfb.Dispose();
            }
            if (o.dataDir is null) { try { Directory.Delete(root, true); } catch (IOException) { } }
        }
        report.elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>
    /// What the folder kept against what the game held when it was ended. The trace's last game is the
    /// one that was running; its lines are the settled boards before each move, so the stored board is
    /// found among them and every move after it was lost.
    /// </summary>
    static int? Judge(KillReport report, int k, string data, string tracePath, ref int bestSeen)
    {
        var lines = ReadTrace(tracePath);
        var stored = ReadRecord(data, out var problem);
        if (problem is not null)
        {
            report.refusedRecords++;
            report.Fault($"kill {k}: {problem}");
            return null;
        }
        var running = lines.Count == 0 ? default : lines[^1];
        int bestHeld = lines.Count == 0 ? 0 : lines.Max(l => l.best);
        int storedBest = stored?.bestScore ?? 0;
        // A best once held or stored must survive; so must a score above it at the offer or the result.
        int earned = Math.Max(bestSeen, bestHeld);
        if (running.screen is "Continue" or "Result") earned = Math.Max(earned, running.score);
        bool gameHoldsIt = stored is { isContinueGame: true } && stored.score >= earned;
        if (storedBest < earned && !gameHoldsIt)
        {
            report.lostBests++;
            report.Fault($"kill {k}: best {storedBest} stored, {earned} earned (screen {running.screen}, score {running.score})");
        }
        bestSeen = Math.Max(bestSeen, Math.Max(storedBest, bestHeld));
        int? handed = stored is { isContinueGame: true, blocks: not null } ? stored.score : null;

        // The game that was running, from its first line in this process.
        var game = lines.Where(l => l.game == running.game && l.game > 0).ToList();
        // Moves settled before the last line; a line written as a move began leaves that one under way,
        // which is not a settled move and not counted as lost.
        int moves = game.Count == 0 ? 0 : game.Max(l => l.moves);
        if (game.Count > 0 && game[^1].screen == "Play") report.midMove++;
        bool inPlay = running.screen is "Play" or "Busy" or "Pause" or "Tap";
        if (!inPlay || moves == 0)
        {
            if (moves == 0 && running.screen is not ("Continue" or "Result")) report.notStarted++;
            Count(report, 0);
            return handed;
        }
        if (stored is not { isContinueGame: true } || stored.blocks is null)
        {
            report.lostGames++;
            bool continued = game.Any(l => l.screen == "Tap");
            report.Fault($"kill {k}: nothing to continue after {moves} moves{(continued ? ", the last of them after a continue" : "")} (screen {running.screen}, score {running.score})");
            Count(report, moves);
            return handed;
        }
        long board = AutoPlayer.BoardSignature(stored.blocks.Select(b => (b.posX, b.posY, b.number)));
        // The latest settled board that is the stored one; else (a row rose since, in timer mode) the
        // latest whose score the stored one has reached.
        var match = game.LastOrDefault(l => l.board == board && l.score == stored.score);
        if (match == default) match = game.LastOrDefault(l => l.score <= stored.score);
        int kept = match == default ? 0 : match.moves;
        int lost = Math.Max(0, moves - kept);
        if (lost > 1) report.Fault($"kill {k}: {lost} settled moves lost of {moves} (stored score {stored.score}, screen {running.screen}, score {running.score})");
        Count(report, lost);
        return handed;
    }

    static void Count(KillReport report, int lost)
    {
        report.movesLost += lost;
        report.maxMovesLost = Math.Max(report.maxMovesLost, lost);
        if (lost > 1) report.killsLosingMoreThanOne++;
        report.movesLostHistogram[Math.Min(lost, 10)] = report.movesLostHistogram.GetValueOrDefault(Math.Min(lost, 10)) + 1;
    }

    static List<TraceLine> ReadTrace(string path)
    {
        var list = new List<TraceLine>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
            if (TraceLine.TryParse(line, out var t)) list.Add(t);
        return list;
    }

    /// <summary>The saved game in the folder's prefs.json, null when there is none yet; a problem when it cannot be read.</summary>
    public static DataSave? ReadRecord(string data, out string? problem)
    {
        problem = null;
        var prefs = Path.Combine(data, "prefs.json");
        if (!File.Exists(prefs)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            if (!doc.RootElement.TryGetProperty(ProgressManager.DataNameDefault, out var save)) return null;
            var text = save.GetProperty("string").GetString() ?? "";
            if (text.Length == 0) return null;
            if (DataSaveCodec.TryDecode(text, out var ds, out var reason)) return ds;
            problem = "the stored game is refused: " + reason;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = "prefs.json does not read: " + e.Message;
        }
        return null;
    }

    static Process Launch(KillOptions o, string display, string data, string tracePath, int seed)
    {
        var gameDll = o.game ?? Path.Combine(AppContext.BaseDirectory, "Plorbix.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { gameDll, "--autoplay", "--data-dir", data, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["PLORBIX_AUTOPLAY_TRACE"] = tracePath;
        // A silent sound device, as the window tests use.
        var alsa = Path.Combine(Path.GetTempPath(), "plorbix-alsa-null.conf");
        if (!File.Exists(alsa)) File.WriteAllText(alsa, "pcm.!default { type null }\n");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent";
        var p = Process.Start(psi)!;
        // Drained and dropped: a full pipe would stall the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));

    /// <summary>An Xvfb on a free display, which it names itself.</summary>
    static string StartXvfb(out Process? xvfb)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (line is null || !int.TryParse(line.Trim(), out int n)) throw new InvalidOperationException("Xvfb named no display");
        return ":" + n;
    }
}
