using BenchmarkDotNet.Attributes;
using Plorbix;

namespace Plorbix.Bench;

/// <summary>
/// Storing the running game as it plays, in its three parts: the check the main tick makes on every
/// still pass (most find nothing new: that is the steady frame), the store itself on the frame's thread
/// (the record's text, the preferences' bytes, the hand-over), and the disk write that runs beside the
/// frame (temporary file, flush to the disk, rename), timed here on its own.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    HeadlessHost host = null!;
    ProgressManager progress = null!;
    JsonPrefsStore disk = null!;
    string diskDir = "";
    int n;

    [GlobalSetup]
    public void Setup()
    {
        // Written beside the frame, as on the desktop: the frame's part is what is timed.
        host = StillGame.Boot(out var gm, writesBeside: true);
        host.Step(1f);
        // The tick stands still (the display starts it on its first frame), so only the benchmark stores;
        // a full board, as late in a game.
        gm.isGameOn.Value = false;
        host.Step(0.3f);
        for (int y = 0; y < BoardLimits.Rows; y++)
            for (int x = 0; x < BoardLimits.Columns; x++)
                if (gm.blockManager.GetBlockInPos(new CellPos(x, y)) is null)
                    gm.blockManager.SpawnBlock(default, new CellPos(x, y), 1 + (x + y * BoardLimits.Columns) % BoardLimits.MaxNumber);
        host.Frame();
        progress = gm.progress;
        progress.SaveProgress(true);
        host.Frame();

        diskDir = Path.Combine(Path.GetTempPath(), "plorbix-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(diskDir);
        File.Copy(host.PrefsPath, Path.Combine(diskDir, "prefs.json"));
        disk = new JsonPrefsStore(Path.Combine(diskDir, "prefs.json"));
    }

    /// <summary>A still pass with nothing new since the last store: what nearly every pass costs.</summary>
    [Benchmark(Baseline = true)]
    public void SettledCheck() => progress.SaveSettled();

    /// <summary>The store on the frame's thread: the record, its text, the file's bytes handed to the writer.</summary>
    [Benchmark]
    public void StoreRunningGame()
    {
        progress.score.Value = ++n;
        progress.SaveProgress(true);
        PrefsStore.Flush();
    }

    /// <summary>The write the pool thread does with those bytes (about 3 KB): here on the calling thread, to time it.</summary>
    [Benchmark]
    public void DiskWrite()
    {
        disk.SetInt("coin", ++n);
        disk.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        (PrefsStore.Current as JsonPrefsStore)?.WaitForWrites();
        host.Dispose();
        try { Directory.Delete(diskDir, true); } catch (IOException) { }
    }
}
