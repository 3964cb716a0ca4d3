using System.Globalization;

namespace Plorbix.Soak;

/// <summary>dotnet run -c Release --project tools/Soak -- --games 10000 --seed 1</summary>
public static class Program
{
    const string Usage = "Usage: Soak [--games N] [--seed N] [--per-session N] [--dt SECONDS] [--take CHANCE]";

    public static int Main(string[] args)
    {
        var o = new SoakOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = true;
            switch (a)
            {
                case "--games": ok = Int(v, 1, out var g); o = o with { games = g }; i++; break;
                case "--seed": ok = Int(v, int.MinValue, out var s); o = o with { seed = s }; i++; break;
                case "--per-session": ok = Int(v, 1, out var p); o = o with { gamesPerSession = p }; i++; break;
                case "--dt": ok = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt is >= 1e-3f and <= 0.25f; o = o with { dt = dt }; i++; break;
                case "--take": ok = double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t is >= 0 and <= 1; o = o with { takeChance = t }; i++; break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: ok = false; break;
            }
            if (!ok)
            {
                Console.Error.WriteLine($"Soak: bad argument '{a}'{(v is null ? "" : $" '{v}'")}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        Console.WriteLine($"Soak: {o.games} games from seed {o.seed}, {o.gamesPerSession} a session, dt {o.dt.ToString(CultureInfo.InvariantCulture)}");
        var report = SoakRun.Run(o, Console.Out);
        Console.WriteLine();
        Console.WriteLine($"games {report.games}");
        Console.WriteLine($"passes {report.passes}");
        Console.WriteLine($"exceptions {report.exceptions}");
        Console.WriteLine($"invariant failures {report.invariantFailures}");
        Console.WriteLine($"errors {report.errors}");
        Console.WriteLine($"stuck games {report.stuck}");
        foreach (var f in report.faults) Console.WriteLine("  " + f);
        Console.WriteLine(report.Clean ? "clean" : "FAULTS FOUND");
        return report.Clean ? 0 : 1;
    }

    static bool Int(string? v, int min, out int n) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min;
}
