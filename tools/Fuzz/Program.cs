/*
 * Reads the options, runs FuzzRun.Records and then FuzzRun.PrefsFiles with them, and prints each
 * result as soon as it is there. The exit code carries the verdict: 0 when neither run counted an
 * exception or a fault, 1 when one did, 2 when an argument was refused before any run began.
 */
using System.Globalization;

namespace Plorbix.Fuzz;

/// <summary>dotnet run -c Release --project tools/Fuzz -- --records 100000 --prefs 2000 --seed 1</summary>
public static class Program
{
    const string Usage = "Usage: Fuzz [--records N] [--prefs N] [--seed N] [--corpus FILE] [--seed-games N]";

    public static int Main(string[] args)
    {
        var o = new FuzzOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            int n = 0;
            // TryParse returns false on a null value, so an option that ends the line falls to the
            // default case. Only the seed may be negative: "--seed -5" passes, "--records -5" is
            // refused.
            bool ok = a == "--help" || (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && (a == "--seed" || n >= 0));
            switch (a)
            {
                // The extra i++ steps over the value just used, which would otherwise be read as
                // an option.
                case "--records" when ok: o = o with { records = n }; i++; break;
                case "--prefs" when ok: o = o with { prefsFiles = n }; i++; break;
                case "--seed" when ok: o = o with { seed = n }; i++; break;
                case "--seed-games" when ok && n > 0: o = o with { seedGames = n }; i++; break;
                case "--corpus" when v is { Length: > 0 }: o = o with { corpus = v }; i++; break;
                case "--help": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"Fuzz: bad argument '{a}'{(v is null ? "" : $" '{v}'")}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        Console.WriteLine($"Fuzz: {o.records} mutated saved games and {o.prefsFiles} mutated preference files from seed {o.seed}");
        var records = FuzzRun.Records(o);
        Console.WriteLine(records);
        var prefs = FuzzRun.PrefsFiles(o);
        Console.WriteLine(prefs);
        bool clean = records.exceptions + records.faults + prefs.exceptions + prefs.faults == 0;
        Console.WriteLine(clean ? "clean" : "FAULTS FOUND");
        return clean ? 0 : 1;
    }
}
