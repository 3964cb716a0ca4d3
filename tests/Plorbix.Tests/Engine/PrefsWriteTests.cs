using System.Text.Json;

namespace Plorbix.Tests.Engine;

/// <summary>The disk write of a frame's flush runs beside the frame, and the quit waits for it.</summary>
public class PrefsWriteTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "plorbix-write-" + Guid.NewGuid().ToString("N"));
    string Prefs => Path.Combine(dir, "prefs.json");

    public PrefsWriteTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>A disk that takes as long as the test wants: every write waits until the gate is opened.</summary>
    sealed class SlowDisk
    {
        public readonly ManualResetEventSlim gate = new(false);
        public int opened;

        public Stream Create(string path)
        {
            Interlocked.Increment(ref opened);
            // Bounded, so a flush that wrongly waits for the disk fails the test instead of hanging it.
            gate.Wait(TimeSpan.FromSeconds(20));
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    static int Coin(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("coin").GetProperty("int").GetInt32();
    }

    [Fact]
    public void A_frame_never_waits_for_the_disk_and_only_the_newest_state_is_written_after_a_slow_one()
    {
        var disk = new SlowDisk();
        var store = new JsonPrefsStore(Prefs, createFile: disk.Create, background: true);
        store.SetInt("coin", 1);
        store.Flush();
        store.SetInt("coin", 2);
        store.Flush();
        store.SetInt("coin", 3);
        store.Flush();
        // Three frames have flushed and gone on while the disk has not taken a byte.
        Assert.False(File.Exists(Prefs));

        disk.gate.Set();
        store.SetInt("coin", 4);
        // The quit's flush returns with the newest state on the disk; the ones overtaken while waiting were never written.
        store.Flush(retry: true);
        Assert.Equal(4, Coin(Prefs));
        Assert.InRange(disk.opened, 2, 3);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
