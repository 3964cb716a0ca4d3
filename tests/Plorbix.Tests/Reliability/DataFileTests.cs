using System.Diagnostics;
using System.Text.Json;

using Plorbix.Tests.Window;

namespace Plorbix.Tests.Reliability;

/// <summary>The data folder's other files: only ever appended or replaced whole, never waited on, never without end.</summary>
public class DataFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-files-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void Two_writers_of_one_log_keep_every_line_of_both()
    {
        // Two games on one folder each hold the log open: neither may write over the other's lines.
        var path = Path.Combine(dir, "plorbix.log");
        using (var first = new FileLogSink(path, echoToConsole: false))
        using (var second = new FileLogSink(path, echoToConsole: false))
        {
            for (int i = 0; i < 50; i++)
            {
                first.Write(LogLevel.Info, $"first {i}");
                second.Write(LogLevel.Warning, $"second {i} " + new string('x', i));
            }
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        for (int i = 0; i < 50; i++)
        {
            Assert.Matches(@$"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}} \[Info\] first {i}$", lines[2 * i]);
            Assert.EndsWith($"[Warning] second {i} " + new string('x', i), lines[2 * i + 1]);
        }
    }

    [Fact]
    public void Writers_on_two_threads_turning_the_log_over_lose_no_line_and_never_throw()
    {
        // The game's threads (the frame, the disk writer, the advert network) and a second game on the
        // folder all append to one log; a turn-over by one must not pull the file from under another.
        var path = Path.Combine(dir, "plorbix.log");
        const int lines = 3000, limit = 20_000;
        using var shared = new FileLogSink(path, echoToConsole: false, limit: limit);
        using var other = new FileLogSink(path, echoToConsole: false, limit: limit);
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var kept = new List<string>();
        void Writer(ILogSink sink, string name)
        {
            try { for (int i = 0; i < lines; i++) sink.Write(LogLevel.Info, $"{name} {i} " + new string('w', 20)); }
            catch (Exception e) { failures.Add(e); }
        }
        var threads = new[] { new Thread(() => Writer(shared, "a")), new Thread(() => Writer(shared, "b")), new Thread(() => Writer(other, "c")) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Empty(failures);

        // Whole lines only; what is kept of each writer is its newest lines with none missing between them
        // (one that finished early may have been pushed out whole), the last line written among them; the
        // older file is a full one (a turn-over never pushes out a file that was only just begun).
        var all = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToArray();
        Assert.All(all, l => Assert.Matches(@"^\S+ \S+ \[Info\] [abc] \d+ w{20}$", l));
        var last = all[^1][(all[^1].IndexOf("] ") + 2)..].Split(' ');
        Assert.Equal(lines - 1, int.Parse(last[1]));
        foreach (var name in new[] { "a", "b", "c" })
        {
            var numbers = all.Select(l => l[(l.IndexOf("] ") + 2)..].Split(' ')).Where(p => p[0] == name).Select(p => int.Parse(p[1])).Order().ToArray();
            if (numbers.Length == 0) continue;
            Assert.Equal(lines - 1, numbers[^1]);
            Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        }
        Assert.True(new FileInfo(path + ".1").Length >= limit - 100, $"the older file holds {new FileInfo(path + ".1").Length} bytes");
    }

    /// <summary>A filling run: far more than the limit is written; what stays is the newest, in two files at most.</summary>
    public static TheoryData<string, Func<string, (IDisposable, Action<int>)>> Filling => new()
    {
        { "plorbix.log", path => { var s = new FileLogSink(path, echoToConsole: false); return (s, i => s.Write(LogLevel.Info, $"line {i} " + new string('l', 100))); } },
        { "analytics.jsonl", path => { var a = new JsonLinesAnalytics(path); return (a, i => a.Event("value", new Dictionary<string, object> { ["line"] = i, ["pad"] = new string('a', 100) })); } },
    };

    [Theory]
    [MemberData(nameof(Filling))]
    public void An_append_only_file_turns_over_at_its_size_keeping_one_older_file(string name, Func<string, (IDisposable, Action<int>)> open)
    {
        var path = Path.Combine(dir, name);
        const int lines = 30_000;
        // Runs of the game of a thousand lines each, one after another.
        for (int i = 0; i < lines; i += 1000)
        {
            var (sink, write) = open(path);
            using (sink) for (int j = i; j < i + 1000; j++) write(j);
        }

        Assert.Equal(new[] { name, name + ".1" }, Directory.GetFiles(dir, name + "*").Select(Path.GetFileName).Order());
        foreach (var f in new[] { path, path + ".1" }) Assert.InRange(new FileInfo(f).Length, 1, AppendOnlyFile.DefaultLimit);
        Assert.True(new FileInfo(path + ".1").Length > AppendOnlyFile.DefaultLimit - 200);
        // Both files hold whole lines, the newest ones, with none missing between them.
        var numbers = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Select(Number).ToArray();
        Assert.Equal(lines - 1, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    static int Number(string line) => line.Contains("line ")
        ? int.Parse(line[(line.IndexOf("line ") + 5)..].Split(' ')[0])
        : JsonDocument.Parse(line).RootElement.GetProperty("values").GetProperty("line").GetInt32();

    [Fact]
    public void A_log_moved_away_by_another_game_is_not_turned_over_twice()
    {
        var path = Path.Combine(dir, "plorbix.log");
        using var first = new FileLogSink(path, echoToConsole: false, limit: 1000);
        using var second = new FileLogSink(path, echoToConsole: false, limit: 1000);
        for (int i = 0; i < 12; i++) first.Write(LogLevel.Info, $"first {i} " + new string('f', 60));
        Assert.Contains("first 11", File.ReadAllText(path));
        // The first one turned it over while the second one still holds the old file: the second one's next
        // line goes into the new file beside the first one's, and the older file is not pushed out.
        second.Write(LogLevel.Info, "second");
        first.Write(LogLevel.Info, "first again");
        Assert.Contains("first 0 ", File.ReadAllText(path + ".1"));
        var messages = File.ReadAllLines(path).Select(l => l[(l.IndexOf("] ") + 2)..]).ToArray();
        Assert.StartsWith("first 11 ", messages[^3]);
        Assert.Equal(new[] { "second", "first again" }, messages[^2..]);
    }

    /// <summary>Things no game wrote, in the places of the game's own files.</summary>
    public static TheoryData<string, (string file, string kind)[]> SpecialFiles => new()
    {
        { "pipes", new[] { ("window.json", "pipe"), ("analytics.jsonl", "pipe"), ("plorbix.log", "pipe"), ("plorbix.lock", "pipe"), ("window.json.tmp", "pipe") } },
        { "a device and a folder", new[] { ("window.json", "/dev/zero"), ("plorbix.lock", "folder"), ("analytics.jsonl", "folder") } },
    };

    [WindowTheory]
    [MemberData(nameof(SpecialFiles))]
    public void Special_files_beside_the_preferences_are_set_aside_and_the_game_runs_and_quits(string name, (string file, string kind)[] files)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        foreach (var (file, kind) in files)
        {
            var path = Path.Combine(data, file);
            if (kind == "pipe") Mkfifo(path);
            else if (kind == "folder") Directory.CreateDirectory(path);
            else File.CreateSymbolicLink(path, kind);
        }

        // Start throws when the game has not quit within two minutes: a hang fails, it does not stall the run.
        var run = GameProcess.Start(window: true, "--data-dir", data, "--scene", "Game", "--frames", "30", "--fixed-dt", "0.016666");
        Assert.True(run.exitCode == 0, $"{name}: exit {run.exitCode}\n{run.stdout}\n{run.stderr}");
        Assert.DoesNotContain("   at ", run.stdout + run.stderr);
        var log = File.ReadAllText(Path.Combine(data, "plorbix.log"));
        Assert.DoesNotContain("already running", log);
        foreach (var (file, _) in files)
        {
            // A name the game only ever makes new is not used when something stands there: it is left as it was.
            if (file.EndsWith(".tmp")) { Assert.True(File.Exists(Path.Combine(data, file))); continue; }
            Assert.Single(Directory.GetFileSystemEntries(data, file + ".unusable-*"));
            Assert.Matches($@"{System.Text.RegularExpressions.Regex.Escape(file)}[^\n]*(named pipe|device|folder)[^\n]*kept as", log);
        }
        // Each is the game's own again: the window's place, the events and the log were written.
        foreach (var file in new[] { "window.json", "analytics.jsonl", "plorbix.log" })
            Assert.True(new FileInfo(Path.Combine(data, file)).Length > 0, file);
        using var state = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
    }
}
