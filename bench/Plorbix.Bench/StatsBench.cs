using BenchmarkDotNet.Attributes;
using Plorbix;

namespace Plorbix.Bench;

/// <summary>
/// Opening the statistics panel on a long history: the history file read and parsed whole (both of its
/// files full, as after a couple of thousand games), the figures worked out, the chart laid out, and the
/// replays folder looked through for each mode's best (22 kept: the last 20 and two bests).
/// </summary>
[MemoryDiagnoser]
public class StatsBench
{
    HeadlessHost host = null!;
    StatsScreen screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        Scenes.RegisterAll();
        host = new HeadlessHost(seed: 1, beforeBoot: () =>
        {
            var path = Path.Combine(DataFolder.Path, GameHistory.FileName);
            var rng = new Random(5);
            foreach (var file in new[] { path + ".1", path })
            {
                using var w = new StreamWriter(file);
                for (long written = 0; written < GameHistory.Limit - 400;)
                {
                    var line = $$"""{"date":"2026-12-01T10:00:00.0000000Z","mode":"{{(rng.Next(2) == 0 ? "step" : "timer")}}","start":0,"score":{{rng.Next(5000)}},"best":4000,"moves":{{rng.Next(300)}},"seconds":{{rng.Next(900)}}.5,"continued":false,"seed":12,"version":"1.0.0","end":"result","replay":"20261201-100000-000-step-4000.replay"}""";
                    w.WriteLine(line);
                    written += line.Length + 1;
                }
            }
            Directory.CreateDirectory(ReplayFiles.Folder);
            for (int i = 0; i < ReplayFiles.KeepLast + 2; i++)
                File.WriteAllText(Path.Combine(ReplayFiles.Folder, ReplayFiles.NameFor(new DateTime(2026, 12, 1, 10, 0, i, DateTimeKind.Utc), i % 2 == 0 ? "step" : "timer", rng.Next(5000))), "");
        });
        host.Boot(StartScene.Name);
        host.Step(3.5f);
        screen = StatsScreen.Inst!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Open()
    {
        screen.Show();
        screen.Hide();
        return screen.shown!.games;
    }
}
