/*
 * Turns the command line into a run of one of three modes and its result into an exit status. Main
 * fills the options of the random-game soak and of the kill run side by side, then hands over to
 * Games, Kill or PlayBack once all arguments have passed. Those call SoakRun or KillRun, print
 * what came back, and return 0 for a clean run or 1 for faults; 2 means a bad argument or a replay
 * that could not be opened.
 */
using System.Globalization;

namespace Plorbix.Soak;

/// <summary>
/// dotnet run -c Release --project tools/Soak -- --games 10000 --seed 1
/// dotnet run -c Release --project tools/Soak -- --kill-every 8 --kills 300
/// </summary>
public static class Program
{
    const string Usage = "Usage: Soak [--games N] [--seed N] [--per-session N] [--dt SECONDS] [--take CHANCE] [--corpus DIR] [--memory N] [--replays DIR] [--libraries]\n" +
                         "       Soak --replay FILE   (plays a soak's replay back with the soak's checks)\n" +
                         "       Soak --kill-every SECONDS [--kills N] [--term SHARE] [--seed N] [--display :N] [--data-dir DIR]";

    public static int Main(string[] args)
    {
        var o = new SoakOptions();
        var k = new KillOptions();
        bool kill = false, libraries = false;
        string? replay = null;
        // When an option is repeated the last value wins, because each case overwrites the record
        // made by the one before.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Null after the last argument; the parsers and length patterns below refuse null, so
            // an option missing its value ends as a bad argument.
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = true;
            switch (a)
            {
                case "--games": ok = Int(v, 1, out var g); o = o with { games = g }; i++; break;
                // Goes to both option sets, as the mode may not be known yet: --kill-every can
                // still follow.
                case "--seed": ok = Int(v, int.MinValue, out var s); o = o with { seed = s }; k = k with { seed = s }; i++; break;
                case "--per-session": ok = Int(v, 1, out var p); o = o with { gamesPerSession = p }; i++; break;
                // The range pattern also refuses NaN, which fails both comparisons.
                case "--dt": ok = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt is >= 1e-3f and <= 0.25f; o = o with { dt = dt }; i++; break;
                case "--take": ok = Chance(v, out var t); o = o with { takeChance = t }; i++; break;
                // The least is 1, so leaving the option out is how the heap readings stay off (the
                // default is 0).
                case "--memory": ok = Int(v, 1, out var me); o = o with { memoryEvery = me }; i++; break;
                // Naming a folder is also what turns record keeping on here: the session then
                // keeps up to 100,000 distinct saved games.
                case "--corpus": ok = v is { Length: > 0 }; o = o with { corpusDir = v }; i++; break;
                case "--replays": ok = v is { Length: > 0 }; o = o with { replaysDir = v }; i++; break;
                case "--replay": ok = v is { Length: > 0 }; replay = v; i++; break;
                // This option alone selects the kill mode; --kills or --term without it still runs
                // the plain soak. The value is a mean: with 8, each run lasts from 1.6 s to just
                // under 16 s.
                case "--kill-every": ok = double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var e) && e is >= 0.5 and <= 3600; k = k with { meanSeconds = e }; kill = true; i++; break;
                case "--kills": ok = Int(v, 1, out var n); k = k with { kills = n }; i++; break;
                case "--term": ok = Chance(v, out var term); k = k with { termShare = term }; i++; break;
                case "--display": ok = v is { Length: > 1 } && v[0] == ':'; k = k with { display = v }; i++; break;
                case "--data-dir": ok = v is { Length: > 0 }; k = k with { dataDir = v }; i++; break;
                case "--libraries": libraries = true; break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: ok = false; break;
            }
            // A refused value may already be in the options, but returning here keeps it from
            // reaching a run.
            if (!ok)
            {
                Console.Error.WriteLine($"Soak: bad argument '{a}'{(v is null ? "" : $" '{v}'")}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        // A replay takes precedence over --kill-every, and options belonging to a mode not chosen
        // are accepted without effect.
        int status = replay is not null ? PlayBack(replay) : kill ? Kill(k) : Games(o);
        // What the games made the process load: a library read in at a game's end stays for the whole run.
        if (libraries) Console.WriteLine("libraries " + string.Join(" ", AppDomain.CurrentDomain.GetAssemblies().Select(x => x.GetName().Name).Order(StringComparer.Ordinal)));
        return status;
    }

    static int Games(SoakOptions o)
    {
        Console.WriteLine($"Soak: {o.games} games from seed {o.seed}, {o.gamesPerSession} a session, dt {o.dt.ToString(CultureInfo.InvariantCulture)}");
        var report = SoakRun.Run(o, Console.Out);
        Console.WriteLine();
        Console.WriteLine($"games {report.games}");
        Console.WriteLine($"passes {report.passes}");
        Console.WriteLine($"exceptions {report.exceptions}");
        Console.WriteLine($"invariant failures {report.invariantFailures}");
        Console.WriteLine($"errors {report.errors}");
        Console.WriteLine($"stuck games {report.stuck}");
        if (o.corpusDir is not null) Console.WriteLine($"stored records kept {report.recordsKept} in {o.corpusDir}");
        // The report stops storing faults at 20, so the counts above can be higher than the number
        // of lines here.
        foreach (var f in report.faults) Console.WriteLine("  " + f);
        foreach (var r in report.replays) Console.WriteLine("  replay of a game that went wrong: " + r);
        Console.WriteLine(report.Clean ? "clean" : "FAULTS FOUND");
        return report.Clean ? 0 : 1;
    }

    static int PlayBack(string path)
    {
        if (ReplayPlayer.Open(path, out var refusal) is not { } replay)
        {
            Console.Error.WriteLine($"Soak: {path} cannot be played: {refusal}");
            return 2;
        }
        Console.WriteLine($"Soak: playing back {path} ({replay.header.frames} frames{(replay.header.fault is { } f ? ", recorded with the fault: " + f : "")})");
        var found = SoakRun.Replay(replay);
        Console.WriteLine(found is { } x ? $"reproduced at frame {x.frame}: {x.fault}" : "played back clean");
        // Status 1 means a fault was met again, so a replay recorded with a fault that now plays
        // through gives 0.
        return found is null ? 0 : 1;
    }

    static int Kill(KillOptions k)
    {
        Console.WriteLine($"Soak: {k.kills} ends of the game in a window, about every {k.meanSeconds.ToString(CultureInfo.InvariantCulture)} s, {k.termShare:P0} of them SIGTERM, seed {k.seed}");
        var report = KillRun.Run(k, Console.Out);
        Console.WriteLine();
        Console.WriteLine(report);
        foreach (var f in report.faults) Console.WriteLine("  " + f);
        // Losing one settled move per kill still counts as clean, as do ends before the first
        // move; both show in the report's counts.
        Console.WriteLine(report.Clean ? "clean" : "LOSSES FOUND");
        return report.Clean ? 0 : 1;
    }

    /// <summary>
    /// False on null, overflow, spaces or thousands separators, so "1,000" is refused; a leading
    /// minus parses and is then held against min.
    /// </summary>
    static bool Int(string? v, int min, out int n) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min;

    /// <summary>
    /// Both ends are allowed: 0 turns the choice off and 1 makes it certain.
    /// </summary>
    static bool Chance(string? v, out double c) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out c) && c is >= 0 and <= 1;
}
