/*
 * Turns the argument list into an options record or a single error message. Parse walks the
 * arguments once, left to right, working on the text alone: each accepted one replaces the record
 * with a changed copy, and the first fault ends the walk. Rules that tie two options together wait
 * until the walk is over, since options may come in any order. CheckScreenshot, which tries the
 * disk, and CheckScene, which needs the list of scenes, are not called by Parse: the caller runs
 * them, and for both null means the value is good.
 */
using System.Globalization;
using Plorbix.Ads.Networks;
using Plorbix.Screens;

namespace Plorbix;

/// <summary>Reads the command line; a wrong argument is an error with a message, never a guess.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        Usage: Plorbix [options]

          --data-dir DIR         keep preferences, the saved game, log and replays in DIR
                                 (default: the per-user data folder; pictures still go
                                 to the pictures folder)
          --scene NAME           start in the scene NAME
          --frames N             quit normally after N frames
          --screenshot FILE.png  with --frames: save the last frame as a PNG, then quit
          --fixed-dt SECONDS     advance the clocks by exactly SECONDS each frame
                                 (0.0001 to 1)
          --seed N               seed the shared random generator
          --lang en|ru           play in this language instead of the system's
          --test-mode            shorten waits for testing
          --autoplay             the game plays itself (starts in the game scene
                                 unless --scene is given)
          --replay FILE          play back a recorded game (from the replays folder, or
                                 one attached to a bug report), then go on to the title
          --ads MODE             how the house advert networks behave: house (default:
                                 both fill), none (nothing loads), slow (the first
                                 banner takes 25 s), secondary (only the second fills)
          --version              show the game's version
          --help                 show this text
        """;

    /// <summary>
    /// Inclusive. The usage text and the error in Parse spell this bound out as 0.0001, so all
    /// three change together.
    /// </summary>
    public const float MinFixedDt = 1e-4f;

    /// <summary>
    /// Parse fills exactly one of the two: options with a null error, or, through Fail, an error
    /// with null options.
    /// </summary>
    public readonly record struct Result(Options? options, string? error)
    {
        public bool ok => options is not null;
    }

    /// <summary>
    /// Even --help does not cut the walk short: "--help --bogus" is still an error.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a;
            string? inline = null;
            // Splits at the first '=' only, so "--data-dir=a=b" gives the value "a=b". The index
            // must exceed 2 to leave a name after the dashes: "--=5" stays whole and fails as
            // unknown.
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = a[..eq]; inline = a[(eq + 1)..]; }

            // Tested before any value is read, so a mistyped name is reported itself and does not
            // swallow the argument after it.
            if (!IsKnown(name)) return Fail(a.StartsWith('-') ? $"unknown option '{Shown(name)}'" : $"unexpected argument '{Shown(a)}'");
            // Names are stored without their values, so "--seed=1 --seed 2" counts as a repeat.
            if (!seen.Add(name)) return Fail($"{name} is given more than once");

            if (name is "--help" or "--version" or "--test-mode" or "--autoplay")
            {
                if (inline is not null) return Fail($"{name} takes no value");
                // The last arm stands for --test-mode: a new flag added to the condition above
                // needs its own arm, or it would switch test mode on.
                o = name switch
                {
                    "--help" => o with { help = true },
                    "--version" => o with { version = true },
                    "--autoplay" => o with { autoplay = true },
                    _ => o with { testMode = true },
                };
                continue;
            }

            string? v = inline;
            if (v is null)
            {
                // A following "--" argument is taken for the next option, so "--frames --seed 1"
                // reports --frames. One dash passes, which lets "--seed -5" work; a value that
                // does begin with "--" can be given after '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Fail($"{name} needs a value");
                v = args[++i];
            }
            // Catches "--lang=" and an empty quoted argument; the --ads case reads v[0] and relies
            // on it.
            if (v.Length == 0) return Fail($"{name} needs a value");

            // There is no default case: a name added to IsKnown but not here would be accepted and
            // its value dropped.
            switch (name)
            {
                case "--data-dir": o = o with { dataDir = v }; break;
                case "--scene": o = o with { scene = v }; break;
                case "--screenshot": o = o with { screenshot = v }; break;
                case "--replay": o = o with { replay = v }; break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail in parsing,
                    // as does a number too big for an int; "0" parses and falls to the range test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail($"--frames needs a whole number of at least 1, not '{Shown(v)}'");
                    o = o with { frames = n };
                    break;
                // Exponents are allowed, so "1e-3" works. "NaN" parses too and would slip through
                // both range comparisons, which are false for it; IsFinite stops it.
                case "--fixed-dt":
                    // Below a ten-thousandth of a second the game would need hours of frames to move at all.
                    if (!float.TryParse(v, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var dt)
                        || !float.IsFinite(dt) || dt < MinFixedDt || dt > 1)
                        return Fail($"--fixed-dt needs seconds from 0.0001 to 1, not '{Shown(v)}'");
                    o = o with { fixedDt = dt };
                    break;
                case "--seed":
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        return Fail($"--seed needs a whole number, not '{Shown(v)}'");
                    o = o with { seed = s };
                    break;
                case "--ads":
                    // Enum.TryParse also reads numbers, and IsDefined passes one that matches a
                    // member; the digit test refuses input such as "1".
                    if (!Enum.TryParse<AdsMode>(v, ignoreCase: false, out var mode) || !Enum.IsDefined(mode) || char.IsDigit(v[0]))
                        return Fail($"--ads must be house, none, slow or secondary, not '{v}'");
                    o = o with { ads = mode };
                    break;
                case "--lang":
                    if (v is not ("en" or "ru")) return Fail($"--lang must be en or ru, not '{Shown(v)}'");
                    o = o with { lang = v };
                    break;
            }
        }
        if (o.screenshot is not null && o.frames is null) return Fail("--screenshot needs --frames (the picture is of the last frame)");
        if (o.replay is not null && o.autoplay) return Fail("--replay plays a recorded game: it cannot be played by --autoplay too");
        return new Result(o, null);
    }

    /// <summary>
    /// Why the picture cannot be written to <paramref name="file"/>, or null when it can: checked before
    /// the window opens, so a run of many frames is not wasted on a name that was never going to work.
    /// </summary>
    public static string? CheckScreenshot(string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot writes a PNG picture: the name must end in .png, not '{Shown(file)}'";
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot '{Shown(file)}' is not a usable path";
        }
        if (Directory.Exists(full)) return $"--screenshot '{Shown(file)}' is a folder";
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The trial file sits beside the picture under a name of its own, so a picture already
            // there is not emptied; process 255 would try "shot.png.ff.probe". DeleteOnClose
            // removes it as the using block ends.
            var probe = full + $".{Environment.ProcessId:x}.probe";
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            // The trial file only proves that the folder takes new files; an existing picture
            // marked read-only has to be asked separately.
            if (File.Exists(full) && new FileInfo(full).IsReadOnly) return $"--screenshot '{Shown(file)}' is read-only";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"--screenshot '{Shown(file)}' cannot be written ({LogText.Quote(e.Message)})";
        }
        return null;
    }

    /// <summary>A value from the command line in a message: its start only.</summary>
    static string Shown(string v) => LogText.Quote(v, 200);

    /// <summary>An error naming the scenes there are, or null when the name is one of them.</summary>
    public static string? CheckScene(string name, IEnumerable<string> known)
    {
        // Sorted so that the message lists scenes in a steady order; the match itself is exact,
        // case included.
        var names = known.OrderBy(n => n, StringComparer.Ordinal).ToList();
        return names.Contains(name) ? null : $"unknown scene '{Shown(name)}'; the scenes are: {string.Join(", ", names)}";
    }

    /// <summary>
    /// Keep in step with Parse: each name here needs either a place among the flags or a case in
    /// the value switch.
    /// </summary>
    static bool IsKnown(string name) => name is "--data-dir" or "--scene" or "--frames" or "--screenshot"
        or "--fixed-dt" or "--seed" or "--lang" or "--test-mode" or "--ads" or "--autoplay" or "--replay" or "--help" or "--version";

    static Result Fail(string message) => new(null, message);
}
