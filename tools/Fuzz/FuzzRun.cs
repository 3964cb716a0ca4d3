using System.Diagnostics;
using System.Text;
using System.Text.Json;
using BlockData = Plorbix.Core.ProgressManager.BlockData;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Fuzz;

public sealed record FuzzOptions
{
    public int records { get; init; } = 100_000;
    public int prefsFiles { get; init; } = 2_000;
    public int seed { get; init; } = 1;
    /// <summary>Saved games to start from, one stored text a line (the soak's --corpus); without it a short soak plays some.</summary>
    public string? corpus { get; init; }
    /// <summary>Games the short soak plays for its saved games when no corpus is given.</summary>
    public int seedGames { get; init; } = 6;
}

/// <summary>What one target met: how many inputs, how they ended, the slowest, and the faults.</summary>
public sealed class FuzzTally(string target)
{
    public readonly string target = target;
    public int tried, accepted, refused, exceptions, faults;
    /// <summary>Seeds: saved games as the game stored them; accepted records the judge finds breaking a rule, and harmless findings.</summary>
    public int seeds, brokenAccepted, harmlessAccepted;
    public readonly Dictionary<string, int> broken = new();
    public readonly Dictionary<string, int> harmless = new();
    public double slowestMs;
    public readonly Dictionary<string, int> reasons = new();
    public readonly List<string> found = new();

    internal void Fault(string what)
    {
        faults++;
        if (found.Count < 20) found.Add(what);
    }

    internal void Reason(string reason)
    {
        // The kind of refusal, without the numbers that make every reason unique.
        var kind = new string(reason.TakeWhile(c => c != ':').ToArray()).Trim();
        kind = string.Concat(kind.Select(c => char.IsDigit(c) ? '#' : c));
        if (kind.Length > 70) kind = kind[..70];
        reasons[kind] = reasons.GetValueOrDefault(kind) + 1;
    }

    public override string ToString()
    {
        var b = new StringBuilder();
        b.AppendLine($"{target}: {tried} tried, {accepted} accepted, {refused} refused, {exceptions} exceptions, {faults} faults, slowest {slowestMs:0.00} ms");
        if (seeds > 0) b.AppendLine($"  from {seeds} saved games; accepted breaking a rule {brokenAccepted}, accepted with only harmless findings {harmlessAccepted}");
        foreach (var (kind, n) in reasons.OrderByDescending(r => r.Value).Take(12)) b.AppendLine($"    {n,7}  {kind}");
        foreach (var (rule, n) in broken.OrderByDescending(r => r.Value)) b.AppendLine($"    {n,7}  accepted, breaks: {rule}");
        foreach (var (rule, n) in harmless.OrderByDescending(r => r.Value)) b.AppendLine($"    {n,7}  accepted, harmless: {rule}");
        foreach (var f in found) b.AppendLine("  FAULT " + f);
        return b.ToString().TrimEnd();
    }
}

/// <summary>
/// Mutations of real saved games and real preference files. A saved game must be refused with a reason
/// or accepted as a record whose board a game can reach and which stores and loads again unchanged, and
/// never throw. A preference file must load (setting aside what it cannot use), give settings in their
/// ranges, and be written again afterwards.
/// </summary>
public static class FuzzRun
{
    public static FuzzTally Records(FuzzOptions o)
    {
        var rng = new Random(o.seed);
        var tally = new FuzzTally("saved-game decoder");
        var seeds = SeedRecords(o);
        tally.seeds = seeds.Count;
        // What the game stored must itself pass: else the judge or the game is wrong.
        for (int s = 0; s < seeds.Count; s++)
        {
            if (!DataSaveCodec.TryDecodeBytes(seeds[s], out var real, out var why)) { tally.Fault($"saved game {s} from play is refused: {why}"); continue; }
            foreach (var f in RecordJudge.Judge(real))
                if (f.fault) tally.Fault($"saved game {s} from play breaks '{f.rule}': {f.detail}");
        }
        var watch = new Stopwatch();
        for (int i = 0; i < o.records; i++)
        {
            var bytes = (byte[])seeds[rng.Next(seeds.Count)].Clone();
            // A third change what the record says and keep its form, so they reach the reader's checks of
            // boards and numbers; the rest damage the bytes themselves.
            if (rng.Next(3) == 0 && DataSaveCodec.TryDecodeBytes(bytes, out var seed, out _)) bytes = DataSaveCodec.EncodeBytes(MutateValues(seed, rng));
            else
            {
                int rounds = 1 + rng.Next(4);
                for (int r = 0; r < rounds; r++) bytes = Mutate(bytes, rng);
            }
            // Most go in as the game stores them; some with the Base64 itself damaged.
            var text = Convert.ToBase64String(bytes);
            if (rng.Next(10) == 0) text = MutateText(text, rng);
            tally.tried++;
            watch.Restart();
            bool ok;
            DataSave ds;
            string reason;
            try { ok = Load(text, out ds, out reason); }
            catch (Exception e)
            {
                tally.exceptions++;
                tally.Fault($"#{i}: {e.GetType().Name}: {LogText.Quote(e.Message, 200)}");
                continue;
            }
            finally { tally.slowestMs = Math.Max(tally.slowestMs, watch.Elapsed.TotalMilliseconds); }
            if (!ok)
            {
                tally.refused++;
                if (string.IsNullOrWhiteSpace(reason)) tally.Fault($"#{i}: refused without a reason");
                else if (reason.Length > 600) tally.Fault($"#{i}: a reason of {reason.Length} characters");
                tally.Reason(reason);
                continue;
            }
            tally.accepted++;
            var findings = RecordJudge.Judge(ds);
            string? why = null;
            foreach (var f in findings)
            {
                var into = f.fault ? tally.broken : tally.harmless;
                into[f.rule] = into.GetValueOrDefault(f.rule) + 1;
                if (f.fault && why is null) why = $"{f.rule} ({f.detail})";
            }
            if (why is not null)
            {
                tally.brokenAccepted++;
                tally.Fault($"#{i}: accepted a record no game stores: {why}");
                continue;
            }
            if (findings.Count > 0) tally.harmlessAccepted++;
            var again = DataSaveCodec.Encode(ds);
            if (!DataSaveCodec.TryDecode(again, out var back, out why) || DataSaveCodec.Encode(back) != again)
                tally.Fault($"#{i}: accepted a record that does not store and load again unchanged ({why})");
        }
        return tally;
    }

    /// <summary>
    /// What the game's loader makes of a stored text: read in the record's one shape, mended where that is
    /// plainly safe, then held to the rules; the record the game would play, or the reason it is refused.
    /// </summary>
    public static bool Load(string text, out DataSave ds, out string reason)
    {
        if (!DataSaveCodec.TryRead(text, out ds, out reason)) return false;
        DataSaveCodec.Repair(ds);
        return DataSaveCodec.IsReachable(ds, out reason);
    }

    /// <summary>
    /// Saved games as the game stored them: the corpus given, or what a short soak's games store (at the
    /// pause, the offer, the result and a restart), with a first launch's record and one under an old
    /// library name.
    /// </summary>
    public static List<byte[]> SeedRecords(FuzzOptions o)
    {
        IEnumerable<string> texts;
        if (o.corpus is not null) texts = File.ReadLines(o.corpus).Where(l => l.Length > 0).ToList();
        else
        {
            var soak = Plorbix.Soak.SoakRun.Run(new Plorbix.Soak.SoakOptions { games = o.seedGames, gamesPerSession = Math.Max(1, o.seedGames / 2), seed = o.seed, keepRecords = 100_000 });
            if (!soak.Clean) throw new InvalidOperationException("the soak that plays the saved games found faults: " + string.Join("; ", soak.faults));
            texts = soak.records;
        }
        var list = new List<byte[]> { DataSaveCodec.EncodeBytes(DataSave.New(13f, false, 0)) };
        foreach (var t in texts) list.Add(Convert.FromBase64String(t));
        list.Add(DataSaveCodec.EncodeBytes(new DataSave { version = 1, timer = 13f, blocks = new List<BlockData>(16) { new(2, 0, 7) } }, "PlorbixGame, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null"));
        return list;
    }

    // Values a field can be pushed to that sit on the edges of what a game reaches.
    static readonly int[] Edges = { 0, 1, -1, 2, 3, 5, 6, 7, 8, 19, 20, 21, 48, 49, 89, 90, 255, 256, 4096, 65535, int.MaxValue, int.MinValue };

    static byte[] Mutate(byte[] b, Random rng)
    {
        if (b.Length == 0) return new byte[] { (byte)rng.Next(256) };
        switch (rng.Next(9))
        {
            case 0: b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8)); return b;
            case 1: b[rng.Next(b.Length)] = (byte)rng.Next(256); return b;
            case 2:
                {
                    // A 32-bit field (most of a record is them) set to an edge.
                    int at = rng.Next(Math.Max(1, b.Length - 3));
                    if (at + 4 <= b.Length) BitConverter.GetBytes(Edges[rng.Next(Edges.Length)]).CopyTo(b, at);
                    return b;
                }
            case 3: return b[..rng.Next(b.Length)];
            case 4:
                {
                    int at = rng.Next(b.Length), n = 1 + rng.Next(Math.Min(64, b.Length - at));
                    return [.. b[..at], .. b[(at + n)..]];
                }
            case 5:
                {
                    int at = rng.Next(b.Length + 1);
                    var extra = new byte[1 + rng.Next(32)];
                    rng.NextBytes(extra);
                    return [.. b[..at], .. extra, .. b[at..]];
                }
            case 6:
                {
                    // A run copied elsewhere: repeated records, ids and lengths.
                    int from = rng.Next(b.Length), n = 1 + rng.Next(Math.Min(96, b.Length - from)), to = rng.Next(b.Length + 1);
                    return [.. b[..to], .. b.AsSpan(from, n), .. b[to..]];
                }
            case 7:
                {
                    // A length prefix or record tag made large.
                    int at = rng.Next(b.Length);
                    b[at] = (byte)(0x80 | rng.Next(128));
                    return b;
                }
            default:
                {
                    // A float field set to something no timer is.
                    int at = rng.Next(Math.Max(1, b.Length - 3));
                    float[] odd = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -0f, 1e-45f };
                    if (at + 4 <= b.Length) BitConverter.GetBytes(odd[rng.Next(odd.Length)]).CopyTo(b, at);
                    return b;
                }
        }
    }

    /// <summary>One to three of a record's values changed: counters to edges, blocks moved, renumbered, copied or dropped, flags flipped.</summary>
    static DataSave MutateValues(DataSave d, Random rng)
    {
        int Edge() => rng.Next(3) == 0 ? Edges[rng.Next(Edges.Length)] : rng.Next(-3, 60);
        var blocks = d.blocks;
        int rounds = 1 + rng.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            switch (rng.Next(12))
            {
                case 0: d.score = rng.Next(2) == 0 ? Edge() : rng.Next(0, 400); break;
                case 1: d.bestScore = Edge(); break;
                case 2: d.score20 = Edge(); break;
                case 3: d.step = Edge(); break;
                case 4: d.timer = rng.Next(2) == 0 ? Edge() : (float)(rng.NextDouble() * 16 - 1); break;
                case 5: d.startNumberBlock = rng.Next(2) == 0 ? rng.Next(-1, 4) : Edge(); break;
                case 6: d.isContinueGame = !d.isContinueGame; break;
                case 7: if (blocks is { Count: > 0 }) blocks[rng.Next(blocks.Count)].number = rng.Next(2) == 0 ? rng.Next(0, 22) : Edge(); break;
                case 8:
                    if (blocks is { Count: > 0 })
                    {
                        var b = blocks[rng.Next(blocks.Count)];
                        if (rng.Next(2) == 0) b.posX = rng.Next(-1, 7); else b.posY = rng.Next(-1, 9);
                    }
                    break;
                case 9: if (blocks is { Count: > 0 }) { var b = blocks[rng.Next(blocks.Count)]; blocks.Add(new BlockData(b.posX, b.posY, b.number)); } break;
                case 10: if (blocks is { Count: > 0 }) blocks.RemoveAt(rng.Next(blocks.Count)); break;
                default: if (blocks is { Count: > 0 }) blocks[rng.Next(blocks.Count)].number = BoardLimits.MaxNumber; break;
            }
        }
        return d;
    }

    static string MutateText(string s, Random rng)
    {
        if (s.Length == 0) return "=";
        int at = rng.Next(s.Length);
        return rng.Next(4) switch
        {
            0 => s[..at] + "\r\n" + s[at..],
            1 => s.Remove(at, 1),
            2 => s[..at] + (char)rng.Next(32, 0x500) + s[(at + 1)..],
            _ => s + new string('=', 1 + rng.Next(3)),
        };
    }

    // ---- preference files

    public static FuzzTally PrefsFiles(FuzzOptions o)
    {
        var rng = new Random(o.seed ^ 0x5eed);
        var tally = new FuzzTally("preference file");
        var root = Path.Combine(Path.GetTempPath(), "plorbix-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var seeds = SeedFiles(root);
            var watch = new Stopwatch();
            for (int i = 0; i < o.prefsFiles; i++)
            {
                var dir = Path.Combine(root, "f" + i);
                Directory.CreateDirectory(dir);
                var bytes = MutateJson(seeds[rng.Next(seeds.Count)], rng);
                var prefs = Path.Combine(dir, "prefs.json");
                File.WriteAllBytes(prefs, bytes);
                tally.tried++;
                watch.Restart();
                try
                {
                    using var host = new HeadlessHost(dataDir: dir);
                    var problem = CheckSettings();
                    bool setAside = Directory.GetFiles(dir, "prefs.json.unreadable-*").Length > 0;
                    // Changing a setting must reach the file, whatever the file held before.
                    KPreferences.musicEnabled.Value = !KPreferences.musicEnabled.Value;
                    host.Frame();
                    problem ??= CheckWritten(prefs, KPreferences.musicEnabled.Value);
                    if (host.Errors.Any(e => e.Contains("Preferences not written"))) problem ??= "a write failed";
                    if (host.log.lines.Any(l => l.message.Length > 1000)) problem ??= "a log line of more than 1000 characters";
                    if (problem is not null) tally.Fault($"#{i}: {problem}; the file began {LogText.Quote(Encoding.UTF8.GetString(bytes), 160)}");
                    if (setAside) { tally.refused++; tally.Reason("set aside whole"); }
                    else
                    {
                        tally.accepted++;
                        foreach (var (level, message) in host.log.lines)
                            if (level == LogLevel.Warning && message.StartsWith("Preference ")) tally.Reason("a value dropped or reset");
                    }
                }
                catch (Exception e)
                {
                    tally.exceptions++;
                    tally.Fault($"#{i}: {e.GetType().Name}: {LogText.Quote(e.Message, 200)}");
                }
                finally
                {
                    tally.slowestMs = Math.Max(tally.slowestMs, watch.Elapsed.TotalMilliseconds);
                    try { Directory.Delete(dir, true); } catch (IOException) { }
                }
            }
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
        return tally;
    }

    static string? CheckSettings()
    {
        if (KPreferences.speedMain.Value is < KPreferences.SpeedMin or > KPreferences.SpeedMax) return $"speed {KPreferences.speedMain.Value}";
        if (KPreferences.colorSkin.Value is < 0 or >= KPreferences.SkinCount) return $"colour set {KPreferences.colorSkin.Value}";
        if (KPreferences.startNumBlock.Value is < 0 or > KPreferences.MaxStartNumBlock) return $"start level {KPreferences.startNumBlock.Value}";
        return null;
    }

    static string? CheckWritten(string prefs, bool music)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
            var stored = doc.RootElement.GetProperty("MusicEnabled").GetProperty("int").GetInt32();
            return stored == (music ? 1 : 0) ? null : "the change did not reach the file";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return "the file written afterwards does not read back (" + e.Message + ")";
        }
    }

    /// <summary>Real files: what a first launch writes, and one after a game was played and saved.</summary>
    static List<byte[]> SeedFiles(string root)
    {
        var list = new List<byte[]>();
        var dir = Path.Combine(root, "seed");
        Scenes.RegisterAll();
        using (var host = new HeadlessHost(dataDir: dir))
        {
            host.Boot(GameScene.Name);
            host.Step(2f);
            list.Add(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
            host.Close();
            list.Add(File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        }
        Directory.Delete(dir, true);
        return list;
    }

    static readonly string[] Numbers = { "1e39", "-1e39", "1e400", "NaN", "-0", "0.0", "2.5", "100", "-1", "2147483648", "-2147483649", "3", "90", "\"1\"", "true", "null", "[]", "{}" };

    static byte[] MutateJson(byte[] seed, Random rng)
    {
        var s = Encoding.UTF8.GetString(seed);
        int rounds = 1 + rng.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            int at = rng.Next(Math.Max(1, s.Length));
            switch (rng.Next(8))
            {
                case 0:
                    {
                        // A number swapped for an edge or another kind of value.
                        var m = System.Text.RegularExpressions.Regex.Matches(s, @"-?\d+(\.\d+)?([eE][-+]?\d+)?");
                        if (m.Count > 0)
                        {
                            var hit = m[rng.Next(m.Count)];
                            s = s[..hit.Index] + Numbers[rng.Next(Numbers.Length)] + s[(hit.Index + hit.Length)..];
                        }
                        break;
                    }
                case 1: s = s.Replace(rng.Next(3) switch { 0 => "\"int\"", 1 => "\"float\"", _ => "\"string\"" }, rng.Next(2) == 0 ? "\"float\"" : "\"bool\""); break;
                case 2: s = s[..at]; break;
                case 3: if (s.Length > 0) s = s.Remove(at, Math.Min(s.Length - at, 1 + rng.Next(8))); break;
                case 4: s = s.Insert(at, ((char)rng.Next(32, 127)).ToString()); break;
                case 5: s = "\uFEFF" + s; break;
                case 6: s = s.Insert(Math.Max(0, s.IndexOf('{') + 1), $"\"k{rng.Next(100)}\": {{\"string\": \"{new string('x', rng.Next(3) == 0 ? 5000 : 5)}\"}},"); break;
                default: s = s.Replace("\"save\"", "\"save" + (rng.Next(2) == 0 ? ".unreadable" : "") + "\""); break;
            }
        }
        return Encoding.UTF8.GetBytes(s);
    }
}
