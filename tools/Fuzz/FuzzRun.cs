using System.Diagnostics;
using System.Text;
using System.Text.Json;
using DataSave = Plorbix.ProgressManager.DataSave;
using BlockData = Plorbix.ProgressManager.BlockData;

namespace Plorbix.Fuzz;

public sealed record FuzzOptions
{
    public int records { get; init; } = 100_000;
    public int prefsFiles { get; init; } = 2_000;
    public int seed { get; init; } = 1;
}

/// <summary>What one target met: how many inputs, how they ended, the slowest, and the faults.</summary>
public sealed class FuzzTally(string target)
{
    public readonly string target = target;
    public int tried, accepted, refused, exceptions, faults;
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
        foreach (var (kind, n) in reasons.OrderByDescending(r => r.Value).Take(12)) b.AppendLine($"    {n,7}  {kind}");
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
        var seeds = SeedRecords(rng);
        var watch = new Stopwatch();
        for (int i = 0; i < o.records; i++)
        {
            var bytes = (byte[])seeds[rng.Next(seeds.Count)].Clone();
            int rounds = 1 + rng.Next(4);
            for (int r = 0; r < rounds; r++) bytes = Mutate(bytes, rng);
            // Most go in as the game stores them; some with the Base64 itself damaged.
            var text = Convert.ToBase64String(bytes);
            if (rng.Next(10) == 0) text = MutateText(text, rng);
            tally.tried++;
            watch.Restart();
            bool ok;
            DataSave ds;
            string reason;
            try { ok = DataSaveCodec.TryDecode(text, out ds, out reason); }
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
            if (!DataSaveCodec.IsReachable(ds, out var why)) { tally.Fault($"#{i}: accepted an unreachable board: {why}"); continue; }
            var again = DataSaveCodec.Encode(ds);
            if (!DataSaveCodec.TryDecode(again, out var back, out why) || DataSaveCodec.Encode(back) != again)
                tally.Fault($"#{i}: accepted a record that does not store and load again unchanged ({why})");
        }
        return tally;
    }

    /// <summary>Real records: a new one, games in progress of every size, a full board, an old library name.</summary>
    static List<byte[]> SeedRecords(Random rng)
    {
        var list = new List<byte[]> { DataSaveCodec.EncodeBytes(DataSave.New(13f, false, 0)) };
        for (int n = 0; n <= 48; n += 6)
        {
            var d = new DataSave { version = 1, bestScore = rng.Next(5000), score = rng.Next(900), step = rng.Next(8), timer = rng.Next(130) / 10f, isContinueGame = true, stepMode = n % 12 == 0, startNumberBlock = n % 3, blocks = new() };
            var cells = Enumerable.Range(0, 48).OrderBy(_ => rng.Next()).Take(n).ToList();
            foreach (var c in cells) d.blocks.Add(new BlockData(c % 6, c / 6, 1 + rng.Next(20)));
            list.Add(DataSaveCodec.EncodeBytes(d));
        }
        list.Add(DataSaveCodec.EncodeBytes(new DataSave { version = 1, blocks = new List<BlockData>(16) { new(2, 0, 7) } }, "PlorbixGame, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null"));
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
