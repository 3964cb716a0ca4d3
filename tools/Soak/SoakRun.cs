using System.Diagnostics;
using BlockData = Plorbix.Core.ProgressManager.BlockData;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Soak;

/// <summary>What to soak: how many games, from which seed, and how the headless host steps.</summary>
public sealed record SoakOptions
{
    public int games { get; init; } = 100;
    public int seed { get; init; } = 1;
    /// <summary>Games played in one host before a fresh one (a fresh process state) takes over; the sessions alternate the modes.</summary>
    public int gamesPerSession { get; init; } = 20;
    public float dt { get; init; } = 1f / 30f;
    /// <summary>A game that has not ended after this many frames counts as stuck.</summary>
    public int maxFramesPerGame { get; init; } = 400_000;
    /// <summary>How often the bot takes the continue offer when an advert is there.</summary>
    public double takeChance { get; init; } = 0.5;
    /// <summary>How often, in passes of the main tick, the running game is stored as the pause panel stores it.</summary>
    public int pauseSaveEvery { get; init; } = 150;
    /// <summary>Every distinct saved game the soak's games stored is kept in the report, up to this many.</summary>
    public int keepRecords { get; init; } = 0;
    /// <summary>Every this many games, the managed heap after a full collection is noted (0: never).</summary>
    public int memoryEvery { get; init; } = 0;
    /// <summary>A folder to write the kept records into (records.txt, one stored text a line).</summary>
    public string? corpusDir { get; init; }
    /// <summary>Where the replay of every game that went wrong is written (default: a folder under the temporary one).</summary>
    public string? replaysDir { get; init; }
    /// <summary>A check of the tests' own, after each pass beside the soak's: what is wrong, or null.</summary>
    public Func<GameManager, string?>? extraCheck { get; init; }
}

/// <summary>What a soak found; the first few faults are kept with where they happened.</summary>
public sealed class SoakReport
{
    public int games, sessions, stepGames, timerGames, stuck;
    public long passes, frames;
    public int exceptions, invariantFailures, errors;
    public int drags, offersTaken, offersDeclined, restarts;
    public readonly List<string> faults = new();
    /// <summary>The replays written of the games that went wrong, one a game.</summary>
    public readonly List<string> replays = new();
    /// <summary>The saved games the games stored, as stored (Base64 text), each once.</summary>
    public readonly List<string> records = new();
    /// <summary>(games played, bytes live on the managed heap after a full collection), when asked for.</summary>
    public readonly List<(int games, long bytes)> memory = new();
    readonly HashSet<string> seenRecords = new();
    public int recordsKept => records.Count;
    public TimeSpan elapsed;

    internal void Keep(string text, int max)
    {
        if (records.Count < max && text.Length > 0 && seenRecords.Add(text)) records.Add(text);
    }

    public bool Clean => exceptions == 0 && invariantFailures == 0 && errors == 0 && stuck == 0;

    internal void Fault(string what)
    {
        if (faults.Count < 20) faults.Add(what);
    }

    public override string ToString() =>
        $"games {games} (step {stepGames}, timer {timerGames}) in {sessions} sessions, passes {passes}, frames {frames}, " +
        $"drags {drags}, continue offers taken {offersTaken} / declined {offersDeclined}, restarts {restarts}; " +
        $"exceptions {exceptions}, invariant failures {invariantFailures}, errors {errors}, stuck games {stuck}; " +
        $"{elapsed.TotalSeconds:0.0} s";
}

/// <summary>
/// Seeded bot games through the headless host: real pointer drags through the event system, the
/// continue offer taken or declined, restarts through the result's button, both modes. After every pass
/// of the main tick the board is checked: the cells agree with the blocks, no block is off the board or
/// shares a cell, every number is 1 to 20, every block is drawn, and the board stored now would load.
/// </summary>
public static class SoakRun
{
    static TextWriter? progressOut;

    public static SoakReport Run(SoakOptions o, TextWriter? progress = null)
    {
        progressOut = progress;
        var report = new SoakReport();
        var clock = Stopwatch.StartNew();
        Scenes.RegisterAll();
        var shown = TimeSpan.Zero;
        while (report.games < o.games)
        {
            int session = report.sessions++;
            bool stepMode = session % 2 == 0;
            int want = Math.Min(o.gamesPerSession, o.games - report.games);
            int before = report.games;
            PlaySession(o, report, session, stepMode, want);
            report.elapsed = clock.Elapsed;
            // A session that ended early (an exception, a stuck game) still moves the count on.
            if (report.games == before) report.games++;
            if (progress is not null && (report.elapsed - shown > TimeSpan.FromSeconds(5) || report.games >= o.games))
            {
                shown = report.elapsed;
                progress.WriteLine($"[{report.elapsed:hh\\:mm\\:ss}] {report}");
            }
        }
        report.elapsed = clock.Elapsed;
        if (o.corpusDir is not null)
        {
            Directory.CreateDirectory(o.corpusDir);
            File.WriteAllLines(Path.Combine(o.corpusDir, "records.txt"), report.records);
        }
        return report;
    }

    static void PlaySession(SoakOptions o, SoakReport report, int session, bool stepMode, int want)
    {
        int seed = unchecked(o.seed * 7919 + session);
        using var host = new HeadlessHost(dt: o.dt, seed: seed, writesBeside: true, beforeBoot: () =>
        {
            PrefsStore.SetInt("GameModeStep", stepMode ? 1 : 0);
            // The offer is granted at once in test mode, so taking it is something the bot can do.
            App.testMode = true;
        });
        var bot = new AutoPlayer(seed, o.takeChance);
        PointerDriver.Use(bot);
        int logged = 0, played = 0, framesThisGame = 0, lastPasses = -1;
        int keep = Math.Max(o.keepRecords, o.corpusDir is null ? 0 : 100_000);
        string? lastStored = null;
        bool wasResult = false;
        GameManager? lastGm = null;
        try
        {
            host.Boot(GameScene.Name);
            // Every game is ended by the board and restarted with the result's button, the last one too.
            while (played < want || bot.restarts < want)
            {
                try { host.Frame(); }
                catch (Exception e)
                {
                    report.exceptions++;
                    report.Fault($"session {session}, game {report.games + 1}: {e.GetType().Name}: {e.Message}");
                    KeepReplay(o, report, $"{e.GetType().Name}: {e.Message}");
                    return;
                }
                report.frames++;
                framesThisGame++;
                int faultsBefore = report.exceptions + report.errors;
                logged = CountLog(host, report, logged, session);
                if (report.exceptions + report.errors > faultsBefore) KeepReplay(o, report, report.faults.Count > 0 ? report.faults[^1] : "an error was logged");
                // The host's recordings serve tests; a soak of thousands of games reads each line once.
                host.log.lines.Clear();
                logged = 0;
                host.analytics.events.Clear();
                if (keep > 0 && PrefsStore.GetString(ProgressManager.DataNameDefault) is var stored && !ReferenceEquals(stored, lastStored))
                {
                    lastStored = stored;
                    report.Keep(stored, keep);
                }

                var gm = GameManager.Inst;
                if (gm is null) continue;
                if (!ReferenceEquals(gm, lastGm)) { lastGm = gm; lastPasses = gm.passes; wasResult = false; }
                if (gm.passes != lastPasses)
                {
                    report.passes += gm.passes - lastPasses;
                    lastPasses = gm.passes;
                    if ((Check(gm) ?? o.extraCheck?.Invoke(gm)) is { } fault)
                    {
                        report.invariantFailures++;
                        report.Fault($"session {session}, game {report.games + 1}, frame {framesThisGame}: {fault}");
                        KeepReplay(o, report, fault);
                    }
                    // The pause panel stores the running game wherever the board is, even mid-chain.
                    if (o.pauseSaveEvery > 0 && gm.isGameOn.Value && gm.passes % o.pauseSaveEvery == session % o.pauseSaveEvery)
                        gm.progress.SaveProgress(true);
                }
                bool result = gm.isResult.Value;
                if (result && !wasResult && played < want)
                {
                    played++;
                    report.games++;
                    if (stepMode) report.stepGames++; else report.timerGames++;
                    framesThisGame = 0;
                    if (o.memoryEvery > 0 && report.games % o.memoryEvery == 0)
                    {
                        long live = GC.GetTotalMemory(forceFullCollection: true);
                        report.memory.Add((report.games, live));
                        progressOut?.WriteLine($"games {report.games}: {live / 1024} KB live after a full collection");
                    }
                }
                wasResult = result;
                if (framesThisGame > o.maxFramesPerGame)
                {
                    report.stuck++;
                    report.Fault($"session {session}, game {report.games + 1}: no end after {framesThisGame} frames");
                    return;
                }
            }
        }
        finally
        {
            report.drags += bot.drags;
            report.offersTaken += bot.offersTaken;
            report.offersDeclined += bot.offersDeclined;
            report.restarts += bot.restarts;
            PointerDriver.Use(null);
        }
    }

    /// <summary>
    /// The game under way went wrong: its recording so far is written, with what went wrong in its header,
    /// so that --replay of it (or <see cref="Replay"/>) plays it up to the same frame. Once a game.
    /// </summary>
    static void KeepReplay(SoakOptions o, SoakReport report, string fault)
    {
        if (GameReplays.Cut(fault) is not { } replay) return;
        var dir = o.replaysDir ?? Path.Combine(Path.GetTempPath(), "plorbix-soak-replays");
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, $"soak-{o.seed}-{report.games + 1}-{report.replays.Count + 1}{ReplayFiles.Extension}");
            AtomicFile.Write(path, replay.ToBytes(), durable: false);
            report.replays.Add(path);
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            report.Fault($"the replay of the game could not be written into {dir}: {e.Message}");
        }
    }

    /// <summary>
    /// Plays a soak's replay back headless with the soak's checks after every pass: the first fault it comes
    /// to, with the frame, or null when the game played back clean.
    /// </summary>
    public static (int frame, string fault)? Replay(Replay replay, Func<GameManager, string?>? extraCheck = null)
    {
        Scenes.RegisterAll();
        using var host = new HeadlessHost();
        var player = new ReplayPlayer(replay, toTitle: false);
        player.Begin();
        (int, string)? found = null;
        GameManager? lastGm = null;
        int lastPasses = -1, logged = 0;
        try
        {
            while (!player.Done && found is null)
            {
                int frame = player.FrameNow;
                try { player.PlayFrame(); }
                catch (Exception e) { found = (frame, $"{e.GetType().Name}: {e.Message}"); break; }
                for (; logged < host.log.lines.Count; logged++)
                    if (host.log.lines[logged].level == LogLevel.Error) found ??= (frame, LogText.Quote(host.log.lines[logged].message, 400));
                if (GameManager.Inst is not { } gm) continue;
                if (!ReferenceEquals(gm, lastGm)) { lastGm = gm; lastPasses = gm.passes; }
                if (gm.passes == lastPasses) continue;
                lastPasses = gm.passes;
                if ((Check(gm) ?? extraCheck?.Invoke(gm)) is { } fault) found = (frame, fault);
            }
        }
        finally { player.End(); }
        return found;
    }

    /// <summary>New log lines since the last look: exceptions caught by the loop, and other errors.</summary>
    static int CountLog(HeadlessHost host, SoakReport report, int from, int session)
    {
        var lines = host.log.lines;
        for (int i = from; i < lines.Count; i++)
        {
            var (level, message) = lines[i];
            if (level != LogLevel.Error) continue;
            bool exception = message.Contains("Exception", StringComparison.Ordinal) && message.Contains("   at ", StringComparison.Ordinal);
            if (exception) report.exceptions++; else report.errors++;
            report.Fault($"session {session}, game {report.games + 1}: {LogText.Quote(message, 400)}");
        }
        return lines.Count;
    }

    /// <summary>What is wrong with the board after a pass, or null.</summary>
    public static string? Check(GameManager gm)
    {
        var board = gm.field.board;
        var held = gm.blockController.selectBlock?.data;
        if (board.Inconsistency(held) is { } fault) return fault;
        foreach (var b in board.blocks)
            if (Block.Of(b) is not { } view || !ReferenceEquals(view.data, b)) return $"{b} is not drawn by a live block";
        foreach (var c in gm.field.cellsList)
            if (c.isFilled != c.block is not null) return $"the cell {c.pos} shows a mark that disagrees with its block";
        // What a save would store now must load again: the decoder refuses nothing the game makes.
        var ds = new DataSave { version = 1, timer = gm.progress.timerCurrent.Value, startNumberBlock = KPreferences.startNumBlock.Value, blocks = new() };
        foreach (var b in board.blocks) ds.blocks.Add(new BlockData(b.Pos.x, b.Pos.y, b.number));
        if (!DataSaveCodec.TryDecode(DataSaveCodec.Encode(ds), out _, out var reason)) return "the board would not load again: " + reason;
        return null;
    }
}
